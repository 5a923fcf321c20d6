using System.Text.Json.Serialization;

namespace LanternPairs.Board;

/// <summary>
/// One step of a game that can be taken back. Places are indices into the layout file's place
/// order (<see cref="Tile.place"/>), so a step means the same thing after the game is read back
/// from disk. The discriminator lets <c>System.Text.Json</c> write and read a list of steps as
/// it stands: <c>{"step":"take","PlaceA":3,"PlaceB":7}</c>,
/// <c>{"step":"shuffle","FacesBefore":[...],"FacesAfter":[...]}</c>.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "step")]
[JsonDerivedType(typeof(Take), "take")]
[JsonDerivedType(typeof(Shuffle), "shuffle")]
public abstract record PlayStep
{
    PlayStep() { }

    /// <summary>The pair on <paramref name="PlaceA"/> and <paramref name="PlaceB"/> left the board, A chosen first.</summary>
    public sealed record Take(int PlaceA, int PlaceB) : PlayStep;

    /// <summary>
    /// The faces of every place of the layout before and after a shuffle, taken places
    /// included: those keep the face they left with, so both lists always cover the whole layout.
    /// </summary>
    public sealed record Shuffle(IReadOnlyList<string> FacesBefore, IReadOnlyList<string> FacesAfter) : PlayStep
    {
        public bool Equals(Shuffle? other) =>
            other is not null && FacesBefore.SequenceEqual(other.FacesBefore) && FacesAfter.SequenceEqual(other.FacesAfter);

        public override int GetHashCode() => HashCode.Combine(FacesBefore.Count, FacesAfter.Count);
    }
}

/// <summary>A board as a history leaves it: the face of every place, and the places taken, in the order they went.</summary>
public sealed record PlayBoard(IReadOnlyList<string> Faces, IReadOnlyList<int> Taken);

/// <summary>
/// The takes and shuffles of one game, with a cursor between the steps done and the steps
/// undone. Undo moves the cursor back over a step and hands it out to be reversed; redo moves
/// it forward again. A new step drops whatever was undone: the redo list belongs to the line of
/// play the player has just left. There is no limit on depth, so undoing everything leads back
/// to the deal.
/// </summary>
public sealed class PlayHistory
{
    readonly List<PlayStep> steps = [];

    /// <summary>Every step kept: <c>Steps[..Cursor]</c> are done, the rest can be redone, the next one first.</summary>
    public IReadOnlyList<PlayStep> Steps => steps;

    /// <summary>How many of <see cref="Steps"/> are done.</summary>
    public int Cursor { get; private set; }

    public bool CanUndo => Cursor > 0;

    public bool CanRedo => Cursor < steps.Count;

    /// <summary>Notes a take or a shuffle just made; the steps that could have been redone are gone.</summary>
    public void Record(PlayStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        steps.RemoveRange(Cursor, steps.Count - Cursor);
        steps.Add(step);
        Cursor++;
    }

    /// <summary>The last step done, now undone, for the caller to reverse; null when there is none.</summary>
    public PlayStep? Undo() => CanUndo ? steps[--Cursor] : null;

    /// <summary>The next step undone, now done again, for the caller to repeat; null when there is none.</summary>
    public PlayStep? Redo() => CanRedo ? steps[Cursor++] : null;

    /// <summary>A history read back from disk: the steps as listed and the cursor among them.</summary>
    /// <exception cref="ArgumentException">A step is missing or the cursor lies outside the list.</exception>
    public static PlayHistory Restore(IEnumerable<PlayStep> steps, int cursor)
    {
        var history = new PlayHistory();
        foreach (var step in steps)
            history.steps.Add(step ?? throw new ArgumentException("a step is missing", nameof(steps)));
        if (cursor < 0 || cursor > history.steps.Count)
            throw new ArgumentException($"cursor {cursor} outside 0..{history.steps.Count}", nameof(cursor));
        history.Cursor = cursor;
        return history;
    }

    /// <summary>
    /// Plays the whole history over the dealt faces and gives the board at the cursor, or null
    /// with the reason when the steps cannot have come from that deal: a place outside the
    /// layout, a place taken twice, two faces that do not pair, a shuffle whose faces before are
    /// not the board's, or whose faces after are not those same faces moved among the places
    /// still on the board. The steps after the cursor are checked too, since redo would play them.
    /// </summary>
    /// <param name="dealt">The face of every place as dealt, in place order.</param>
    /// <param name="free">When given, asked before each take whether a place is free with the
    /// given places taken; the layout's geometry lives with the caller.</param>
    public PlayBoard? Replay(IReadOnlyList<string> dealt, out string why, Func<int, IReadOnlySet<int>, bool>? free = null)
    {
        var faces = dealt.ToArray();
        var taken = new List<int>();
        var gone = new HashSet<int>();
        PlayBoard? atCursor = Cursor == 0 ? new PlayBoard(faces.ToArray(), []) : null;
        for (int i = 0; i < steps.Count; i++)
        {
            why = steps[i] switch
            {
                PlayStep.Take t => ReplayTake(t, faces, gone, taken, free),
                PlayStep.Shuffle s => ReplayShuffle(s, faces, gone),
                _ => "unknown step",
            };
            if (why.Length > 0)
            {
                why = $"step {i + 1}: {why}";
                return null;
            }
            if (i + 1 == Cursor) atCursor = new PlayBoard(faces.ToArray(), taken.ToArray());
        }
        why = "";
        return atCursor;
    }

    static string ReplayTake(PlayStep.Take t, string[] faces, HashSet<int> gone, List<int> taken, Func<int, IReadOnlySet<int>, bool>? free)
    {
        foreach (int p in new[] { t.PlaceA, t.PlaceB })
        {
            if (p < 0 || p >= faces.Length) return $"place {p} outside the layout's {faces.Length}";
            if (gone.Contains(p)) return $"place {p} taken twice";
        }
        if (t.PlaceA == t.PlaceB) return $"place {t.PlaceA} paired with itself";
        if (!BoardRules.IsPair(faces[t.PlaceA], faces[t.PlaceB])) return $"{faces[t.PlaceA]} and {faces[t.PlaceB]} do not pair";
        if (free != null && !(free(t.PlaceA, gone) && free(t.PlaceB, gone))) return $"places {t.PlaceA} and {t.PlaceB} are not both free";
        gone.Add(t.PlaceA);
        gone.Add(t.PlaceB);
        taken.Add(t.PlaceA);
        taken.Add(t.PlaceB);
        return "";
    }

    static string ReplayShuffle(PlayStep.Shuffle s, string[] faces, HashSet<int> gone)
    {
        if (s.FacesBefore.Count != faces.Length || s.FacesAfter.Count != faces.Length)
            return $"a shuffle over {s.FacesAfter.Count} places on a layout of {faces.Length}";
        if (!s.FacesBefore.SequenceEqual(faces)) return "a shuffle from another board";
        var moved = new List<string>();
        var kept = new List<string>();
        for (int p = 0; p < faces.Length; p++)
        {
            if (gone.Contains(p))
            {
                if (s.FacesAfter[p] != faces[p]) return $"a shuffle changes the taken place {p}";
                continue;
            }
            kept.Add(faces[p]);
            moved.Add(s.FacesAfter[p]);
        }
        kept.Sort(StringComparer.Ordinal);
        moved.Sort(StringComparer.Ordinal);
        if (!kept.SequenceEqual(moved)) return "a shuffle that changes the faces on the board";
        for (int p = 0; p < faces.Length; p++) faces[p] = s.FacesAfter[p];
        return "";
    }
}

using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Prefs;

namespace LanternPairs.Play;

/// <summary>
/// The game that survives leaving: the deal and the play history are written whenever the
/// history changes and when the screen goes, and the next visit to the layout goes on from
/// there, with undo and redo as they stood.
/// </summary>
public partial class GameScene
{
    /// <summary>The name the game is kept under (the layout's as the records have it, or the day's), the layout's name and the print of its places; none until a board is built.</summary>
    string? keptName;
    string? keptLayout;
    string? keptPlaces;

    /// <summary>The face of every place as dealt (or as a kept game without a history left them).</summary>
    string[] dealtFaces = [];

    /// <summary>Pairs a kept game without a history had taken: they stay taken, and no history is written over them.</summary>
    (int A, int B)[] baseTaken = [];

    /// <summary>The history as last written: the count of steps, the cursor and the last step done.</summary>
    (int, int, PlayStep?) keptKey = (0, 0, null);

    /// <summary>True once the board differs from its deal (or came from a kept game): only then is there a game to keep.</summary>
    bool keptWorthy;

    /// <summary>True once the game is over or dealt afresh: nothing is kept after that.</summary>
    bool keptDone;

    KeptGames? KeptService() => Engine.GetService<KeptGames>();

    /// <summary>
    /// The kept game of the layout when one fits it, its faces in place of a deal; else none.
    /// Called by the loader before it builds anything, so a file that does not fit never reaches the board.
    /// </summary>
    KeptGame? KeptFor(string name, string layoutName, LayoutFile layout, bool load)
    {
        keptName = name;
        keptLayout = layoutName;
        keptPlaces = KeptGame.PrintOf(layout.Places);
        var kept = KeptService();
        if (kept == null || !kept.Has(name)) return null;
        var game = kept.Load(name, game => game.MisfitFor(layoutName, layout.Places, sprites.ContainsKey));
        // A deal asked for by number or played again takes the slot: the game kept there ends.
        if (game == null || load) return game;
        EndKept(name, layoutName, game, Record.GameEnd.OtherDeal);
        return null;
    }

    /// <summary>
    /// The deal as it is to be kept; for a kept game, its history comes back and its taken pairs
    /// leave the board as if taken (into the box, the last pair showing), ready to be undone.
    /// </summary>
    void NoteDeal(string[] faces, KeptGame? kept)
    {
        dealtFaces = kept?.Dealt ?? (string[])faces.Clone();
        baseTaken = kept is { Steps: null } ? kept.Taken.ToArray() : [];
        session.Deal(tiles.Select(t => (t.place, t.TilePlace)), kept?.Taken, kept?.History());
        if (keptLayout != null) StartTally(keptLayout, kept);
        if (kept == null) return;
        autoPlay.CarryOver(kept.SolverPlayed);
        foreach (var (a, b) in kept.Taken)
        {
            var ta = tiles.Find(t => t.place == a);
            var tb = tiles.Find(t => t.place == b);
            if (ta == null || tb == null) continue;
            boardView.KeepForUndo(ta, tb);
            tiles.Remove(ta);
            tiles.Remove(tb);
            ta.view.Destroy();
            tb.view.Destroy();
        }
        boardView.FillBox();
        timer = kept.Clock;
        keptWorthy = true;
        keptKey = KeptKey();
    }

    (int, int, PlayStep?) KeptKey() =>
        (history.Steps.Count, history.Cursor, history.Cursor > 0 ? history.Steps[history.Cursor - 1] : null);

    /// <summary>The game as it stands: the board at the history's cursor, the history and the clock.</summary>
    internal KeptGame? KeptSnapshot() => KeptMaker()?.Invoke();

    /// <summary>
    /// What makes the game as it stands now, to be run anywhere: it holds a copy of the history's
    /// steps (each step is never changed once made) and the clock, so the replay and the text
    /// can be made on the writer thread, off the frame.
    /// </summary>
    internal Func<KeptGame?>? KeptMaker()
    {
        if (keptLayout == null || keptPlaces == null || dealtFaces.Length == 0) return null;
        string layout = keptLayout, places = keptPlaces;
        var id = session.Id;
        string[] dealt = dealtFaces;
        var based = baseTaken;
        var steps = history.Steps.ToArray();
        int cursor = history.Cursor;
        float clock = timer;
        var counted = tally.Kept();
        bool solverPlayed = autoPlay.TookAny;
        return () =>
        {
            var board = PlayHistory.Restore(steps, cursor).Replay(dealt, out _);
            if (board == null) return null;
            var taken = new List<(int, int)>(based);
            for (int i = 0; i + 1 < board.Taken.Count; i += 2) taken.Add((board.Taken[i], board.Taken[i + 1]));
            bool withHistory = based.Length == 0;
            return new KeptGame(layout, places, clock, board.Faces.ToArray(), taken)
            {
                Deal = id?.Number,
                Daily = id?.Daily,
                Dealt = withHistory ? dealt : null,
                Steps = withHistory ? steps : null,
                Cursor = withHistory ? cursor : 0,
                Tally = counted,
                SolverPlayed = solverPlayed,
            };
        };
    }

    /// <summary>True when the session has made a step since the game was last looked at for keeping.</summary>
    bool keptStale;

    /// <summary>A hint asked for changes no history, but the tally the kept game holds.</summary>
    void NoteHintForKept() => keptStale = true;

    /// <summary>Every take, undo, redo and shuffle is a step of the session; a deal is kept by <see cref="NoteDeal"/>.</summary>
    void NoteStepForKept(SessionStep step)
    {
        if (step.Kind != StepKind.Deal) keptStale = true;
    }

    /// <summary>
    /// The frame after a step, the game goes to the writer thread, when the step left the
    /// history other than it was last written (a shuffle that lands where it began changes nothing).
    /// A game worth keeping already is written again for its tally alone (a hint); a tally alone
    /// never makes a game worth keeping.
    /// </summary>
    void KeepWhenChanged()
    {
        if (!keptStale) return;
        keptStale = false;
        var key = KeptKey();
        bool historyChanged = !key.Equals(keptKey);
        bool tallyChanged = tally.Version != keptTallyVersion;
        if (!historyChanged && !(tallyChanged && keptWorthy)) return;
        keptKey = key;
        keptTallyVersion = tally.Version;
        keptWorthy = true;
        WriteKept();
    }

    void WriteKept()
    {
        if (keptDone || !keptWorthy || tiles.Count == 0) return;
        var kept = KeptService();
        if (kept == null || keptName == null || KeptMaker() is not { } make) return;
        kept.Keep(keptName, () =>
        {
            // The take that clears the board is in the history before its tiles land; the finish
            // comes when they do, and until then the last state with tiles on it stands.
            var game = make();
            return game == null || 2 * game.Taken.Count >= game.Faces.Length ? null : game;
        });
    }

    /// <summary>The screen goes (a way out, or the window closing): the clock as it stands now is kept too.</summary>
    void KeepOnLeaving()
    {
        KeepWhenChanged();
        WriteKept();
    }

    /// <summary>The game is over, or the player asked for a fresh deal: the layout keeps nothing.</summary>
    void DropKept()
    {
        keptDone = true;
        if (keptName != null) KeptService()?.Drop(keptName);
    }
}

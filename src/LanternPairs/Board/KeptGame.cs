using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace LanternPairs.Board;

/// <summary>
/// A game in progress as it is kept on disk: the layout's name and a print of its places (so a
/// file never lands on another layout), the clock, the face at each place by the place's index
/// in the layout file's order (taken places too), and the pairs taken, in order.
/// </summary>
internal sealed record KeptGame(string Layout, string Places, float Clock, string[] Faces, IReadOnlyList<(int A, int B)> Taken)
{
    /// <summary>The faces as dealt, the steps of the game and how many of them are done; none for a game kept without its history.</summary>
    public string[]? Dealt { get; init; }

    public IReadOnlyList<PlayStep>? Steps { get; init; }

    public int Cursor { get; init; }

    /// <summary>The deal's number; none in a file from before deals had numbers.</summary>
    public int? Deal { get; init; }

    /// <summary>The day whose deal this is; none for any other game.</summary>
    public DateOnly? Daily { get; init; }

    /// <summary>What the journal will say of the game when it ends: its start and the player's counts so far; none in a file of an earlier version.</summary>
    public Record.KeptTally? Tally { get; init; }

    /// <summary>The game itself took a pair of this game: its finish is no win, however it ends.</summary>
    public bool SolverPlayed { get; init; }

    /// <summary>The history the file holds, ready for undo and redo; none when it holds none.</summary>
    public PlayHistory? History() => Steps == null ? null : PlayHistory.Restore(Steps, Cursor);

    const string Header = "lantern-pairs kept game 1";

    /// <summary>Far beyond any kept board; a larger file is not one of ours.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Longer than anyone plays one board; a larger clock is a damaged file.</summary>
    const float MaxClock = 100f * 24f * 3600f;

    /// <summary>The print of a layout's places: their count and a hash of each one's layer, home and order.</summary>
    public static string PrintOf(IReadOnlyList<LayoutPlace> places)
    {
        var text = new StringBuilder();
        foreach (var p in places)
            text.Append(p.LayerId).Append(' ').Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(p.S.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
        return places.Count.ToString(CultureInfo.InvariantCulture) + "-" + hash;
    }

    public string Write()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        text.Append("layout\t").Append(Uri.EscapeDataString(Layout)).Append('\n');
        text.Append("places\t").Append(Places).Append('\n');
        text.Append("clock\t").Append(Clock.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        if (Deal is int deal) text.Append("deal\t").Append(deal.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Daily is DateOnly day) text.Append("daily\t").Append(DailyDeal.Key(day)).Append('\n');
        foreach (var face in Faces) text.Append("face\t").Append(face).Append('\n');
        foreach (var (a, b) in Taken)
            text.Append("taken\t").Append(a.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(b.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Dealt != null && Steps != null)
        {
            text.Append("dealt\t").Append(string.Join(' ', Dealt)).Append('\n');
            text.Append("steps\t").Append(JsonSerializer.Serialize(Steps.ToList(), KeptGameJson.Default.ListPlayStep)).Append('\n');
            text.Append("cursor\t").Append(Cursor.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        if (Tally != null) text.Append("tally\t").Append(Tally.Write()).Append('\n');
        // Written only when so: a game the player played alone is kept as it always was.
        if (SolverPlayed) text.Append("solver\tplayed\n");
        return text.ToString();
    }

    /// <summary>Reads a kept game's text; on any fault gives none and says why.</summary>
    public static KeptGame? Parse(string text, out string reason)
    {
        var lines = text.Split('\n');
        if (lines.Length < 5 || lines[0] != Header) return Fail("not a kept game", out reason);
        if (lines[^1] != "") return Fail("the last line is cut", out reason);

        string? layout = null, places = null;
        float? clock = null;
        var faces = new List<string>();
        var taken = new List<(int, int)>();
        string[]? dealt = null;
        List<PlayStep>? steps = null;
        int? cursor = null;
        int? deal = null;
        DateOnly? daily = null;
        Record.KeptTally? tally = null;
        bool solverPlayed = false;
        for (int i = 1; i < lines.Length - 1; i++)
        {
            var fields = lines[i].Split('\t');
            string at = " on line " + (i + 1).ToString(CultureInfo.InvariantCulture);
            switch (fields[0])
            {
                case "layout" when fields.Length == 2 && layout == null && faces.Count == 0:
                    try { layout = Uri.UnescapeDataString(fields[1]); }
                    catch (UriFormatException) { return Fail("a bad layout name" + at, out reason); }
                    break;
                case "places" when fields.Length == 2 && places == null && faces.Count == 0:
                    places = fields[1];
                    break;
                case "clock" when fields.Length == 2 && clock == null && faces.Count == 0:
                    if (!float.TryParse(fields[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var c) || !float.IsFinite(c) || c < 0f || c > MaxClock)
                        return Fail("a clock that no game shows" + at, out reason);
                    clock = c;
                    break;
                case "deal" when fields.Length == 2 && deal == null && faces.Count == 0:
                    if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var number) || !NumberedDeal.IsNumber(number))
                        return Fail("a deal number that no deal has" + at, out reason);
                    deal = number;
                    break;
                case "daily" when fields.Length == 2 && daily == null && faces.Count == 0:
                    daily = DailyDeal.ParseKey(fields[1]);
                    if (daily == null) return Fail("a day that is no date" + at, out reason);
                    break;
                case "face" when fields.Length == 2 && taken.Count == 0:
                    if (!TileFaces.IsFace(fields[1])) return Fail($"the face \"{fields[1]}\" does not exist{at}", out reason);
                    faces.Add(fields[1]);
                    break;
                case "taken" when fields.Length == 3:
                    if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
                        || !int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var b))
                        return Fail("a taken pair that names no places" + at, out reason);
                    taken.Add((a, b));
                    break;
                case "dealt" when fields.Length == 2 && dealt == null:
                    dealt = fields[1].Split(' ');
                    if (dealt.FirstOrDefault(f => !TileFaces.IsFace(f)) is { } bad) return Fail($"the dealt face \"{bad}\" does not exist{at}", out reason);
                    break;
                case "steps" when fields.Length == 2 && steps == null:
                    try
                    {
                        steps = JsonSerializer.Deserialize(fields[1], KeptGameJson.Default.ListPlayStep);
                    }
                    catch (Exception e) when (e is JsonException or NotSupportedException)
                    {
                        return Fail("steps that cannot be read" + at, out reason);
                    }
                    if (steps == null || steps.Any(step => step is null or PlayStep.Shuffle { FacesBefore: null } or PlayStep.Shuffle { FacesAfter: null }))
                        return Fail("a step that is missing" + at, out reason);
                    break;
                case "cursor" when fields.Length == 2 && cursor == null:
                    if (!int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return Fail("a cursor that is no number" + at, out reason);
                    cursor = n;
                    break;
                case "tally" when fields.Length == 2 && tally == null:
                    tally = Record.KeptTally.Parse(fields[1]);
                    if (tally == null) return Fail("a tally that cannot be read" + at, out reason);
                    break;
                case "solver" when fields.Length == 2 && fields[1] == "played" && !solverPlayed:
                    solverPlayed = true;
                    break;
                default:
                    return Fail("an unknown or misplaced line" + at, out reason);
            }
        }
        if (layout == null || places == null || clock == null) return Fail("the layout, its places or the clock is missing", out reason);

        if ((dealt == null) != (steps == null) || (steps == null) != (cursor == null)) return Fail("a history without its deal, steps or cursor", out reason);
        var game = new KeptGame(layout, places, clock.Value, faces.ToArray(), taken) { Dealt = dealt, Steps = steps, Cursor = cursor ?? 0, Deal = deal, Daily = daily, Tally = tally, SolverPlayed = solverPlayed };
        return game.Problem() is { } problem ? Fail(problem, out reason) : Ok(game, out reason);
    }

    /// <summary>Why this game cannot stand on the board at all, or null: every taken pair must name two places once each, and pair.</summary>
    string? Problem()
    {
        if (Faces.Length > 0 && 2 * Taken.Count >= Faces.Length) return "every place is taken: the game is over";
        var used = new bool[Faces.Length];
        foreach (var (a, b) in Taken)
        {
            if (a < 0 || b < 0 || a >= Faces.Length || b >= Faces.Length) return "a taken pair names a place the board does not have";
            if (a == b || used[a] || used[b]) return "a place is taken twice";
            if (!BoardRules.IsPair(Faces[a], Faces[b])) return $"a taken pair {Faces[a]} and {Faces[b]} does not pair";
            used[a] = used[b] = true;
        }
        return Dealt == null || Steps == null ? null : HistoryProblem(Dealt, Steps);
    }

    /// <summary>The history must be a game played from the deal, and lead to the board as kept.</summary>
    string? HistoryProblem(string[] dealt, IReadOnlyList<PlayStep> steps)
    {
        if (dealt.Length != Faces.Length) return $"a deal of {dealt.Length} tiles for a board of {Faces.Length}";
        PlayHistory history;
        try
        {
            history = PlayHistory.Restore(steps, Cursor);
        }
        catch (ArgumentException e)
        {
            return "a history that cannot stand: " + e.Message;
        }
        if (steps.OfType<PlayStep.Shuffle>().SelectMany(s => s.FacesAfter.Concat(s.FacesBefore)).FirstOrDefault(f => !TileFaces.IsFace(f)) is { } bad)
            return $"a shuffle with the face \"{bad}\", which does not exist";
        var board = history.Replay(dealt, out var why);
        if (board == null) return "a history that no game plays: " + why;
        if (!board.Faces.SequenceEqual(Faces) || !board.Taken.SequenceEqual(Taken.SelectMany(p => new[] { p.A, p.B })))
            return "a history that does not lead to the board";
        return null;
    }

    /// <summary>
    /// Why this game does not belong on <paramref name="layout"/> (the name, the places, the
    /// number of faces, a face without a picture, a take of tiles that were not free there), or
    /// null when it does.
    /// </summary>
    public string? MisfitFor(string layoutName, IReadOnlyList<LayoutPlace> places, Func<string, bool> hasPicture)
    {
        if (Layout != layoutName) return $"it is a game of {Layout}";
        if (Faces.Length != places.Count) return $"{Faces.Length} tiles do not fit {places.Count} places";
        if (Places != PrintOf(places)) return "its places are not the layout's";
        foreach (var face in Faces)
            if (!hasPicture(face)) return $"the face {face} has no picture in the tile set";
        return TakesProblem(places);
    }

    /// <summary>
    /// Whether every take of the game was of two free tiles, as the layout's places judge them:
    /// the history's steps when the file has them, the taken pairs in order when it has not.
    /// Only a damaged or a hand-made file fails, since the game takes free tiles only.
    /// </summary>
    string? TakesProblem(IReadOnlyList<LayoutPlace> places)
    {
        var homes = new List<TilePlace>(places.Count);
        foreach (var p in places)
        {
            if (!int.TryParse(p.LayerId, NumberStyles.None, CultureInfo.InvariantCulture, out int layer))
                return "its places are not the layout's";
            homes.Add(new TilePlace(new Vector2(p.X, p.Y), layer));
        }
        var board = FreeRelations.Of(homes);
        var present = new bool[homes.Count];
        bool Free(int place, IReadOnlySet<int> gone)
        {
            for (int k = 0; k < present.Length; k++) present[k] = !gone.Contains(k);
            return board.IsOpen(place, present);
        }

        if (Dealt != null && History() is { } history)
            return history.Replay(Dealt, out var why, Free) == null ? "a history that no game plays: " + why : null;
        var taken = new HashSet<int>();
        foreach (var (a, b) in Taken)
        {
            if (!Free(a, taken) || !Free(b, taken)) return $"the taken places {a} and {b} were not both free";
            taken.Add(a);
            taken.Add(b);
        }
        return null;
    }

    static KeptGame? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }

    static KeptGame Ok(KeptGame game, out string reason)
    {
        reason = "";
        return game;
    }
}

/// <summary>The steps of a kept game in JSON, made at build time: the game runs without reflection.</summary>
[JsonSerializable(typeof(List<PlayStep>))]
internal sealed partial class KeptGameJson : JsonSerializerContext;

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using LanternPairs.Board;
using LanternPairs.Menus;
using LanternPairs.Play;
using LanternPairs.Prefs;
using Xunit.Abstractions;

namespace LanternPairs.Tests.Game;

/// <summary>
/// Mutants of kept games the game itself wrote, each restored as a start restores one: through
/// the kept games' folder into the game scene. A file is either set aside with its reason in the
/// log, the layout dealt afresh, or it gives a board that stands: every tile on a place of the
/// layout, every taken pair a pair, undo and redo to both ends. Nothing throws and nothing hangs.
/// </summary>
public sealed partial class KeptGameFuzzTests(ITestOutputHelper output) : IDisposable
{
    const int Mutants = 520;

    /// <summary>Far beyond a deal-in, a flight or a shuffle at the coarse frame.</summary>
    const int MaxFrames = 200;

    readonly string folder = Path.Combine(Path.GetTempPath(), "lp-keptfuzz-" + Guid.NewGuid().ToString("N"));
    readonly GameHarness h = new();
    KeptGames kept = null!;

    public void Dispose()
    {
        kept?.Dispose();
        h.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    string KeptPath => kept.PathOf("Shape0");

    void FreshFolder()
    {
        kept?.WaitForWrites(TimeSpan.FromSeconds(10));
        kept?.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        kept = new KeptGames(folder, h.Engine.Log);
        h.Engine.SetService(kept);
    }

    void Leave()
    {
        h.Engine.LoadSceneNow(ShapesScene.Name);
        h.Host.Step();
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
    }

    void Settle(GameScene game) =>
        Assert.True(h.Host.RunUntil(() => game.BoardAtRest, MaxFrames, GameHarness.Coarse), "the board did not come to rest");

    void TakeFreePair(GameScene game)
    {
        var pair = game.SearchOpenPair();
        Assert.Equal(2, pair.Count);
        game.TouchTile(pair[0]);
        game.TouchTile(pair[1]);
        Settle(game);
    }

    /// <summary>Kept games as the game writes them, of seeded deals: a few takes; takes, a shuffle and undos; one kept without its history.</summary>
    List<byte[]> Seeds(out Dictionary<int, (System.Numerics.Vector3 Home, int Layer)> homes)
    {
        h.Engine.SetService(new DealSeed(20261231));
        var seeds = new List<byte[]>();
        homes = [];
        for (int g = 0; g < 3; g++)
        {
            FreshFolder();
            var game = h.StartDealt();
            foreach (var t in game.tiles) homes[t.place] = (t.normal_position, t.layer);
            for (int i = 0; i < 3 + g; i++) TakeFreePair(game);
            if (g >= 1)
            {
                game.OnShuffle();
                Settle(game);
                TakeFreePair(game);
                game.OnUndo();
                Settle(game);
                game.OnUndo();
                Settle(game);
            }
            Leave();
            seeds.Add(File.ReadAllBytes(KeptPath));
        }
        // A file of a game that kept no history: its taken pairs stand, with nothing to undo past them.
        var body = Unseal(seeds[0]);
        var withHistory = KeptGame.Parse(body, out var why) ?? throw new InvalidOperationException(why);
        seeds.Add(Seal(Encoding.UTF8.GetBytes((withHistory with { Dealt = null, Steps = null, Cursor = 0 }).Write())));
        return seeds;
    }

    static string Unseal(byte[] file)
    {
        string text = Encoding.UTF8.GetString(file);
        return text[..(text.TrimEnd('\n').LastIndexOf('\n') + 1)];
    }

    /// <summary>A body with a checksum that holds, whatever its bytes: the mutant reaches the kept game's reader.</summary>
    static byte[] Seal(byte[] body) =>
        [.. body, .. Encoding.ASCII.GetBytes("sha256 " + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n")];

    static byte[] Seal(string body) => Seal(Encoding.UTF8.GetBytes(body));

    static readonly string[] Numbers = ["-1", "0", "1", "143", "144", "999999", "2147483648", "1e30", "NaN", "", "x", "٣", "+1"];

    /// <summary>One change of a few kinds, each aimed at what a reader can trip on: lines, fields, numbers, places, history, encoding, size.</summary>
    static byte[] Mutate(byte[] file, Random random)
    {
        string body = Unseal(file);
        var lines = body.Split('\n').ToList();
        // Never the empty tail after the last line end: a cut last line is its own case.
        int line = random.Next(Math.Max(1, lines.Count - 1));
        switch (random.Next(19))
        {
            case 0:
                {
                    var b = (byte[])file.Clone();
                    b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                    return b;
                }
            case 1:
                return file[..random.Next(file.Length)];
            case 2:
                lines.RemoveAt(line);
                break;
            case 3:
                lines.Insert(line, lines[random.Next(lines.Count - 1)]);
                break;
            case 4:
                {
                    int other = random.Next(lines.Count - 1);
                    (lines[line], lines[other]) = (lines[other], lines[line]);
                    break;
                }
            case 5:
                {
                    var fields = lines[line].Split('\t');
                    if (fields.Length < 2) goto case 2;
                    int a = random.Next(fields.Length), b = random.Next(fields.Length);
                    (fields[a], fields[b]) = (fields[b], fields[a]);
                    lines[line] = string.Join('\t', fields);
                    break;
                }
            case 6:
                {
                    var numbers = Digits().Matches(body);
                    if (numbers.Count == 0) goto case 1;
                    var m = numbers[random.Next(numbers.Count)];
                    return Seal(body[..m.Index] + Numbers[random.Next(Numbers.Length)] + body[(m.Index + m.Length)..]);
                }
            case 7:
                {
                    // A place repeated: a taken pair of one place, or a pair taken twice.
                    int at = lines.FindIndex(l => l.StartsWith("taken\t", StringComparison.Ordinal));
                    if (at < 0) goto case 6;
                    var f = lines[at].Split('\t');
                    if (random.Next(2) == 0) lines[at] = $"taken\t{f[1]}\t{f[1]}";
                    else lines.Insert(at, lines[at]);
                    break;
                }
            case 8:
                {
                    // A place missing: a face line, or a taken pair, gone.
                    string kind = random.Next(2) == 0 ? "face\t" : "taken\t";
                    var at = lines.Select((l, i) => (l, i)).Where(p => p.l.StartsWith(kind, StringComparison.Ordinal)).Select(p => p.i).ToList();
                    if (at.Count == 0) goto case 2;
                    lines.RemoveAt(at[random.Next(at.Count)]);
                    break;
                }
            case 9:
                {
                    int at = lines.FindIndex(l => l.StartsWith("cursor\t", StringComparison.Ordinal));
                    if (at < 0) goto case 6;
                    int steps = KeptGame.Parse(body, out _)?.Steps?.Count ?? 0;
                    lines[at] = "cursor\t" + (steps + random.Next(1, 4)).ToString(CultureInfo.InvariantCulture);
                    break;
                }
            case 10:
                return Seal(RetargetedTake(body, random));
            case 11:
                {
                    // Half of a surrogate pair, as bytes on disk or in a layout name's escapes.
                    if (random.Next(2) == 0)
                    {
                        var b = Encoding.UTF8.GetBytes(body).ToList();
                        b.InsertRange(random.Next(b.Count), new byte[] { 0xED, 0xA0, 0xBD });
                        return Seal(b.ToArray());
                    }
                    int at = lines.FindIndex(l => l.StartsWith("layout\t", StringComparison.Ordinal));
                    if (at < 0) goto case 2;
                    lines[at] += random.Next(2) == 0 ? "%ED%A0%BD" : "%F0%9F";
                    break;
                }
            case 12:
                {
                    // A huge line, under and over the size of any kept game.
                    int size = random.Next(2) == 0 ? 200_000 : KeptGame.MaxBytes + 10;
                    lines.Insert(line, random.Next(2) == 0 ? new string('x', size) : "face\t" + new string('9', size));
                    break;
                }
            case 13:
                return random.Next(2) == 0 ? Seal(Encoding.UTF8.GetBytes("\uFEFF" + body)) : [0xEF, 0xBB, 0xBF, .. file];
            case 14:
                return random.Next(3) switch { 0 => [], 1 => "\n"u8.ToArray(), _ => Seal("") };
            case 15:
                {
                    int at = lines.FindIndex(l => l.StartsWith("clock\t", StringComparison.Ordinal));
                    if (at < 0) goto case 6;
                    lines[at] = "clock\t" + new[] { "-0.5", "1e9", "8640000", "8639999", "Infinity", "-0", "3.4e38", "0x10" }[random.Next(8)];
                    break;
                }
            case 17:
                {
                    // The history's JSON: half a pair as an escape (past the check of the bytes), a step of no kind, a nesting without end, a null.
                    int at = lines.FindIndex(l => l.StartsWith("steps\t", StringComparison.Ordinal));
                    if (at < 0) goto case 6;
                    string json = lines[at]["steps\t".Length..];
                    var faces = FaceName().Matches(json);
                    json = random.Next(5) switch
                    {
                        0 when faces.Count > 0 => Replace(json, faces[random.Next(faces.Count)], random.Next(2) == 0 ? "\\ud83d" : "dot_1\\ud83d"),
                        1 => json.Replace("\"take\"", "\"shuffle\"", StringComparison.Ordinal),
                        2 => json.Replace("\"step\":\"take\",", "", StringComparison.Ordinal),
                        3 => "[" + new string('[', 5_000) + new string(']', 5_000) + "]",
                        _ => random.Next(2) == 0 ? "null" : "[null]",
                    };
                    lines[at] = "steps\t" + json;
                    break;
                }
            case 16:
                // A line cut where no line end follows.
                return body.Length == 0 ? file : Seal(body[..^1]);
            default:
                {
                    var b = file;
                    for (int i = 0; i < 3; i++) b = Mutate(b, random);
                    return b;
                }
        }
        return Seal(string.Join('\n', lines));
    }

    /// <summary>
    /// One take of the game moved to two other places of pairing faces, in its taken pairs and in
    /// its history alike: a file that holds together in itself, which only the layout can refuse.
    /// </summary>
    static string RetargetedTake(string body, Random random)
    {
        var game = KeptGame.Parse(body, out _);
        if (game == null || game.Taken.Count == 0) return body;
        var gone = game.Taken.SelectMany(p => new[] { p.A, p.B }).ToHashSet();
        var left = Enumerable.Range(0, game.Faces.Length).Where(p => !gone.Contains(p)).ToList();
        int a = left[random.Next(left.Count)];
        var partners = left.Where(p => p != a && BoardRules.IsPair(game.Faces[a], game.Faces[p])).ToList();
        if (partners.Count == 0) return body;
        int b = partners[random.Next(partners.Count)];
        int k = random.Next(game.Taken.Count);
        var taken = game.Taken.ToList();
        taken[k] = (a, b);
        var retargeted = game with { Taken = taken };
        if (game.Steps != null)
        {
            var steps = game.Steps.ToList();
            int i = Enumerable.Range(0, game.Cursor).Where(s => steps[s] is PlayStep.Take).ElementAt(k);
            steps[i] = new PlayStep.Take(a, b);
            // The steps undone would redo on places the new take may have emptied: they go.
            retargeted = retargeted with { Steps = steps.Take(game.Cursor).ToList() };
        }
        return retargeted.Write();
    }

    static string Replace(string text, Match m, string with) => text[..m.Index] + with + text[(m.Index + m.Length)..];

    [GeneratedRegex("\\b[a-z]+_[0-9]+\\b")]
    private static partial Regex FaceName();

    [GeneratedRegex("(?<!UTF-)[0-9]+")]
    private static partial Regex Digits();

    [GeneratedRegex("\"[^\"]*\"")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"^Kept game .* is damaged \((.*)\)(; kept as | and could not be set aside)")]
    private static partial Regex SetAside();

    /// <summary>A refusal without the particulars of the file: its kind.</summary>
    static string ReasonOf(string reason, string folder) =>
        Digits().Replace(FaceName().Replace(Quoted().Replace(reason.Replace(folder, "…", StringComparison.Ordinal), "\"…\""), "F"), "N");

    [Fact]
    public void Mutated_kept_games_are_set_aside_with_a_reason_or_give_a_board_that_stands()
    {
        // Hundreds of starts would bring up the prompt to rate the game over the board.
        h.Prefs.SetInt(PrefKeys.Rate, PrefKeys.RateNever);
        var seeds = Seeds(out var homes);
        int places = homes.Count;
        var random = new Random(20261231);
        var reasons = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int accepted = 0;
        var lines = new List<string>();
        h.Engine.Log.LineWritten += lines.Add;
        for (int i = 0; i < Mutants; i++)
        {
            var mutant = Mutate(seeds[random.Next(seeds.Count)], random);
            FreshFolder();
            Directory.CreateDirectory(kept.Folder);
            File.WriteAllBytes(KeptPath, mutant);
            lines.Clear();

            var game = h.Start();
            Assert.True(h.Host.RunUntil(() => !game.Dealing, MaxFrames, GameHarness.Coarse), $"mutant {i}: the deal-in did not end");
            h.Host.Step(GameHarness.Coarse);
            string context = $"mutant {i}: {string.Join(" | ", lines)}";

            // The writer thread turns a fault in making the text into this line: none may come.
            Assert.DoesNotContain(lines, l => l.Contains(" not saved to ", StringComparison.Ordinal));
            var setAside = lines.Select(l => SetAside().Match(l)).Where(m => m.Success).ToList();
            Assert.True(setAside.Count <= 1, context);
            var taken = game.KeptSnapshot()?.Taken ?? [];
            if (setAside.Count == 1)
            {
                Assert.False(File.Exists(KeptPath), context);
                Assert.Single(Directory.GetFiles(Path.GetDirectoryName(KeptPath)!, "Shape0.game.damaged-*"));
                Assert.True(places == game.tiles.Count, context);
                Assert.Empty(taken);
                string reason = ReasonOf(setAside[0].Groups[1].Value, folder);
                Assert.False(string.IsNullOrWhiteSpace(reason), context);
                reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
                Leave();
                continue;
            }

            accepted++;
            AssertStands(game, homes, context);
            while (game.CanUndo)
            {
                game.OnUndo();
                Settle(game);
                AssertStands(game, homes, context);
            }
            Assert.True(game.history.Cursor == 0, context);
            int baseTaken = game.KeptSnapshot()!.Taken.Count;
            Assert.True(places - 2 * baseTaken == game.tiles.Count, context);
            while (game.CanRedo)
            {
                game.OnRedo();
                Settle(game);
                AssertStands(game, homes, context);
            }
            Assert.Equal(game.history.Steps.Count, game.history.Cursor);
            Leave();
        }
        h.Engine.Log.LineWritten -= lines.Add;

        output.WriteLine($"{Mutants} mutants: {accepted} accepted, {Mutants - accepted} set aside");
        foreach (var (reason, n) in reasons.OrderByDescending(r => r.Value).ThenBy(r => r.Key, StringComparer.Ordinal))
            output.WriteLine($"{n,5}  {reason}");

        // Both ways out are taken, and the refusals are of many kinds: the mutants reach the reader's corners.
        Assert.True(accepted > 0);
        Assert.True(reasons.Count >= 15, string.Join("\n", reasons.Keys));
    }

    /// <summary>Every tile on its own place of the layout, no place twice, every taken pair a pair of places off the board.</summary>
    void AssertStands(GameScene game, Dictionary<int, (System.Numerics.Vector3 Home, int Layer)> homes, string context)
    {
        Assert.True(game.tiles.Select(t => t.place).Distinct().Count() == game.tiles.Count, context);
        foreach (var t in game.tiles)
        {
            Assert.True(homes.TryGetValue(t.place, out var home), context);
            Assert.True(home.Home == t.normal_position && home.Layer == t.layer, context);
        }
        var snapshot = game.KeptSnapshot()!;
        var onBoard = game.tiles.Select(t => t.place).ToHashSet();
        foreach (var (a, b) in snapshot.Taken)
        {
            Assert.True(BoardRules.IsPair(snapshot.Faces[a], snapshot.Faces[b]), context);
            Assert.False(onBoard.Contains(a) || onBoard.Contains(b), context);
        }
        Assert.True(homes.Count == game.tiles.Count + 2 * snapshot.Taken.Count, context);
        h.AssertSessionFollowsBoard();
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Resources;
using LanternPairs.Play;

namespace LanternPairs.Bench;

/// <summary>
/// The solver's answer time, board by board: the deal of every shipped layout as its file names
/// it (under a drawn face map), and random mid-game boards of the largest layout, reached by
/// taking random free pairs from a deal. Each search has the game's default budget and answers
/// "unknown" when it runs out. Prints the median, the 90th and 99th percentile and the worst.
/// </summary>
public static class SolverFigures
{
    public static int Run(int boards, TextWriter output)
    {
        var random = new Random(20261224);
        string shapes = Path.Combine(ResourceLoader.DefaultRoot, "Shapes");

        // A first pass warms the code up, so the figures show the search, not the compiler.
        var (largest, _, _) = BenchBoards.LargestLayout;
        Solve(Places(Path.Combine(shapes, largest + ".xml")), random, midGame: true);

        var shipped = new List<(double Ms, SolveOutcome Outcome)>();
        for (int i = 0; i < 42; i++)
        {
            var r = Solve(Places(Path.Combine(shapes, "Shape" + i.ToString(CultureInfo.InvariantCulture) + ".xml")), random, midGame: false);
            shipped.Add(r);
        }
        Report(output, "every shipped layout's deal (42 boards)", shipped);

        var places = Places(Path.Combine(shapes, largest + ".xml"));
        var mid = new List<(double, SolveOutcome)>();
        for (int n = 0; n < boards; n++) mid.Add(Solve(places, random, midGame: true));
        Report(output, $"{boards} random mid-game boards of {largest} ({places.Count} tiles)", mid);

        // The shuffle's search: mid-game boards dealt anew by the shuffle's own draws.
        var shuffles = new List<(double, SolveOutcome)>();
        for (int n = 0; n < Math.Min(boards, 300); n++) shuffles.Add(Shuffle(places, random));
        Report(output, $"{shuffles.Count} clearable-shuffle searches on mid-game boards of {largest} (Clearable = a draw proven)", shuffles);

        // Fresh deals: every shipped layout, and a text grid of a thousand tiles.
        var deals = new List<(double, SolveOutcome)>();
        for (int i = 0; i < 42; i++)
            deals.Add(Deal(Places(Path.Combine(shapes, "Shape" + i.ToString(CultureInfo.InvariantCulture) + ".xml")), random));
        Report(output, "a fresh deal of every shipped layout (42 deals)", deals);
        var grid = Grid(1000);
        var big = new List<(double, SolveOutcome)>();
        for (int n = 0; n < 5; n++) big.Add(Deal(grid, random));
        Report(output, "a fresh deal of a 1,000-tile text grid (5 deals)", big);
        return 0;
    }

    /// <summary>The tiles left after up to <paramref name="steps"/> free pairs taken at random (fewer when none is left).</summary>
    static bool[] MidGame(FreeRelations relations, int[] kinds, int steps, Random random)
    {
        var present = Enumerable.Repeat(true, relations.Count).ToArray();
        for (int s = 0; s < steps; s++)
        {
            var free = Enumerable.Range(0, relations.Count).Where(t => present[t] && relations.IsOpen(t, present)).ToList();
            var pairs = free.SelectMany(a => free.Where(b => b > a && kinds[a] == kinds[b]).Select(b => (a, b))).ToList();
            if (pairs.Count == 0) break;
            var (x, y) = pairs[random.Next(pairs.Count)];
            present[x] = present[y] = false;
        }
        return present;
    }

    static (double Ms, SolveOutcome Outcome) Shuffle(List<TilePlace> places, Random random)
    {
        var map = GameScene.ChangeTypes();
        var faces = places.Select(p => map[p.Face]).ToList();
        var kinds = BoardSolver.PairKinds(faces);
        var relations = FreeRelations.Of(places);
        var present = MidGame(relations, kinds, random.Next(places.Count / 2 - 2), random);
        var left = Enumerable.Range(0, places.Count).Where(t => present[t]).ToList();
        var board = left.Select(t => places[t] with { Face = faces[t] }).ToList();
        var judged = BoardRules.JudgeAll(board);
        var clock = Stopwatch.StartNew();
        var order = new ClearableShuffle(board, judged, board.Select(p => p.Face).ToArray(), 199).Find(TimeSpan.FromSeconds(0.3), CancellationToken.None);
        return (clock.Elapsed.TotalMilliseconds, order != null ? SolveOutcome.Clearable : SolveOutcome.Unknown);
    }

    static (double Ms, SolveOutcome Outcome) Deal(List<TilePlace> places, Random random)
    {
        var clock = Stopwatch.StartNew();
        var named = places.Select(p => p.Face).ToList();
        var pairs = named.All(f => f.Length > 0) ? FreshDeal.PairsOf(named) : FreshDeal.FullSetPairs(places.Count / 2, random);
        var faces = FreshDeal.Deal(FreeRelations.Of(places), pairs, random);
        return (clock.Elapsed.TotalMilliseconds, faces != null ? SolveOutcome.Clearable : SolveOutcome.Unknown);
    }

    /// <summary>A text grid of <paramref name="count"/> tiles: rows of 25 on four layers, each layer a little narrower.</summary>
    static List<TilePlace> Grid(int count)
    {
        var text = new System.Text.StringBuilder("kmahjongg-layout-v1.1\nw60\nh30\nd4\n");
        int left = count;
        for (int layer = 0; layer < 4; layer++)
        {
            int rows = 0;
            for (int r = 0; r < 10 && left > 0; r++, rows++)
            {
                int n = Math.Min(25 - layer, left);
                left -= n;
                text.Append(new string('.', layer)).Append(string.Concat(Enumerable.Repeat("12", n))).Append('\n');
                text.Append(new string('.', layer)).Append(string.Concat(Enumerable.Repeat("43", n))).Append('\n');
            }
            for (int r = rows * 2; r < 30; r++) text.Append('\n');
        }
        return TextGridLayout.Parse(text.ToString()).Places
            .Select(p => new TilePlace(new Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture)))
            .ToList();
    }

    static List<TilePlace> Places(string file) =>
        LayoutFile.Parse(File.ReadAllText(file)).Places
            .Select(p => new TilePlace(new Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture), p.Type))
            .ToList();

    static (double Ms, SolveOutcome Outcome) Solve(List<TilePlace> places, Random random, bool midGame)
    {
        var map = GameScene.ChangeTypes();
        var faces = places.Select(p => map[p.Face]).ToList();
        var kinds = BoardSolver.PairKinds(faces);
        var relations = FreeRelations.Of(places);
        var present = midGame ? MidGame(relations, kinds, random.Next(places.Count / 2), random) : Enumerable.Repeat(true, places.Count).ToArray();
        // The game works the relations out for each board it asks about, so they are timed too.
        var clock = Stopwatch.StartNew();
        var judged = FreeRelations.Of(places);
        var result = BoardSolver.Solve(judged, kinds, present, SolveBudget.Default);
        return (clock.Elapsed.TotalMilliseconds, result.Outcome);
    }

    static void Report(TextWriter output, string what, List<(double Ms, SolveOutcome Outcome)> runs)
    {
        var ms = runs.Select(r => r.Ms).Order().ToList();
        double At(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        var outcomes = string.Join(", ", runs.GroupBy(r => r.Outcome).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}"));
        output.WriteLine(FormattableString.Invariant(
            $"{what}: median {At(0.5):F2} ms, p90 {At(0.9):F2} ms, p99 {At(0.99):F2} ms, worst {ms[^1]:F2} ms; {outcomes}"));
    }
}

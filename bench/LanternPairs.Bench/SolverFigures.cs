using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Resources;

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
        return 0;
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
        var present = Enumerable.Repeat(true, places.Count).ToArray();
        if (midGame)
        {
            int steps = random.Next(places.Count / 2);
            for (int s = 0; s < steps; s++)
            {
                var free = Enumerable.Range(0, places.Count).Where(t => present[t] && relations.IsFree(t, present)).ToList();
                var pairs = free.SelectMany(a => free.Where(b => b > a && kinds[a] == kinds[b]).Select(b => (a, b))).ToList();
                if (pairs.Count == 0) break;
                var (x, y) = pairs[random.Next(pairs.Count)];
                present[x] = present[y] = false;
            }
        }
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

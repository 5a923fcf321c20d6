using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Rendering;
using LanternPairs.Play;

namespace LanternPairs.Bench;

/// <summary>
/// The cost of one frame of the game scene without a window (no drawing): every frame of the
/// deal-in of the largest layout at 1920×1080, and every frame while two pairs fly to the
/// collection box, over several fresh games. Frames are distinct work (a deal-in has one
/// frame with the dimming pass), so they are timed one by one and given as percentiles, which
/// a mean over repeated calls would hide. The log writes to memory and to a file, as in the
/// game; the game's copy of each line on stderr is left out.
/// </summary>
public static class HeadlessFrames
{
    public static void Run(int games)
    {
        var layout = BenchBoards.LargestLayout;
        string folder = Path.Combine(Path.GetTempPath(), "lp-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var build = new List<double>();
        var deal = new List<double>();
        var flight = new List<double>();
        try
        {
            // One game to warm the code up, not counted.
            for (int g = 0; g <= games; g++)
            {
                var (d, f) = OneGame(layout.Name, Path.Combine(folder, $"game{g}.log"));
                if (g == 0) continue;
                build.Add(d[0]);
                deal.AddRange(d.Skip(1));
                flight.AddRange(f);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"Headless frame step, {layout.Name} ({layout.Count} tiles) at 1920x1080, {games} games");
        Print("board built", build);
        Print("deal-in", deal);
        Print("two pairs in flight", flight);
    }

    static (List<double> Deal, List<double> Flight) OneGame(string layout, string logFile)
    {
        var host = BenchBoards.GameHost(layout, 1920, 1080, logFile);
        var engine = host.Engine;
        var clock = new Stopwatch();
        double Step()
        {
            clock.Restart();
            host.Step();
            return clock.Elapsed.TotalMilliseconds;
        }

        try
        {
            engine.LoadSceneNow(GameScene.SceneName);
            var scene = engine.FindComponent<GameScene>()!;

            // The frame that builds the board (the layout read, a view per place), then the
            // deal-in up to the frame after the dimming pass.
            var deal = new List<double>();
            do deal.Add(Step()); while (scene.Dealing);
            deal.Add(Step());
            host.Run(0.5f);

            var pairs = FreePairs(scene, 2);
            if (pairs.Count < 2) throw new InvalidOperationException("fewer than two free pairs after the deal-in");
            var camera = Camera.Main(engine)!;
            var flight = new List<double>();
            int before = scene.tiles.Count;
            var input = engine.Input;
            foreach (var tile in pairs.SelectMany(p => new[] { p.A, p.B }))
            {
                var screen = camera.WorldToScreen(tile.view.Position);
                input.PointerPosition = new Vector2(screen.X, screen.Y);
                input.PointerMoved = input.PointerDown = input.PointerHeld = true;
                flight.Add(Step());
                input.PointerHeld = false;
                input.PointerUp = true;
                flight.Add(Step());
            }
            if (scene.tiles.Count != before - 4) throw new InvalidOperationException($"the taps took {before - scene.tiles.Count} tiles, not 4");
            // A pair flies 1/1.2 s to its partner, 0.31 s to the box and 0.05 s into it.
            for (int i = 0; i < 90; i++) flight.Add(Step());
            return (deal, flight);
        }
        finally
        {
            engine.Log.Dispose();
        }
    }

    static List<(Tile A, Tile B)> FreePairs(GameScene scene, int count)
    {
        var free = scene.tiles.Where(t => scene.IsOpen(t, log: false)).ToList();
        var pairs = new List<(Tile, Tile)>();
        while (pairs.Count < count)
        {
            var a = free.FirstOrDefault(x => free.Any(y => Tile.IsPair(x, y)));
            if (a == null) break;
            var b = free.First(y => Tile.IsPair(a, y));
            free.Remove(a);
            free.Remove(b);
            pairs.Add((a, b));
        }
        return pairs;
    }

    static void Print(string title, List<double> frames)
    {
        frames.Sort();
        double P(double p) => frames[Math.Clamp((int)Math.Ceiling(p / 100.0 * frames.Count) - 1, 0, frames.Count - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {title,-20} {frames.Count,5} frames   p50 {P(50),7:0.000} ms   p99 {P(99),7:0.000} ms   max {frames[^1],7:0.000} ms"));
    }
}

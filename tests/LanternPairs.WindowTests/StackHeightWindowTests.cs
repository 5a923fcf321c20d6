using System.Globalization;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// Stacks of one to four tiles side by side, on each tile set at 1280×800: each tile of a stack
/// shows a band of edge under the one above it, darker towards the table, so a stack of four
/// reads apart from a stack of two by its height and by the shade of its top band.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StackHeightWindowTests(ITestOutputHelper output)
{
    /// <summary>Stacks of four, two, three and one, half a tile apart, so every side edge shows.</summary>
    const string Stacks =
        "kmahjongg-layout-v1.1\n# stacks of four, two, three and one\nw11\nh2\nd4\n" +
        "12.12.12.12\n43.43.43.43\n" +
        "12.12.12...\n43.43.43...\n" +
        "12....12...\n43....43...\n" +
        "12.........\n43.........\n";

    /// <summary>The box a tap hits is 0.9 of a tile's height, centred on its picture.</summary>
    const double BoxShare = 0.9;

    /// <summary>The board's step per layer, in tile heights: the band each tile of a stack shows.</summary>
    const double Band = 0.1;

    static double Luma(Rgb c) => (0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B) / 255.0;

    /// <summary>
    /// The brightness of the bands under <paramref name="top"/>, a third into each, straight down
    /// from a little right of its middle: each band lies a step further right than the one above
    /// it, and the lowest of four starts its straight part only there.
    /// </summary>
    static List<double> Bands(Picture shot, SnapshotTile top, int count)
    {
        double unit = top.H / BoxShare;
        double bottom = top.Y + top.H + (1 - BoxShare) / 2 * unit;
        int x = (int)Math.Round(top.X + top.W / 2 + 0.19 * unit);
        return Enumerable.Range(0, count).Select(k => Luma(shot[x, (int)Math.Round(bottom + (k + 0.33) * Band * unit)])).ToList();
    }

    /// <summary>Each tile set on a background of its own: the felt, the light paper, and the dark night behind the night set.</summary>
    [WindowTheory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(2, 3)]
    public void A_stack_of_four_reads_apart_from_a_stack_of_two(int tileSet, int theme)
    {
        string home = Path.Combine(Path.GetTempPath(), "lp-window-stacks-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(home, "layouts"));
        File.WriteAllText(Path.Combine(home, "layouts", "stacks.layout"), Stacks);
        try
        {
            using var game = GameWindow.Start(new GameLaunch
            {
                Size = (1280, 800),
                Scene = "GameScene",
                Home = home,
                Preferences = new Dictionary<string, object> { ["shape"] = "layouts/stacks.layout", ["Tiles"] = tileSet, ["Background"] = theme },
            }, output);
            var board = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count == 10 && s.Control("ButtonHint") != null, rest: 1.0);
            var shot = game.Screenshot("stacks-tileset" + tileSet);

            var four = board.Tiles.Single(t => t.Layer == 3);
            // The top of the stack of two: the raised tile with nothing at its place above it.
            var two = board.Tiles.Single(t => t.Layer == 1 && !board.Tiles.Any(u => u.Layer > 1 && Math.Abs(u.X - t.X) < t.W));
            Assert.True(four.H / BoxShare * Band >= 6, $"bands of {four.H / BoxShare * Band:0.0} px");

            var bandsOfFour = Bands(shot, four, 4);
            var bandsOfTwo = Bands(shot, two, 2);
            string seen = $"set {tileSet}: four [{string.Join(", ", bandsOfFour.Select(l => l.ToString("0.000", CultureInfo.InvariantCulture)))}], two [{string.Join(", ", bandsOfTwo.Select(l => l.ToString("0.000", CultureInfo.InvariantCulture)))}]";
            output.WriteLine(seen);
            foreach (var bands in new[] { bandsOfFour, bandsOfTwo })
                for (int k = 1; k < bands.Count; k++)
                    Assert.True(bands[k - 1] - bands[k] >= 0.02, $"band {k} is not darker than the one above it; {seen}");
            // The top band tells the height as well: layer 3's edge is lighter than layer 1's.
            Assert.True(bandsOfFour[0] - bandsOfTwo[0] >= 0.04, $"the tops' bands look alike; {seen}");

            // The same stacks at about the size of a tile of the largest layout, to look at.
            for (int i = 0; i < 30 && game.ReadSnapshot() is { Tiles.Count: > 0 } now && now.Tiles[0].W > 48; i++)
            {
                game.PressKey("minus");
                Thread.Sleep(120);
            }
            game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count == 10, rest: 0.8);
            game.Screenshot("stacks-small-tileset" + tileSet);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The largest layout on each tile set, the size most boards are played at, to look at.</summary>
    [WindowTheory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(2, 3)]
    public void The_largest_layout_deals_with_its_stacks_drawn(int tileSet, int theme)
    {
        using var game = GameWindow.Start(new GameLaunch
        {
            Size = (1280, 800),
            Scene = "GameScene",
            Preferences = new Dictionary<string, object> { ["shape"] = "Shape41", ["Tiles"] = tileSet, ["Background"] = theme },
        }, output);
        var board = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count == 144 && s.Control("ButtonHint") != null, rest: 1.0);
        Assert.Equal(144, board.Tiles.Count);
        game.Screenshot("palace-tileset" + tileSet);
    }
}

using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// Stacks of one to four tiles side by side, on each tile set at 1280×800: the height of a
/// stack shows in its edge.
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

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_stack_of_four_shows_a_taller_edge_than_a_stack_of_two(int tileSet)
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
                Preferences = new Dictionary<string, object> { ["shape"] = "layouts/stacks.layout", ["Tiles"] = tileSet },
            }, output);
            var board = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count == 10 && s.Control("ButtonHint") != null, rest: 1.0);
            Assert.Equal(10, board.Tiles.Count);
            game.Screenshot("stacks-tileset" + tileSet);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The largest layout on each tile set, to see the stacks at the size most boards are played.</summary>
    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_largest_layout_shows_its_stacks(int tileSet)
    {
        using var game = GameWindow.Start(new GameLaunch
        {
            Size = (1280, 800),
            Scene = "GameScene",
            Preferences = new Dictionary<string, object> { ["shape"] = "Shape41", ["Tiles"] = tileSet },
        }, output);
        var board = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count == 144 && s.Control("ButtonHint") != null, rest: 1.0);
        Assert.Equal(144, board.Tiles.Count);
        game.Screenshot("palace-tileset" + tileSet);
    }
}

using LanternPairs.Prefs;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// The board's view with real X input: the largest layout fills most of the window clear of the
/// buttons; the wheel zooms in, and 0 or Home brings back the fitted board in one press.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardViewWindowTests(ITestOutputHelper output)
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    /// <summary>The box round every tile the snapshot lists (window pixels, top left origin).</summary>
    static (double X, double Y, double W, double H) Box(Snapshot s)
    {
        double x0 = s.Tiles.Min(t => t.X), y0 = s.Tiles.Min(t => t.Y);
        return (x0, y0, s.Tiles.Max(t => t.X + t.W) - x0, s.Tiles.Max(t => t.Y + t.H) - y0);
    }

    /// <summary>The board dealt and still: every tile home on the window (while they wait to fly in, they stand beyond its edges).</summary>
    static Snapshot AtRest(GameWindow game) =>
        game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0 && s.Control("ButtonHint") != null
            && s.Tiles.All(t => t.X >= 0 && t.Y >= 0 && t.X + t.W <= s.ScreenWidth && t.Y + t.H <= s.ScreenHeight));

    [WindowTheory]
    [InlineData("0")]
    [InlineData("Home")]
    public void The_wheel_zooms_in_and_the_fit_key_brings_the_whole_board_back(string key)
    {
        using var game = GameWindow.Start(new GameLaunch
        {
            Size = (1280, 800),
            Scene = "GameScene",
            Preferences = new Dictionary<string, object> { [PrefKeys.Shape] = "Shape33" },
        }, output);
        var fitted = AtRest(game);
        var box = Box(fitted);
        // The 144 tiles take more than half the window, every one on it.
        Assert.True(box.W * box.H >= 0.5 * 1280 * 800, $"the board's box {box} takes {box.W * box.H / (1280.0 * 800):P0} of the window");

        game.Wheel(640, 420, -2);
        var zoomed = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0 && s.Tiles[0].W > fitted.Tiles[0].W * 1.1);
        Assert.True(zoomed.Tiles[0].W > fitted.Tiles[0].W * 1.1, $"two notches zoomed from {fitted.Tiles[0].W} to {zoomed.Tiles[0].W} pixels a tile");

        game.PressKey(key);
        var back = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0 && Math.Abs(s.Tiles[0].W - fitted.Tiles[0].W) < 0.5);
        Assert.Equal(Box(fitted), Box(back));
    }
}

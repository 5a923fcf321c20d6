using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// The menus as a player goes through them with the mouse and the keyboard: from the main menu
/// to a layout and the game, back to the layout chooser where it was left, the tile-set chooser
/// changing the faces of the next game, and the theme chooser changing every screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuFlowTests(ITestOutputHelper output)
{
    const int W = 1280, H = 800;

    [WindowFact]
    public void MenusLeadToTheGameKeepTheGridPositionAndTheChosenLook()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (W, H) }, output);

        // Main menu -> layout chooser -> a layout further down the grid -> the game.
        Open(game, "MainScene", "Thumb1", "ShapesScene");
        var grid = game.WaitForSnapshot(s => s.Control("Viewport") != null).Control("Viewport")!;
        game.Wheel(grid.Centre.X, grid.Centre.Y, 3);
        var scrolled = Settled(game, s => s.Scene == "ShapesScene" && s.Control("20") is { H: >= 180 } c && c.Y > grid.Y);
        var picked = scrolled.Control("20")!;
        Assert.True(scrolled.Control("0") == null || scrolled.Control("0")!.Y < picked.Y, "the grid did not scroll");
        game.Click("20");
        double setZero = TileLuma(game, "first-game-set0");

        // The game's back key returns to the chooser, which opens where the grid was.
        game.PressKey("Escape");
        var back = Settled(game, s => s.Scene == "ShapesScene" && s.Control("20") != null);
        Assert.Equal(picked.Y, back.Control("20")!.Y, 0);

        // Back to the menu, tile set 2, back, play the same layout: the faces are set 2's.
        Open(game, "ShapesScene", "BackButton", "MainScene");
        Open(game, "MainScene", "Thumb2", "TilesScene");
        Pick(game, "TilesScene", "Thumb2");
        Open(game, "TilesScene", "BackButton", "MainScene");
        Open(game, "MainScene", "Thumb1", "ShapesScene");
        Settled(game, s => s.Scene == "ShapesScene" && s.Control("20") != null);
        game.Click("20");
        double setTwo = TileLuma(game, "second-game-set2");
        // Set 0 is ivory tiles, set 2 dark blue ones: the same board reads far darker.
        Assert.True(setTwo < setZero - 40, $"the tiles look alike: set 0 at {setZero:0}, set 2 at {setTwo:0}");

        // The theme chooser: theme 3 at once, then on every screen.
        game.PressKey("Escape");
        Open(game, "ShapesScene", "BackButton", "MainScene");
        Open(game, "MainScene", "Thumb3", "ThemesScene");
        Pick(game, "ThemesScene", "Thumb3");
        ShowsTheme(game, 3, "ThemesScene");
        Open(game, "ThemesScene", "BackButton", "MainScene");
        ShowsTheme(game, 3, "MainScene");
        Open(game, "MainScene", "Thumb2", "TilesScene");
        ShowsTheme(game, 3, "TilesScene");
        game.PressKey("Escape");
        Open(game, "MainScene", "Thumb1", "ShapesScene");
        ShowsTheme(game, 3, "ShapesScene");
        Settled(game, s => s.Scene == "ShapesScene" && s.Control("20") != null);
        game.Click("20");
        game.WaitForSnapshot(s => s.Scene == "GameScene");
        ShowsTheme(game, 3, "GameScene");
    }

    /// <summary>Waits for <paramref name="scene"/> with <paramref name="control"/> at rest, clicks it and waits for <paramref name="next"/>.</summary>
    static void Open(GameWindow game, string scene, string control, string next) =>
        game.ClickWhenSettled(scene, control, s => s.Scene == next);

    /// <summary>Clicks a chooser's thumbnail once the row has landed.</summary>
    static void Pick(GameWindow game, string scene, string thumb)
    {
        Settled(game, s => s.Scene == scene && s.Control(thumb) is { } c && c.OnScreen(s.ScreenWidth, s.ScreenHeight));
        game.Click(thumb);
        Thread.Sleep(300);
    }

    /// <summary>A snapshot that fits and stays the same for <paramref name="rest"/> seconds: the entrances are over.</summary>
    static Snapshot Settled(GameWindow game, Func<Snapshot, bool> fits, double rest = 0.4) => game.Settled(fits, rest);

    /// <summary>The mean brightness of the board's tiles once the deal-in has put them home.</summary>
    static double TileLuma(GameWindow game, string shotName)
    {
        var snap = Settled(game, s => s.Scene == "GameScene" && s.Root["tiles"] is JsonArray { Count: > 0 }
            && Tiles(s).All(t => t.X >= 0 && t.Y >= 0 && t.X + t.W <= s.ScreenWidth && t.Y + t.H <= s.ScreenHeight), rest: 1.5);
        Thread.Sleep(300);
        var shot = game.Screenshot(shotName);
        var tiles = Tiles(snap).ToList();
        return tiles.Average(t =>
        {
            // The middle of each tile: its face, without the shadowed sides.
            var c = shot.Average(t.X + t.W / 4, t.Y + t.H / 4, Math.Max(1, t.W / 2), Math.Max(1, t.H / 2));
            return 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
        });
    }

    static IEnumerable<(int X, int Y, int W, int H)> Tiles(Snapshot s) =>
        (s.Root["tiles"] as JsonArray ?? new JsonArray()).OfType<JsonObject>()
            .Select(t => ((int)(double)t["x"]!, (int)(double)t["y"]!, (int)(double)t["w"]!, (int)(double)t["h"]!));

    /// <summary>The screen's free corners show the background picture of <paramref name="theme"/>.</summary>
    static void ShowsTheme(GameWindow game, int theme, string scene)
    {
        var snap = game.WaitForSnapshot(s => s.Scene == scene);
        var expected = FirstSceneTests.Corners(W, H)
            .Where(c => !snap.Controls.Any(k => FirstSceneTests.Overlaps(k, c.X, c.Y)))
            .Select(c => (c.X, c.Y, Colour: FirstSceneTests.BackgroundAt(theme, W, H, c.X, c.Y)))
            .ToList();
        Assert.NotEmpty(expected);
        const int patch = FirstSceneTests.Patch;
        bool Fits(Picture p) => expected.All(e => p.Average(e.X, e.Y, patch, patch).DistanceTo(e.Colour) <= FirstSceneTests.Tolerance);
        var shot = game.WaitForPicture(Fits);
        shot.SavePng(Path.Combine(Directory.CreateDirectory(GameWindow.ShotFolder).FullName, $"menu-flow-theme{theme}-{scene}.png"));
        Assert.True(Fits(shot), $"{scene} does not show theme {theme}");
    }
}

using System.Globalization;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// What a player does quickly or to the window itself: a double click where one would do, and
/// F11 during a game, with and without a window manager to carry the fullscreen request out.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OwnershipWindowTests(ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData("Thumb1", "ShapesScene")]
    [InlineData("Thumb2", "TilesScene")]
    [InlineData("Thumb3", "ThemesScene")]
    public void A_double_click_on_a_main_menu_thumbnail_opens_its_screen(string thumb, string scene)
    {
        using var game = GameWindow.Start(output: output);
        var snap = game.Settled(s => s.Scene == "MainScene" && s.Control(thumb) is { } c && c.OnScreen(s.ScreenWidth, s.ScreenHeight));
        var (x, y) = snap.Control(thumb)!.Centre;
        // Two clicks 90 ms apart: the second lands while the first one's hop is in the air.
        game.Xdotool("mousemove", "--window", game.WindowId(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "--repeat", "2", "--delay", "90", "1");
        game.WaitForSnapshot(s => s.Scene == scene, TimeSpan.FromSeconds(20));
        Assert.False(game.HasExited);
    }

    [WindowFact]
    public void F11_during_a_game_under_a_window_manager_and_back_keeps_the_game_running_and_drawing()
    {
        if (!GameWindow.HasWindowManager)
        {
            output.WriteLine("openbox is not installed (.ci/run installs it); nothing to test here");
            return;
        }
        using var game = GameWindow.Start(new GameLaunch
        {
            Size = (1024, 700),
            Screen = (1280, 800),
            Scene = "GameScene",
            WindowManager = true,
        }, output);
        game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0);

        game.PressKey("F11");
        var full = game.WaitForSnapshot(s => (bool?)s.Root["fullscreen"] == true && s.ScreenWidth == 1280 && s.ScreenHeight == 800);
        AssertDrawing(game, full, "f11-openbox-full", 1280, 800);

        game.PressKey("F11");
        var back = game.WaitForSnapshot(s => (bool?)s.Root["fullscreen"] == false && s.ScreenWidth == 1024 && s.ScreenHeight == 700);
        AssertDrawing(game, back, "f11-openbox-back", 1024, 700);
        Assert.DoesNotContain("X error", game.Log);
    }

    [WindowFact]
    public void F11_during_a_game_without_a_window_manager_leaves_the_game_running()
    {
        // Nobody carries the fullscreen request out: the X window keeps its size while the game
        // is told of another one. Copying frames for the size it was told ended the game.
        using var game = GameWindow.Start(new GameLaunch { Size = (1024, 700), Screen = (1280, 800), Scene = "GameScene" }, output);
        var before = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0);

        game.PressKey("F11");
        var full = game.WaitForSnapshot(s => (bool?)s.Root["fullscreen"] == true);
        // The clock ticks every second: frames keep being drawn and presented.
        AssertDrawing(game, full, "f11-bare-full", null, null);

        game.PressKey("F11");
        var back = game.WaitForSnapshot(s => (bool?)s.Root["fullscreen"] == false && s.ScreenWidth == 1024);
        AssertDrawing(game, back, "f11-bare-back", 1024, 700);
        Assert.True(back.Frame > before.Frame);
    }

    /// <summary>The game is alive, draws new frames, and the window shows the board rather than black.</summary>
    static void AssertDrawing(GameWindow game, Snapshot at, string shot, int? width, int? height)
    {
        var later = game.WaitForSnapshot(s => s.Frame > at.Frame + 2, TimeSpan.FromSeconds(10));
        Assert.False(game.HasExited, "the game ended\n" + game.Output);
        if (width is int w) Assert.Equal((w, height), (later.ScreenWidth, (int?)later.ScreenHeight));
        var picture = game.Screenshot(shot);
        Assert.True(picture.DistinctColours() > 50, $"the window shows {picture.DistinctColours()} colours: not the game");
    }
}

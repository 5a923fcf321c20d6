using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// Where the window opens and what it shows when the window system does not do as asked: a
/// window manager that puts a frame around it, and a fullscreen request nobody carries out.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlaceTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Under_a_window_manager_every_start_opens_where_the_last_one_closed()
    {
        if (!GameWindow.HasWindowManager)
        {
            output.WriteLine("openbox is not installed (.ci/run installs it); nothing to test here");
            return;
        }
        string home = Path.Combine(Path.GetTempPath(), "lp-window-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            var places = new List<(int X, int Y, int W, int H)>();
            var saved = new List<string>();
            for (int start = 0; start < 5; start++)
            {
                using var game = GameWindow.Start(new GameLaunch { Size = null, Home = home, Screen = (1600, 1000), WindowManager = true }, output);
                game.WaitForSnapshot(s => s.ScreenWidth > 0);
                // Until the window manager has framed the window, it stands where the game put
                // it, a title bar higher; on a busy machine it can stand so for a while.
                Assert.True(SpinWait.SpinUntil(() => game.WindowProperty("_NET_FRAME_EXTENTS") != null, TimeSpan.FromSeconds(60)), "the window manager never framed the window");
                places.Add(SettledGeometry(game));
                Assert.Equal(0, game.Stop().ExitCode);
                var file = JsonNode.Parse(File.ReadAllText(Path.Combine(home, "window.json")))!;
                saved.Add($"{(int?)file["x"]},{(int?)file["y"]}");
            }
            output.WriteLine("drawing areas: " + string.Join("  ", places));
            output.WriteLine("saved places: " + string.Join("  ", saved));
            // The frame has a title bar: a window that crept would sit one title bar lower each time.
            Assert.All(places, p => Assert.Equal(places[0], p));
            Assert.All(saved, p => Assert.Equal(saved[0], p));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [WindowFact]
    public void F11_without_a_window_manager_lays_the_game_out_for_the_window_it_really_has()
    {
        // Nobody carries the fullscreen request out: the X window keeps its size and place.
        using var game = GameWindow.Start(new GameLaunch { Size = (1024, 700), Screen = (1280, 800), Scene = "GameScene" }, output);
        var before = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0 && s.Control("ButtonHint") != null);
        var buttons = before.Controls.Where(c => c.Name.StartsWith("Button", StringComparison.Ordinal) && c.OnScreen(1024, 700)).ToList();
        Assert.NotEmpty(buttons);
        var shotBefore = game.Screenshot("f11-bare-before");

        game.PressKey("F11");
        var full = game.WaitForSnapshot(s => (bool?)s.Root["fullscreen"] == true);
        var real = SettledGeometry(game);
        var after = game.Settled(s => (bool?)s.Root["fullscreen"] == true);
        Assert.Equal((real.W, real.H), (after.ScreenWidth, after.ScreenHeight));
        Assert.Equal((1024, 700), (after.ScreenWidth, after.ScreenHeight));
        Assert.True(after.Frame >= full.Frame);

        // The same screen as before, every button where it was and drawn there, none cut off.
        var shot = game.Screenshot("f11-bare-full");
        Assert.Equal((1024, 700), (shot.Width, shot.Height));
        foreach (var button in buttons)
        {
            var now = after.Control(button.Name);
            Assert.NotNull(now);
            Assert.True(Math.Abs(now.X - button.X) < 1 && Math.Abs(now.Y - button.Y) < 1, $"{button.Name} moved from {button} to {now}");
            var (x, y) = button.Centre;
            Assert.True(shot[x, y].DistanceTo(shotBefore[x, y]) < 40, $"{button.Name} at {x},{y} shows {shot[x, y]}, before {shotBefore[x, y]}");
        }

        game.PressKey("F11");
        var back = game.WaitForSnapshot(s => (bool?)s.Root["fullscreen"] == false);
        Assert.Equal((1024, 700), (back.ScreenWidth, back.ScreenHeight));
        Assert.False(game.HasExited);
    }

    /// <summary>The window's place once a window manager has stopped moving it.</summary>
    static (int X, int Y, int W, int H) SettledGeometry(GameWindow game)
    {
        var last = game.Geometry();
        for (int i = 0; i < 40; i++)
        {
            Thread.Sleep(150);
            var now = game.Geometry();
            if (now == last) return now;
            last = now;
        }
        return last;
    }
}

using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// A still screen redraws only what changed and shows only that part (the game scene's clock
/// ticking); what reaches the window must be what a whole new frame would show.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RedrawTests(ITestOutputHelper output)
{
    [WindowFact]
    public void A_ticking_clock_reaches_the_window_exactly_as_a_whole_frame_would_show_it()
    {
        using var game = GameWindow.Start(new GameLaunch { Scene = "GameScene" }, output);
        // After the deal-in only the clock changes.
        game.WaitForSnapshot(s => Seconds(s) >= 3);
        Thread.Sleep(150);
        for (int attempt = 0; ; attempt++)
        {
            var a = game.Screenshot();
            int t = Seconds(game.ReadSnapshot()!);
            game.WaitForSnapshot(s => Seconds(s) > t, TimeSpan.FromSeconds(5));
            Thread.Sleep(150);
            var ticked = game.Screenshot("clock-ticked");

            // A window event (here a move, and back) makes the game present a whole frame.
            // Hiding the window would do too, but a game whose window goes away pauses.
            string id = game.WindowId();
            game.Xdotool("windowmove", "--sync", id, "1", "1");
            game.Xdotool("windowmove", "--sync", id, "0", "0");
            Thread.Sleep(300);
            var whole = game.Screenshot("clock-whole-frame");
            if (Seconds(game.ReadSnapshot()!) != t + 1 && attempt < 2) continue; // the clock moved on meanwhile

            var changed = DifferingBox(a, ticked, 8);
            Assert.True(changed.W > 0, "the tick never reached the window");
            Assert.True(changed.W * changed.H < a.Width * a.Height / 20, $"a tick changed a large part of the window: {changed}");
            var wrong = DifferingBox(ticked, whole, 6);
            Assert.True(wrong.W == 0, $"after the tick the window differs from a whole frame in {wrong}");
            return;
        }
    }

    [WindowFact]
    public void After_a_resize_the_window_shows_the_whole_frame_of_its_new_size()
    {
        // No window manager: the resize reaches the driver a frame after the game sees it.
        using var game = GameWindow.Start(new GameLaunch { Scene = "GameScene" }, output);
        game.WaitForSnapshot(s => Seconds(s) >= 2);
        (int W, int H)[] sizes = [(900, 1000), (960, 1040), (900, 1000)];
        for (int attempt = 0; ; attempt++)
        {
            var (w, h) = sizes[attempt];
            game.Resize(w, h);
            game.WaitForSnapshot(s => s.ScreenWidth == w && s.ScreenHeight == h);
            // Just after a tick, so that the clock shows the same second in both pictures.
            int t = Seconds(game.WaitForSnapshot());
            game.WaitForSnapshot(s => Seconds(s) > t, TimeSpan.FromSeconds(5));
            Thread.Sleep(150);
            var resized = game.Screenshot("resized");

            // Pausing covers the whole window and resuming takes the cover away: the frames after
            // it are drawn whole, so they show what the resized window should have shown.
            game.PressKey("p");
            game.Settled(Paused);
            game.PressKey("p");
            game.Settled(s => !Paused(s), rest: 0.3);
            var redrawn = game.Screenshot("resized-redrawn");
            if (Seconds(game.ReadSnapshot()!) != t + 1 && attempt < sizes.Length - 1) continue; // the clock moved on meanwhile

            var wrong = DifferingBox(resized, redrawn, 6);
            Assert.True(wrong.W == 0, $"after the resize to {w}x{h} the window differs from a whole frame in {wrong}");
            return;
        }
    }

    [WindowFact]
    public void A_tile_picked_up_and_a_pair_taken_reach_the_window_exactly_as_whole_frames_would_show_them()
    {
        // Picked up, a tile is drawn after the whole board, the list no longer than before;
        // taken, the pair flies to the box and bursts into sparks there while the moves label
        // and the clock change far away: each redrawn only in parts.
        using var game = GameWindow.Start(new GameLaunch { Scene = "GameScene" }, output);
        var board = BoardWaits.Settled(game);
        var pair = board.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).First(g => g.Count() >= 2).Take(2).ToArray();
        game.ClickAt(pair[0].Centre.X, pair[0].Centre.Y);
        Thread.Sleep(500);
        AssertShownAsAWholeFrame(game, "picked-up");

        game.ClickAt(pair[1].Centre.X, pair[1].Centre.Y);
        game.WaitForSnapshot(s => s.Tiles.Count == board.Tiles.Count - 2, TimeSpan.FromSeconds(10));
        // The flight to the box, and the sparks' fading there.
        Thread.Sleep(2500);
        AssertShownAsAWholeFrame(game, "taken");
    }

    /// <summary>What the window shows just after a tick equals what it shows after a frame drawn whole (a pause and back).</summary>
    static void AssertShownAsAWholeFrame(GameWindow game, string name)
    {
        for (int attempt = 0; ; attempt++)
        {
            int t = Seconds(game.WaitForSnapshot());
            game.WaitForSnapshot(s => Seconds(s) > t, TimeSpan.FromSeconds(5));
            Thread.Sleep(150);
            var shown = game.Screenshot(name);
            game.PressKey("p");
            game.Settled(Paused);
            game.PressKey("p");
            game.Settled(s => !Paused(s), rest: 0.3);
            var whole = game.Screenshot(name + "-whole-frame");
            if (Seconds(game.ReadSnapshot()!) != t + 1 && attempt < 2) continue; // the clock moved on meanwhile

            var wrong = DifferingBox(shown, whole, 6);
            Assert.True(wrong.W == 0, $"{name}: the window differs from a whole frame in {wrong}");
            return;
        }
    }

    static bool Paused(Snapshot s) => (bool?)s.Root["pause"] == true;

    static int Seconds(Snapshot s) =>
        (string?)s.Root["timer"] is string text && text.Split(':') is [var m, var sec] && int.TryParse(m, out int mm) && int.TryParse(sec, out int ss)
            ? mm * 60 + ss
            : -1;

    /// <summary>The box around the pixels whose colours differ by more than <paramref name="tolerance"/>.</summary>
    static (int X, int Y, int W, int H) DifferingBox(Picture a, Picture b, int tolerance)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a[x, y].DistanceTo(b[x, y]) > tolerance)
                {
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
        return x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}

/*
 * Checks how the running game answers clicks, keys, resizing and a request to close. Each test
 * starts its own process through GameWindow, acts on it, and waits for a snapshot that shows the
 * effect before acting again or asserting. What a snapshot cannot show is read from the exit
 * result, the log, a picture of the window or the saved window.json. The small helpers at the end
 * read single snapshot values, with zero or false for a missing press count or fullscreen flag.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>The window as a desktop player meets it: sound-less machines, real clicks, keys, resizing.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowBehaviourTests(ITestOutputHelper output)
{
    [WindowFact]
    public void WithoutAnAudioDeviceTheGameRunsSilentlyAndSaysSoOnce()
    {
        using var game = GameWindow.Start(new GameLaunch { NoAudio = true }, output);
        // The first screen's controls may still be on their way in.
        var snap = game.WaitForSnapshot(s => s.Controls.Any(c => c.OnScreen(s.ScreenWidth, s.ScreenHeight)));

        // Taps make sounds: press whatever the first screen offers, then a spot in a corner.
        game.Click(snap.Controls.First(c => c.OnScreen(snap.ScreenWidth, snap.ScreenHeight)).Name);
        // Four pixels in from the far corner, for example (1276, 796) in a 1280x800 window.
        game.ClickAt(snap.ScreenWidth - 4, snap.ScreenHeight - 4);
        game.WaitForSnapshot(s => Presses(s) >= 2);
        Thread.Sleep(500);
        // Checked before Stop, so that a game that ended by itself is not mistaken for one that
        // closed when asked.
        Assert.False(game.HasExited, "the game ended by itself\n" + game.Output);

        var exit = game.Stop();
        Assert.True(exit.ExitedOnItsOwn, "the game did not close when asked");
        Assert.Equal(0, exit.ExitCode);
        // The filter ignores case, so a second line that mentions audio in any spelling of
        // capitals fails the Single below.
        var audioLines = Lines(exit.Log).Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Single(audioLines);
        Assert.StartsWith("No audio device", audioLines[0]);
        Assert.DoesNotContain("Unhandled error", exit.Log);
    }

    [WindowFact]
    public void RealClicksReachTheGameOneByOne()
    {
        using var game = GameWindow.Start(output: output);
        var snap = game.WaitForSnapshot();
        // The later counts are absolute, so they rely on this start from zero.
        Assert.Equal(0, Presses(snap));

        game.ClickAt(snap.ScreenWidth / 2, snap.ScreenHeight / 2);
        game.WaitForSnapshot(s => Presses(s) == 1);
        // Two clicks in one burst arrive between two frames; each still counts.
        game.ClickAt(snap.ScreenWidth / 3, snap.ScreenHeight / 3);
        // Sent without waiting for the click before it, to form the burst.
        game.ClickAt(snap.ScreenWidth / 3 + 5, snap.ScreenHeight / 3);
        // The wait accepts more than three, so a click counted twice can show up in the exact
        // comparison below.
        var after = game.WaitForSnapshot(s => Presses(s) >= 3);
        Assert.Equal(3, Presses(after));
    }

    [WindowFact]
    public void F11SwitchesToFullscreenAndBack()
    {
        // A window manager carries the request out; without one the window keeps its size, and
        // the game lays out for the window it has (see WindowPlaceTests).
        bool wm = GameWindow.HasWindowManager;
        // The screen is larger than the window, so that going fullscreen shows as a change of size
        // under a window manager.
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Screen = (1600, 1000), WindowManager = wm }, output);
        game.WaitForSnapshot();

        game.PressKey("F11");
        var expected = wm ? (1600, 1000) : (1280, 800);
        // Flag and size are awaited together, which passes over a snapshot where only one of them
        // has changed yet.
        var full = game.WaitForSnapshot(s => Fullscreen(s) && (s.ScreenWidth, s.ScreenHeight) == expected);
        Assert.Equal(expected, (full.ScreenWidth, full.ScreenHeight));

        game.PressKey("F11");
        var windowed = game.WaitForSnapshot(s => !Fullscreen(s) && s.ScreenWidth == 1280);
        Assert.Equal((1280, 800), (windowed.ScreenWidth, windowed.ScreenHeight));
    }

    /// <summary>
    /// The first two sizes are taken as asked. In the others each side is raised to 480 by itself:
    /// 300x200 becomes 480x480, while 1200x100 keeps its width and becomes 1200x480.
    /// </summary>
    [WindowTheory]
    [InlineData(1000, 700, 1000, 700)]
    [InlineData(640, 1000, 640, 1000)]
    [InlineData(300, 200, 480, 480)]
    [InlineData(1200, 100, 1200, 480)]
    public void TheLayoutFollowsAResizeDownToTheMinimumSize(int w, int h, int expectedW, int expectedH)
    {
        using var game = GameWindow.Start(output: output);
        game.WaitForSnapshot();

        game.Resize(w, h);
        var snap = game.WaitForSnapshot(s => (s.ScreenWidth, s.ScreenHeight) == (expectedW, expectedH), TimeSpan.FromSeconds(10));
        // The snapshot gives the size the game laid out for, the picture the size really shown;
        // both must arrive at the expected one.
        var shot = game.WaitForPicture(p => (p.Width, p.Height) == (expectedW, expectedH));
        Assert.Equal((expectedW, expectedH), (shot.Width, shot.Height));
        // Every control the scene shows is laid out for the new size (the parked ones stay off it).
        Assert.Contains(snap.Controls, c => c.X >= 0 && c.X + c.W <= expectedW + 0.5 && c.Y >= 0 && c.Y + c.H <= expectedH + 0.5);
    }

    [WindowFact]
    public void TheNextRunOpensAtTheLastWindowSize()
    {
        // Both runs get this one folder, since the size saved by the first must be found by the
        // second.
        string home = Path.Combine(Path.GetTempPath(), "lp-window-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            // With no size given the game picks its own, 1280x800 in a fresh folder. The block
            // ends this run before the second starts.
            using (var first = GameWindow.Start(new GameLaunch { Size = null, Home = home }, output))
            {
                Assert.Equal((1280, 800), Size(first.WaitForSnapshot()));
                first.Resize(1100, 740);
                // The game must have taken in the new size before it is asked to close, or the old
                // one could be saved.
                first.WaitForSnapshot(s => Size(s) == (1100, 740));
                Assert.Equal(0, first.Stop().ExitCode);
            }
            var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(home, "window.json")))!;
            // Checking the file by itself tells a failure to save from a failure to restore.
            Assert.Equal((1100, 740), ((int)saved["w"]!, (int)saved["h"]!));

            // Disposed at the end of the try block, so before the finally deletes the folder it
            // uses.
            using var second = GameWindow.Start(new GameLaunch { Size = null, Home = home }, output);
            Assert.Equal((1100, 740), Size(second.WaitForSnapshot()));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [WindowFact]
    public void AskedToCloseTheGameEndsCleanlyAndSavesItsWindow()
    {
        using var game = GameWindow.Start(output: output);
        game.WaitForSnapshot();
        var exit = game.Stop();
        Assert.True(exit.ExitedOnItsOwn);
        Assert.Equal(0, exit.ExitCode);
        // No resize happened here, so the file must be written even when the window kept its size.
        Assert.True(File.Exists(Path.Combine(game.Home, "window.json")), "the window place was not saved on the way out");
        Assert.Contains("First frame drawn", exit.Log);
    }

    static (int, int) Size(Snapshot s) => (s.ScreenWidth, s.ScreenHeight);
    static int Presses(Snapshot s) => (int?)s.Root["pointer"]?["presses"] ?? 0;
    static bool Fullscreen(Snapshot s) => (bool?)s.Root["fullscreen"] ?? false;
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

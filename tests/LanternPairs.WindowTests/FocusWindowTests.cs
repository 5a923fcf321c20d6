using System.Diagnostics;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>A game whose window loses the focus to another window pauses, and waits for the player.</summary>
[Collection(WindowCollection.Name)]
public sealed class FocusWindowTests(ITestOutputHelper output)
{
    static bool Paused(Snapshot s) => (bool?)s.Root["pause"] == true;

    static bool PauseNoticeUp(Snapshot s) => (s.Root["dialogs"] as JsonArray ?? []).Any(d => (string?)d == "PauseLabel");

    [WindowFact]
    public void Another_window_taking_the_focus_pauses_the_game_and_coming_back_shows_the_pause_notice()
    {
        if (!GameWindow.HasWindowManager)
        {
            output.WriteLine("openbox is not installed (.ci/run installs it); nothing to test here");
            return;
        }
        using var game = GameWindow.Start(new GameLaunch { Scene = "GameScene", WindowManager = true }, output);
        var playing = game.Settled(s => s.Scene == "GameScene" && s.Tiles.Count > 0 && !Paused(s));

        // Another program's window: the window manager gives it the focus as it maps.
        var psi = new ProcessStartInfo("xlogo") { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = game.X.Display;
        using var other = Process.Start(psi)!;
        try
        {
            var away = game.WaitForSnapshot(s => Paused(s), TimeSpan.FromSeconds(15));
            Assert.True(PauseNoticeUp(away));
            string clock = (string?)away.Root["timer"] ?? "";
            Thread.Sleep(2200);
            Assert.Equal(clock, (string?)game.ReadSnapshot()!.Root["timer"]);

            // Back to the game: the pause stays until the player asks to play on.
            game.Xdotool("windowactivate", "--sync", game.WindowId());
            Thread.Sleep(500);
            var back = game.ReadSnapshot()!;
            Assert.True(Paused(back));
            Assert.True(PauseNoticeUp(back));
            Assert.True(back.Frame > playing.Frame);
        }
        finally
        {
            if (!other.HasExited) other.Kill();
        }
        Assert.False(game.HasExited);
    }
}

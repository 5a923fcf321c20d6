/*
 * Drives a dealt game through loss and return of window focus and checks the pause flag, the pause
 * notice and the clock. The tests share one helper that flips the focus flag and runs frames,
 * since the scene reacts only as it is stepped.
 */
namespace LanternPairs.Tests.Game;

/// <summary>The window going away (another window focused, or this one minimised) during a game.</summary>
public sealed class FocusPauseTests : IDisposable
{
    readonly GameHarness h;

    public FocusPauseTests()
    {
        h = new GameHarness();
    }

    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own harness; disposing it takes
    /// its sound recorder off the static event.
    /// </summary>
    public void Dispose()
    {
        h.Dispose();
    }

    void Away(bool away)
    {
        h.Engine.Input.WindowFocused = !away;
        h.Host.Run(0.3f, GameHarness.Coarse);
    }

    [Fact]
    public void Losing_the_focus_pauses_the_game_and_the_clock_and_coming_back_shows_the_pause_notice()
    {
        var game = h.StartDealt();
        Away(true);
        Assert.True(game.pause);
        Assert.True(game.pauseLabel.ActiveSelf);
        // Read after the frames run inside Away, so any time counted before the pause took hold
        // does not upset the exact comparison below.
        float stopped = game.timer;
        h.Host.Run(2f, GameHarness.Coarse);
        Assert.Equal(stopped, game.timer);

        Away(false);
        Assert.True(game.pause);
        Assert.True(game.pauseLabel.ActiveSelf);
        // A tap resumes, as after the pause button.
        game.OnPause();
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.False(game.pause);
        Assert.True(game.timer > stopped);
    }

    public enum Before { Paused, SoundPanel, Finish }

    [Theory]
    [InlineData(Before.Paused)]
    [InlineData(Before.SoundPanel)]
    [InlineData(Before.Finish)]
    public void Losing_the_focus_while_paused_or_under_a_dialog_changes_nothing(Before before)
    {
        var game = h.StartDealt();
        switch (before)
        {
            case Before.Paused: game.OnPause(); break;
            case Before.SoundPanel: game.OnSound(); break;
            case Before.Finish: game.mode.ShowRatePrompt(); break;
        }
        h.Host.Run(0.5f, GameHarness.Coarse);
        // Taken after half a second, once the chosen state has settled, so a later difference
        // comes from the focus change alone.
        bool pause = game.pause, notice = game.pauseLabel.ActiveSelf, panel = game.soundPanelOpened;

        Away(true);
        Away(false);
        Assert.Equal(pause, game.pause);
        Assert.Equal(notice, game.pauseLabel.ActiveSelf);
        Assert.Equal(panel, game.soundPanelOpened);

        // Coming back from a pause the player chose leaves it to the player to resume.
        if (before == Before.Paused)
        {
            // OnPause toggles: the call in the switch paused the game, so this second one must
            // resume it.
            game.OnPause();
            Assert.False(game.pause);
        }
    }
}

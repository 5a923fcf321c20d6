using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>The screen's one mode, and the pause and finish flags the game reads from it.</summary>
public sealed class ScreenModeTests
{
    /// <summary>
    /// Commands: p (the pause button), m (the sound panel's button), h / H (the help page opens
    /// over the game's own pause / over the player's pause), c (the help page closes; "+" when it
    /// hands its pause back to be lifted), r / R (the rate prompt comes / goes), e (the game
    /// ends), n / N (the notice of no moves shows / goes). After each: the mode on top, then the
    /// pause and finish flags as the snapshot reports them.
    /// </summary>
    [Theory]
    [InlineData("p p", "Paused PF, Playing FF")]
    [InlineData("m m", "SoundPanel PF, Playing FF")]
    [InlineData("p h c p", "Paused PF, Help PF, Paused PF +, Playing FF")]
    [InlineData("p H c p", "Paused PF, Help PF, Paused PF, Playing FF")]
    [InlineData("r R", "RatePrompt FX, Playing FF")]
    [InlineData("e", "Finished FX")]
    // A pair that lands during a pause still ends the game; both flags stand then.
    [InlineData("p e p", "Paused PF, Finished PX, Finished FX")]
    [InlineData("n p p N", "NoMoves FF, Paused PF, NoMoves FF, Playing FF")]
    [InlineData("n e", "NoMoves FF, Finished FX")]
    public void Each_change_leaves_one_mode_on_top_and_the_flags_it_implies(string script, string expected)
    {
        var mode = new ScreenMode();
        Assert.Equal(Mode.Playing, mode.Current);
        var seen = new List<string>();
        foreach (var command in script.Split(' '))
        {
            string extra = "";
            switch (command)
            {
                case "p": mode.TogglePause(); break;
                case "m": mode.ToggleSoundPanel(); break;
                case "h": mode.OpenHelp(playerPaused: false); break;
                case "H": mode.OpenHelp(playerPaused: true); break;
                case "c": extra = mode.CloseHelp() ? " +" : ""; break;
                case "r": mode.ShowRatePrompt(); break;
                case "R": mode.CloseRatePrompt(); break;
                case "e": mode.EndGame(); break;
                case "n": mode.ShowNoMoves(); break;
                case "N": mode.HideNoMoves(); break;
            }
            seen.Add($"{mode.Current} {(mode.Pause ? 'P' : 'F')}{(mode.Finish ? 'X' : 'F')}{extra}");
            Assert.Equal(mode.Current == Mode.SoundPanel, mode.SoundPanelOpen);
        }
        Assert.Equal(expected, string.Join(", ", seen));
    }

    [Fact]
    public void Only_the_end_of_the_game_is_over_a_dialog_is_not()
    {
        var mode = new ScreenMode();
        mode.ShowRatePrompt();
        Assert.True(mode.Finish);
        Assert.False(mode.IsOver);
        mode.CloseRatePrompt();
        mode.EndGame();
        Assert.True(mode.IsOver);
    }
}

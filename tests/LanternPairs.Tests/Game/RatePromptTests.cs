/*
 * Starts the real game scene again and again over one set of preferences and watches when the rate
 * prompt appears. The counter under PrefKeys.Rate goes up with a counted start, and the prompt
 * comes at 7 and at 14 unless the player has accepted it. StartGame sets the ad counter first,
 * because a start that shows an interstitial is not counted. While the prompt is up, the scene's
 * finish flag holds play and the clock.
 */
using LanternPairs.Ads;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>The rate prompt over many game starts on the real scene.</summary>
public sealed class RatePromptTests : IDisposable
{
    readonly GameHarness h;

    public RatePromptTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// Read anew from the preferences each time; before anything is stored it gives the default of
    /// a fresh install.
    /// </summary>
    int Counter => h.Prefs.GetInt(PrefKeys.Rate, PrefKeys.DefaultRate);

    /// <summary>
    /// One game start past the point where the prompt would be up. The ad schedule's counter is
    /// kept at its first start (nothing shown) unless <paramref name="interstitial"/> asks for
    /// a start on which it shows an interstitial.
    /// </summary>
    GameScene StartGame(bool interstitial = false)
    {
        // Set before the start, since the start is what reads it. The assertion below makes sure
        // the start was of the wanted kind before a test draws anything from it.
        h.Prefs.SetInt(PrefKeys.AdsCounter, interstitial ? 1 : 0);
        var game = h.Start();
        Assert.Equal(interstitial, ADSManager.advertisementTime);
        h.Host.Run(0.8f, GameHarness.Coarse);
        return game;
    }

    static bool PromptUp(GameScene game) => game.rateDialog.ActiveSelf;

    [Fact]
    public void A_fresh_install_prompts_on_the_seventh_start_and_not_before()
    {
        // The starts share one harness and so one stored counter, which must rise by exactly one
        // each time.
        for (int n = 1; n <= 6; n++)
        {
            var game = StartGame();
            Assert.False(PromptUp(game), $"start {n}");
            Assert.False(game.finish);
            Assert.Equal(n, Counter);
        }

        var seventh = StartGame();
        Assert.True(PromptUp(seventh));
        // The flag does not mean a finished game here: it is up as long as the prompt holds play,
        // and declining takes it down again.
        Assert.True(seventh.finish);
        Assert.Equal(7, Counter);
        Assert.Equal("Rate", h.Label("ButtonRateYesLabel").Text);
        Assert.Equal("Not now", h.Label("ButtonRateNoLabel").Text);
        Assert.Equal("Enjoying Lantern Pairs? Please rate us on Google Play", h.Label("RateMessageLabel").Text);
        Assert.True(seventh.fade.RaycastTarget);
        Assert.Equal(0.65f, seventh.fade.Color.A, 3);
    }

    [Fact]
    public void A_counter_at_its_top_stays_there_instead_of_wrapping_into_the_never_again_value()
    {
        // One more than this would overflow into the negative numbers, so a counted start has to
        // leave the value alone.
        h.Prefs.SetInt(PrefKeys.Rate, int.MaxValue);
        StartGame();
        Assert.Equal(int.MaxValue, Counter);
        StartGame();
        Assert.Equal(int.MaxValue, Counter);
    }

    [Fact]
    public void Declining_closes_the_prompt_and_the_next_comes_with_the_fourteenth_start()
    {
        // With 6 stored, the next start is the seventh, which saves playing through the first six.
        h.Prefs.SetInt(PrefKeys.Rate, 6);
        var game = StartGame();
        Assert.True(PromptUp(game));
        // Emptied so that the check below hears only the tap on No, which must be silent.
        h.Sounds.Clear();

        h.Host.Tap(h.ControlCentre("ButtonRateNo"));
        Assert.False(PromptUp(game));
        Assert.False(game.finish);
        Assert.False(game.fade.RaycastTarget);
        Assert.Empty(h.Sounds);
        Assert.Equal(7, Counter);
        Assert.Empty(h.Opener.Opened);
        // The fade stops catching taps at once, but its colour needs a moment to reach zero.
        h.Host.Run(0.3f);
        Assert.Equal(0f, game.fade.Color.A);

        for (int n = 8; n <= 13; n++) Assert.False(PromptUp(StartGame()), $"start {n}");
        Assert.True(PromptUp(StartGame()));
        Assert.Equal(14, Counter);
    }

    [Fact]
    public void Accepting_opens_the_store_page_and_ends_the_prompts_and_the_counting()
    {
        h.Prefs.SetInt(PrefKeys.Rate, 6);
        h.Opener.StoreHandlerAvailable = true;
        var game = StartGame();
        Assert.True(PromptUp(game));

        h.Host.Tap(h.ControlCentre("ButtonRateYes"));
        Assert.False(PromptUp(game));
        Assert.False(game.finish);
        Assert.Equal(PrefKeys.RateNever, Counter);
        Assert.Equal(new[] { Settings.GOOGLEPLAY_RATE_URL }, h.Opener.Opened);

        // Fourteen starts are enough to pass two prompts if counting had gone on; the counter must
        // stay at its special value through all of them.
        for (int n = 0; n < 14; n++)
        {
            Assert.False(PromptUp(StartGame()));
            Assert.Equal(PrefKeys.RateNever, Counter);
        }
    }

    [Fact]
    public void A_start_that_asks_for_an_interstitial_neither_counts_nor_prompts()
    {
        h.Prefs.SetInt(PrefKeys.Rate, 6);
        var game = StartGame(interstitial: true);
        Assert.False(PromptUp(game));
        Assert.Equal(6, Counter);

        // The start with the interstitial left the counter at 6, so this one is the seventh and
        // the prompt is put off, not lost.
        Assert.True(PromptUp(StartGame()));
    }

    [Fact]
    public void The_clock_stands_still_while_the_prompt_is_up_even_during_the_deal_in()
    {
        h.Prefs.SetInt(PrefKeys.Rate, 6);
        var game = StartGame();
        Assert.True(PromptUp(game));
        Assert.True(game.Dealing);
        float held = game.timer;
        // The start ran for 0.8 seconds, but the clock shows less because it stopped when the
        // prompt came up.
        Assert.InRange(held, 0.45f, 0.65f);

        h.Host.Run(3f, GameHarness.Coarse);
        Assert.Equal(held, game.timer);
        // Taps on the board are ignored meanwhile.
        h.Host.Tap(h.ScreenPointOf(game.tiles.First(t => game.IsOpen(t, log: false))));
        Assert.Null(game.first);

        game.OnRateNo();
        h.Host.Run(1f, GameHarness.Coarse);
        // The clock goes on from the held value: one second of play adds one second, and the time
        // under the prompt is not made up.
        Assert.Equal(held + 1f, game.timer, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prompt_due_while_paused_waits_for_the_pause_to_end_and_leaves_play_as_it_was(bool soundPanel)
    {
        h.Prefs.SetInt(PrefKeys.Rate, 6);
        h.Prefs.SetInt(PrefKeys.AdsCounter, 0);
        // StartGame would run past the moment of the prompt. Here the pause has to begin 0.05
        // seconds in, before the prompt is due.
        var game = h.Start();
        h.Host.Step(0.05f);
        if (soundPanel) game.OnSound();
        else game.OnPause();
        h.Host.Run(2f, GameHarness.Coarse);
        Assert.False(PromptUp(game));
        Assert.False(game.finish);
        Assert.True(game.pause);

        // The same call that began the pause ends it.
        if (soundPanel) game.OnSound();
        else game.OnPause();
        h.Host.Run(0.8f, GameHarness.Coarse);
        Assert.True(PromptUp(game));
        Assert.True(game.finish);

        h.Sounds.Clear();
        game.OnRateNo();
        h.Host.Run(0.5f, GameHarness.Coarse);
        // The prompt came after a pause, so closing it must not bring back anything of that pause:
        // no label, no fade, no held mute and no sound of switching on.
        Assert.False(game.pause);
        Assert.False(game.finish);
        Assert.False(game.pauseLabel.ActiveSelf);
        Assert.Equal(0f, game.fade.Color.A);
        Assert.False(game.pauseHoldsMute);
        Assert.DoesNotContain("enable", h.Sounds);
        // Play goes on: a tap selects.
        h.Host.Tap(h.ScreenPointOf(game.tiles.First(t => game.IsOpen(t, log: false))));
        Assert.NotNull(game.first);
    }
}

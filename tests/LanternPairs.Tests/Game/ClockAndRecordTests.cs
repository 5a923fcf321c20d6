/*
 * Plays the game through a scripted host and checks how its clock advances, stops and feeds the
 * stored records. xUnit builds a new instance of the class for each test case, so each one gets
 * its own harness and disposes it afterwards. A test starts or deals a game, moves time on with
 * the host's Run or RunUntil, and then reads the live scene, the preferences and the sounds heard.
 * The record tests put a small board in place of the deal, so that one or two taps reach the state
 * they need.
 */
using LanternPairs.Audio;
using LanternPairs.Menus;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>The running clock, the hub's timer stop, and the records of a finished game.</summary>
public sealed class ClockAndRecordTests : IDisposable
{
    /// <summary>
    /// No test here chooses a shape, so this must name the layout the harness starts on; otherwise
    /// the stored records would be looked up under the wrong keys.
    /// </summary>
    const string Layout = "Shape0";
    readonly GameHarness h;

    public ClockAndRecordTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    [Fact]
    public void The_clock_runs_from_the_first_frame_through_the_deal_in()
    {
        var game = h.Start();
        h.Host.Run(1.5f, 0.25f);
        // The clock is one 60 Hz frame ahead of the time run here, and the label drops the
        // fraction: about 1.517 s reads 0:01.
        Assert.Equal(1.5f + 1f / 60f, game.timer, 3);
        Assert.Equal("0:01", game.timerLabel.Text);
    }

    [Fact]
    public void A_still_board_asks_for_its_next_frame_when_the_clock_label_next_changes()
    {
        var game = h.StartDealt();
        h.Host.Run(2.3f, GameHarness.Coarse);
        // With the clock at 2.3 s, for example, the label next changes at 3 s, so the wake must be
        // due in 0.7 s.
        var engine = h.Engine;
        // Due when the clock reaches its next whole second, whatever the frames between.
        Assert.Equal(MathF.Floor(game.timer) + 1f - game.timer, (float)(engine.NextTimedWake - engine.Clock.Time), 3);
    }

    [Fact]
    public void A_timer_stop_from_the_hub_holds_the_clock_and_its_label_until_it_is_lifted()
    {
        var game = h.StartDealt();
        h.Host.Run(2f, GameHarness.Coarse);
        EventManager.TimerStop(true);
        Assert.True(game.timerStop);
        // Read after the stop, so the comparison below can be exact: not even one frame may add to
        // it.
        float held = game.timer;
        string label = game.timerLabel.Text;

        h.Host.Run(3f, GameHarness.Coarse);
        Assert.Equal(held, game.timer);
        Assert.Equal(label, game.timerLabel.Text);

        EventManager.TimerStop(false);
        h.Host.Run(1f, GameHarness.Coarse);
        // Only the second after the lift counts; the three held seconds are not caught up.
        Assert.Equal(held + 1f, game.timer, 3);
    }

    [Fact]
    public void The_clock_stops_when_the_last_pair_has_landed_not_at_the_tap()
    {
        var game = h.StartDealt();
        h.TakeLastPair();
        float atTap = game.timer;
        Assert.True(h.Host.RunUntil(() => game.finish, 100, 1f / 30f));
        float atLanding = game.timer;
        // A clock that stopped at the tap would give a difference of zero here.
        Assert.InRange(atLanding - atTap, 1f, 1.5f);
        h.Host.Run(2f, GameHarness.Coarse);
        Assert.Equal(atLanding, game.timer);
    }

    /// <summary>
    /// Finishes a one-pair board with the clock held at <paramref name="time"/>, on top of the
    /// given stored records (none when null).
    /// </summary>
    [Theory]
    [InlineData(null, null, 95.5f, true, 95.5f, 1)] // first finish: always a best
    [InlineData(80f, 4, 95.5f, false, 80f, 5)] // slower: the best stays, the game counts
    [InlineData(95.8f, 2, 95.5f, true, 95.5f, 3)] // 0.3 s faster, the same clock text: a best
    public void A_finish_counts_the_game_and_keeps_the_best_time(float? storedBest, int? storedPlayed, float time, bool newBest, float best, int played)
    {
        if (storedBest is { } sb) h.Prefs.SetFloat(PrefKeys.BestTime(Layout), sb);
        if (storedPlayed is { } sp) h.Prefs.SetInt(PrefKeys.Played(Layout), sp);
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 3f, 0f));
        // The clock is stopped before its value is set, or the pair's flight of a second or more
        // would be added to the time under test.
        EventManager.TimerStop(true);
        game.timer = time;
        // Counted after the setup, so only a save made by the finish itself can raise it.
        int saves = h.Prefs.SaveCount;
        h.Tap(b[0]);
        h.Tap(b[1]);
        h.WaitFinishDialog();

        // The fallback of -1 matches no expected value, so a record that was never written fails
        // the test.
        Assert.Equal(best, h.Prefs.GetFloat(PrefKeys.BestTime(Layout), -1f));
        Assert.Equal(played, h.Prefs.GetInt(PrefKeys.Played(Layout), -1));
        Assert.True(h.Prefs.SaveCount > saves);
        Assert.Equal(newBest, game.finishDialogRibbon.ActiveSelf);
        Assert.Equal(newBest, game.starsParticles.ActiveSelf);
        // The second line shows this game's time and the third the best after the update: in the
        // slower case 95.5 s and 80 s, with 5 games won.
        Assert.Equal(new[]
        {
            "Well done!",
            "Your time: " + GameScene.ClockText(time),
            "Best time: " + GameScene.ClockText(best),
            "Games won: " + played,
            "Deal No. " + game.session.Id!.Number,
        }, game.finishDialogLabels.Select(l => l.Text));
        Assert.Equal("Continue", h.Label("ButtonContinueLabel").Text);
        Assert.Equal("Play again", h.Label("ButtonReplayLabel").Text);
        Assert.Contains("finish", h.Sounds);
        Assert.Equal(1f, game.finishDialog.LocalScale.X);
        Assert.Equal(new System.Numerics.Vector3(640f, 450f, 0f), game.finishDialog.Position);
        Assert.True(game.fade.RaycastTarget);
        Assert.Equal(0.65f, game.fade.Color.A, 3);
    }

    [Fact]
    public void A_game_left_before_the_end_changes_no_record()
    {
        var game = h.StartDealt();
        // Two pairs, so taking the first leaves the game unfinished.
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 3f, 0f), ("dot_2", 0, 0f, 2f), ("dot_2", 0, 0f, -2f));
        h.Tap(b[0]);
        h.Tap(b[1]);
        // Long enough for the taken pair to land before the game is left.
        h.Host.Run(1.5f, GameHarness.Coarse);
        h.Host.PressBack();
        h.Host.Run(0.5f);
        Assert.Equal(ShapesScene.Name, h.SceneName);
        Assert.False(h.Prefs.HasKey(PrefKeys.Played(Layout)));
        Assert.False(h.Prefs.HasKey(PrefKeys.BestTime(Layout)));
    }

    [Theory]
    [InlineData("ButtonContinue", ShapesScene.Name)]
    [InlineData("ButtonReplay", GameScene.SceneName)]
    public void The_finish_dialog_buttons_leave_for_the_chooser_or_a_fresh_game(string button, string scene)
    {
        var game = h.StartDealt();
        h.TakeLastPair();
        h.WaitFinishDialog();
        // Drops the sounds of the finish, so the first one heard next belongs to the button.
        h.Sounds.Clear();

        h.Host.Tap(h.ControlCentre(button));
        Assert.Equal("touch", h.Sounds[0]);
        Assert.False(game.finishDialog.ActiveSelf);
        h.Host.Run(0.5f);
        Assert.Equal(scene, h.SceneName);
        if (scene == GameScene.SceneName)
        {
            var fresh = h.Game;
            // A replay must build a new scene object, with the finish flag and the clock started
            // over.
            Assert.NotSame(game, fresh);
            Assert.False(fresh.finish);
            Assert.True(fresh.timer < 1f);
            h.WaitDealt();
            Assert.Equal(42, fresh.tiles.Count);
        }
    }
}

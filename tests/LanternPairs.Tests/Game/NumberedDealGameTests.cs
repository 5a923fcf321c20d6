/*
 * Drives the real playing scene to check how a deal's number, its faces and its kept game hang
 * together. A test leaves a DealRequest with the engine's DealOrder before the scene starts, or
 * starts without one, and then reads the DealId in the game's session and the faces by place on
 * the board. A restart or a new deal replaces the scene object, so the test has to go on with the
 * game that NextGame returns. Tests that look into the store wait for its writes first.
 */
using LanternPairs.Board;
using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>
/// Deals with numbers on the playing screen: a deal asked for by number, the restart that plays
/// the deal on the board again from its first position, the number a kept game remembers, and
/// the day's deal, kept apart from the layout's own game.
/// </summary>
public sealed class NumberedDealGameTests() : KeptGameFixture("lp-deals-")
{
    /// <summary>
    /// Old and new game share one scene name, so only a GameScene object other than the one passed
    /// in shows that the reload has happened. The hint setting belongs to the scene's own object
    /// and has to be made again on the new one before the wait for its deal.
    /// </summary>
    GameScene NextGame(GameScene before)
    {
        Assert.True(h.Host.RunUntil(() => h.SceneName == GameScene.SceneName && h.Engine.FindComponent<GameScene>() is { } g && g != before, 200, GameHarness.Coarse),
            "no new game");
        h.Game.hints.searchOffFrame = false;
        h.WaitDealt();
        return h.Game;
    }

    /// <summary>
    /// The request must be waiting before the scene starts, because the deal takes it up during the
    /// start. It serves one start: afterwards nothing is pending.
    /// </summary>
    GameScene StartWith(DealRequest request)
    {
        DealOrder.Of(h.Engine).Ask(request);
        return h.StartDealt();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deal_asked_for_by_number_is_the_deal_of_that_number_in_either_way_of_dealing(bool fresh)
    {
        h.Prefs.SetInt(PrefKeys.FreshDeals, fresh ? 1 : 0);
        var game = StartWith(new DealRequest { Number = 4821 });
        Assert.Equal(new DealId("Shape0", 4821, null), game.session.Id);
        // The expected faces are worked out beside the scene, from the shipped layout and the same
        // number and way of dealing. The index in that list is the place, which gives the pairs
        // BoardOf is compared with.
        var (names, places) = LanternPairs.Tests.Board.NumberedDealTests.Shipped("Shape0");
        var expected = NumberedDeal.Faces(names, places, 4821, fresh).Faces;
        Assert.Equal(expected.Select((f, i) => (i, f)).ToList(), BoardOf(game));
        // A request still pending here would be found again by the next start.
        Assert.Null(DealOrder.Of(h.Engine).Pending);
    }

    [Fact]
    public void A_deal_nobody_asked_for_gets_a_number_of_its_own_and_shows_it_in_the_clocks_tooltip()
    {
        var game = h.StartDealt();
        // The pattern fails on a missing id, on an id without a number and on a number outside the
        // accepted range.
        Assert.True(game.session.Id?.Number is int n && NumberedDeal.IsNumber(n));
        string tip = h.Engine.Find("DealInfo")!.GetComponent<LanternPairs.Platform.Ui.Button>()!.Tooltip!();
        Assert.Equal("Deal No. " + game.session.Id!.Number, tip);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("button")]
    public void A_restart_in_a_game_with_moves_asks_then_deals_the_same_faces_with_the_same_number(string how)
    {
        var game = StartWith(new DealRequest { Number = 77 });
        var first = BoardOf(game);
        h.TouchFreePair(game);
        h.TouchFreePair(game);
        // The clock is set far ahead so that the check for less than 10 at the end can tell a
        // clock begun anew from one carried over.
        game.timer = 40f;
        if (how == "keys")
        {
            // Ctrl has to be down while R is pressed and up again before Enter, or the answer
            // would arrive with the modifier held.
            h.Engine.Input.PressKey(Key.Ctrl);
            h.Host.PressKey(Key.R);
            h.Engine.Input.ReleaseKey(Key.Ctrl);
        }
        else h.Host.Tap(h.ControlCentre("ButtonRestart"));
        Assert.Equal(Mode.AskNewDeal, game.mode.Current);
        Assert.Equal(Strings.Get("restart_title"), h.Label("NewDealTitle").Text);
        Assert.Equal(Strings.Get("action_restart"), h.Label("ButtonNewDealYesLabel").Text);
        h.Host.Run(0.5f, GameHarness.Coarse);
        h.Host.PressKey(Key.Enter);

        var again = NextGame(game);
        Assert.Equal(first, BoardOf(again));
        // DealId compares by value, so the ids of two different scene objects can be equal.
        Assert.Equal(game.session.Id, again.session.Id);
        Assert.Empty(again.history.Steps);
        Assert.True(again.timer < 10f, $"the clock went on from {again.timer}");
    }

    [Fact]
    public void A_restart_answered_no_leaves_the_game_as_it_was()
    {
        var game = h.StartDealt();
        h.TouchFreePair(game);
        var board = BoardOf(game);
        // The pair taken above makes the restart ask first, and Escape then answers no. The second
        // run leaves time for a reload to show itself; the same scene object afterwards proves
        // that none came.
        game.OnRestart();
        h.Host.Run(0.5f, GameHarness.Coarse);
        h.Host.PressKey(Key.Escape);
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.Same(game, h.Game);
        Assert.Equal(board, BoardOf(game));
        Assert.Equal(Mode.Playing, game.mode.Current);
    }

    [Fact]
    public void A_restart_of_a_fresh_board_comes_at_once_and_a_new_deal_after_it_has_another_number()
    {
        var game = StartWith(new DealRequest { Number = 5 });
        var first = BoardOf(game);
        // No pair has been taken, so no question comes up. If one did, nobody would answer it and
        // NextGame would run into its limit.
        game.OnRestart();
        var again = NextGame(game);
        Assert.Equal(first, BoardOf(again));
        Assert.Equal(5, again.session.Id!.Number);

        // The number asked for holds for the restart only; a new deal must not be tied to 5.
        again.OnNewDeal();
        var other = NextGame(again);
        Assert.NotEqual(5, other.session.Id!.Number);
    }

    [Fact]
    public void A_kept_game_remembers_its_number_across_a_reload_and_a_restart_of_it_deals_that_number_again()
    {
        var game = StartWith(new DealRequest { Number = 31337 });
        var first = BoardOf(game);
        h.TouchFreePair(game);
        h.Host.PressBack();
        Assert.True(h.Host.RunUntil(() => h.SceneName != GameScene.SceneName, 100, GameHarness.Coarse));
        // Leaving the scene keeps the game, but the write may still be under way, so the text is
        // read only after the wait.
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Contains("deal\t31337\n", File.ReadAllText(kept.PathOf("Shape0")));

        // No request is made here, so the start takes up the kept game. Its one step in the
        // history tells it from a new deal.
        var back = h.StartDealt();
        Assert.Equal(31337, back.session.Id!.Number);
        Assert.Single(back.history.Steps);
        back.OnRestart();
        h.Host.Run(0.5f, GameHarness.Coarse);
        back.OnNewDealYes();
        var again = NextGame(back);
        Assert.Equal(first, BoardOf(again));
        Assert.Equal(31337, again.session.Id!.Number);
    }

    [Fact]
    public void The_days_deal_is_kept_apart_from_the_layouts_own_game_and_goes_on_the_next_time()
    {
        var day = new DateOnly(2026, 12, 31);
        string layout = DailyDeal.LayoutOn(day);
        var game = StartWith(new DealRequest { Daily = day });
        Assert.Equal(layout, game.dealLayout);
        // Layout and number both follow from the date, which is why a fixed day can be checked
        // against a fixed number.
        Assert.Equal(new DealId(layout, 732264, day), game.session.Id);
        h.TouchFreePair(game);
        var board = BoardOf(game);
        h.Host.PressBack();
        Assert.True(h.Host.RunUntil(() => h.SceneName != GameScene.SceneName, 100, GameHarness.Coarse));
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        // The day's game is kept under a name of its own. Under the layout's name it would take
        // the place of the game the player has there, and the chosen layout stays Shape0 too.
        Assert.True(kept.Has(DailyDeal.KeptName(day)));
        Assert.False(kept.Has(layout));
        Assert.Equal(DailyState.InProgress, DailyRecords.StateOf(h.Prefs, kept, day));
        Assert.Equal("Shape0", h.Prefs.GetString(PrefKeys.Shape, ""));

        var back = StartWith(new DealRequest { Daily = day });
        Assert.Equal(board, BoardOf(back));
        Assert.Equal(day, back.session.Id!.Daily);
        Assert.Single(back.history.Steps);
    }

    [Fact]
    public void A_won_daily_deal_keeps_its_best_time_for_that_day_beside_the_layouts_records()
    {
        var day = new DateOnly(2028, 2, 29);
        Assert.Equal(DailyState.NotPlayed, DailyRecords.StateOf(h.Prefs, kept, day));
        DailyRecords.CountWin(h.Prefs, day, 95.5f);
        // The slower second win must not replace 95.5. The key below carries the day as year,
        // month and day without separators.
        DailyRecords.CountWin(h.Prefs, day, 120f);
        Assert.Equal(95.5f, DailyRecords.Won(h.Prefs, day));
        Assert.Equal(95.5f, h.Prefs.GetFloat("Daily20280229BST", 0f));
        Assert.Equal(DailyState.Won, DailyRecords.StateOf(h.Prefs, kept, day));
        // A stored time that is not a number counts as no win, so the day after reads as null.
        h.Prefs.SetFloat(DailyRecords.BestTime(day.AddDays(1)), float.NaN);
        Assert.Null(DailyRecords.Won(h.Prefs, day.AddDays(1)));
    }

    [Fact]
    public void A_new_deal_after_the_days_deal_stays_on_its_layout_and_is_no_days_deal()
    {
        var day = new DateOnly(2027, 1, 1);
        var game = StartWith(new DealRequest { Daily = day });
        string layout = game.dealLayout;
        // Guards the test itself: on a day whose layout is Shape0, staying on the layout could not
        // be told from going back to the chosen one.
        Assert.NotEqual("Shape0", layout);
        game.OnNewDeal();
        var next = NextGame(game);
        Assert.Equal(layout, next.dealLayout);
        Assert.Null(next.session.Id!.Daily);
        Assert.NotEqual(game.session.Id!.Number, next.session.Id.Number);
    }

    [Fact]
    public void A_layouts_kept_game_that_claims_a_day_is_still_the_layouts_own()
    {
        var game = h.StartDealt();
        h.TouchFreePair(game);
        var snapshot = game.KeptSnapshot()!;
        h.Engine.LoadSceneNow(LanternPairs.Menus.ShapesScene.Name);
        h.Host.Step();
        // The game's own write has to be finished before the altered copy is kept under the same
        // name, or it could land on top of the copy.
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        kept.Keep(new KeptGame(snapshot.Layout, snapshot.Places, snapshot.Clock, snapshot.Faces, snapshot.Taken)
        {
            Dealt = snapshot.Dealt,
            Steps = snapshot.Steps,
            Cursor = snapshot.Cursor,
            Deal = 12,
            Daily = new DateOnly(2026, 12, 31),
        });
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        var back = h.StartDealt();
        // The number 12 is taken from the copy but its day is dropped, since the game was found
        // under the layout's name.
        Assert.Equal(new DealId("Shape0", 12, null), back.session.Id);
    }
}

/*
 * Plays games to their different ends on the real scene and reads the journal lines they leave.
 * StartWith and NextGame supply a dealt game, Leave and RestartByKeys end or suspend it by keys,
 * and Lines gives what was written. Leaving a game with moves keeps it and writes no line; the
 * line comes when the game is won, solved, restarted or given up for another deal. Several tests
 * also compare the line with the kept game, the day's state or the statistics, which have to agree
 * with it.
 */
using LanternPairs.Board;
using LanternPairs.Platform.Input;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Record;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The journal's lines as the real ways of ending a game write them, with no stand-in for the
/// deal on the board: a restart, a deal by number over a kept game, the day's deal, and a game
/// the game itself cleared, each with the number and the day of the deal it was.
/// </summary>
public sealed class RecordWiringTests : JournalFixture
{
    /// <summary>
    /// The request goes in before the start that takes it up. The hint search is set on the game
    /// that comes out, because it belongs to that scene object.
    /// </summary>
    GameScene StartWith(DealRequest request)
    {
        DealOrder.Of(h.Engine).Ask(request);
        var game = h.StartDealt();
        game.hints.searchOffFrame = false;
        return game;
    }

    /// <summary>
    /// The scene name stays the same across a restart, so the wait is for a GameScene object other
    /// than the old one.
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
    /// Waiting for the scene to change is not enough: the kept game may still be on its way to
    /// disk, and the tests read it right afterwards.
    /// </summary>
    void Leave()
    {
        h.Host.PressBack();
        Assert.True(h.Host.RunUntil(() => h.SceneName != GameScene.SceneName, 100, GameHarness.Coarse), "Escape did not leave the game");
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// The question comes only when the game has moves, so Enter is pressed only if it is up. That
    /// lets one helper serve restarts with and without it.
    /// </summary>
    GameScene RestartByKeys(GameScene game)
    {
        h.Engine.Input.PressKey(Key.Ctrl);
        h.Host.PressKey(Key.R);
        h.Engine.Input.ReleaseKey(Key.Ctrl);
        if (game.mode.Current == Mode.AskNewDeal)
        {
            h.Host.Run(0.5f, GameHarness.Coarse);
            h.Host.PressKey(Key.Enter);
        }
        return NextGame(game);
    }

    [Fact]
    public void A_restart_after_moves_is_a_restarted_line_of_the_deal_and_a_restart_before_any_is_none()
    {
        var game = StartWith(new DealRequest { Number = 77 });
        h.TouchFreePair(game);
        var again = RestartByKeys(game);
        var line = Assert.Single(Lines());
        // One pair taken counts as one move. The cast gives the null a type, so that the two
        // tuples can be compared.
        Assert.Equal(("Shape0", 77L, (string?)null, GameEnd.Restarted, 1), (line.Layout, line.Deal, line.Daily, line.End, line.Moves));

        // Nothing done on the board played again: another restart leaves no line, and the deal stays.
        var third = RestartByKeys(again);
        Assert.Equal(77, third.session.Id!.Number);
        Assert.Single(Lines());
    }

    [Fact]
    public void A_deal_by_number_over_a_kept_game_ends_that_game_with_its_own_number()
    {
        var game = StartWith(new DealRequest { Number = 31337 });
        h.TouchFreePair(game);
        h.TouchFreePair(game);
        Leave();
        Assert.True(kept.Has("Shape0"));
        // Leaving only suspends the game, so there is no line yet; the end comes with the deal
        // that takes its place.
        Assert.Empty(Lines());

        var other = StartWith(new DealRequest { Number = 4821 });
        Assert.Equal(4821, other.session.Id!.Number);
        Assert.Empty(other.history.Steps);
        var line = Assert.Single(Lines());
        // The line is written while 4821 is being dealt, but it must carry the number and the 2
        // moves of the game that was put aside.
        Assert.Equal(("Shape0", 31337L, (string?)null, GameEnd.OtherDeal, 2), (line.Layout, line.Deal, line.Daily, line.End, line.Moves));
        // The numbered deal is the layout's game now: left untouched, it is neither kept nor a line.
        Leave();
        Assert.False(kept.Has("Shape0"));
        Assert.Single(Lines());
    }

    [Fact]
    public void The_days_deal_won_is_a_line_with_its_layout_number_and_day_and_taken_up_again_it_is_still_that_days()
    {
        var day = new DateOnly(2026, 12, 31);
        var game = StartWith(new DealRequest { Daily = day });
        h.TouchFreePair(game);
        Leave();
        var back = StartWith(new DealRequest { Daily = day });
        // The step from before the break shows that the day's kept game was taken up and not dealt
        // afresh.
        Assert.Single(back.history.Steps);
        h.TakeLastPair();
        h.WaitFinishDialog();

        var line = Assert.Single(Lines());
        // The day stands in the line as text, year first, beside the number that belongs to that
        // date.
        Assert.Equal((DailyDeal.LayoutOn(day), 732264L, "2026-12-31", GameEnd.Won), (line.Layout, line.Deal, line.Daily, line.End));
        // A won game leaves nothing to go on with, so its kept copy has to be gone.
        Assert.False(kept.Has(DailyDeal.KeptName(day)));
    }

    [Fact]
    public void A_game_the_game_cleared_is_a_solved_line_which_the_statistics_count_as_started_and_not_won()
    {
        var game = h.StartDealt();
        long number = game.session.Id!.Number!.Value;
        h.Host.PressKey(Key.A);
        Assert.True(game.autoPlay.Running);
        // The limit grows with the number of tiles, since the game takes the board apart pair by
        // pair.
        Assert.True(h.Host.RunUntil(() => game.finishDialog.ActiveSelf, 100 * game.tiles.Count, 1f / 30f), "the game did not play to the end");
        h.WaitFinishDialog();

        var line = Assert.Single(Lines());
        Assert.Equal(("Shape0", number, GameEnd.Solved), (line.Layout, line.Deal, line.End));
        var contents = journal.Read();
        var totals = GameStatistics.TotalsOf(contents);
        // A solved game counts as started, but it adds neither a win nor to the run of wins.
        Assert.Equal((1, 0, 0), (totals.Started, totals.Won, totals.CurrentRun));
        var row = Assert.Single(GameStatistics.Layouts(contents));
        Assert.Equal((1, 0, (TimeSpan?)null), (row.Played, row.Won, row.Best));
        Assert.Empty(GameStatistics.RecentWins(contents, "Shape0"));
        // The count kept in the preferences has to agree with the journal: a solved board does not
        // raise it.
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.Played("Shape0"), 0));
    }

    [Fact]
    public void A_game_the_game_took_pairs_of_stays_no_win_when_it_is_left_and_taken_up_again()
    {
        var game = h.StartDealt();
        h.Host.PressKey(Key.A);
        Assert.True(game.autoPlay.Running);
        // Two steps are enough to mark the game as helped; Space then stops the play with tiles
        // still on the board.
        Assert.True(h.Host.RunUntil(() => game.history.Cursor >= 2, 200, 1f / 30f), "the game took no pairs");
        h.Host.PressKey(Key.Space);
        Assert.False(game.autoPlay.Running);
        h.Host.Run(1.5f, GameHarness.Coarse);
        Leave();
        Assert.Contains("solver\tplayed\n", File.ReadAllText(kept.PathOf("Shape0")), StringComparison.Ordinal);

        var back = h.StartDealt();
        Assert.NotSame(game, back);
        // The mark comes back from the solver line in the kept game. Without it the ending below
        // would pass for the player's own win.
        Assert.True(back.autoPlay.TookAny);
        h.TakeLastPair();
        h.WaitFinishDialog();
        var line = Assert.Single(Lines());
        Assert.Equal(("Shape0", GameEnd.Solved), (line.Layout, line.End));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.Played("Shape0"), 0));
    }

    [Fact]
    public void A_game_the_player_played_alone_is_kept_without_the_solvers_line_and_counts_as_a_win()
    {
        var game = h.StartDealt();
        h.TouchFreePair(game);
        Leave();
        // The counterpart of the test above: with no pair taken by the game no solver line is
        // written, and the same ending counts as a win.
        Assert.DoesNotContain("solver", File.ReadAllText(kept.PathOf("Shape0")), StringComparison.Ordinal);
        var back = h.StartDealt();
        Assert.False(back.autoPlay.TookAny);
        h.TakeLastPair();
        h.WaitFinishDialog();
        Assert.Equal(GameEnd.Won, Assert.Single(Lines()).End);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Played("Shape0"), 0));
    }

    [Fact]
    public void The_days_deal_given_up_for_a_new_deal_reads_not_won_and_played_again_it_is_in_progress()
    {
        var day = new DateOnly(2026, 12, 31);
        Assert.Equal(DailyState.NotPlayed, DailyRecords.StateOf(h.Prefs, kept, day));
        var game = StartWith(new DealRequest { Daily = day });
        h.TouchFreePair(game);
        // The move matters: it makes the new deal ask first, which Enter then answers, and it
        // gives the day's game something to be given up.
        h.Host.PressKey(Key.N);
        h.Host.Run(0.5f, GameHarness.Coarse);
        h.Host.PressKey(Key.Enter);
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.Equal(GameEnd.NewDeal, Assert.Single(Lines()).End);
        // The day was played, has no win and has no game to go on with, which sets it apart from
        // NotPlayed.
        Assert.Equal(DailyState.NotWon, DailyRecords.StateOf(h.Prefs, kept, day));
        Assert.Equal("Not won", LanternPairs.Menus.DailyCard.StateText(h.Prefs, kept, day));

        // Taken up again and left with a move, it is in progress; won at last, a win.
        var again = StartWith(new DealRequest { Daily = day });
        h.TouchFreePair(again);
        Leave();
        // A kept game with a move outweighs the earlier giving up, so the day reads as in progress
        // again.
        Assert.Equal(DailyState.InProgress, DailyRecords.StateOf(h.Prefs, kept, day));
        StartWith(new DealRequest { Daily = day });
        h.TakeLastPair();
        h.WaitFinishDialog();
        // The win in turn outweighs both, whatever happened to the day before.
        Assert.Equal(DailyState.Won, DailyRecords.StateOf(h.Prefs, kept, day));
    }
}

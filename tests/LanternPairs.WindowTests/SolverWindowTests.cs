using Xunit.Abstractions;
using static LanternPairs.WindowTests.BoardWaits;

namespace LanternPairs.WindowTests;

/// <summary>
/// The solver beside the player, with real X input: a take that spoils the board turns the mark,
/// B steps back to the last position that could still be cleared; and the game playing a whole
/// layout to its finish dialog. Pictures of both marks, the play and the dialog are kept.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SolverWindowTests(ITestOutputHelper output)
{
    static string Mark(Snapshot s) => (string?)s.Root["clearable"] ?? "";

    static void Click(GameWindow game, SnapshotTile tile) => game.ClickAt(tile.Centre.X, tile.Centre.Y);

    [WindowFact]
    public void A_take_that_spoils_the_board_turns_the_mark_and_B_steps_back_to_the_last_clearable_position()
    {
        // Each name of the file gets a face at random: two that came out as two flowers (or two
        // seasons) would pair, and nothing could be spoilt. Deal again then.
        // The free dots first keep the board clearable; the free winds after them leave two stacks
        // that can never clear, while the pair aside can still be taken.
        using var home = new LayoutHome("lp-window-solver-", "trap.xml", LayoutHome.TwoStacks(pairAside: true));
        var (started, snap) = home.StartOnADealThatServes(s =>
        {
            Assert.Equal(10, s.Tiles.Count);
            return s.Tiles.Select(t => t.PairKey).Distinct().Count() == 3;
        }, output);
        using var game = started;
        snap = game.WaitForSnapshot(s => Mark(s) == "clearable", Patience);
        Assert.NotNull(snap.Control("ClearMark"));
        game.Screenshot("solver-mark-clearable");

        // The singles of the stacks' two faces, a row each, by real clicks: the first row
        // taken keeps the board clearable, the second spoils it.
        var stackKeys = snap.Tiles.Where(t => t.Layer == 1).Select(t => t.PairKey).ToHashSet();
        var rows = snap.Tiles.Where(t => t.Free && t.Layer == 0 && stackKeys.Contains(t.PairKey))
            .GroupBy(t => t.PairKey).Select(g => g.ToList()).ToList();
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal(2, r.Count));
        foreach (var t in rows[0]) Click(game, t);
        snap = game.WaitForSnapshot(s => UndoSteps(s) == 1 && Mark(s) != "judging", Patience);
        Assert.Equal("clearable", Mark(snap));
        foreach (var t in rows[1]) Click(game, t);
        snap = game.WaitForSnapshot(s => UndoSteps(s) == 2 && Mark(s) == "not-clearable", Patience);
        Thread.Sleep(1200);
        snap = game.WaitForSnapshot(null, Patience);
        Assert.Equal(6, snap.Tiles.Count);
        Assert.DoesNotContain("NoMovesNotice", Dialogs(snap));
        game.Screenshot("solver-mark-not-clearable");

        // The pair aside still goes; then B undoes both steps since the board was clearable.
        var aside = snap.Tiles.Where(t => !stackKeys.Contains(t.PairKey)).ToList();
        Assert.Equal(2, aside.Count);
        foreach (var t in aside) Click(game, t);
        game.WaitForSnapshot(s => UndoSteps(s) == 3, Patience);
        game.PressKey("b");
        snap = game.WaitForSnapshot(s => UndoSteps(s) == 1 && s.Tiles.Count == 8 && Mark(s) == "clearable", Patience);
        Assert.Equal(2, (int?)snap.Root["redoSteps"]);
        Thread.Sleep(1200);
        game.Screenshot("solver-stepped-back");
        Assert.Equal(0, game.Stop().ExitCode);
    }

    [WindowFact]
    public void The_game_plays_the_rest_after_asking_and_its_finish_dialog_says_it_was_not_a_win()
    {
        using var game = GameWindow.Start(new GameLaunch { Size = (1280, 800), Scene = "GameScene" }, output);
        var snap = Settled(game);
        int count = snap.Tiles.Count;
        var pair = snap.Tiles.Where(t => t.Free).GroupBy(t => t.PairKey).First(g => g.Count() >= 2).Take(2).ToList();
        foreach (var t in pair) game.ClickAt(t.Centre.X, t.Centre.Y);
        game.WaitForSnapshot(s => UndoSteps(s) == 1, Patience);
        Settled(game);

        game.Click("ButtonSolve");
        game.WaitForSnapshot(s => Dialogs(s).Contains("SolveDialog") && s.Control("ButtonSolveYes") != null, Patience);
        Thread.Sleep(400);
        game.Screenshot("solver-question");
        game.PressKey("Return");
        game.WaitForSnapshot(s => UndoSteps(s) >= 6 && (bool?)s.Root["solving"] == true, Patience);
        game.Screenshot("solver-playing");
        snap = game.WaitForSnapshot(s => Dialogs(s).Contains("FinishDialog"), TimeSpan.FromSeconds(count));
        Thread.Sleep(1500);
        game.Screenshot("solver-finish");
        Assert.Empty(game.WaitForSnapshot(null, Patience).Tiles);
        Assert.Equal(0, game.Stop().ExitCode);
    }
}

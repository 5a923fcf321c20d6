using LanternPairs.Board;
using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The solver beside the player, in the real game scene: the mark says whether the board can
/// still be cleared, B steps back to the last position that could, Shift+H shows a pair that
/// keeps the board clearable, and A lets the game play the rest, which counts as no win.
/// </summary>
public sealed class SolverAtHandTests : IDisposable
{
    readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Two stacks whose tops differ (a wind on a dot, a dot on a wind), two free dots and two
    /// free winds, and a pair of bamboos aside. Taking the free dots keeps it clearable; taking
    /// the free winds after them leaves two stacks that never clear.
    /// </summary>
    List<Tile> TrapBoard() => h.SetBoard(
        ("wind_1", 1, -0.41f, 0f), ("dot_1", 1, 0.41f, 0f),
        ("dot_1", 0, -0.41f, 0f), ("wind_1", 0, 0.41f, 0f),
        ("dot_1", 0, -6f, -1.5f), ("dot_1", 0, 6f, -1.5f),
        ("wind_1", 0, -6f, 1.5f), ("wind_1", 0, 6f, 1.5f),
        ("bamboo_1", 0, -3f, 4f), ("bamboo_1", 0, 3f, 4f));

    static Tile At(List<Tile> board, float x, float y, int layer = 0) =>
        board.Single(t => t.layer == layer && MathF.Abs(t.normal_position.X - x) < 0.01f && MathF.Abs(t.normal_position.Y - y) < 0.01f);

    void Take(Tile a, Tile b)
    {
        h.Tap(a);
        h.Tap(b);
        h.Host.Step();
    }

    void Rest() => Assert.True(h.Host.RunUntil(() => h.Game.BoardAtRest && h.Game.stepPresses.Count == 0, 300, GameHarness.Coarse), "the board did not come to rest");

    [Fact]
    public void The_mark_says_clearable_then_not_clearable_the_frame_after_the_take_that_spoils_the_board()
    {
        var game = h.StartDealt();
        var b = TrapBoard();
        h.Host.Step();
        Assert.Equal(Clearability.Clearable, game.judge.Current);
        Assert.True(game.clearMark!.Element.ActiveSelf);
        Assert.Equal("\u2713", game.clearMarkSign!.Text);
        Assert.Equal("The board can still be cleared", game.clearMark.Tooltip!());
        Assert.Equal("clearable", game.ClearMarkState);

        Take(At(b, -6f, -1.5f), At(b, 6f, -1.5f));
        Assert.Equal(Clearability.Clearable, game.judge.Current);

        Take(At(b, -6f, 1.5f), At(b, 6f, 1.5f));
        // The pair is still in flight: the mark has it already.
        Assert.True(game.boardView.Flying);
        Assert.Equal(Clearability.NotClearable, game.judge.Current);
        Assert.Equal("\u2717", game.clearMarkSign.Text);
        Assert.Equal("The board can no longer be cleared", game.clearMark.Tooltip!());
        Assert.True(game.stepBackButton!.Interactable);
        Assert.False(game.solveButton!.Interactable);
    }

    [Fact]
    public void A_board_past_the_solvers_budget_is_marked_unknown()
    {
        var game = h.StartDealt();
        game.judge.budget = new SolveBudget(1, TimeSpan.FromSeconds(1));
        TrapBoard();
        h.Host.Step();
        Assert.Equal(Clearability.Unknown, game.judge.Current);
        Assert.Equal("?", game.clearMarkSign!.Text);
        Assert.Equal("unknown", game.ClearMarkState);
        Assert.Equal("Not known whether the board can still be cleared", game.clearMark!.Tooltip!());
    }

    [Fact]
    public void B_undoes_exactly_the_steps_since_the_board_was_last_clearable_and_redo_brings_them_back()
    {
        var game = h.StartDealt();
        var b = TrapBoard();
        Take(At(b, -6f, -1.5f), At(b, 6f, -1.5f));
        Rest();
        var clearable = game.session.Board.ToArray();
        Take(At(b, -6f, 1.5f), At(b, 6f, 1.5f));
        Take(At(b, -3f, 4f), At(b, 3f, 4f));
        Rest();
        Assert.Equal(Clearability.NotClearable, game.judge.Current);
        Assert.Equal(2, game.StepsBack());

        h.Host.PressKey(Key.B);
        Rest();
        Assert.Equal(clearable, game.session.Board);
        Assert.Equal(1, game.history.Cursor);
        Assert.Equal(Clearability.Clearable, game.judge.Current);
        Assert.Null(game.StepsBack());
        h.AssertSessionFollowsBoard();
        Assert.Equal(game.session.Board.Order(), game.tiles.Select(t => t.place).Order());

        // The undo path took the steps back: both can be redone.
        game.OnRedo();
        game.OnRedo();
        Rest();
        Assert.Equal(3, game.history.Cursor);
        Assert.Equal(4, game.tiles.Count);
        Assert.Equal(Clearability.NotClearable, game.judge.Current);

        // Again by the button; and on a clearable board B does nothing.
        h.Host.Tap(h.ControlCentre("ButtonStepBack"));
        Rest();
        Assert.Equal(1, game.history.Cursor);
        h.Host.PressKey(Key.B);
        Rest();
        Assert.Equal(1, game.history.Cursor);
    }

    [Fact]
    public void The_notice_of_no_moves_offers_the_step_back()
    {
        var game = h.StartDealt();
        var b = TrapBoard();
        Take(At(b, -3f, 4f), At(b, 3f, 4f));
        Take(At(b, -6f, -1.5f), At(b, 6f, -1.5f));
        Take(At(b, -6f, 1.5f), At(b, 6f, 1.5f));
        Assert.True(h.Host.RunUntil(() => game.noMovesNotice!.ActiveSelf, 200, GameHarness.Coarse), "no notice of a stuck board");
        h.Host.Step();
        var button = game.noMovesStepBackButton!;
        Assert.True(button.Element.ActiveInHierarchy);
        Assert.Equal("Last good move", h.Label("NoMovesStepBackLabel").Text);
        h.Host.Tap(h.ControlCentre("ButtonNoMovesStepBack"));
        Rest();
        Assert.Equal(2, game.history.Cursor);
        Assert.Equal(Clearability.Clearable, game.judge.Current);
        Assert.False(game.noMovesNotice!.ActiveSelf);
    }

    [Fact]
    public void Shift_H_shows_a_pair_that_keeps_the_board_clearable_and_counts_as_a_hint()
    {
        var game = h.StartDealt();
        var b = TrapBoard();
        Take(At(b, -6f, -1.5f), At(b, 6f, -1.5f));
        Rest();
        // The plain hint takes the first free pair in board order: the free winds, which spoil the board.
        var plain = game.SearchOpenPair();
        Assert.Equal(["wind_1", "wind_1"], plain.Select(t => t.type));
        Assert.Contains(At(b, -6f, 1.5f), plain);

        var shown = new List<(Tile, Tile)>();
        game.hints.PairShown += (x, y) => shown.Add((x, y));
        h.Engine.Input.PressKey(Key.Shift);
        h.Host.PressKey(Key.H);
        h.Engine.Input.ReleaseKey(Key.Shift);
        Assert.Single(shown);
        var pair = game.hintTiles.Select(t => t!).ToList();
        Assert.Equal(JudgePair(game), pair.Select(t => t.place).Order());
        // Taking it leaves a board that can still be cleared.
        Take(pair[0], pair[1]);
        Rest();
        Assert.Equal(Clearability.Clearable, game.judge.Current);

        // The plain hint counts through the same path.
        h.Host.PressKey(Key.H);
        Assert.Equal(2, shown.Count);

        static IEnumerable<int> JudgePair(GameScene game) => new[] { game.judge.Pairs[0].A, game.judge.Pairs[0].B }.Order();
    }

    [Fact]
    public void A_long_press_or_a_right_click_on_the_hint_button_asks_for_the_pair_that_keeps_the_board_clearable()
    {
        var game = h.StartDealt();
        var b = TrapBoard();
        Take(At(b, -6f, -1.5f), At(b, 6f, -1.5f));
        Rest();
        var shown = new List<(Tile A, Tile B)>();
        game.hints.PairShown += (x, y) => shown.Add((x, y));
        var button = h.ControlCentre("ButtonHint");

        // Held for longer than a long press, then let go: one hint, the solver's, and no plain one after it.
        h.Host.PointerPress(button);
        h.Host.Run(0.8f, GameHarness.Coarse);
        h.Host.PointerRelease(button);
        h.Host.Step();
        Assert.Single(shown);
        Assert.DoesNotContain(At(b, -6f, 1.5f), new[] { shown[0].A, shown[0].B });

        // A short click is the plain hint.
        h.Host.Tap(button);
        h.Host.Step();
        Assert.Equal(2, shown.Count);
        Assert.Contains(At(b, -6f, 1.5f), new[] { shown[1].A, shown[1].B });

        // The right button over the hint button: the solver's pair again.
        h.Engine.Input.PointerPosition = button;
        h.Engine.Input.PanHeld = true;
        h.Host.Step();
        h.Engine.Input.PanHeld = false;
        h.Host.Step();
        Assert.Equal(3, shown.Count);
        Assert.DoesNotContain(At(b, -6f, 1.5f), new[] { shown[2].A, shown[2].B });
    }

    [Fact]
    public void On_a_board_that_cannot_be_cleared_the_hint_that_keeps_it_clearable_says_so_and_offers_the_step_back()
    {
        var game = h.StartDealt();
        var b = TrapBoard();
        Take(At(b, -6f, -1.5f), At(b, 6f, -1.5f));
        Take(At(b, -6f, 1.5f), At(b, 6f, 1.5f));
        Rest();
        var shown = 0;
        game.hints.PairShown += (_, _) => shown++;
        game.OnKeepClearHint();
        h.Host.Step();
        Assert.Equal(0, shown);
        Assert.True(game.solverNotice!.ActiveSelf);
        Assert.Equal(Strings.Get("keep_hint_none"), h.Label("SolverNoticeMessage").Text);
        h.Host.Tap(h.ControlCentre("ButtonSolverNoticeBack"));
        Rest();
        Assert.Equal(1, game.history.Cursor);
        Assert.False(game.solverNotice.ActiveSelf);
    }

    [Fact]
    public void The_game_plays_a_whole_layout_to_the_end_which_counts_as_no_win_and_no_best_time()
    {
        h.Prefs.SetFloat(PrefKeys.BestTime("Shape0"), 300f);
        h.Prefs.SetInt(PrefKeys.Played("Shape0"), 4);
        var game = h.StartDealt();
        int count = game.tiles.Count;
        Assert.Equal(Clearability.Clearable, game.judge.Current);
        // No move made: no question.
        h.Host.PressKey(Key.A);
        Assert.True(game.autoPlay.Running);
        Assert.True(h.Host.RunUntil(() => game.finishDialog.ActiveSelf, 100 * count, 1f / 30f), "the game did not play to the end");
        h.WaitFinishDialog();
        Assert.Empty(game.tiles);
        Assert.Equal(count / 2, game.history.Cursor);
        Assert.Equal(300f, h.Prefs.GetFloat(PrefKeys.BestTime("Shape0"), -1f));
        Assert.Equal(4, h.Prefs.GetInt(PrefKeys.Played("Shape0"), -1));
        Assert.False(game.finishDialogRibbon.ActiveSelf);
        Assert.False(game.starsParticles.ActiveSelf);
        Assert.Equal(new[]
        {
            "Cleared by the game",
            "Your time: " + GameScene.ClockText(game.timer),
            "Not counted as a win or a best time",
            "Games won: 4",
            GameScene.DealText(game.session.Id),
        }, game.finishDialogLabels.Select(l => l.Text));
    }

    [Fact]
    public void In_a_game_with_moves_the_solve_asks_first_and_any_key_stops_it_with_undo_at_hand()
    {
        var game = h.StartDealt();
        var pair = game.SearchOpenPair();
        Take(pair[0], pair[1]);
        Rest();

        h.Host.PressKey(Key.A);
        Assert.Equal(Mode.AskSolve, game.mode.Current);
        Assert.True(game.solveDialog!.ActiveSelf);
        Assert.Equal("Let the game play the rest?", h.Label("SolveTitle").Text);
        h.Host.PressBack();
        Assert.Equal(Mode.Playing, game.mode.Current);
        Assert.False(game.autoPlay.Running);
        Assert.Equal(GameScene.SceneName, h.SceneName);

        h.Host.Step();
        h.Host.Tap(h.ControlCentre("ButtonSolve"));
        Assert.True(game.solveDialog.ActiveSelf);
        h.Host.PressKey(Key.Enter);
        Assert.True(game.autoPlay.Running);
        h.Host.Run(1.5f, GameHarness.Coarse);
        int taken = game.history.Cursor;
        Assert.InRange(taken, 3, 8);

        // Escape stops it and only that: the game stays, the board is the player's.
        h.Host.PressBack();
        Assert.False(game.autoPlay.Running);
        Assert.Equal(GameScene.SceneName, h.SceneName);
        h.Host.Run(2f, GameHarness.Coarse);
        Assert.Equal(taken, game.history.Cursor);
        Assert.True(game.CanUndo);
        game.OnUndo();
        Rest();
        Assert.Equal(taken - 1, game.history.Cursor);
    }

    /// <summary>
    /// A press that stops the game's own play does nothing else, also when it is a chord (its
    /// modifier goes down first, the letter after it) or a click on a button (the button takes
    /// the release).
    /// </summary>
    [Theory]
    [InlineData(Key.Ctrl, Key.R, null)]
    [InlineData(Key.Ctrl, Key.Z, null)]
    [InlineData(Key.Shift, Key.H, null)]
    [InlineData(Key.None, Key.None, "ButtonUndo")]
    [InlineData(Key.None, Key.None, "ButtonRestart")]
    [InlineData(Key.None, Key.None, "ButtonHint")]
    public void The_press_that_stops_the_solve_does_nothing_else(Key modifier, Key key, string? button)
    {
        var game = h.StartDealt();
        int shownHints = 0;
        game.hints.PairShown += (_, _) => shownHints++;
        h.Host.PressKey(Key.A);
        Assert.True(game.autoPlay.Running);
        Assert.True(h.Host.RunUntil(() => game.history.Cursor >= 2, 600, GameHarness.Coarse), "the game took no pairs");

        if (button == null)
        {
            h.Engine.Input.PressKey(modifier);
            h.Host.Step();
            Assert.False(game.autoPlay.Running);
            h.Host.PressKey(key);
            h.Engine.Input.ReleaseKey(modifier);
        }
        else
        {
            h.Host.Tap(h.ControlCentre(button));
        }
        Assert.False(game.autoPlay.Running);
        Rest();
        int taken = game.history.Cursor;
        h.Host.Run(1f, GameHarness.Coarse);

        Assert.Equal(Mode.Playing, game.mode.Current);
        Assert.Equal(taken, game.history.Cursor);
        Assert.Equal(0, game.history.Steps.Count - game.history.Cursor);
        Assert.Equal(0, shownHints);
        Assert.True(game.CanUndo);

        // Once the chord is let go, the same keys act again.
        if (button == null)
        {
            h.Engine.Input.PressKey(modifier);
            h.Host.PressKey(key);
            h.Engine.Input.ReleaseKey(modifier);
            Assert.True(game.mode.Current != Mode.Playing || game.history.Cursor != taken || shownHints == 1, "the chord did nothing after the stop");
        }
    }

    [Fact]
    public void The_snapshot_reports_the_mark_and_the_solve()
    {
        var game = h.StartDealt();
        h.Host.Step();
        var root = LanternPairs.Platform.Automation.AutomationSnapshot.Build(h.Engine);
        Assert.Equal("clearable", (string?)root["clearable"]);
        Assert.False((bool)root["solving"]!);
        game.OnSolve();
        h.Host.Step();
        root = LanternPairs.Platform.Automation.AutomationSnapshot.Build(h.Engine);
        Assert.True((bool)root["solving"]!);
    }

    /// <summary>
    /// The solver's keys and buttons mixed with play, pressed as fast as frames come, a few
    /// hundred times in a seeded order: the board the player sees stays the session's board,
    /// and once it rests the mark answers for it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_solvers_keys_pressed_fast_among_takes_and_undos_leave_the_board_whole(int seed)
    {
        var game = h.StartDealt();
        var random = new Random(seed);
        int asked = 0, played = 0;
        for (int i = 0; i < 300 && !game.mode.IsOver; i++)
        {
            if (game.mode.Current == Mode.AskSolve)
            {
                asked++;
                h.Host.PressKey(random.Next(3) == 0 ? Key.Enter : Key.Escape);
                continue;
            }
            if (game.autoPlay.Running) played++;
            switch (random.Next(9))
            {
                case 0: h.Host.PressKey(Key.B); break;
                case 1: h.Host.PressKey(Key.A); break;
                case 2:
                    h.Engine.Input.PressKey(Key.Shift);
                    h.Host.PressKey(Key.H);
                    h.Engine.Input.ReleaseKey(Key.Shift);
                    break;
                case 3:
                    h.Engine.Input.PressKey(Key.Ctrl);
                    h.Host.PressKey(Key.Z);
                    h.Engine.Input.ReleaseKey(Key.Ctrl);
                    break;
                case 4: h.Host.PressKey(Key.Enter); break;
                case 5:
                    var free = game.tiles.Where(t => game.IsOpen(t, log: false)).ToList();
                    if (free.Count > 0) game.TouchTile(free[random.Next(free.Count)]);
                    break;
                case 6:
                    var pair = game.SearchOpenPair();
                    // Views on their way home may lie over one another: the taps go to the tiles themselves.
                    if (pair.Count == 2 && !game.pause && !game.finish)
                    {
                        game.TouchTile(pair[0]);
                        game.TouchTile(pair[1]);
                    }
                    break;
                case 7: h.Host.Tap(h.ControlCentre("ButtonHint")); break;
                default: h.Host.Run(random.Next(4) * 0.1f, GameHarness.Coarse); break;
            }
            h.Host.Step(random.Next(3) == 0 ? GameHarness.Coarse : 1f / 60f);
        }
        Assert.True(asked > 0 && played > 0, $"asked {asked}, played {played}");
        if (game.mode.Current == Mode.AskSolve) h.Host.PressBack();
        game.autoPlay.Stop();
        // The pair in flight may be the board's last: its landing ends the game, whatever presses wait.
        if (!game.mode.IsOver) Assert.True(h.Host.RunUntil(() => game.mode.IsOver || (game.BoardAtRest && game.stepPresses.Count == 0), 300, GameHarness.Coarse),
            $"no rest: mode {game.mode.Current}, presses {game.stepPresses.Count}, shuffling {game.shuffling}, dealing {game.Dealing}, flying {game.boardView.Flying}, scale {h.Engine.Clock.TimeScale}");
        h.Host.Step();
        h.AssertSessionFollowsBoard();
        Assert.Equal(game.session.Board.Order(), game.tiles.Select(t => t.place).Order());
        if (game.tiles.Count > 0) Assert.NotEqual(Clearability.Judging, game.judge.Current);
    }

    /// <summary>
    /// Either hint, asked while an undone pair still flies home, sways the pair once it is home:
    /// swayed on the way, the flight never ended and every undo after it waited for good.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hint_asked_while_an_undone_pair_flies_home_lets_the_flight_end(bool keepClear)
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 3f, 0f), ("dot_2", 0, 0f, 2f), ("dot_2", 0, 0f, -2f), ("dot_3", 0, -6f, 2f), ("dot_3", 0, 6f, 2f));
        Take(b[0], b[1]);
        Take(b[2], b[3]);
        Rest();
        game.OnUndo();
        h.Host.Step();
        Assert.True(game.boardView.Flying);
        if (keepClear) game.OnKeepClearHint();
        else game.OnHint();
        game.OnUndo();
        Assert.True(h.Host.RunUntil(() => !game.boardView.Flying && game.stepPresses.Count == 0, 200, GameHarness.Coarse), "the flight home never ended");
        Rest();
        Assert.Equal(0, game.history.Cursor);
        h.AssertSessionFollowsBoard();
    }
}

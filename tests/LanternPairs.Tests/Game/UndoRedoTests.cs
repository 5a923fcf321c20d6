using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Input;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>Undo and redo of takes and shuffles on the real scene.</summary>
public sealed class UndoRedoTests : IDisposable
{
    readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    GameScene Game => h.Game;

    /// <summary>
    /// A row of four whose ends pair (the winds between them free up once the ends go), a pair
    /// of bamboos of which one lies under a flower, and that flower's partner off to the side.
    /// </summary>
    List<Tile> SmallBoard()
    {
        // The shuffle's search on the frame: a worker late on a loaded machine would leave a
        // shuffle pending when the next step is pressed.
        h.StartDealt().hints.searchOffFrame = false;
        return h.SetBoard(
            ("dot_1", 0, 0f, 0f), ("wind_1", 0, 0.82f, 0f), ("wind_1", 0, 1.64f, 0f), ("dot_1", 0, 2.46f, 0f),
            ("bamboo_1", 0, 0f, 3f), ("bamboo_1", 0, 3f, 3f), ("flower_1", 1, 0f, 3f), ("flower_3", 0, 6f, 3f));
    }

    /// <summary>Everything a step changes and an undo must give back, as one comparable text.</summary>
    string State()
    {
        var game = Game;
        var board = game.tiles.OrderBy(t => t.place)
            .Select(t => $"{t.place}:{t.type}@{t.layer}({t.normal_position.X:0.00},{t.normal_position.Y:0.00}){(game.IsOpen(t, log: false) ? "free" : "")}");
        var boxed = game.collected_tiles.Select(t => $"{t.place}:{t.type}{(t.view.IsDestroyed ? "gone" : t.view.Parent == game.box ? "" : "out")}");
        return string.Join(" ", board) + " | box " + string.Join(" ", boxed) + " | " + h.Label("MovesLabel").Text;
    }

    void Rest()
    {
        Assert.True(h.Host.RunUntil(() => Game.BoardAtRest && Game.stepPresses.Count == 0, 600, GameHarness.Coarse), "the board did not come to rest");
        h.Host.Step(GameHarness.Coarse);
        foreach (var tile in Game.tiles)
            Assert.True(Vector3.Distance(tile.view.Position, tile.normal_position) < 0.01f, $"{tile} stands off its home");
        h.AssertSessionFollowsBoard();
    }

    void TakeFirstFreePair()
    {
        var pair = Game.SearchOpenPair();
        Assert.Equal(2, pair.Count);
        h.Tap(pair[0]);
        h.Tap(pair[1]);
    }

    /// <summary>
    /// Commands: t (take the first free pair by taps), s (shuffle), u / r (the undo and redo
    /// buttons), U / R (Ctrl+Z, Ctrl+Y), Z (Ctrl+Shift+Z). After an undo the board, its free
    /// tiles, the box and the moves label are what they were before the step undone; after a
    /// redo what they were after it.
    /// </summary>
    [Theory]
    [InlineData("t u")]
    [InlineData("t t u u r r")]
    [InlineData("t t t u u u r r r")] // the box lets go of each pair as the next lands and gets it back
    [InlineData("s u r u")]
    [InlineData("t s t u u u r r r")]
    [InlineData("t t U U R R")]
    [InlineData("t t U Z")]
    [InlineData("t t u t u r")] // a new take after an undo
    public void Each_undo_gives_back_the_state_before_the_step_and_each_redo_the_state_after(string script)
    {
        SmallBoard();
        Rest();
        var states = new List<string> { State() };
        int cursor = 0;
        foreach (char c in script.Replace(" ", ""))
        {
            switch (c)
            {
                case 't':
                case 's':
                    if (c == 't') TakeFirstFreePair();
                    else Game.OnShuffle();
                    Rest();
                    states.RemoveRange(cursor + 1, states.Count - cursor - 1);
                    states.Add(State());
                    cursor++;
                    continue;
                case 'u': Game.OnUndo(); cursor--; break;
                case 'r': Game.OnRedo(); cursor++; break;
                case 'U': CtrlKey(Key.Z); cursor--; break;
                case 'R': CtrlKey(Key.Y); cursor++; break;
                case 'Z': CtrlKey(Key.Z, shift: true); cursor++; break;
            }
            Rest();
            Assert.True(states[cursor] == State(), $"after {c} at {cursor}:\n{string.Join("\n", states)}\nnow\n{State()}");
            Assert.Equal(cursor, Game.history.Cursor);
        }
    }

    void CtrlKey(Key key, bool shift = false)
    {
        var input = h.Engine.Input;
        input.PressKey(Key.Ctrl);
        if (shift) input.PressKey(Key.Shift);
        h.Host.PressKey(key);
        input.ReleaseKey(Key.Shift);
        input.ReleaseKey(Key.Ctrl);
    }

    [Fact]
    public void An_undo_plays_shuh_and_the_pair_flies_back_out_of_the_box()
    {
        var b = SmallBoard();
        Rest();
        h.Tap(b[0]);
        h.Tap(b[3]);
        Rest();
        Assert.Equal(b[0].view.Parent, Game.box);
        h.Sounds.Clear();

        Game.OnUndo();
        h.Host.Step(GameHarness.Coarse);

        Assert.Contains("shuh", h.Sounds);
        Assert.NotEqual(Game.box, b[0].view.Parent);
        Assert.True(Vector3.Distance(b[0].view.Position, b[0].normal_position) > 0.01f, "the view should still be on its way home");
        Rest();
        Assert.Contains(b[0], Game.tiles);
        Assert.Contains(b[3], Game.tiles);
    }

    /// <summary>The kept game follows undo and redo: what it would write is the board on show.</summary>
    [Fact]
    public void The_kept_game_follows_undo_and_redo()
    {
        h.StartDealt();
        Rest();
        var dealt = Game.KeptSnapshot()!;
        TakeFirstFreePair();
        Rest();
        var taken = Game.KeptSnapshot()!;
        Assert.Single(taken.Taken);

        Game.OnUndo();
        Rest();
        var undone = Game.KeptSnapshot()!;
        Assert.Empty(undone.Taken);
        Assert.Equal(dealt.Faces, undone.Faces);

        Game.OnRedo();
        Rest();
        Assert.Equal(taken.Taken, Game.KeptSnapshot()!.Taken);
    }

    [Fact]
    public void A_new_take_after_an_undo_leaves_nothing_to_redo()
    {
        SmallBoard();
        Rest();
        TakeFirstFreePair();
        Rest();
        Game.OnUndo();
        Rest();
        Assert.True(Game.CanRedo);
        TakeFirstFreePair();
        Rest();
        Assert.False(Game.CanRedo);
        Assert.Equal(1, Game.history.Cursor);
    }

    /// <summary>The buttons rest (dimmed, taps and keys ignored) whenever an undo or redo would do nothing, or the board is not the player's.</summary>
    [Theory]
    [InlineData("nothing done")]
    [InlineData("paused")]
    [InlineData("finish")]
    public void Undo_and_redo_rest_while_they_cannot_act(string when)
    {
        SmallBoard();
        Rest();
        if (when != "nothing done")
        {
            TakeFirstFreePair();
            Rest();
            TakeFirstFreePair();
            Rest();
            Game.OnUndo();
            Rest();
            Assert.True(Game.undoButton!.Interactable);
            Assert.True(Game.redoButton!.Interactable);
        }
        switch (when)
        {
            case "paused": Game.OnPause(); break;
            case "finish": Game.mode.EndGame(); break;
        }
        h.Host.Step();
        AssertResting();
    }

    /// <summary>
    /// Every press counts, also while tiles move: each waits for the board to rest and then acts,
    /// in the order pressed. Presses: U (Ctrl+Z), R (Ctrl+Y), u / r (a click on the button), each
    /// <c>gap</c> seconds after the one before, the first straight after the last step of
    /// <c>before</c> (t a take, s a shuffle, U an undo), with its tiles still on the move.
    /// </summary>
    [Theory]
    [InlineData("tttt", "UUUU", 0.1f, 0)]   // four Ctrl+Z 100 ms apart undo four pairs
    [InlineData("tttt", "UUUU", 0.2f, 0)]
    [InlineData("tttt", "uuuu", 0.15f, 0)]  // four clicks on Undo 150 ms apart undo four
    [InlineData("ttU", "RU", 0.1f, 1)]      // an undo straight after a redo is not refused
    [InlineData("ttUU", "RRUU", 0.1f, 0)]
    [InlineData("tts", "UU", 0.1f, 1)]      // the shuffle settles, then it and a take are undone
    [InlineData("tt", "UUUU", 0.1f, 0)]     // more undos than steps: the extra ones do nothing
    public void Presses_while_tiles_move_wait_and_then_act(string before, string presses, float gap, int cursorAfter)
    {
        // The small board and one more pair beside it: four takes leave a pair on the board.
        h.StartDealt();
        h.SetBoard(
            ("dot_1", 0, 0f, 0f), ("wind_1", 0, 0.82f, 0f), ("wind_1", 0, 1.64f, 0f), ("dot_1", 0, 2.46f, 0f),
            ("bamboo_1", 0, 0f, 3f), ("bamboo_1", 0, 3f, 3f), ("flower_1", 1, 0f, 3f), ("flower_3", 0, 6f, 3f),
            ("dot_9", 0, 9f, 0f), ("dot_9", 0, 12f, 0f));
        Rest();
        var states = new List<string> { State() };
        for (int i = 0; i < before.Length; i++)
        {
            switch (before[i])
            {
                case 't': TakeFirstFreePair(); break;
                case 's': Game.OnShuffle(); break;
                case 'U': Game.OnUndo(); break;
            }
            if (i == before.Length - 1) break;
            Rest();
            if (before[i] != 'U') states.Add(State());
            else states.RemoveAt(states.Count - 1);
        }
        h.Host.Step();
        int mostWaiting = 0;
        foreach (char c in presses)
        {
            switch (c)
            {
                case 'U': CtrlKey(Key.Z); break;
                case 'R': CtrlKey(Key.Y); break;
                case 'u': h.Host.Tap(h.ControlCentre("ButtonUndo")); break;
                case 'r': h.Host.Tap(h.ControlCentre("ButtonRedo")); break;
            }
            mostWaiting = Math.Max(mostWaiting, Game.stepPresses.Count);
            h.Host.Run(gap - 1f / 60f);
        }
        Assert.True(mostWaiting > 0, "every press found the board at rest: nothing was pressed while tiles moved");
        Rest();
        Assert.Equal(cursorAfter, Game.history.Cursor);
        Assert.Equal(states[cursorAfter], State());
        Assert.Equal(0, Game.stepPresses.Count);
    }

    void AssertResting()
    {
        var game = Game;
        string before = State();
        int cursor = game.history.Cursor;
        Assert.False(game.undoButton!.Interactable);
        Assert.False(game.redoButton!.Interactable);

        // A tap while paused resumes, so the buttons are only tapped at other times.
        if (!game.pause)
        {
            h.Host.Tap(h.ControlCentre("ButtonUndo"));
            h.Host.Tap(h.ControlCentre("ButtonRedo"));
        }
        CtrlKey(Key.Z);
        CtrlKey(Key.Y);
        game.OnUndo();
        game.OnRedo();

        Assert.Equal(cursor, game.history.Cursor);
        Assert.Equal(before.Split('|')[0], State().Split('|')[0]);
    }

    [Fact]
    public void A_tap_on_the_undo_button_undoes()
    {
        SmallBoard();
        Rest();
        TakeFirstFreePair();
        Rest();
        h.Host.Tap(h.ControlCentre("ButtonUndo"));
        Rest();
        Assert.Equal(0, Game.history.Cursor);
        Assert.Equal(8, Game.tiles.Count);
        h.Host.Tap(h.ControlCentre("ButtonRedo"));
        Rest();
        Assert.Equal(6, Game.tiles.Count);
    }

    /// <summary>
    /// A board without a free pair offers undo, shuffle and a new deal; one whose every order
    /// lacks a free pair (a single stack: one free place) offers only undo and a new deal.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_board_without_moves_offers_undo_and_a_new_deal_and_a_shuffle_where_one_helps(bool shuffleHelps)
    {
        h.StartDealt();
        // Two free dots first; once they go, no free pair is left.
        if (shuffleHelps)
            h.SetBoard(("dot_1", 0, -6f, 0f), ("dot_1", 0, 6f, 0f),
                ("bamboo_1", 0, 0f, 0f), ("wind_1", 0, 0.82f, 0f), ("wind_1", 0, 1.64f, 0f), ("bamboo_2", 0, 2.46f, 0f));
        else
            h.SetBoard(("dot_1", 0, -6f, 0f), ("dot_1", 0, 6f, 0f),
                ("wind_1", 0, 0f, 0f), ("bamboo_1", 1, 0f, 0f), ("wind_1", 2, 0f, 0f), ("bamboo_1", 3, 0f, 0f));
        Rest();
        var notice = Game.noMovesNotice!;
        Assert.False(notice.ActiveSelf);

        TakeFirstFreePair();
        h.Host.Step();
        Assert.False(notice.ActiveSelf); // not while the pair flies
        Rest();
        Assert.True(notice.ActiveSelf);
        Assert.True(notice.FindChild("ButtonNoMovesUndo")!.ActiveSelf);
        Assert.Equal(shuffleHelps, notice.FindChild("ButtonNoMovesShuffle")!.ActiveSelf);
        Assert.True(notice.FindChild("ButtonNoMovesReplay")!.ActiveSelf);
        Assert.Equal(LanternPairs.Localization.Strings.Get("action_new_deal"), h.Label("NoMovesReplayLabel").Text);
        Assert.Equal(LanternPairs.Localization.Strings.Get(shuffleHelps ? "no_moves_stuck" : "no_moves_hint"), h.Label("NoMovesMessage").Text);

        h.Host.Tap(h.ControlCentre("ButtonNoMovesUndo"));
        Rest();
        Assert.False(notice.ActiveSelf);
        Assert.Equal(6, Game.tiles.Count);
    }

    [Fact]
    public void The_shuffle_of_the_notice_closes_it_and_shuffles()
    {
        h.StartDealt();
        h.SetBoard(("bamboo_1", 0, 0f, 0f), ("wind_1", 0, 0.82f, 0f), ("wind_1", 0, 1.64f, 0f), ("bamboo_2", 0, 2.46f, 0f));
        Rest();
        Assert.True(Game.noMovesNotice!.ActiveSelf);
        h.Host.Tap(h.ControlCentre("ButtonNoMovesShuffle"));
        Rest();
        Assert.False(Game.noMovesNotice.ActiveSelf);
        Assert.True(Game.movesLeft > 0);
        Assert.IsType<PlayStep.Shuffle>(Game.history.Steps[^1]);
    }
}

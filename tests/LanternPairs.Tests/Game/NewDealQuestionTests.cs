using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>
/// A new deal throws the game on the board away: in a game with moves it asks first, with Enter
/// and Escape; on a fresh board it deals at once.
/// </summary>
public sealed class NewDealQuestionTests : IDisposable
{
    readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    void AskWith(string how)
    {
        if (how == "N") h.Host.PressKey(Key.N);
        else h.Host.Tap(h.ControlCentre("ButtonNewDeal"));
    }

    bool DealtAfresh(GameScene before) => h.Host.RunUntil(() => h.Game != before, 100, GameHarness.Coarse);

    [Theory]
    [InlineData("N")]
    [InlineData("button")]
    public void On_a_board_without_moves_a_new_deal_comes_at_once(string how)
    {
        var game = h.StartDealt();
        AskWith(how);
        Assert.False(game.newDealDialog!.ActiveSelf);
        Assert.True(DealtAfresh(game), "no new deal");
    }

    /// <summary>How the question is asked (N or the button) and answered (Enter, Escape, or one of its buttons), and whether a new deal follows.</summary>
    [Theory]
    [InlineData("N", "Enter", true)]
    [InlineData("N", "ButtonNewDealYes", true)]
    [InlineData("button", "Enter", true)]
    [InlineData("N", "Escape", false)]
    [InlineData("N", "ButtonNewDealNo", false)]
    [InlineData("button", "Escape", false)]
    public void In_a_game_with_moves_a_new_deal_asks_first(string how, string answer, bool deals)
    {
        var game = h.StartDealt();
        h.TapFreePair(game);
        int tiles = game.tiles.Count;
        AskWith(how);
        Assert.Equal(Mode.AskNewDeal, game.mode.Current);
        Assert.True(game.newDealDialog!.ActiveSelf);
        Assert.Equal(Strings.Get("new_deal_title"), h.Label("NewDealTitle").Text);
        Assert.Equal(Strings.Get("action_new_deal"), h.Label("ButtonNewDealYesLabel").Text);
        Assert.Equal(Strings.Get("keep_playing"), h.Label("ButtonNewDealNoLabel").Text);
        h.Host.Run(0.5f, GameHarness.Coarse);
        Assert.Same(game, h.Game);

        if (answer is "Enter" or "Escape") h.Host.PressKey(Enum.Parse<Key>(answer));
        else h.Host.Tap(h.ControlCentre(answer));

        if (deals)
        {
            Assert.True(DealtAfresh(game), "no new deal");
            return;
        }
        // No: the game goes on as it was, and Escape went no further than the question.
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.Same(game, h.Game);
        Assert.Equal(GameScene.SceneName, h.SceneName);
        Assert.Equal(Mode.Playing, game.mode.Current);
        Assert.False(game.newDealDialog.ActiveSelf);
        Assert.Equal(tiles, game.tiles.Count);
        Assert.Equal(1, game.history.Cursor);
        Assert.False(game.fade.RaycastTarget);
        // And the board takes input again.
        h.TapFreePair(game);
        Assert.Equal(2, game.history.Cursor);
    }

    [Fact]
    public void While_the_question_stands_the_clock_stops_and_the_board_and_its_keys_rest()
    {
        var game = h.StartDealt();
        h.TapFreePair(game);
        var pair = game.SearchOpenPair();
        AskWith("N");
        float clock = game.timer;
        h.Host.Run(3f, GameHarness.Coarse);
        Assert.Equal(clock, game.timer);

        // Tiles, undo, hint, pause and a second N do nothing under the question: a tap on a
        // free tile beside the question's card, not on one of its buttons.
        var beside = pair.Concat(game.tiles).Select(h.ScreenPointOfWhileCovered).First(p => !h.IsOnControl(p));
        h.Host.Tap(beside);
        CtrlZ();
        h.Host.PressKey(Key.H);
        h.Host.PressKey(Key.P);
        h.Host.PressKey(Key.N);
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.Equal(Mode.AskNewDeal, game.mode.Current);
        Assert.Null(game.first);
        Assert.Equal(1, game.history.Cursor);
        Assert.Same(game, h.Game);
    }

    void CtrlZ()
    {
        h.Engine.Input.PressKey(Key.Ctrl);
        h.Host.PressKey(Key.Z);
        h.Engine.Input.ReleaseKey(Key.Ctrl);
    }

    [Fact]
    public void The_new_deal_of_the_notice_of_a_stuck_board_does_not_ask_again()
    {
        var game = h.StartDealt();
        h.SetBoard(("dot_1", 0, -6f, 0f), ("dot_1", 0, 6f, 0f),
            ("wind_1", 0, 0f, 0f), ("bamboo_1", 1, 0f, 0f), ("wind_1", 2, 0f, 0f), ("bamboo_1", 3, 0f, 0f));
        h.Host.Run(1f, GameHarness.Coarse);
        h.TapFreePair(game);
        Assert.True(h.Host.RunUntil(() => game.noMovesNotice!.ActiveSelf, 100, GameHarness.Coarse), "no notice of a stuck board");
        Assert.Equal(1, game.history.Cursor);
        h.Host.Tap(h.ControlCentre("ButtonNoMovesReplay"));
        Assert.False(game.newDealDialog!.ActiveSelf);
        Assert.True(DealtAfresh(game), "no new deal");
    }

    [Fact]
    public void The_snapshot_lists_the_question()
    {
        var game = h.StartDealt();
        h.TapFreePair(game);
        AskWith("N");
        var root = LanternPairs.Platform.Automation.AutomationSnapshot.Build(h.Engine);
        Assert.Contains("NewDealDialog", root["dialogs"]!.AsArray().Select(n => (string)n!));
        Assert.True((bool)root["finish"]!);
    }
}

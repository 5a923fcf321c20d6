/*
 * Opens and closes the help page in a running game and on the main menu, and checks what it does
 * to the scene beneath. Each test builds its own harness, settles the scene with StartDealt or
 * StartSettled, opens the page by F1, a button or OnHelp, and then reads its state, the pause, the
 * sounds or the screen rectangles. The game tests look at pausing, muting and input that must not
 * reach the board. The menu tests look at closing, layout and scrolling. A scroll position of 1 is
 * the top of the page and 0 its end.
 */
using System.Numerics;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Scenes;
using LanternPairs.Tests.Menus;

namespace LanternPairs.Tests.Game;

/// <summary>The help page in the game and on the main menu.</summary>
public sealed class HelpPageTests
{
    /// <summary>
    /// Asks the harness for its game on each call, so the answer concerns the scene that is up now,
    /// not one kept from earlier.
    /// </summary>
    static bool Shown(GameHarness h) => h.Game.help!.IsOpen;

    static bool Shown(MenuHarness h) => h.Controller<MainScene>().help!.IsOpen;


    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void In_the_game_the_page_pauses_the_clock_and_mutes_and_escape_closes_it_without_leaving(string how)
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        h.Host.Run(0.5f, GameHarness.Coarse);
        if (how == "key") h.Host.PressKey(Key.F1);
        else h.Host.Tap(h.ControlCentre("ButtonHelp"));

        Assert.True(Shown(h));
        Assert.True(game.pause);
        // The label belongs to a pause the player asked for, so the page must stop the clock
        // without showing it.
        Assert.False(game.pauseLabel.ActiveSelf);
        // Only containment is asked, because sounds from the start of the game may already be in
        // the list. The closing check further down clears the list first and so can demand exactly
        // one "enable".
        Assert.Contains("enable", h.Sounds);
        float clock = game.timer;
        h.Host.Run(1f, GameHarness.Coarse);
        // Exact equality is right here: a paused clock adds nothing, so a second of running leaves
        // the very same float.
        Assert.Equal(clock, game.timer);

        // Keys of the board do nothing behind the page.
        h.Host.PressKey(Key.H);
        Assert.Null(game.hintTiles[0]);

        h.Sounds.Clear();
        h.Host.PressBack();
        h.Host.Run(0.5f, GameHarness.Coarse);
        Assert.False(Shown(h));
        Assert.Equal(GameScene.SceneName, h.SceneName);
        // The same scene object proves that the back key closed the page and did not leave and
        // re-enter the game, which the scene name alone could not tell.
        Assert.Same(game, h.Game);
        Assert.False(game.pause);
        Assert.Equal(new[] { "enable" }, h.Sounds);
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.True(game.timer > clock);
    }

    [Fact]
    public void A_tap_on_the_page_closes_it_and_touches_no_tile()
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        // Both tiles stand alone and are free, so a tap that got through the page would select
        // b[0] and show in game.first.
        var b = h.SetBoard(("dot_1", 0, -0.82f, 0f), ("dot_2", 0, 3f, 0f));
        var onTile = h.ScreenPointOf(b[0]);
        h.Host.PressKey(Key.F1);
        h.Host.Tap(onTile);
        Assert.False(Shown(h));
        Assert.Null(game.first);
        Assert.False(game.pause);
    }

    [Fact]
    public void Opened_while_paused_it_closes_back_to_the_pause()
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        // The player's pause comes first, so closing the page must return to it instead of
        // starting the clock. The page hides the label while it is up and has to bring it back,
        // with the mute still held by the pause.
        game.OnPause();
        h.Host.PressKey(Key.F1);
        Assert.True(Shown(h));
        Assert.False(game.pauseLabel.ActiveSelf);
        h.Host.PressKey(Key.F1);
        Assert.False(Shown(h));
        Assert.True(game.pause);
        Assert.True(game.pauseLabel.ActiveSelf);
        Assert.True(game.pauseHoldsMute);
    }

    [Fact]
    public void It_does_not_open_over_the_sound_panel_or_the_finish_dialog()
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        game.OnSound();
        game.OnHelp();
        Assert.False(Shown(h));
        // OnSound is a toggle: this second call closes the panel again. Otherwise the open panel,
        // and not the finish dialog, could be what keeps the page shut in the last check.
        game.OnSound();
        h.TakeLastPair();
        h.WaitFinishDialog();
        h.Host.PressKey(Key.F1);
        Assert.False(Shown(h));
    }

    [Fact]
    public void On_the_main_menu_escape_closes_the_page_instead_of_quitting_and_taps_do_not_reach_the_row()
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);
        h.TapOn(h.Element("ButtonHelp"));
        Assert.True(Shown(h));
        Assert.Equal("How to play", h.Element("HelpTitle").GetComponent<TextLabel>()!.Text);

        h.TapOn(h.Controller<MainScene>().thumbs[0]);
        // Half a second gives a wrongly started scene change time to happen before the scene name
        // is checked.
        h.Host.Run(0.5f);
        Assert.False(Shown(h));
        Assert.Equal(MainScene.Name, h.Engine.CurrentScene!.Name);

        h.Host.PressKey(Key.F1);
        Assert.True(Shown(h));
        // Back is pressed twice from here. The first press is used up by the page; the second
        // finds no page and quits, which shows that the key does reach the menu once nothing
        // covers it.
        h.Host.PressBack();
        Assert.False(Shown(h));
        Assert.False(h.Host.QuitCalled);
        h.Host.PressBack();
        Assert.True(h.Host.QuitCalled);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    [InlineData(480, 480)]
    [InlineData(1000, 480)]
    [InlineData(1920, 1080)]
    public void The_page_lies_inside_the_window_and_its_parts_inside_the_page(int width, int height)
    {
        using var h = new MenuHarness(width, height);
        h.StartSettled(MainScene.Name);
        h.Host.PressKey(Key.F1);
        h.Host.Step();
        var help = h.Controller<MainScene>().help!;
        var page = h.Element("HelpPage").Rect!.ScreenRect;
        var view = h.Element("HelpView").Rect!.ScreenRect;
        // The page must fit the window exactly, and the view the page. The labels below get half a
        // pixel of slack for rounding.
        Assert.True(page.X >= 0 && page.Y >= 0 && page.XMax <= width && page.YMax <= height, $"page {page}");
        Assert.True(view.X >= page.X && view.Y >= page.Y && view.XMax <= page.XMax && view.YMax <= page.YMax, $"view {view} outside {page}");
        var content = h.Element("HelpContent");
        foreach (var label in h.Element("HelpPage").GetComponentsInChildren<TextLabel>(includeInactive: false))
        {
            var r = label.Rect.ScreenRect;
            // What scrolls may lie beyond the view, clipped; only where the page scrolls.
            bool scrolls = label.Element.IsDescendantOf(content);
            // A label under HelpContent is measured against the view it is clipped to; one outside
            // it, such as a fixed heading, against the whole page.
            var box = scrolls ? view : page;
            // The sideways check holds for scrolled labels too, since the page scrolls only up and
            // down and a line that is too wide could never be brought into sight.
            Assert.True(r.X >= box.X - 0.5f && r.XMax <= box.XMax + 0.5f, $"{label.Element.Name} {r} outside {box}");
            if (!scrolls || help.ScrollRange == 0f)
                Assert.True(r.Y >= box.Y - 0.5f && r.YMax <= box.YMax + 0.5f, $"{label.Element.Name} {r} outside {box}");
        }
    }

    [Fact]
    public void In_a_small_game_window_the_wheel_scrolls_the_page_and_leaves_the_board_alone()
    {
        using var h = new GameHarness(width: 480, height: 480);
        var game = h.StartDealt();
        h.Host.PressKey(Key.F1);
        // The camera's size is kept from before the wheel turns; if the board also took the wheel,
        // it would zoom and this number would change.
        float size = h.Camera.OrthographicSize;
        h.Host.PointerMove(new Vector2(240f, 240f));
        h.Host.Wheel(-2f);
        h.Host.Run(0.5f, GameHarness.Coarse);
        Assert.True(game.help!.IsOpen);
        Assert.True(game.help.ScrollPosition < 1f);
        Assert.Equal(size, h.Camera.OrthographicSize);
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("keys")]
    [InlineData("drag")]
    public void On_a_small_window_the_page_scrolls_and_only_a_click_closes_it(string how)
    {
        using var h = new MenuHarness(480, 480);
        h.StartSettled(MainScene.Name);
        h.Host.PressKey(Key.F1);
        var help = h.Controller<MainScene>().help!;
        // Guards the test itself: if the text fitted the window there would be nothing to scroll,
        // and the checks below would mean nothing.
        Assert.True(help.ScrollRange > 0f);
        Assert.Equal(1f, help.ScrollPosition, 3);

        var middle = new Vector2(240f, 240f);
        switch (how)
        {
            case "wheel":
                h.Host.PointerMove(middle);
                h.Host.Wheel(-3f);
                h.Host.Step();
                break;
            case "keys":
                h.Host.PressKey(Key.Down);
                h.Host.PressKey(Key.Down);
                break;
            default:
                h.Host.PointerPress(middle);
                h.Host.Step();
                // Six moves of 30 pixels carry the pointer 180 pixels up, with a frame after each
                // so that the drag is seen as a movement and not as one jump. The release at the
                // end must not count as a click.
                for (int i = 1; i <= 6; i++)
                {
                    h.Host.PointerMove(middle + new Vector2(0f, 30f * i));
                    h.Host.Step();
                }
                h.Host.PointerRelease(middle + new Vector2(0f, 180f));
                h.Host.Step();
                break;
        }
        Assert.True(Shown(h), "scrolling closed the page");
        Assert.True(help.ScrollPosition < 1f, $"the page did not scroll ({help.ScrollPosition})");

        // The arrow up goes back towards the top; to the end and back, the page stays in range.
        for (int i = 0; i < 40; i++) h.Host.PressKey(Key.Down);
        // Forty presses are more than the page needs, so this also shows that the position stops
        // at 0 and, on the way back, at 1.
        Assert.Equal(0f, help.ScrollPosition, 3);
        for (int i = 0; i < 40; i++) h.Host.PressKey(Key.Up);
        Assert.Equal(1f, help.ScrollPosition, 3);

        // Press and release at one spot, with no movement between, is what separates a closing
        // click from the drag above.
        h.Host.Tap(middle);
        Assert.False(Shown(h));
    }
}

/*
 * Checks how buttons light up under the pointer and when their tooltips show, in the game and on
 * the main menu. A button supplies its words through its Tooltip function, and TooltipView shows
 * them once the pointer has rested for TooltipView.Delay. The tests therefore move the pointer,
 * usually step a frame so that the hover is noticed, and run a little longer than the delay before
 * reading Tip. AssertClear then compares the plate with the window and with the other buttons.
 */
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;
using LanternPairs.Tests.Menus;

namespace LanternPairs.Tests.Game;

/// <summary>Buttons light up under the pointer and, after a rest, name themselves and their key.</summary>
public sealed class HoverAndTooltipTests
{
    /// <summary>
    /// Null means that no words are showing; the tests rely on this to tell waiting from shown.
    /// </summary>
    static string? Tip(Platform.Runtime.Engine engine) => engine.FindComponent<TooltipView>()!.Shown;

    /// <summary>The words of the buttons that rest at the start of a game, read without the hover.</summary>
    [Theory]
    [InlineData("ButtonNewDeal", "New deal (N)")]
    [InlineData("ButtonUndo", "Undo (Ctrl+Z)")]
    [InlineData("ButtonRedo", "Redo (Ctrl+Y)")]
    public void Each_game_button_names_its_action_and_key(string button, string words)
    {
        using var h = new GameHarness();
        h.StartDealt();
        // Tooltip is a function and is called here, so the words are made when asked for and can
        // follow a change of language.
        Assert.Equal(words, h.Engine.Find(button)!.GetComponent<Button>()!.Tooltip!());
    }

    [Fact]
    public void The_main_menus_help_button_names_its_key()
    {
        using var h = new Menus.MenuHarness();
        h.StartSettled(LanternPairs.Menus.MainScene.Name);
        Assert.Equal("Help (F1)", h.Element("ButtonHelp").GetComponent<Button>()!.Tooltip!());
    }

    [Theory]
    [InlineData("ButtonHint", "Hint (H)")]
    [InlineData("ButtonShuffle", "Shuffle (S)")]
    [InlineData("ButtonFogging", "Dim blocked tiles (F)")]
    [InlineData("ButtonPause", "Pause (P)")]
    [InlineData("ButtonSound", "Sound and music (M)")]
    [InlineData("ButtonZoomIn", "Zoom in (+)")]
    [InlineData("ButtonZoomOut", "Zoom out (\u2212)")]
    [InlineData("ButtonHelp", "Help (F1)")]
    [InlineData("ButtonMenu", "Main menu")]
    public void A_resting_pointer_brings_up_the_name_and_key_of_a_game_button(string button, string words)
    {
        using var h = new GameHarness();
        h.StartDealt();
        var hover = h.Engine.Find(button)!.GetComponent<Button>()!.HoverImage!;
        h.Host.PointerMove(h.ControlCentre(button));
        h.Host.Step();
        Assert.True(hover.Element.ActiveSelf);
        // The hover look comes within a frame, the words only after the rest, so at this point one
        // is on and the other still missing.
        Assert.Null(Tip(h.Engine));
        h.Host.Run(TooltipView.Delay + 0.1f);
        Assert.Equal(words, Tip(h.Engine));

        AssertClear(h, button, 1280, 800);

        // A spot low in the middle of the 1280 pixel wide window, away from the button. Leaving
        // must take away the words and the light within one frame.
        h.Host.PointerMove(new System.Numerics.Vector2(640f, 20f));
        h.Host.Step();
        Assert.Null(Tip(h.Engine));
        Assert.False(hover.Element.ActiveSelf);
    }

    /// <summary>The plate lies inside the window and covers neither its button nor any other control on show.</summary>
    static void AssertClear(GameHarness h, string button, int width, int height)
    {
        var plate = h.Engine.Find("Tooltip")!.Rect!.ScreenRect;
        Assert.True(plate.X >= -0.5f && plate.XMax <= width + 0.5f && plate.Y >= -0.5f && plate.YMax <= height + 0.5f, $"{button}: {plate} leaves the window");
        foreach (var target in UiSystem.TapTargets(h.Engine))
        {
            // Only targets whose names start with "Button" are compared, the hovered button among
            // them; other tap targets are passed over.
            if (target.Element.Name != button && !target.Element.Name.StartsWith("Button", StringComparison.Ordinal)) continue;
            var cut = plate.Intersect(target.Rect);
            // An overlap counts only when it is more than half a pixel both ways. A cut 40 wide
            // and 0.3 high, where edges merely touch, passes.
            Assert.False(cut.Width > 0.5f && cut.Height > 0.5f, $"the words of {button} ({plate}) cover {target.Element.Name} ({target.Rect})");
        }
    }

    public static TheoryData<string, int, int> EveryButtonAtEverySize()
    {
        var data = new TheoryData<string, int, int>();
        string[] buttons = ["ButtonMenu", "ButtonPause", "ButtonSound", "ButtonHint", "ButtonShuffle", "ButtonFogging",
            "ButtonZoomIn", "ButtonZoomOut", "ButtonHelp", "ButtonNewDeal", "ButtonUndo", "ButtonRedo",
            "ButtonRestart", "ButtonStepBack", "ButtonSolve"];
        // Four window sizes times fifteen buttons give 60 cases. A new game button has to be added
        // to the list above to be covered.
        foreach (var (w, hh) in new[] { (480, 480), (1280, 800), (1920, 1080), (800, 1280) })
            foreach (var b in buttons)
                data.Add(b, w, hh);
        return data;
    }

    /// <summary>
    /// Every game button's words, greyed or not, at small, common and tall windows: shown after
    /// the rest, inside the window, over no other button (the new deal's once covered the help
    /// button under it).
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryButtonAtEverySize))]
    public void The_words_of_every_button_show_clear_of_every_other_button(string button, int width, int height)
    {
        using var h = new GameHarness(width: width, height: height);
        h.StartDealt();
        h.Host.PointerMove(h.ControlCentre(button));
        h.Host.Step();
        h.Host.Run(TooltipView.Delay + 0.1f);
        Assert.NotNull(Tip(h.Engine));
        AssertClear(h, button, width, height);
        // However small the window, the words are drawn at a readable size.
        var canvas = h.Engine.Find(TooltipView.RootName)!.GetComponent<Canvas>()!;
        // The font size is in canvas units, and the canvas scale turns it into pixels: 20 units at
        // a scale of 0.5 would be 10 pixels.
        float pixels = h.Engine.Find("TooltipLabel")!.GetComponent<TextLabel>()!.FontSize * canvas.ScaleFactor;
        Assert.True(pixels >= TooltipView.MinPixels - 0.01f, $"words {pixels:0.0} px tall at {width}x{height}");
    }

    [Theory]
    [InlineData("ButtonUndo", "Undo (Ctrl+Z)")]
    [InlineData("ButtonRedo", "Redo (Ctrl+Y)")]
    public void A_greyed_button_names_itself_and_its_key_without_lighting_up(string button, string words)
    {
        using var h = new GameHarness();
        h.StartDealt();
        var control = h.Engine.Find(button)!.GetComponent<Button>()!;
        // No move has been made or taken back yet, so undo and redo both start greyed.
        Assert.False(control.Interactable);
        h.Host.PointerMove(h.ControlCentre(button));
        h.Host.Step();
        h.Host.Run(TooltipView.Delay + 0.1f);
        Assert.Equal(words, Tip(h.Engine));
        Assert.False(control.HoverImage!.Element.ActiveSelf);

        // It comes alive under the resting pointer: the words stay, and the hover look shows.
        control.Interactable = true;
        // The pointer is not moved again: a single frame must be enough for the light to come on,
        // and the words must not restart their wait.
        h.Host.Step();
        Assert.Equal(words, Tip(h.Engine));
        Assert.True(control.HoverImage!.Element.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // game time stands still, the pointer's rest does not
    public void A_resting_pointer_asks_for_a_frame_when_the_words_are_due(float timeScale)
    {
        using var h = new GameHarness();
        h.StartDealt();
        h.Engine.Clock.TimeScale = timeScale;
        h.Host.PointerMove(h.ControlCentre("ButtonHint"));
        h.Host.Step();
        h.Host.Run(0.2f);
        var engine = h.Engine;
        // HoverRest is how long the pointer has lain still, so Delay minus it is the time until
        // the words are due. The wake may come earlier but not later, give or take a millisecond
        // for rounding.
        float rest = UiSystem.For(engine).HoverRest;
        // A still window sleeps; it must wake no later than the moment the words show.
        Assert.True(engine.SecondsToRealWake <= TooltipView.Delay - rest + 1e-3,
            $"wake in {engine.SecondsToRealWake:0.000} s, the words due in {TooltipView.Delay - rest:0.000} s");
    }

    [Fact]
    public void Moving_restarts_the_wait_and_a_press_puts_the_words_away_until_the_pointer_leaves()
    {
        using var h = new GameHarness();
        h.StartDealt();
        var at = h.ControlCentre("ButtonFogging");
        h.Host.PointerMove(at);
        h.Host.Run(TooltipView.Delay * 0.7f);
        h.Host.PointerMove(at + new System.Numerics.Vector2(2f, 0f));
        h.Host.Run(TooltipView.Delay * 0.7f);
        // 1.4 delays have passed in all but only 0.7 since the small move, so nothing shows yet.
        // Another 0.5 brings the rest to 1.2 delays, and the words appear.
        Assert.Null(Tip(h.Engine));
        h.Host.Run(TooltipView.Delay * 0.5f);
        Assert.NotNull(Tip(h.Engine));

        h.Host.Tap(at);
        // The pointer stays on the button for longer than the delay after the press, so a wait
        // that simply started over would bring the words back here.
        h.Host.Run(TooltipView.Delay + 0.2f);
        Assert.Null(Tip(h.Engine));
    }

    [Fact]
    public void The_words_come_in_the_language_in_use()
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);
        h.Host.PointerMove(h.Element("ButtonHelp").Rect!.ScreenRect.Center);
        h.Host.Run(TooltipView.Delay + 0.1f);
        Assert.Equal("Help (F1)", Tip(h.Engine));

        h.Controller<MainScene>().OnLanguage(Languages.ByCode("it")!);
        // The pointer goes to another button and then returns, so both texts are asked for after
        // the change of language. The language button has no key, and its words are the name
        // alone.
        h.Host.PointerMove(h.Element("ButtonLanguage").Rect!.ScreenRect.Center);
        h.Host.Run(TooltipView.Delay + 0.1f);
        Assert.Equal("Lingua", Tip(h.Engine));
        h.Host.PointerMove(h.Element("ButtonHelp").Rect!.ScreenRect.Center);
        h.Host.Run(TooltipView.Delay + 0.1f);
        Assert.Equal("Aiuto (F1)", Tip(h.Engine));
    }
}

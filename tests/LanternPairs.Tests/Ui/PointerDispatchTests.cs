/*
 * Checks which control a pointer press, move and release reaches, when a click is raised and what
 * ends up selected. A test builds a UiFixture, places buttons by their lower-left corner and then
 * drives the headless host; pointer input takes effect when the host steps a frame, which Tap and
 * Drag do themselves. Results are read from the click counters that ButtonAt returns and from the
 * UiSystem's SelectedControl. A button at (100, 100) covers x 100 to 200 and y 100 to 150, so the
 * frequent tap at (150, 125) hits its centre.
 */
using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Ui;

public class PointerDispatchTests
{
    /// <summary>Writes down, in its frame step, whether a control was selected in a frame with a pointer down, as the game scene asks.</summary>
    sealed class BoardProbe : Controller
    {
        public readonly List<bool> SelectedOnTap = new();

        protected override void OnFrame()
        {
            // This runs as part of the frame, so it sees the selection as dispatch left it in that
            // same frame. It adds one entry per frame with the pointer down, and frames without a
            // press leave the list alone.
            if (Engine.Input.PointerDown) SelectedOnTap.Add(UiSystem.For(Engine).SelectedControl != null);
        }
    }

    [Fact]
    public void A_tap_on_a_button_selects_it_before_the_frame_steps_ask()
    {
        var ui = new UiFixture();
        var probe = ui.Engine.CreateElement("probe").AddComponent<BoardProbe>();
        var (button, _) = ui.ButtonAt(100, 100);
        ui.Host.Step();

        ui.Host.Tap(150, 125);

        // A single entry shows that the tap held the pointer down for one frame, and its value
        // that the selection was already made when the probe's step ran.
        Assert.Equal(new[] { true }, probe.SelectedOnTap);
        Assert.Same(button, ui.Ui.SelectedControl);
    }

    [Fact]
    public void A_tap_on_nothing_clears_the_selection()
    {
        var ui = new UiFixture();
        var probe = ui.Engine.CreateElement("probe").AddComponent<BoardProbe>();
        ui.ButtonAt(100, 100);
        ui.Host.Step();

        ui.Host.Tap(150, 125);
        ui.Host.Tap(700, 500);

        // The second tap hits nothing, and the probe reads the cleared selection in the very frame
        // of that press, not one frame later.
        Assert.Equal(new[] { true, false }, probe.SelectedOnTap);
        Assert.Null(ui.Ui.SelectedControl);
    }

    [Fact]
    public void A_tap_on_a_picture_that_is_no_control_clears_the_selection()
    {
        var ui = new UiFixture();
        ui.ButtonAt(100, 100);
        var picture = UiFactory.Image(ui.Root, "picture", null, new Vector2(200, 200));
        ui.Host.Tap(150, 125);
        ui.Host.Tap(picture.Rect.ScreenRect.Center);
        Assert.Null(ui.Ui.SelectedControl);
    }

    [Fact]
    public void A_click_fires_on_release_not_on_press()
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.ButtonAt(100, 100);
        ui.Host.PointerPress(new Vector2(150, 125));
        ui.Host.Step();
        // A second frame with the pointer held shows that holding does not click either; the extra
        // step after the release shows that the click is not repeated.
        ui.Host.Step();
        Assert.Equal(0, clicks());
        ui.Host.PointerRelease(new Vector2(150, 125));
        ui.Host.Step();
        Assert.Equal(1, clicks());
        ui.Host.Step();
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(160f, 130f, 1)] // released on the button
    [InlineData(400f, 400f, 0)] // released off it
    [InlineData(330f, 125f, 0)] // released on another button
    public void A_click_needs_the_release_over_the_button_that_took_the_press(float upX, float upY, int expected)
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.ButtonAt(100, 100);
        // The second button covers x 300 to 400, so (330, 125) lies on it. It must stay at 0 as
        // well, because the press belonged to the first button.
        var (_, otherClicks) = ui.ButtonAt(300, 100, name: "Other");
        ui.Host.PointerPress(new Vector2(150, 125));
        ui.Host.Step();
        // The move gets a frame of its own, so dispatch sees the pointer at its new place while it
        // is still down, before the release.
        ui.Host.PointerMove(new Vector2(upX, upY));
        ui.Host.Step();
        ui.Host.PointerRelease(new Vector2(upX, upY));
        ui.Host.Step();
        Assert.Equal(expected, clicks());
        Assert.Equal(0, otherClicks());
    }

    [Fact]
    public void Sliding_off_and_back_onto_the_button_still_clicks()
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.ButtonAt(100, 100);
        // This drag ends off the button and gives no click. The press that follows leaves in the
        // same way but comes back to (120, 110), another point of the same button, so leaving must
        // not cancel the press for good.
        ui.Drag(new Vector2(150, 125), new Vector2(500, 500), steps: 2);
        Assert.Equal(0, clicks());
        ui.Host.PointerPress(new Vector2(150, 125));
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(500, 500));
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(120, 110));
        ui.Host.Step();
        ui.Host.PointerRelease(new Vector2(120, 110));
        ui.Host.Step();
        Assert.Equal(1, clicks());
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_full_screen_cover_that_catches_taps_blocks_the_buttons_behind_it(bool coverCatches, int expectedClicks)
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.ButtonAt(100, 100);
        // The cover is fully transparent in both cases, so only raycastTarget decides whether it
        // takes the tap. When it does, the selection ends up null, since an image is not a
        // control.
        var cover = UiFactory.Image(ui.Root, "fade", null, color: Color4.Black.WithAlpha(0f), raycastTarget: coverCatches);
        cover.Rect.Stretch();

        ui.Host.Tap(150, 125);

        Assert.Equal(expectedClicks, clicks());
        Assert.Equal(coverCatches ? null : button, ui.Ui.SelectedControl);
    }

    [Fact]
    public void A_later_canvas_of_a_higher_order_is_on_top_whatever_the_creation_order()
    {
        var ui = new UiFixture();
        ui.Canvas.SortingOrder = 5;
        var (_, clicks) = ui.ButtonAt(100, 100);
        // This canvas is made later, yet its order of 1 puts it below the fixture's canvas at 5.
        // Both buttons fill the same rectangle, so going by creation order would click the wrong
        // one.
        var under = UiFactory.Canvas(ui.Engine, "Under", sortingOrder: 1);
        var (_, underClicks) = ui.ButtonAt(100, 100, parent: under.Element, name: "Under");

        ui.Host.Tap(150, 125);

        Assert.Equal(1, clicks());
        Assert.Equal(0, underClicks());
    }

    [Fact]
    public void Of_two_overlapping_siblings_the_later_one_gets_the_tap()
    {
        var ui = new UiFixture();
        var (_, first) = ui.ButtonAt(100, 100);
        // It covers x 120 to 220 and y 110 to 160, so (150, 125) lies in both buttons.
        var (_, second) = ui.ButtonAt(120, 110, name: "Second");
        ui.Host.Tap(150, 125);
        Assert.Equal((0, 1), (first(), second()));
    }

    [Fact]
    public void A_label_over_a_button_lets_the_tap_through_to_it()
    {
        var ui = new UiFixture();
        var button = UiFactory.Button(ui.Root, "Back", null, new Vector2(200, 80), text: "Back", labelName: "BackLabel");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button is centred on the 1280×800 screen, so this is the middle of the button and of
        // its label. The label must not catch the tap, or the button would never be clicked there.
        ui.Host.Tap(640, 400);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hidden_and_disabled_buttons_take_no_taps()
    {
        var ui = new UiFixture();
        var (hidden, hiddenClicks) = ui.ButtonAt(100, 100);
        hidden.Element.SetActive(false);
        var (disabled, disabledClicks) = ui.ButtonAt(300, 100, name: "Disabled");
        disabled.Interactable = false;

        ui.Host.Tap(150, 125);
        ui.Host.Tap(350, 125);

        Assert.Equal((0, 0), (hiddenClicks(), disabledClicks()));
        Assert.Null(ui.Ui.SelectedControl);
        // The disabled tint comes from Interactable alone; the tap neither selected the button nor
        // gave it another tint.
        Assert.Equal(disabled.DisabledColor, disabled.TargetImage!.StateTint);
    }

    [Fact]
    public void The_pressed_tint_is_kept_apart_from_the_image_colour()
    {
        var ui = new UiFixture();
        var (button, _) = ui.ButtonAt(100, 100);
        // The state tint and the image's own colour are held separately and multiplied into
        // DrawColor. If the press were written into Color, the release would overwrite the fade's
        // alpha of 0.5 with the normal tint.
        var image = button.TargetImage!;
        ui.Host.PointerPress(new Vector2(150, 125));
        ui.Host.Step();
        image.Color = Color4.White.WithAlpha(0.5f); // a fade runs while the button is held

        Assert.Equal(button.PressedColor, image.StateTint);
        Assert.Equal(button.PressedColor.Multiply(Color4.White.WithAlpha(0.5f)), image.DrawColor);

        ui.Host.PointerRelease(new Vector2(150, 125));
        ui.Host.Step();
        Assert.Equal(Color4.White, image.StateTint);
        Assert.Equal(0.5f, image.Color.A);
    }

    [Fact]
    public void A_destroyed_or_hidden_selected_control_is_no_longer_selected()
    {
        var ui = new UiFixture();
        var (a, _) = ui.ButtonAt(100, 100);
        var (b, _) = ui.ButtonAt(300, 100, name: "B");
        ui.Host.Tap(150, 125);
        // No frame is stepped between this and the check, so the selection has to be right as soon
        // as it is read. Hiding the second button below is checked in the same way.
        a.Element.Destroy();
        Assert.Null(ui.Ui.SelectedControl);
        ui.Host.Tap(350, 125);
        b.Element.SetActive(false);
        Assert.Null(ui.Ui.SelectedControl);
    }

    [Fact]
    public void A_handler_may_change_the_handlers_and_destroy_its_button()
    {
        var ui = new UiFixture();
        var (button, _) = ui.ButtonAt(100, 100);
        var calls = new List<string>();
        // A named local function gives RemoveListener a delegate equal to the one added below; a
        // second lambda with the same body would not match.
        void Second() => calls.Add("second");
        button.OnClick.AddListener(() =>
        {
            calls.Add("first");
            button.OnClick.RemoveListener(Second);
            button.Element.Destroy();
        });
        button.OnClick.AddListener(Second);

        ui.Host.Tap(150, 125);
        ui.Host.Tap(150, 125);

        // Both ran for the raise in progress; the destroyed button takes no second tap.
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    [Fact]
    public void Removed_handlers_are_not_called()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.ButtonAt(100, 100);
        // This also drops the counter that ButtonAt attached. Selection does not hang on click
        // handlers, so the tap still selects the button.
        button.OnClick.RemoveAllListeners();
        ui.Host.Tap(150, 125);
        Assert.Equal(0, clicks());
        Assert.Same(button, ui.Ui.SelectedControl);
    }

    [Fact]
    public void Tap_targets_list_the_shown_catching_elements_top_most_last()
    {
        var ui = new UiFixture();
        var (a, _) = ui.ButtonAt(100, 100);
        var (hidden, _) = ui.ButtonAt(300, 100, name: "Hidden");
        hidden.Element.SetActive(false);
        UiFactory.Text(ui.Root, "label", "not a target");
        var top = UiFactory.Canvas(ui.Engine, "Dialogs", sortingOrder: 2);
        var (b, _) = ui.ButtonAt(500, 100, parent: top.Element, name: "Ok");

        // The hidden button and the text are left out. The dialog's button comes last because its
        // canvas has the higher order, and it is reported with its rectangle on screen.
        var targets = UiSystem.TapTargets(ui.Engine);

        Assert.Equal(new[] { a.Element, b.Element }, targets.Select(t => t.Element));
        RectAssert.Near(new RectF(500, 100, 100, 50), targets[1].Rect);
    }
}

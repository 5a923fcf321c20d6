/*
 * Checks how a slider turns pointer positions into values, when it reports changes and where it
 * draws its fill and handle. NewSlider returns a laid-out slider at 0 together with a list that
 * its change event fills, so a test can compare the exact series of reports. The value follows the
 * handle's centre, which travels 360 px: at the default range it is (x - 460) / 360, held between
 * 0 and 1.
 */
using System.Numerics;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Ui;

public class SliderTests
{
    /// <summary>A 400×40 slider in the middle of 1280×800 with a 40-wide handle: the handle's centre travels from x 460 to 820.</summary>
    static (UiFixture Ui, Slider Slider, List<float> Changes) NewSlider()
    {
        var ui = new UiFixture();
        var slider = UiFactory.Slider(ui.Root, "SoundSlider", new Vector2(400, 40));
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();
        return (ui, slider, changes);
    }

    /// <summary>
    /// For x = 550 this gives 90 / 360 = 0.25. The track itself spans 440 to 840, so a press at 445
    /// or 835 lands on it but beyond the handle's travel and is clamped.
    /// </summary>
    [Theory]
    [InlineData(640f, 0.5f)]
    [InlineData(550f, 0.25f)]
    [InlineData(460f, 0f)]
    [InlineData(820f, 1f)]
    [InlineData(445f, 0f)] // on the track, left of where the handle can go
    [InlineData(835f, 1f)]
    public void A_press_sets_the_value_from_the_pointer_x_and_selects_the_slider(float x, float expected)
    {
        var (ui, slider, _) = NewSlider();
        ui.Host.PointerPress(new Vector2(x, 400));
        ui.Host.Step();
        Assert.Equal(expected, slider.Value, 4);
        Assert.Same(slider, ui.Ui.SelectedControl);
    }

    [Fact]
    public void Dragging_reports_each_new_value_once()
    {
        var (ui, slider, changes) = NewSlider();
        ui.Host.PointerPress(new Vector2(550, 400));
        ui.Host.Step();
        foreach (var x in new[] { 640f, 640f, 900f, 950f })
        {
            ui.Host.PointerMove(new Vector2(x, 430)); // leaving the slider vertically keeps the drag
            ui.Host.Step();
        }
        ui.Host.PointerRelease(new Vector2(950, 430));
        ui.Host.Step();
        // The press gives 0.25 and the first move 0.5. The repeated 640 adds nothing, 900 clamps
        // to 1, and 950 clamps to the same 1 and stays silent.
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, changes);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Setting_the_value_reports_only_real_changes()
    {
        var (_, slider, changes) = NewSlider();
        slider.Value = 0.3f;
        slider.Value = 0.3f;
        // Out of range, so it is stored and reported as 1. The silent change to 0.6 below also
        // counts as the current value, which is why setting 0.6 again reports nothing.
        slider.Value = 7f;
        slider.SetValueWithoutNotify(0.6f);
        slider.Value = 0.6f;
        Assert.Equal(new[] { 0.3f, 1f }, changes);
        Assert.Equal(0.6f, slider.Value);
    }

    [Fact]
    public void A_press_where_the_value_already_is_reports_nothing()
    {
        var (ui, slider, changes) = NewSlider();
        slider.SetValueWithoutNotify(0.5f);
        ui.Host.Tap(640, 400);
        Assert.Empty(changes);
    }

    [Fact]
    public void The_range_can_be_other_than_0_to_1()
    {
        var (ui, slider, _) = NewSlider();
        slider.MaxValue = 10f;
        ui.Host.Tap(550, 400);
        // A quarter of the handle's travel is a quarter of the 0 to 10 range.
        Assert.Equal(2.5f, slider.Value, 4);
    }

    [Fact]
    public void Fill_and_handle_follow_the_value()
    {
        var (ui, slider, _) = NewSlider();
        slider.Value = 0.25f;
        ui.Host.Step();
        // The fill takes a quarter of the full 400 px and ends at x 540, while the handle's centre
        // stands at 460 + 90 = 550, so the two do not line up exactly.
        RectAssert.Near(new RectF(440, 380, 100, 40), slider.FillRect!.ScreenRect);
        RectAssert.Near(new RectF(530, 380, 40, 40), slider.HandleRect!.ScreenRect);
    }

    [Fact]
    public void A_press_that_starts_off_the_slider_does_not_move_it_when_dragged_onto_it()
    {
        var (ui, slider, changes) = NewSlider();
        // The press lands below the slider, which therefore never takes hold of the drag, even
        // though the pointer ends on it.
        ui.Drag(new Vector2(640, 200), new Vector2(700, 400));
        Assert.Empty(changes);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_slider_inside_a_scroll_view_keeps_its_drag()
    {
        var ui = new UiFixture();
        var panel = UiFactory.Rect(ui.Root, "Panel", new Vector2(600, 400));
        var grid = UiFactory.ScrollGrid(panel.Element, "Scroll", new Vector2(400, 40), fixedColumns: 1);
        var slider = UiFactory.Slider(grid.Content, "Slider", new Vector2(400, 40));
        for (int i = 0; i < 19; i++) UiFactory.Image(grid.Content, "row");
        ui.Host.Step();

        var onSlider = slider.Rect.ScreenRect.Center;
        // Twenty rows of 40 units in a 400 unit viewport could scroll, and 100 px upwards would do
        // so. The slider took the press, so only the 90 px to the right count: 0.5 + 90 / 360 =
        // 0.75.
        ui.Drag(onSlider, onSlider + new Vector2(90, 100));
        Assert.Equal(1f, grid.Scroll.VerticalNormalizedPosition);
        Assert.Equal(0.75f, slider.Value, 4);
    }
}

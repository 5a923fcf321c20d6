/*
 * Checks the scroll view that UiFactory.ScrollGrid builds: its normalized position, dragging, the
 * wheel, clipping of taps and changes of content size. Scroller sets up a known geometry and steps
 * one frame so that the grid is laid out before a test reads any rectangle. At 1280×800 one unit
 * is one pixel and the viewport covers x 340 to 940 and y 200 to 600. Positions run from 1 at the
 * top to 0 at the bottom, so with the usual 60 cells a scroll of n units reads 1 - n / 600.
 */
using System.Globalization;
using System.Numerics;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>
    /// A 600×400 scroll view in the middle of the screen over 60 buttons of 100×100 in six
    /// columns: ten rows, 1000 units of content, 600 of them hidden at any time.
    /// </summary>
    sealed class Scroller
    {
        public Scroller(int w = 1280, int h = 800, int cells = 60)
        {
            Ui = new UiFixture(w, h);
            var panel = UiFactory.Rect(Ui.Root, "Panel", new Vector2(600, 400));
            Grid = UiFactory.ScrollGrid(panel.Element, "Scroll", new Vector2(100, 100));
            for (int i = 0; i < cells; i++)
            {
                // A for loop has one shared variable, so lambdas that captured i would all use its
                // final value; the copy gives each button its own slot in Clicks.
                int index = i;
                Clicks.Add(0);
                Cells.Add(UiFactory.Button(Grid.Content, i.ToString(CultureInfo.InvariantCulture), null, new Vector2(80, 80), () => Clicks[index]++));
            }
            Ui.Host.Step();
        }

        public UiFixture Ui { get; }
        public ScrollGrid Grid { get; }
        public ScrollView Scroll => Grid.Scroll;
        public List<Button> Cells { get; } = new();
        public List<int> Clicks { get; } = new();
        public Vector2 Middle => Grid.Viewport.ScreenRect.Center;

        /// <summary>Layout units between the top of the content and the top of the viewport.</summary>
        public float Scrolled => (Grid.Grid.Element.Rect!.ScreenRect.YMax - Grid.Viewport.ScreenRect.YMax) / Ui.Canvas.ScaleFactor;
    }

    [Fact]
    public void A_new_scroll_view_shows_the_top_of_its_content()
    {
        var s = new Scroller();
        Assert.Equal(1f, s.Scroll.VerticalNormalizedPosition);
        Assert.Equal(600f, s.Scroll.ScrollRange, 3);
        // The first cell touches the viewport's top left corner. It was created at 80×80, but the
        // grid's cell size of 100×100 wins.
        RectAssert.Near(new RectF(340, 500, 100, 100), s.Cells[0].Rect.ScreenRect);
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0f, 0f, 600f)]
    [InlineData(0.5f, 0.5f, 300f)]
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(-2f, 0f, 600f)]
    public void The_normalized_position_runs_from_bottom_0_to_top_1_and_clamps(float set, float read, float scrolled)
    {
        var s = new Scroller();
        s.Scroll.VerticalNormalizedPosition = set;
        Assert.Equal(read, s.Scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(scrolled, s.Scrolled, 2);
    }

    [Fact]
    public void The_normalized_position_can_be_set_before_the_first_frame_lays_out_the_grid()
    {
        var ui = new UiFixture();
        var panel = UiFactory.Rect(ui.Root, "Panel", new Vector2(600, 400));
        var grid = UiFactory.ScrollGrid(panel.Element, "Scroll", new Vector2(100, 100));
        for (int i = 0; i < 60; i++) UiFactory.Rect(grid.Content, "c");
        // No frame has run since the cells were added, so the position is set before the grid has
        // been laid out. It has to survive that first layout and not fall back to the top.
        grid.Scroll.VerticalNormalizedPosition = 0.25f;
        ui.Host.Step();
        Assert.Equal(0.25f, grid.Scroll.VerticalNormalizedPosition, 4);
    }

    /// <summary>
    /// Dragging 150 units up gives 1 - 150 / 600 = 0.75. The full travel counts, with nothing taken
    /// off for the drag threshold, and a drag beyond either end stops there.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 150f, 0.75f)]
    [InlineData(1280, 800, 1000f, 0f)]
    [InlineData(1280, 800, -100f, 1f)]
    [InlineData(1920, 1080, 150f, 0.824316f)] // 150 px are 105.4 units at a scale of 1.423
    public void Dragging_moves_the_content_with_the_pointer_within_its_range(int w, int h, float upPixels, float expected)
    {
        var s = new Scroller(w, h);
        var start = s.Middle;
        s.Ui.Drag(start, start + new Vector2(0, upPixels));
        Assert.Equal(expected, s.Scroll.VerticalNormalizedPosition, 4);
        Assert.False(s.Scroll.IsDragging);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_click_it()
    {
        var s = new Scroller();
        // The content moves with the pointer, so the release is still over the cell that took the
        // press. The click has to be given up because a drag began, not because the pointer left
        // the button.
        s.Ui.Drag(s.Middle, s.Middle + new Vector2(0, 60));
        Assert.All(s.Clicks, c => Assert.Equal(0, c));
    }

    [Fact]
    public void A_wobble_below_the_threshold_still_clicks_and_does_not_scroll()
    {
        var s = new Scroller();
        var onCell14 = new Vector2(590, 350); // row 2, column 2
        // The pointer moves about 5.8 px and ends at (593, 355), still inside the cell, which
        // covers x 540 to 640 and y 300 to 400.
        s.Ui.Drag(onCell14, onCell14 + new Vector2(3, 5));
        Assert.Equal(1, s.Clicks[14]);
        Assert.Equal(1f, s.Scroll.VerticalNormalizedPosition);
    }

    /// <summary>
    /// Sixty units of a 600 unit range are 0.1 per notch, so three notches down from the top give
    /// 0.7; twenty would be 1200 units and stop at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0.9f)]
    [InlineData(-3f, 1f, 0.7f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0f, 0.2f)]
    [InlineData(-20f, 1f, 0f)]
    public void A_wheel_notch_moves_sixty_units_towards_the_top_for_positive_notches(float notches, float start, float expected)
    {
        var s = new Scroller();
        s.Scroll.VerticalNormalizedPosition = start;
        // The wheel acts on what is under the pointer, so the pointer has to be placed over the
        // view first.
        s.Ui.Host.PointerMove(s.Middle);
        s.Ui.Host.Wheel(notches);
        s.Ui.Host.Step();
        Assert.Equal(expected, s.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_wheel_away_from_the_scroll_view_does_nothing()
    {
        var s = new Scroller();
        s.Ui.Host.PointerMove(new Vector2(100, 100));
        s.Ui.Host.Wheel(-2);
        s.Ui.Host.Step();
        Assert.Equal(1f, s.Scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Cells_scrolled_out_of_the_viewport_cannot_be_tapped_and_are_cut_in_the_tap_list()
    {
        var s = new Scroller();
        // Scrolling 350 units lifts the top of the content from y 600 to 950. Row 2 then spans 650
        // to 750, and row 3 spans 550 to 650 across the viewport's top edge.
        s.Scroll.VerticalNormalizedPosition = 1f - 350f / 600f; // rows 0 to 2 above the view, row 3 half shown
        s.Ui.Host.Step();

        // Row 2, column 0 now stands above the viewport, where nothing else catches taps.
        var hidden = s.Cells[12].Rect.ScreenRect.Center;
        Assert.True(hidden.Y > s.Grid.Viewport.ScreenRect.YMax);
        s.Ui.Host.Tap(hidden);
        Assert.All(s.Clicks, c => Assert.Equal(0, c));
        Assert.Null(s.Ui.Ui.SelectedControl);

        var targets = UiSystem.TapTargets(s.Ui.Engine);
        Assert.DoesNotContain(targets, t => t.Element == s.Cells[12].Element);
        // Cell 18 is the first of row 3; its target is cut to the 50 units below the viewport's
        // edge.
        var halfShown = Assert.Single(targets, t => t.Element == s.Cells[18].Element);
        RectAssert.Near(new RectF(340, 550, 100, 50), halfShown.Rect);
    }

    [Fact]
    public void Content_that_shrinks_is_pulled_back_into_range()
    {
        var s = new Scroller();
        s.Scroll.VerticalNormalizedPosition = 0f;
        // Thirty cells remain: five rows, 500 units, of which 100 can scroll. The old offset of
        // 600 has to come back to 100, which is still the bottom and so reads 0.
        for (int i = 30; i < 60; i++) s.Cells[i].Element.Destroy();
        s.Ui.Host.Step();
        Assert.Equal(100f, s.Scrolled, 2);
        Assert.Equal(0f, s.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_stays_at_the_top()
    {
        // Six cells make one row of 100 units in a viewport of 400, so nothing can scroll and the
        // position reads 1.
        var s = new Scroller(cells: 6);
        s.Ui.Drag(s.Middle, s.Middle + new Vector2(0, 200));
        Assert.Equal(0f, s.Scrolled, 3);
        Assert.Equal(1f, s.Scroll.VerticalNormalizedPosition);
    }
}

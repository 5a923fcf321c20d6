/*
 * Checks where anchored rectangles land on the screen once the canvas has scaled its units to
 * pixels. A UiFixture supplies a screen of the wanted size, Build places one rectangle on it, and
 * the test compares ScreenRect with numbers worked out by hand. Screen coordinates start at the
 * bottom left with y pointing up, and a rectangle is given by its lower left corner and its size.
 */
using System.Numerics;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Ui;

public class AnchoringTests
{
    /// <summary>
    /// The reference size is 1280×800, and the scale is the geometric mean of both ratios. For
    /// 1920×1080 these are 1.5 and 1.35, and the root of 2.025 is 1.4230; for 800×1280 they are
    /// 0.625 and 1.6, which cancel out to 1.
    /// </summary>
    public static TheoryData<int, int, float> Scales => new()
    {
        { 1280, 800, 1f },
        { 1920, 1080, 1.4230249f },
        { 800, 1280, 1f },
        { 640, 400, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Canvas_scale_blends_width_and_height_ratios(int w, int h, float expected)
    {
        var ui = new UiFixture(w, h);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// At the ends of the range one ratio counts alone: 800 / 1280 = 0.625 for the width, 1280 /
    /// 800 = 1.6 for the height.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.625f)]
    [InlineData(1f, 1.6f)]
    public void Match_chooses_the_width_or_the_height_ratio(float match, float expected)
    {
        var ui = new UiFixture(800, 1280);
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    public enum Placement { TopRightCorner, StretchedWithInsets, BottomLeftCorner, ChildAtPanelTopLeft }

    /// <summary>
    /// Offsets and sizes grow with the scale while anchors follow the screen. The top right corner
    /// has its left edge at 1280 - 20 - 200 = 1060, and on 1920×1080 at 1920 - 220 × 1.4230 =
    /// 1606.93.
    /// </summary>
    public static TheoryData<int, int, Placement, float, float, float, float> Rects => new()
    {
        { 1280, 800, Placement.TopRightCorner, 1060f, 670f, 200f, 100f },
        { 1280, 800, Placement.StretchedWithInsets, 10f, 20f, 1240f, 740f },
        { 1280, 800, Placement.BottomLeftCorner, 16f, 24f, 50f, 60f },
        { 1280, 800, Placement.ChildAtPanelTopLeft, 350f, 540f, 100f, 50f },
        { 1920, 1080, Placement.TopRightCorner, 1606.9345f, 895.0068f, 284.605f, 142.3025f },
        { 1920, 1080, Placement.StretchedWithInsets, 14.2302f, 28.4605f, 1863.079f, 994.6185f },
        { 1920, 1080, Placement.BottomLeftCorner, 22.7684f, 34.1526f, 71.1512f, 85.3815f },
        { 1920, 1080, Placement.ChildAtPanelTopLeft, 547.3228f, 739.2235f, 142.3025f, 71.1512f },
        { 800, 1280, Placement.TopRightCorner, 580f, 1150f, 200f, 100f },
        { 800, 1280, Placement.StretchedWithInsets, 10f, 20f, 760f, 1220f },
        { 800, 1280, Placement.BottomLeftCorner, 16f, 24f, 50f, 60f },
        { 800, 1280, Placement.ChildAtPanelTopLeft, 110f, 780f, 100f, 50f },
    };

    static RectTransform Build(UiFixture ui, Placement placement)
    {
        var rect = UiFactory.Rect(ui.Root, "r");
        switch (placement)
        {
            case Placement.TopRightCorner:
                rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -30), new Vector2(200, 100));
                break;
            case Placement.StretchedWithInsets:
                rect.Stretch(left: 10, bottom: 20, right: 30, top: 40);
                break;
            case Placement.BottomLeftCorner:
                rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16, 24), new Vector2(50, 60));
                break;
            case Placement.ChildAtPanelTopLeft:
                // The panel stays centred, so on 1280×800 its top left is at (340, 600). The child
                // hangs 10 units in and 10 down, which puts its lower left at (350, 600 - 10 - 50
                // = 540).
                rect.SizeDelta = new Vector2(600, 400);
                var child = UiFactory.Rect(rect.Element, "child");
                child.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(100, 50));
                return child;
        }
        return rect;
    }

    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchored_rectangles_land_on_the_expected_screen_pixels(int w, int h, Placement placement, float x, float y, float rw, float rh)
    {
        var ui = new UiFixture(w, h);
        var rect = Build(ui, placement);
        RectAssert.Near(new RectF(x, y, rw, rh), rect.ScreenRect, 0.01f);
    }

    [Fact]
    public void Layout_follows_a_new_screen_size_without_anyone_moving_the_controls()
    {
        var ui = new UiFixture(1280, 800);
        var corner = Build(ui, Placement.TopRightCorner);
        // The rectangle is read with no frame step or new placement in between, so ScreenRect must
        // itself take account of the new size.
        ui.Host.SetScreenSize(800, 1280);
        RectAssert.Near(new RectF(580, 1150, 200, 100), corner.ScreenRect);
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner()
    {
        var ui = new UiFixture();
        var rect = UiFactory.Rect(ui.Root, "r");
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Moves only the lower left corner, so the rectangle is 1600 high for a moment. Setting
        // OffsetMax then brings the top down by 800 and restores the height.
        rect.OffsetMin = new Vector2(0, -800);
        rect.OffsetMax = new Vector2(0, -800);
        // The panel of the cross promotion waits exactly one screen below its place.
        RectAssert.Near(new RectF(0, -800, 1280, 800), rect.ScreenRect);
    }
}

using System.Globalization;
using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>The board camera on its own: a lens of plain numbers, a board of homes, a clock stepped by hand.</summary>
public sealed class BoardCameraTests
{
    sealed class Lens(float width, float height) : BoardCamera.ILens
    {
        public Vector2 Screen { get; set; } = new(width, height);
        public float Size { get; set; } = 5f;
        public Vector2 Centre { get; set; }
    }

    sealed class Rig
    {
        public readonly Lens Lens;
        public readonly List<Vector2> Homes;
        public readonly BoardCamera Camera;

        public Rig(float width, float height, string homes = "")
        {
            Lens = new Lens(width, height);
            Homes = Parse(homes);
            Camera = new BoardCamera(Lens, () => Homes);
        }

        /// <summary>Walks a zoom's steps from <paramref name="from"/> to <paramref name="to"/> in ten frames, as the screen's tween does.</summary>
        public static void Walk(float from, float to, Action<float> step)
        {
            for (int i = 1; i <= 10; i++) step(Tween.Lerp(from, to, i / 10f));
        }

        /// <summary>The wheel's zoom walked to its end.</summary>
        public void Wheel(float notches, Vector2 pointer)
        {
            var (from, to, step) = Camera.WheelZoom(notches, pointer);
            Walk(from, to, step);
        }

        public Vector2 WorldAt(Vector2 pointer) => ViewMath.WorldAt(Lens.Centre, Lens.Size, Lens.Screen, pointer);
    }

    static List<Vector2> Parse(string homes) =>
        homes.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => p.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(xy => new Vector2(xy[0], xy[1]))
            .ToList();

    [Theory]
    [InlineData(1280, 800, 3.5f)]
    [InlineData(800, 1280, 5.5f)]
    [InlineData(900, 900, 5.5f)]
    public void Before_the_layout_is_known_the_size_is_3_5_in_landscape_and_5_5_otherwise(int w, int h, float size)
    {
        var rig = new Rig(w, h);
        rig.Camera.ShowStart();
        Assert.Equal(size, rig.Lens.Size);
    }

    /// <summary>
    /// The board is drawn as large as the screen takes it: every tile, 0.49 × 0.58 each side of
    /// its middle, 6 pixels inside the screen's edges. Homes at ±5 on a portrait screen are 10.98
    /// across with their tiles, so 1068 pixels hold 97.27 a unit: size 1920 / 2 / 97.27.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "-5,0; 5,0", 9.86966f)]
    [InlineData(1920, 1080, "0,-3; 0,3", 3.62022f)]
    [InlineData(1920, 1080, "-8,0; 8,0", 4.80566f)]
    // A window four times as tall as wide, and one far wider than tall.
    [InlineData(400, 1600, "-5,-6; 5,6", 22.63918f)]
    [InlineData(2560, 600, "-12,0; 12,0", 2.94113f)]
    // No tiles: the size the spans give for the margins alone.
    [InlineData(1080, 1920, "", 1.2444444f)]
    [InlineData(1920, 1080, "", 3.2175f)]
    [InlineData(1000, 1000, "", 5.72f)]
    public void The_fit_draws_the_board_as_large_as_the_screen_takes_it_about_the_origin(int w, int h, string homes, float size)
    {
        var rig = new Rig(w, h, homes);
        rig.Lens.Centre = new Vector2(3f, -2f);
        rig.Camera.Fit([]);
        Assert.Equal(size, rig.Lens.Size, 3);
        Assert.Equal(0f, rig.Lens.Centre.X, 3);
        Assert.Equal(0f, rig.Lens.Centre.Y, 3);
        Assert.True(rig.Camera.LiesClear(BoardCamera.TileExtent, []));
    }

    /// <summary>
    /// Homes at (2, 1) and (4, 3) lie right of the origin: the board keeps the origin in the
    /// middle of the screen where it can, and moves only as far as it must to stay on screen.
    /// </summary>
    [Fact]
    public void A_board_beside_the_origin_moves_only_as_far_as_the_screen_asks()
    {
        var rig = new Rig(1080, 1920, "2,1; 4,3");
        rig.Camera.Fit([]);
        // 2.98 across with its tiles in 1068 pixels.
        Assert.Equal(2.67865f, rig.Lens.Size, 3);
        float ppu = 1920f / (2f * rig.Lens.Size);
        var lowLeft = ViewMath.ScreenAt(rig.Lens.Centre, rig.Lens.Size, rig.Lens.Screen, new Vector2(2f, 1f) - BoardCamera.TileExtent);
        var topRight = ViewMath.ScreenAt(rig.Lens.Centre, rig.Lens.Size, rig.Lens.Screen, new Vector2(4f, 3f) + BoardCamera.TileExtent);
        Assert.Equal(BoardCamera.FitGap, lowLeft.X, 1);
        Assert.Equal(1080f - BoardCamera.FitGap, topRight.X, 1);
        // Up and down it moves down just far enough for its top row: the origin 329 pixels
        // below the screen's middle, not centred with the board.
        Assert.Equal(1920f - BoardCamera.FitGap, topRight.Y, 1);
        Assert.Equal((960f + 3.58f * ppu - (1920f - BoardCamera.FitGap)) / ppu, rig.Lens.Centre.Y, 3);
    }

    /// <summary>
    /// The layout's spans still give the size the zoom is measured against, and a small board is
    /// drawn at most 1 / 0.45 times as large as they alone would draw it.
    /// </summary>
    [Theory]
    // Spans (3 + 11) × 1080 / 1920 × 0.52 = 4.095; the screen alone would take 1.598.
    [InlineData(1920, 1080, "2,1; 4,3", 4.095f, 1.84275f)]
    [InlineData(1920, 1080, "0,0", 3.2175f, 1.447875f)]
    [InlineData(1080, 1920, "-5,0; 5,0", 10.133333f, 9.86966f)]
    public void The_spans_measure_the_zoom_and_bound_how_large_a_small_board_is_drawn(int w, int h, string homes, float spans, float size)
    {
        var rig = new Rig(w, h, homes);
        rig.Camera.Fit([]);
        Assert.Equal(size, rig.Lens.Size, 3);
        Assert.Equal(size / spans, rig.Camera.FitScale, 3);
        Assert.True(rig.Camera.FitScale >= BoardCamera.MinFitScale - 1e-4f);
    }

    [Fact]
    public void The_fit_keeps_the_board_clear_of_the_buttons_and_the_zoom_follows_it()
    {
        // A button band over the top 200 pixels of a landscape window.
        var rig = new Rig(1280, 800, "-4,-2; 4,2");
        RectF[] buttons = [new RectF(0f, 600f, 1280f, 200f)];
        rig.Camera.Fit([]);
        // Without the band the width decides: 8.98 across in 1268 pixels.
        Assert.Equal(2.83281f, rig.Lens.Size, 3);

        rig.Camera.Fit(buttons);
        float fitted = rig.Lens.Size;
        // With it the height does: 5.16 high in the 588 pixels between the bottom gap and the band's,
        // the board's middle 100 pixels below the screen's.
        Assert.Equal(3.510204f, fitted, 3);
        Assert.Equal(0f, rig.Lens.Centre.X, 3);
        Assert.Equal(100f * 5.16f / 588f, rig.Lens.Centre.Y, 3);
        Assert.True(rig.Camera.LiesClear(BoardCamera.TileExtent, buttons));
        // 3 % larger, the board overruns the gaps the fit leaves.
        rig.Lens.Size = fitted * 0.97f;
        Assert.False(rig.Camera.LiesClear(BoardCamera.TileExtent, buttons));

        float spans = (4f + 11f) * 800f / 1280f * 0.52f;
        Assert.Equal(fitted / spans, rig.Camera.FitScale, 4);
        Assert.Equal(BoardCamera.ZoomMin * rig.Camera.FitScale, rig.Camera.MinZoom, 5);
        Assert.Equal(BoardCamera.ZoomMax * rig.Camera.FitScale, rig.Camera.MaxZoom, 5);
    }

    /// <summary>
    /// Between two ways of placing the screen's pieces the fit keeps the first, unless the other
    /// draws the board larger by more than the margin: a band that costs the board a sliver does
    /// not move a label, one that halves the board does.
    /// </summary>
    [Theory]
    // A band over the top row's middle tile, down to 70 pixels from the top: the board 1.5 % smaller.
    [InlineData(730f, 0)]
    // Down to the middle: it would halve the board.
    [InlineData(400f, 1)]
    public void Of_two_arrangements_the_fit_keeps_the_first_unless_the_other_leaves_the_board_clearly_more(float bandFrom, int chosen)
    {
        var rig = new Rig(1280, 800, "-4,-2; 4,-2; -4,2; 0,2; 4,2");
        IReadOnlyList<RectF> band = [new RectF(300f, bandFrom, 680f, 800f - bandFrom)];
        IReadOnlyList<RectF> none = [];
        Assert.Equal(chosen, rig.Camera.FitBest([band, none], null));
        Assert.True(rig.Camera.LiesClear(BoardCamera.TileExtent, chosen == 0 ? band : none));
        // 8.98 across in 1268 pixels without the band.
        if (chosen == 1) Assert.Equal(2.83281f, rig.Lens.Size, 3);
        else Assert.Equal(800f / 2f / ((bandFrom - 2f * BoardCamera.FitGap) / 5.16f), rig.Lens.Size, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(float.NaN, 800f)]
    public void A_window_without_pixels_leaves_the_view_as_it_was(float width, float height)
    {
        var rig = new Rig(width, height, "-4,-2; 4,2");
        rig.Lens.Size = 4f;
        rig.Lens.Centre = new Vector2(1f, 2f);
        rig.Camera.Fit([]);
        Assert.Equal(4f, rig.Lens.Size);
        Assert.Equal(new Vector2(1f, 2f), rig.Lens.Centre);
    }

    [Fact]
    public void A_window_too_small_for_the_board_beside_its_buttons_gets_the_largest_size_tried()
    {
        var rig = new Rig(100, 100, "0,0");
        RectF[] everywhere = [new RectF(0f, 0f, 100f, 100f)];
        rig.Camera.Fit(everywhere);
        Assert.Equal(11f * 0.52f * MathF.Pow(1.5f, 16), rig.Lens.Size, 1);
    }

    [Theory]
    [InlineData(1f, 5f, -1f, 4.8f)]
    [InlineData(1f, 5f, 1f, 5.2f)]
    [InlineData(1f, 3.1f, -1f, 3f)]
    [InlineData(1f, 3f, -1f, 3f)]
    [InlineData(1f, 7.4f, 1f, 7.5f)]
    [InlineData(1f, 7.5f, 1f, 7.5f)]
    // Beyond the limits either way leads to the nearer limit.
    [InlineData(1f, 10.13f, -1f, 7.5f)]
    [InlineData(1f, 10.13f, 1f, 7.5f)]
    [InlineData(2f, 10f, -1f, 9.6f)]
    [InlineData(2f, 6.1f, -1f, 6f)]
    [InlineData(2f, 14.9f, 1f, 15f)]
    public void A_press_changes_the_size_by_a_step_within_limits_that_follow_the_fit(float fitScale, float from, float steps, float to)
    {
        var rig = new Rig(1280, 800);
        rig.Camera.FitScale = fitScale;
        rig.Lens.Size = from;
        Assert.Equal(to, rig.Camera.ZoomTarget(steps * BoardCamera.ZoomStep), 5);
    }

    [Fact]
    public void Zooming_out_about_the_centre_pulls_the_board_back_into_view()
    {
        // Board 20 wide; the view at size 4 looks at its right edge, then zooms out past the board's size.
        var rig = new Rig(1280, 800, "-10,0; 10,0");
        rig.Lens.Size = 4f;
        rig.Camera.LookAt(new Vector2(100f, 0f));
        Assert.Equal(10.49f - 6.4f, rig.Lens.Centre.X, 4);
        Rig.Walk(4f, 8f, rig.Camera.ZoomToSize);
        Assert.Equal(8f, rig.Lens.Size);
        // The view (25.6 wide) is larger than the board (20.98): the board came wholly inside it as the view grew.
        Assert.InRange(rig.Lens.Centre.X, -(12.8f - 10.49f) - 1e-4f, 12.8f - 10.49f + 1e-4f);
    }

    /// <summary>A notch of the wheel goes three presses of the buttons (0.6 of size), a part of a notch as far in part.</summary>
    [Theory]
    [InlineData(1f, 400f, 300f, 5.4f)]
    [InlineData(2f, 640f, 400f, 4.8f)]
    [InlineData(1f, 1200f, 700f, 5.4f)]
    [InlineData(0.5f, 640f, 400f, 5.7f)]
    public void The_wheel_zooms_by_steps_and_keeps_the_point_under_the_pointer(float notches, float x, float y, float size)
    {
        var rig = new Rig(1280, 800, "-10,-6; 10,6");
        rig.Lens.Size = 6f;
        var pointer = new Vector2(x, y);
        var under = rig.WorldAt(pointer);
        rig.Wheel(notches, pointer);
        Assert.Equal(size, rig.Lens.Size, 5);
        var after = rig.WorldAt(pointer);
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(2f)]
    public void A_notch_of_the_wheel_goes_three_presses_by_the_same_fit(float fitScale)
    {
        var rig = new Rig(1280, 800, "-10,-6; 10,6");
        rig.Camera.FitScale = fitScale;
        rig.Lens.Size = 5f * fitScale;
        float press = rig.Lens.Size - rig.Camera.ZoomTarget(-BoardCamera.ZoomStep);
        float notch = rig.Lens.Size - rig.Camera.WheelTarget(1f);
        Assert.Equal(0.2f * fitScale, press, 5);
        Assert.Equal(3f * press, notch, 5);
    }

    [Fact]
    public void The_wheel_stops_at_the_limits()
    {
        var rig = new Rig(1280, 800, "-10,-6; 10,6");
        rig.Lens.Size = 3.1f;
        rig.Wheel(5f, new Vector2(100f, 100f));
        Assert.Equal(3f, rig.Lens.Size);
        rig.Wheel(-50f, new Vector2(100f, 100f));
        Assert.Equal(7.5f, rig.Lens.Size);
    }

    [Fact]
    public void A_drag_moves_the_board_with_the_pointer_and_stops_where_it_would_leave_the_view()
    {
        var rig = new Rig(1280, 800, "-10,-5; 10,5");
        rig.Lens.Size = 4f;
        var under = rig.WorldAt(new Vector2(640f, 400f));
        rig.Camera.PanBy(new Vector2(30f, -20f));
        var after = rig.WorldAt(new Vector2(670f, 380f));
        Assert.Equal(under.X, after.X, 4);
        Assert.Equal(under.Y, after.Y, 4);

        // Far to the left: the view stops at the board's right edge (its homes and the tiles' drawing).
        rig.Camera.PanBy(new Vector2(-100000f, 100000f));
        Assert.Equal(10.49f - 6.4f, rig.Lens.Centre.X, 4);
        Assert.Equal(-5.58f + 4f, rig.Lens.Centre.Y, 4);
    }

    [Fact]
    public void Without_tiles_the_view_stays_about_the_origin()
    {
        var rig = new Rig(1280, 800);
        rig.Lens.Size = 4f;
        rig.Camera.LookAt(new Vector2(50f, -50f));
        // The origin's tile-sized neighbourhood is smaller than the view: it must stay wholly inside it.
        Assert.Equal(6.4f - 0.49f, rig.Lens.Centre.X, 4);
        Assert.Equal(-(4f - 0.58f), rig.Lens.Centre.Y, 4);
    }

    [Fact]
    public void The_view_size_is_the_screens_aspect_times_twice_the_size_by_twice_the_size()
    {
        var rig = new Rig(1600, 800);
        rig.Lens.Size = 4f;
        Assert.Equal(new Vector2(16f, 8f), rig.Camera.ViewSize);
    }
}

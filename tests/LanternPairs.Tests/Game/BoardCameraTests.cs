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
    /// The spans give the size to start from; the size then grows until every tile, half a tile
    /// each side of its home (0.82 across, 1 up and down), is on screen: homes at ±5 need 5.82
    /// each side of the middle, 10.347 on a portrait screen rather than the spans' 10.133.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "-5,0; 5,0", 10.346667f)]
    [InlineData(1920, 1080, "0,-3; 0,3", 4.9725f)]
    [InlineData(1080, 1920, "", 1.2444444f)]
    [InlineData(1920, 1080, "", 3.2175f)]
    [InlineData(1000, 1000, "", 5.72f)]
    [InlineData(1080, 1920, "2,1; 4,3", 8.568889f)]
    [InlineData(1920, 1080, "2,1; 4,3", 4.095f)]
    [InlineData(1920, 1080, "-8,0; 8,0", 4.96125f)]
    // A window four times as tall as wide, and one far wider than tall: the span alone would cut the board.
    [InlineData(400, 1600, "-5,-6; 5,6", 23.28f)]
    [InlineData(2560, 600, "-12,0; 12,0", 3.0046875f)]
    public void The_fit_measures_the_homes_from_the_origin_and_grows_until_every_tile_is_on_screen(int w, int h, string homes, float size)
    {
        var rig = new Rig(w, h, homes);
        rig.Lens.Centre = new Vector2(3f, -2f);
        rig.Camera.Fit([]);
        Assert.Equal(size, rig.Lens.Size, 3);
        Assert.Equal(Vector2.Zero, rig.Lens.Centre);
        Assert.True(rig.Camera.LiesClear(BoardCamera.FitHalfExtent, []));
    }

    [Fact]
    public void The_fit_keeps_the_board_clear_of_the_buttons_and_the_zoom_follows_it()
    {
        // A button band over the top 200 pixels of a landscape window, where the spans' fit puts the top row.
        var rig = new Rig(1280, 800, "-4,-2; 4,2");
        RectF[] buttons = [new RectF(0f, 600f, 1280f, 200f)];
        rig.Camera.Fit([]);
        float spansAlone = rig.Lens.Size;
        Assert.Equal(1f, rig.Camera.FitScale);

        rig.Camera.Fit(buttons);
        float fitted = rig.Lens.Size;
        Assert.Equal(4.875f, spansAlone, 5);
        // The top row's upper edge (3 above the origin) comes down to the band at 600 pixels: 3 × 400 / size = 200.
        Assert.Equal(6f, fitted, 4);
        Assert.True(rig.Camera.LiesClear(BoardCamera.FitHalfExtent, buttons));
        rig.Lens.Size = fitted * 0.999f;
        Assert.False(rig.Camera.LiesClear(BoardCamera.FitHalfExtent, buttons));

        Assert.Equal(fitted / spansAlone, rig.Camera.FitScale, 5);
        Assert.Equal(BoardCamera.ZoomMin * rig.Camera.FitScale, rig.Camera.MinZoom, 5);
        Assert.Equal(BoardCamera.ZoomMax * rig.Camera.FitScale, rig.Camera.MaxZoom, 5);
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
        Assert.Equal(10.82f - 6.4f, rig.Lens.Centre.X, 4);
        Rig.Walk(4f, 8f, rig.Camera.ZoomToSize);
        Assert.Equal(8f, rig.Lens.Size);
        // The view (25.6 wide) is larger than the board (21.64): the board came wholly inside it as the view grew.
        Assert.InRange(rig.Lens.Centre.X, -(12.8f - 10.82f) - 1e-4f, 12.8f - 10.82f + 1e-4f);
    }

    [Theory]
    [InlineData(1f, 400f, 300f)]
    [InlineData(2f, 640f, 400f)]
    [InlineData(1f, 1200f, 700f)]
    public void The_wheel_zooms_by_steps_and_keeps_the_point_under_the_pointer(float notches, float x, float y)
    {
        var rig = new Rig(1280, 800, "-10,-6; 10,6");
        rig.Lens.Size = 6f;
        var pointer = new Vector2(x, y);
        var under = rig.WorldAt(pointer);
        rig.Wheel(notches, pointer);
        Assert.Equal(6f - notches * 0.2f, rig.Lens.Size, 5);
        var after = rig.WorldAt(pointer);
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);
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

        // Far to the left: the view stops at the board's right edge (its homes and half a tile).
        rig.Camera.PanBy(new Vector2(-100000f, 100000f));
        Assert.Equal(10.82f - 6.4f, rig.Lens.Centre.X, 4);
        Assert.Equal(-6f + 4f, rig.Lens.Centre.Y, 4);
    }

    [Fact]
    public void Without_tiles_the_view_stays_about_the_origin()
    {
        var rig = new Rig(1280, 800);
        rig.Lens.Size = 4f;
        rig.Camera.LookAt(new Vector2(50f, -50f));
        // The origin's half-tile neighbourhood is smaller than the view: it must stay wholly inside it.
        Assert.Equal(6.4f - 0.82f, rig.Lens.Centre.X, 4);
        Assert.Equal(-(4f - 1f), rig.Lens.Centre.Y, 4);
    }

    [Fact]
    public void The_view_size_is_the_screens_aspect_times_twice_the_size_by_twice_the_size()
    {
        var rig = new Rig(1600, 800);
        rig.Lens.Size = 4f;
        Assert.Equal(new Vector2(16f, 8f), rig.Camera.ViewSize);
    }
}

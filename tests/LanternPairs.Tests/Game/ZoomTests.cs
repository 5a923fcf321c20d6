using LanternPairs.Platform.Input;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>Zoom presses and refits on the real scene (the fit formula itself is in Board/CameraFitTests).</summary>
public sealed class ZoomTests : IDisposable
{
    readonly GameHarness h;

    public ZoomTests()
    {
        h = new GameHarness(width: 1080, height: 1920);
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// Homes from x −5 to +5: the spans give (10 + 1.4) × 1920 / 1080 × 0.5 = 10.133, which the
    /// zoom is measured against; the fit draws the two tiles, 10.98 across with their edges, over
    /// the 1068 pixels the width leaves: 9.870.
    /// </summary>
    GameScene Wide()
    {
        var game = h.StartDealt();
        h.SetBoard(("dot_1", 0, -5f, 0f), ("dot_1", 0, 5f, 0f));
        Assert.Equal(1920f / 2f / (1068f / 10.98f), h.Camera.OrthographicSize, 2);
        Assert.Equal(h.Camera.OrthographicSize / 10.1333f, game.BoardCamera.FitScale, 3);
        return game;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void From_a_fit_beyond_the_bounds_either_press_animates_to_the_upper_bound(bool zoomIn)
    {
        var game = Wide();
        float bound = BoardCamera.ZoomMax * game.BoardCamera.FitScale;
        h.Sounds.Clear();
        if (zoomIn) game.OnZoomIn(); else game.OnZooOut();
        Assert.Equal(new[] { "touch" }, h.Sounds);

        h.Host.Step(0.07f);
        Assert.InRange(h.Camera.OrthographicSize, bound + 0.1f, 10.3f);
        h.Host.Run(0.1f);
        Assert.Equal(bound, h.Camera.OrthographicSize, 4);
        h.Host.Step(1f / 60f);
        Assert.True(game.zoomCorotine!.HasEnded);
    }

    [Theory]
    [InlineData(1f, 5f, true, 4.8f)]
    [InlineData(2f, 10f, true, 9.6f)]
    [InlineData(2f, 6.1f, true, 6f)]
    [InlineData(2f, 14.9f, false, 15f)]
    public void The_steps_and_bounds_grow_with_the_fit(float fitScale, float from, bool zoomIn, float to)
    {
        var game = h.StartDealt();
        game.BoardCamera.FitScale = fitScale;
        h.Camera.OrthographicSize = from;
        if (zoomIn) game.OnZoomIn(); else game.OnZooOut();
        h.Host.Run(0.2f);
        Assert.Equal(to, h.Camera.OrthographicSize, 4);
    }

    [Theory]
    [InlineData(3f, true, 3f)]
    [InlineData(7.5f, false, 7.5f)]
    [InlineData(3.1f, true, 3f)]
    [InlineData(7.4f, false, 7.5f)]
    [InlineData(5f, true, 4.8f)]
    [InlineData(5f, false, 5.2f)]
    public void A_press_moves_the_size_by_0_2_within_3_and_7_5(float from, bool zoomIn, float to)
    {
        var game = h.StartDealt();
        // As on a board that the layout's spans alone fit.
        game.BoardCamera.FitScale = 1f;
        h.Camera.OrthographicSize = from;
        if (zoomIn) game.OnZoomIn(); else game.OnZooOut();
        h.Host.Run(0.2f);
        Assert.Equal(to, h.Camera.OrthographicSize, 5);
        Assert.True(game.zoomCorotine!.HasEnded);
    }

    [Fact]
    public void At_a_bound_the_zoom_task_ends_at_once()
    {
        var game = h.StartDealt();
        game.BoardCamera.FitScale = 1f;
        h.Camera.OrthographicSize = BoardCamera.ZoomMin;
        game.OnZoomIn();
        Assert.True(game.zoomCorotine!.HasEnded);
    }

    [Fact]
    public void Quick_presses_add_0_2_each_from_wherever_the_animation_stands()
    {
        var game = h.StartDealt();
        game.BoardCamera.FitScale = 1f;
        h.Camera.OrthographicSize = 5f;
        game.OnZoomIn();
        var firstTask = game.zoomCorotine!;
        h.Host.Step(1f / 60f);
        game.OnZoomIn();
        Assert.True(firstTask.WasStopped);
        h.Host.Step(1f / 60f);
        float reached = h.Camera.OrthographicSize;
        // The key is handled in the next frame's step, before the zoom task takes that frame's step.
        h.Host.PressKey(Key.Plus);
        h.Host.Run(0.3f);

        float final = h.Camera.OrthographicSize;
        Assert.True(final > 4.4f, $"three presses from 5 ended at {final}: they did not start from where the animation stood");
        Assert.Equal(reached - 0.2f, final, 5);
    }

    /// <summary>The view the fit gives the window as it is, leaving the view as it was found.</summary>
    float FitOfWindow(GameScene game)
    {
        float now = h.Camera.OrthographicSize;
        var at = h.Camera.Element.Position;
        game.OnFitBoard();
        float fitted = h.Camera.OrthographicSize;
        h.Camera.OrthographicSize = now;
        h.Camera.Element.Position = at;
        return fitted;
    }

    [Fact]
    public void A_change_of_width_or_of_height_alone_refits_on_the_next_frame_over_any_zoom()
    {
        var game = Wide();
        game.OnZoomIn();
        h.Host.Run(0.3f);
        Assert.Equal(BoardCamera.ZoomMax * game.BoardCamera.FitScale, h.Camera.OrthographicSize, 4);

        h.Host.SetScreenSize(1920, 1080);
        h.Host.Step(1f / 60f);
        // The view is the fit of the new window, as the fit key gives it at once.
        AssertFitted(game, FitOfWindow(game));
        Assert.Equal(1920f, game.screenWidth);

        h.Camera.OrthographicSize = 4f;
        h.Host.SetScreenSize(1920, 1200);
        h.Host.Step(1f / 60f);
        AssertFitted(game, FitOfWindow(game));
        Assert.Equal(1200f, game.screenHeight);
    }

    /// <summary>
    /// 0 and Home fit the board again in the frame they go down, as at the deal: from a zoom, a
    /// drag and a zoom still on its way alike, with the touch sound of the zoom buttons.
    /// </summary>
    [Theory]
    [InlineData(Key.D0)]
    [InlineData(Key.Home)]
    public void Zero_and_home_fit_the_board_again_at_once(Key key)
    {
        var game = Wide();
        float fitted = h.Camera.OrthographicSize;
        var centre = h.Camera.Element.Position;
        for (int i = 0; i < 6; i++) game.OnZoomIn();
        h.Host.Run(0.3f);
        game.BoardCamera.PanBy(new System.Numerics.Vector2(120f, -80f));
        game.OnZoomIn();
        h.Host.Step(1f / 60f);
        Assert.NotEqual(fitted, h.Camera.OrthographicSize);
        var zoom = game.zoomCorotine!;

        h.Sounds.Clear();
        h.Host.PressKey(key);
        Assert.Equal(fitted, h.Camera.OrthographicSize, 5);
        Assert.Equal(centre, h.Camera.Element.Position);
        Assert.True(zoom.WasStopped);
        Assert.Equal(new[] { "touch" }, h.Sounds);
        h.Host.Run(0.3f);
        Assert.Equal(fitted, h.Camera.OrthographicSize, 5);
    }

    [Fact]
    public void While_paused_zero_leaves_the_view_as_it_is()
    {
        var game = Wide();
        game.OnZoomIn();
        h.Host.Run(0.3f);
        float zoomed = h.Camera.OrthographicSize;
        game.OnPause();
        h.Host.Run(0.3f);
        h.Host.PressKey(Key.D0);
        h.Host.Run(0.3f);
        Assert.Equal(zoomed, h.Camera.OrthographicSize, 5);
    }

    [Fact]
    public void A_refit_during_a_zoom_animation_wins()
    {
        var game = Wide();
        game.OnZoomIn();
        h.Host.Step(1f / 60f);
        h.Host.SetScreenSize(1920, 1080);
        h.Host.Run(0.3f);
        AssertFitted(game, FitOfWindow(game));
    }

    /// <summary>The camera holds <paramref name="expected"/>, the smallest size at which the board lies clear.</summary>
    void AssertFitted(GameScene game, float expected)
    {
        float size = h.Camera.OrthographicSize;
        Assert.Equal(expected, size, 3);
        // As the fit reads them: a hidden piece (the notice of no moves, say) does not count.
        var keepClear = game.boardKeepClear.Where(r => r.Element.ActiveInHierarchy).Select(r => r.ScreenRect).ToList();
        Assert.True(game.BoardCamera.LiesClear(BoardCamera.TileExtent, keepClear));
        h.Camera.OrthographicSize = size * 0.98f;
        Assert.False(game.BoardCamera.LiesClear(BoardCamera.TileExtent, keepClear));
        h.Camera.OrthographicSize = size;
    }

    [Fact]
    public void The_collection_box_keeps_its_screen_place_and_size_through_zoom_and_resize()
    {
        var game = h.StartDealt();
        h.Host.Step(1f / 60f);
        var before = h.Camera.WorldToScreen(game.box.Position);
        // World scale divided by world units per pixel gives the box's width on screen. Zooming
        // changes the units per pixel, so the box's world scale must change in proportion to keep
        // this number.
        float pixels = game.box.LossyScale.X / h.Camera.UnitsPerPixel;
        game.OnZooOut();
        h.Host.Run(0.3f);
        Assert.True(Vector2Near(before, h.Camera.WorldToScreen(game.box.Position)));
        Assert.Equal(pixels, game.box.LossyScale.X / h.Camera.UnitsPerPixel, 3);
    }

    static bool Vector2Near(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 0.5f;
}

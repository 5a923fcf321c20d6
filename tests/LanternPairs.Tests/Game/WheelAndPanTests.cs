using System.Numerics;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

public sealed class WheelAndPanTests : IDisposable
{
    readonly GameHarness h;

    public WheelAndPanTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    Vector2 Centre => new(h.Camera.Element.Position.X, h.Camera.Element.Position.Y);

    Vector2 WorldUnder(Vector2 screen)
    {
        var w = h.Camera.ScreenToWorld(screen);
        return new Vector2(w.X, w.Y);
    }

    [Theory]
    [InlineData(1f, 400f, 300f)]
    [InlineData(-1f, 900f, 500f)]
    [InlineData(2f, 640f, 400f)]
    public void The_wheel_zooms_by_steps_and_keeps_the_point_under_the_pointer(float notches, float x, float y)
    {
        var game = h.StartDealt();
        // A board wider and taller than the view once zoomed in: no edge of it pulls the view.
        h.SetBoard(("dot_1", 0, -12f, -8f), ("dot_1", 0, 12f, 8f), ("dot_2", 0, -12f, 8f), ("dot_2", 0, 12f, -8f));
        game.BoardCamera.ZoomToSize(5.5f);
        var pointer = new Vector2(x, y);
        h.Host.PointerMove(pointer);
        h.Host.Step();
        float before = h.Camera.OrthographicSize;
        var under = WorldUnder(pointer);
        h.Host.Wheel(notches);
        h.Host.Run(0.3f);
        float expected = Math.Clamp(before - notches * BoardCamera.WheelStep * game.BoardCamera.FitScale, BoardCamera.ZoomMin * game.BoardCamera.FitScale, BoardCamera.ZoomMax * game.BoardCamera.FitScale);
        Assert.Equal(expected, h.Camera.OrthographicSize, 4);
        if (notches < 0f) return; // zooming out may have to pull the board back into view
        var after = WorldUnder(pointer);
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);
    }

    [Fact]
    public void A_right_drag_moves_the_board_with_the_pointer_and_never_out_of_the_view()
    {
        var game = h.StartDealt();
        for (int i = 0; i < 8; i++) game.OnZoomIn();
        h.Host.Run(0.5f);
        var from = new Vector2(640f, 400f);
        var under = WorldUnder(from);
        var input = h.Engine.Input;
        h.Host.PointerMove(from);
        input.PanHeld = true;
        h.Host.Step();
        h.Host.PointerMove(from + new Vector2(30f, -20f));
        h.Host.Step();
        var after = WorldUnder(from + new Vector2(30f, -20f));
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);

        // Far beyond the board: the view stops with the board still under it.
        for (int i = 0; i < 40; i++)
        {
            h.Host.PointerMove(from + new Vector2(30f + 200f * i, -20f));
            h.Host.Step();
        }
        input.PanHeld = false;
        h.Host.Step();
        var box = game.CameraBounds();
        var homes = game.tiles.Select(t => t.normal_position).ToList();
        Assert.True(homes.Max(p => p.X) + 0.82f >= box.Right - 1e-3f || homes.Min(p => p.X) - 0.82f >= box.Left - 1e-3f);
        Assert.Contains(homes, p => p.X > box.Left && p.X < box.Right);

        // A refit puts the view back where the fit puts the board, wherever the drag left it.
        var dragged = Centre;
        h.Host.SetScreenSize(1000, 800);
        h.Host.Step();
        var refitted = Centre;
        Assert.NotEqual(dragged, refitted);
        game.BoardCamera.PanBy(new Vector2(300f, 0f));
        game.CameraAutoSize();
        Assert.Equal(refitted, Centre);
    }

    [Fact]
    public void A_left_drag_on_empty_felt_pans_and_one_on_a_tile_does_not()
    {
        var game = h.StartDealt();
        // A free pair, so no notice of a stuck board moves the view.
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 3f, 0f));
        for (int i = 0; i < 10; i++) game.OnZoomIn();
        h.Host.Run(0.5f);
        var still = Centre;
        var onTile = h.ScreenPointOf(b[0]);
        h.Host.PointerPress(onTile);
        h.Host.Step();
        h.Host.PointerMove(onTile + new Vector2(40f, 0f));
        h.Host.Step();
        h.Host.PointerRelease(onTile + new Vector2(40f, 0f));
        h.Host.Step();
        Assert.Equal(still, Centre);
        Assert.Same(b[0], game.first);

        var felt = new Vector2(640f, 150f);
        Assert.False(h.IsOnControl(felt));
        h.Host.PointerPress(felt);
        h.Host.Step();
        // Dragged to the right, the view goes left: the fit may have put the view at its right
        // limit already, where the board sits off the middle beside the buttons.
        h.Host.PointerMove(felt + new Vector2(50f, 0f));
        h.Host.Step();
        h.Host.PointerRelease(felt + new Vector2(50f, 0f));
        h.Host.Step();
        Assert.True(Centre.X < still.X, $"the view moved left as the felt was dragged right: {still} to {Centre}");
    }
}

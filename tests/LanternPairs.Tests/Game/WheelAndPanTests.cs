using System.Numerics;

namespace LanternPairs.Tests.Game;

public class ViewMathTests
{
    static readonly Vector2 Screen = new(1280f, 800f);

    [Theory]
    [InlineData(0f, 0f, 5f, 4.8f, 640f, 400f)]
    [InlineData(0f, 0f, 5f, 4.8f, 100f, 700f)]
    [InlineData(1.5f, -2f, 4f, 4.2f, 1200f, 30f)]
    [InlineData(-3f, 1f, 7.5f, 3f, 0f, 0f)]
    public void Zooming_about_the_pointer_keeps_the_point_under_it(float cx, float cy, float size, float newSize, float px, float py)
    {
        var centre = new Vector2(cx, cy);
        var pointer = new Vector2(px, py);
        var anchor = ViewMath.WorldAt(centre, size, Screen, pointer);
        var moved = ViewMath.CentreKeeping(anchor, pointer, newSize, Screen);
        var after = ViewMath.WorldAt(moved, newSize, Screen, pointer);
        Assert.Equal(anchor.X, after.X, 4);
        Assert.Equal(anchor.Y, after.Y, 4);
    }

    [Theory]
    // A board 20 × 10 under a view 12.8 × 8 (size 4): the view stays within the board.
    [InlineData(100f, 100f, 4f, 3.6f, 1f)]
    [InlineData(-100f, -100f, 4f, -3.6f, -1f)]
    [InlineData(1f, 0.5f, 4f, 1f, 0.5f)]
    // Size 10 makes the view 32 × 20, larger than the board: the board stays wholly inside it.
    [InlineData(100f, 100f, 10f, 6f, 5f)]
    [InlineData(-100f, 0f, 10f, -6f, 0f)]
    public void A_drag_stops_where_the_board_would_leave_the_view(float cx, float cy, float size, float ex, float ey)
    {
        var c = ViewMath.Clamp(new Vector2(cx, cy), size, Screen, new Vector2(-10f, -5f), new Vector2(10f, 5f));
        Assert.Equal(ex, c.X, 4);
        Assert.Equal(ey, c.Y, 4);
    }
}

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
        var pointer = new Vector2(x, y);
        h.Host.PointerMove(pointer);
        h.Host.Step();
        float before = h.Camera.OrthographicSize;
        var under = WorldUnder(pointer);
        h.Host.Wheel(notches);
        h.Host.Run(0.3f);
        float expected = Math.Clamp(before - notches * GameScene.ZoomStep * game.fitScale, GameScene.ZoomMin * game.fitScale, GameScene.ZoomMax * game.fitScale);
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

        // A refit puts the view back on the origin.
        h.Host.SetScreenSize(1000, 800);
        h.Host.Step();
        Assert.Equal(Vector2.Zero, Centre);
    }

    [Fact]
    public void A_left_drag_on_empty_felt_pans_and_one_on_a_tile_does_not()
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_2", 0, 3f, 0f));
        for (int i = 0; i < 10; i++) game.OnZoomIn();
        h.Host.Run(0.5f);
        var onTile = h.ScreenPointOf(b[0]);
        h.Host.PointerPress(onTile);
        h.Host.Step();
        h.Host.PointerMove(onTile + new Vector2(40f, 0f));
        h.Host.Step();
        h.Host.PointerRelease(onTile + new Vector2(40f, 0f));
        h.Host.Step();
        Assert.Equal(Vector2.Zero, Centre);
        Assert.Same(b[0], game.first);

        var felt = new Vector2(640f, 150f);
        Assert.False(h.IsOnControl(felt));
        h.Host.PointerPress(felt);
        h.Host.Step();
        h.Host.PointerMove(felt + new Vector2(-50f, 0f));
        h.Host.Step();
        h.Host.PointerRelease(felt + new Vector2(-50f, 0f));
        h.Host.Step();
        Assert.True(Centre.X > 0f, $"the view moved right as the felt was dragged left: {Centre}");
    }
}

/// <summary>Layers drawn a step apart, with shadows, while the rules keep the homes.</summary>
public sealed class StackDepthTests
{
    [Fact]
    public void An_upper_tile_is_drawn_and_hit_a_step_up_and_left_and_casts_a_shadow_while_its_home_stays()
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, 0f, 0f), ("wind_1", 1, -0.05f, 0.06f), ("dot_1", 0, 3f, 0f));
        h.Host.Step();
        var upper = b[1];
        var renderer = upper.view.GetComponent<Platform.Rendering.SpriteRenderer>()!;
        var box = upper.view.GetComponent<Platform.Rendering.BoxCollider2D>()!;
        Assert.Equal(GameScene.DepthOffset(1), renderer.Offset);
        Assert.Equal(GameScene.DepthOffset(1), box.Offset);
        Assert.Equal(Vector2.Zero, b[0].view.GetComponent<Platform.Rendering.SpriteRenderer>()!.Offset);
        Assert.Equal(upper.normal_position, upper.view.Position);
        Assert.True(upper.view.FindChild("Shadow")!.ActiveSelf);
        Assert.Null(b[0].view.FindChild("Shadow"));

        // The rules still see the homes: the upper tile covers the lower one.
        Assert.True(game.IsOpen(upper));
        Assert.False(game.IsOpen(b[0]));

        // A tap on the drawn picture's top left corner, beyond the home's box, takes the upper tile.
        var corner = box.Bounds.Min + new Vector2(0.02f, box.Bounds.Size.Y - 0.02f);
        Assert.False(LanternPairs.Board.BoardRules.BoxContains(new Vector2(upper.normal_position.X, upper.normal_position.Y), corner));
        h.Host.Tap(h.Camera.WorldToScreen(new Vector3(corner, 0f)));
        Assert.Same(upper, game.first);
    }
}

/*
 * Checks the camera arithmetic of ViewMath on plain numbers, without a scene. One test turns a
 * pointer into a world point, recentres the view for a new size and converts back, expecting the
 * same point; the other clamps a centre against the board's corners. Size is half the view's
 * height in world units, so on this screen half the width is 1.6 times it.
 */
using System.Numerics;
using LanternPairs.Play;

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
        // At size 4 the half view is 6.4 × 4, so the centre stops at 10 − 6.4 = 3.6 and 5 − 4 = 1.
        // At size 10 it is 16 × 10, and the limits turn into 16 − 10 = 6 and 10 − 5 = 5.
        var c = ViewMath.Clamp(new Vector2(cx, cy), size, Screen, new Vector2(-10f, -5f), new Vector2(10f, 5f));
        Assert.Equal(ex, c.X, 4);
        Assert.Equal(ey, c.Y, 4);
    }
}

using System.Numerics;

namespace LanternPairs.Play;

/// <summary>
/// The arithmetic of the board's view: an orthographic camera of a given size (half the
/// view's height in world units) centred on a point, over a screen of pixels.
/// </summary>
internal static class ViewMath
{
    /// <summary>World units per screen pixel at camera size <paramref name="size"/>.</summary>
    public static float UnitsPerPixel(float size, Vector2 screen) => 2f * size / screen.Y;

    /// <summary>The world point under a screen point (pixels, origin bottom left).</summary>
    public static Vector2 WorldAt(Vector2 centre, float size, Vector2 screen, Vector2 pointer) =>
        centre + (pointer - screen / 2f) * UnitsPerPixel(size, screen);

    /// <summary>
    /// The screen point (pixels, origin bottom left) over a world point, figured as the
    /// engine's camera figures it, so a fit judged here lands on the same pixels.
    /// </summary>
    public static Vector2 ScreenAt(Vector2 centre, float size, Vector2 screen, Vector2 world)
    {
        float ppu = screen.Y / (2f * size);
        return new Vector2(screen.X / 2f + (world.X - centre.X) * ppu, screen.Y / 2f + (world.Y - centre.Y) * ppu);
    }

    /// <summary>
    /// The centre that keeps <paramref name="anchor"/> (a world point) under the screen point
    /// <paramref name="pointer"/> at camera size <paramref name="size"/>: zooming about the pointer.
    /// </summary>
    public static Vector2 CentreKeeping(Vector2 anchor, Vector2 pointer, float size, Vector2 screen) =>
        anchor - (pointer - screen / 2f) * UnitsPerPixel(size, screen);

    /// <summary>
    /// The nearest centre to <paramref name="centre"/> at which the board (its world rectangle
    /// <paramref name="boardMin"/>..<paramref name="boardMax"/>) cannot leave the view: along an
    /// axis where the board is larger than the view, the view stays within the board; where it is
    /// smaller, the board stays wholly in the view.
    /// </summary>
    public static Vector2 Clamp(Vector2 centre, float size, Vector2 screen, Vector2 boardMin, Vector2 boardMax)
    {
        var half = new Vector2(size * screen.X / screen.Y, size);
        return new Vector2(Axis(centre.X, half.X, boardMin.X, boardMax.X), Axis(centre.Y, half.Y, boardMin.Y, boardMax.Y));
    }

    static float Axis(float c, float half, float min, float max)
    {
        float low = min + half, high = max - half;
        // Board smaller than the view: the view may move only while the board stays inside it.
        if (low > high) (low, high) = (high, low);
        return Math.Clamp(c, low, high);
    }
}

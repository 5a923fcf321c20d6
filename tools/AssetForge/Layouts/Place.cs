using System.Numerics;
using LanternPairs.Board;

namespace AssetForge.Layouts;

/// <summary>
/// One tile place of a layout in grid units: column <see cref="I"/> in cells of half a tile
/// width (0.41 across), row <see cref="J"/> in cells of half a row (0.5 up), and its layer.
/// </summary>
public readonly record struct Place(int I, int J, int Layer)
{
    // The game's measures as decimals, so homes come out as exact grid values and are written
    // as such. A float turns into the decimal of its seven significant digits: 0.41f into 0.41.
    public static readonly decimal CellX = (decimal)BoardGeometry.CellWidth;
    public static readonly decimal CellY = (decimal)BoardGeometry.CellHeight;
    public static readonly decimal LayerDx = (decimal)BoardGeometry.LayerDx;
    public static readonly decimal LayerDy = (decimal)BoardGeometry.LayerDy;

    /// <summary>Home x in world units; upper layers lean left so the height of a stack shows.</summary>
    public decimal X => CellX * I + LayerDx * Layer;

    /// <summary>Home y in world units; upper layers lean up for the same reason.</summary>
    public decimal Y => CellY * J + LayerDy * Layer;

    /// <summary>The place as the game's rules see it.</summary>
    internal TilePlace Home => new(new Vector2((float)X, (float)Y), Layer);
}

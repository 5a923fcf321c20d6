using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;

namespace LanternPairs;

/// <summary>Where the free-tile rule puts a tile's box.</summary>
internal enum TileBoxPlace
{
    /// <summary>Centred on the view where it stands now (at rest that is its home; while it moves, where it is).</summary>
    View,

    /// <summary>Centred on the tile's <c>normal_position</c>: judges an arrangement before the views move there.</summary>
    Home,
}

public partial class GameScene
{
    /// <summary>Vertical offset of the side probes, above and below the centre line.</summary>
    const float SideProbeRise = 0.3f;

    /// <summary>
    /// The free-tile rule: no tile of the layer directly above overlaps the tile, and at least
    /// one of its sides, left or right, has no neighbour in its own layer. Logs why a tile is
    /// not free.
    /// </summary>
    internal bool IsOpen(Tile tile) => IsOpen(tile, TileBoxPlace.View);

    /// <summary>
    /// The free-tile rule with the boxes placed as <paramref name="place"/> says. The shuffle
    /// judges a new arrangement with <see cref="TileBoxPlace.Home"/>: every tile at its newly
    /// assigned <c>normal_position</c> and layer, before any view has moved.
    /// </summary>
    internal bool IsOpen(Tile tile, TileBoxPlace place) => IsOpen(tile, place, log: true);

    /// <summary>The free-tile rule without its log lines, for readers that only look (the automation snapshot).</summary>
    internal bool IsFree(Tile tile) => IsOpen(tile, TileBoxPlace.View, log: false);

    /// <summary>
    /// The boxes of the board list, index by index, while a pass judges many tiles of a board
    /// that does not change meanwhile (the dimming pass, the pair search). A box where the view
    /// stands takes a walk up the element tree to work out, and such a pass needs each box
    /// some hundred times; see <see cref="HoldBoxes"/>.
    /// </summary>
    Bounds2D[]? heldBoxes;
    TileBoxPlace heldPlace;

    /// <summary>
    /// Works out every box of the board once for a pass over an unchanged board; the pass ends
    /// with <see cref="ReleaseBoxes"/>. Nothing may move, add or remove tiles in between.
    /// </summary>
    internal void HoldBoxes(TileBoxPlace place)
    {
        var boxes = new Bounds2D[tiles.Count];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = BoxOf(tiles[i], place);
        heldBoxes = boxes;
        heldPlace = place;
    }

    internal void ReleaseBoxes() => heldBoxes = null;

    bool IsOpen(Tile tile, TileBoxPlace place, bool log)
    {
        Bounds2D box = BoxOf(tile, place);
        Vector3 p = PositionOf(tile, place);
        float dx = 0.6f * tileSize.X;

        // The two probes of a side sit above and below the centre line, so a neighbour in the
        // same row and one shifted half a row both close that side. One side open is enough.
        var leftUp = new Vector2(p.X - dx, p.Y + SideProbeRise);
        var leftDown = new Vector2(p.X - dx, p.Y - SideProbeRise);
        var rightUp = new Vector2(p.X + dx, p.Y + SideProbeRise);
        var rightDown = new Vector2(p.X + dx, p.Y - SideProbeRise);

        // One walk over the board that looks at each box once.
        var held = heldBoxes != null && heldPlace == place && heldBoxes.Length == tiles.Count ? heldBoxes : null;
        bool left = false, right = false;
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            int rise = t.layer - tile.layer;
            if (rise == 1)
            {
                if ((held != null ? held[i] : BoxOf(t, place)).Overlaps(box))
                {
                    if (log) Engine.Log.Write("Closed above");
                    return false;
                }
            }
            else if (rise == 0 && t != tile && !(left && right))
            {
                var b = held != null ? held[i] : BoxOf(t, place);
                left = left || b.Contains(leftUp) || b.Contains(leftDown);
                right = right || b.Contains(rightUp) || b.Contains(rightDown);
            }
        }

        if (left && right)
        {
            if (log) Engine.Log.Write("Closed at side");
            return false;
        }
        return true;
    }

    /// <summary>True when no tile of <paramref name="m_tiles"/> lying exactly one layer above
    /// <paramref name="m_tile"/> overlaps it. Tiles two or more layers up never cover by themselves.</summary>
    internal bool IsOpenAbove(Tile m_tile, List<Tile> m_tiles) => IsOpenAbove(m_tile, m_tiles, TileBoxPlace.View);

    internal bool IsOpenAbove(Tile m_tile, List<Tile> m_tiles, TileBoxPlace place)
    {
        Bounds2D box = BoxOf(m_tile, place);
        foreach (var t in m_tiles)
            if (t.layer - m_tile.layer == 1 && BoxOf(t, place).Overlaps(box))
                return false;
        return true;
    }

    /// <summary>The first tile of <paramref name="m_tiles"/>, in list order, that lies in the layer
    /// of <paramref name="m_tile"/> and whose box contains <paramref name="position"/>. The tile
    /// itself only supplies the layer; it is found too if the list holds it.</summary>
    internal Tile? GetTileAtPosition(Vector3 position, Tile m_tile, List<Tile> m_tiles) =>
        GetTileAtPosition(position, m_tile, m_tiles, TileBoxPlace.View);

    internal Tile? GetTileAtPosition(Vector3 position, Tile m_tile, List<Tile> m_tiles, TileBoxPlace place)
    {
        var point = new Vector2(position.X, position.Y);
        foreach (var t in m_tiles)
            if (t.layer == m_tile.layer && BoxOf(t, place).Contains(point))
                return t;
        return null;
    }

    static Vector3 PositionOf(Tile tile, TileBoxPlace place) =>
        place == TileBoxPlace.Home ? tile.normal_position : tile.view.Position;

    /// <summary>A tile's collision box, where the view stands or moved onto its home.</summary>
    internal static Bounds2D BoxOf(Tile tile, TileBoxPlace place)
    {
        var collider = tile.view.GetComponent<BoxCollider2D>()
            ?? throw new InvalidOperationException($"The view of {tile} has no collision box; it was not made from {TilePrefab.Path}.");
        if (place == TileBoxPlace.View) return collider.Bounds;

        // The same box the collider reports, only centred on the home instead of the view.
        Vector3 s = tile.view.LossyScale;
        Vector3 home = tile.normal_position;
        var size = new Vector2(MathF.Abs(collider.Size.X * s.X), MathF.Abs(collider.Size.Y * s.Y));
        var centre = new Vector2(home.X + collider.Offset.X * s.X, home.Y + collider.Offset.Y * s.Y);
        return new Bounds2D(centre, size);
    }
}

namespace LanternPairs.Board;

/// <summary>
/// The measures of the board in world units: the tile's picture, the half-tile grid the
/// layouts are drawn on, and the lean of each layer. The game, its layout formats, the
/// chooser's previews and the layout tool (which compiles this file) all read them here, so a
/// layout, its preview and its board can never drift apart.
/// </summary>
internal static class BoardGeometry
{
    /// <summary>Width of a tile's picture; a neighbour in the same row stands one width away.</summary>
    public const float TileWidth = 0.82f;

    /// <summary>Height of a tile's picture; a row stands one height above the next.</summary>
    public const float TileHeight = 1f;

    /// <summary>One cell of the layout grid across: half a tile, so a tile may stand half a step aside.</summary>
    public const float CellWidth = TileWidth / 2f;

    /// <summary>One cell of the layout grid up: half a row.</summary>
    public const float CellHeight = TileHeight / 2f;

    /// <summary>
    /// How far each layer's homes lie to the left of the layer below (a negative x), so the
    /// height of a stack shows.
    /// </summary>
    public const float LayerDx = -0.05f;

    /// <summary>How far each layer's homes lie above the layer below.</summary>
    public const float LayerDy = 0.06f;
}

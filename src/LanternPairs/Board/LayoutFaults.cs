using System.Globalization;

namespace LanternPairs.Board;

/// <summary>
/// What makes a layout unplayable, found in one place for every source of layouts: the
/// player's folder in either format, the text grid reader and the layout tool all ask here,
/// so they refuse the same layouts for the same reasons, in the same words.
/// </summary>
internal static class LayoutFaults
{
    /// <summary>Room for the rounding of coordinates written with two decimals.</summary>
    const float Slack = 0.02f;

    /// <summary>
    /// Every fault of <paramref name="layout"/>, each a line for the player, in the order they
    /// are looked for: for a layout in XML, a layer id outside the layers or a name that is no
    /// face, place by place; then a layout without tiles or with an odd number of them, which
    /// could never be finished; then two tiles of one layer on top of each other. None for a
    /// layout that can be dealt. They are found as they are read, so a caller that wants only
    /// the first (a broken file is one line) never looks through a thousand stacked tiles.
    /// </summary>
    public static IEnumerable<string> Of(LayoutFile layout)
    {
        var places = layout.Places;
        if (layout.FromXml)
        {
            foreach (var p in places)
            {
                // What the loader would stop at, found while the chooser lists the file.
                if (!int.TryParse(p.LayerId, NumberStyles.None, CultureInfo.InvariantCulture, out int layer)
                    || layer >= layout.Layers || layer.ToString(CultureInfo.InvariantCulture) != p.LayerId)
                    yield return $"layer id=\"{p.LayerId}\" is not one of 0 to {layout.Layers - 1}{LayoutFile.At(p.Line)}";
                if (!TileFaces.IsFace(p.Type))
                    yield return $"type=\"{p.Type}\" is not a face name{LayoutFile.At(p.Line)}";
            }
        }
        if (OfCount(places.Count) is { } count) yield return count;
        for (int a = 0; a < places.Count; a++)
            for (int b = a + 1; b < places.Count; b++)
            {
                if (places[a].LayerId != places[b].LayerId) continue;
                // Pictures a full step apart only touch; closer in both directions they overlap.
                if (MathF.Abs(places[a].X - places[b].X) < BoardGeometry.TileWidth - Slack
                    && MathF.Abs(places[a].Y - places[b].Y) < BoardGeometry.TileHeight - Slack)
                    yield return $"the tile{LayoutFile.At(places[a].Line)} and the tile{LayoutFile.At(places[b].Line)} lie on each other in layer {places[a].LayerId}";
            }
    }

    /// <summary>The fault of a layout of <paramref name="tiles"/> tiles, or none: without tiles, or with an odd number of them.</summary>
    public static string? OfCount(int tiles) =>
        tiles == 0 ? "the file places no tile"
        : tiles % 2 != 0 ? $"an odd number of tiles ({tiles}) cannot be cleared in pairs"
        : null;
}

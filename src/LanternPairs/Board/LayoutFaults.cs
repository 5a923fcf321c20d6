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
        bool any = false;
        foreach (var fault in OfShape(layout))
        {
            any = true;
            yield return fault;
        }
        // Whether it can be cleared is asked only of a layout that stands.
        if (any) yield break;
        if (layout.FromXml && OfFaces(layout.Places.Select(p => p.Type)) is { } faces) yield return faces;
        else if (OfClearing(layout) is { } clearing) yield return clearing;
    }

    /// <summary>How long the clearing check may search one layout; a board it cannot judge in time is let through.</summary>
    static SolveBudget Budget => new(200_000, TimeSpan.FromMilliseconds(500));

    /// <summary>
    /// The fault of a face list in which some face cannot find a partner: an odd count of the
    /// faces that pair with each other (a flower pairs with every flower).
    /// </summary>
    public static string? OfFaces(IEnumerable<string> faces)
    {
        foreach (var kind in faces.GroupBy(BoardSolver.PairKind, StringComparer.Ordinal).OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            int n = kind.Count();
            if (n % 2 != 0)
                return $"the face {kind.Key} is placed {n.ToString(CultureInfo.InvariantCulture)} times, an odd count that cannot all pair";
        }
        return null;
    }

    /// <summary>
    /// What the solver says against the layout, or none: places that no deal can clear (a stack
    /// that is never free two at a time), or, for a file that names its faces, a deal that
    /// cannot be cleared as named. A board the search cannot judge within its budget passes.
    /// </summary>
    public static string? OfClearing(LayoutFile layout)
    {
        var board = layout.Renumbered();
        var places = board.Places
            .Select(p => new TilePlace(new System.Numerics.Vector2(p.X, p.Y), int.Parse(p.LayerId, NumberStyles.None, CultureInfo.InvariantCulture)))
            .ToList();
        var relations = FreeRelations.Of(places);
        // A fixed order, so a file is judged the same on every start.
        var any = BoardSolver.SolveAtRandom(relations, new int[places.Count], Budget, new Random(1));
        if (any.Outcome == SolveOutcome.NotClearable)
            return "no deal can clear these places: some tiles are never free two at a time";
        if (!layout.FromXml || any.Outcome != SolveOutcome.Clearable) return null;
        var named = BoardSolver.Solve(relations, BoardSolver.PairKinds([.. board.Places.Select(p => p.Type)]), null, Budget);
        return named.Outcome == SolveOutcome.NotClearable ? "the faces the file names cannot be cleared in any order" : null;
    }

    /// <summary>The faults of the places themselves: ids, names, count and overlaps.</summary>
    static IEnumerable<string> OfShape(LayoutFile layout)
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

using System.Numerics;
using LanternPairs.Board;

namespace AssetForge.Layouts;

/// <summary>
/// One tile place of a layout in grid units: column <see cref="I"/> in half tile widths
/// (0.41 across), row <see cref="J"/> in half tile heights (0.5 up), and its layer.
/// </summary>
public readonly record struct Place(int I, int J, int Layer)
{
    /// <summary>Home x in world units; upper layers lean left so the height of a stack shows.</summary>
    public decimal X => Board.StepX * I + Board.LayerDx * Layer;

    /// <summary>Home y in world units; upper layers lean up for the same reason.</summary>
    public decimal Y => Board.StepY * J + Board.LayerDy * Layer;
}

/// <summary>
/// A set of places judged by the game's own free-tile rule (the game's rule file is compiled
/// into this tool), so that whatever the designer calls free the game calls free too.
/// </summary>
public sealed class Board
{
    public const decimal StepX = 0.41m;
    public const decimal StepY = 0.5m;
    public const decimal LayerDx = -0.05m;
    public const decimal LayerDy = 0.06m;

    readonly TilePlace[] homes;
    readonly int[] layers;

    // What the rule would find for each tile on a full board: the tiles one layer up that
    // overlap it and the tiles its left and right probes meet. Tiles never move, so the rule on
    // any part of the board is these lists filtered by what is still present.
    readonly int[][] coverers;
    readonly int[][] leftHits;
    readonly int[][] rightHits;

    public Board(IReadOnlyList<Place> places)
    {
        Places = places;
        Count = places.Count;
        homes = new TilePlace[Count];
        layers = new int[Count];
        for (int k = 0; k < Count; k++)
        {
            homes[k] = new TilePlace(new Vector2((float)places[k].X, (float)places[k].Y), places[k].Layer);
            layers[k] = places[k].Layer;
        }
        coverers = new int[Count][];
        leftHits = new int[Count][];
        rightHits = new int[Count][];
        for (int t = 0; t < Count; t++)
        {
            int tile = t;
            var others = Enumerable.Range(0, Count).Where(k => k != tile);
            coverers[t] = others.Where(k => BoardRules.Covers(homes[k], homes[tile])).ToArray();
            leftHits[t] = others.Where(k => BoardRules.ClosesSide(homes[k], homes[tile], -1)).ToArray();
            rightHits[t] = others.Where(k => BoardRules.ClosesSide(homes[k], homes[tile], +1)).ToArray();
        }
    }

    public IReadOnlyList<Place> Places { get; }
    public int Count { get; }

    /// <summary>Inclusive overlap of two boxes: boxes that only touch still overlap.</summary>
    public bool Overlaps(int a, int b) => BoardRules.BoxesOverlap(homes[a].Home, homes[b].Home);

    /// <summary>
    /// The free-tile rule on the tiles still present: nothing exactly one layer up overlaps
    /// the tile, and on the left or on the right neither probe point meets a tile of its layer.
    /// </summary>
    public bool IsFree(int t, bool[] present) =>
        !AnyPresent(coverers[t], present) && (!AnyPresent(leftHits[t], present) || !AnyPresent(rightHits[t], present));

    static bool AnyPresent(int[] tiles, bool[] present)
    {
        foreach (int k in tiles)
        {
            if (present[k]) return true;
        }
        return false;
    }

    /// <summary>
    /// Faults of construction: overlapping places within a layer, a place of an upper layer
    /// that rests on nothing, or one that hangs over a lower tile across an empty layer (the
    /// rule only looks one layer up, so the picture and the rule would disagree there).
    /// </summary>
    public List<string> Faults()
    {
        var faults = new List<string>();
        for (int a = 0; a < Count; a++)
        {
            bool rests = layers[a] == 0;
            for (int b = 0; b < Count; b++)
            {
                if (a == b) continue;
                // Between layers further apart the lean adds up on screen, so a stack is
                // judged by the footprint it stands on rather than by its leaning boxes.
                if (layers[b] < layers[a] - 1 && Under(a, b) && !CoveredFromLayer(b, layers[b] + 1))
                    faults.Add($"{Places[a]} hangs over {Places[b]} with nothing between");
                if (!Overlaps(a, b)) continue;
                if (layers[b] == layers[a] && a < b) faults.Add($"{Places[a]} overlaps {Places[b]} in its layer");
                if (layers[b] == layers[a] - 1) rests = true;
            }
            if (!rests) faults.Add($"{Places[a]} rests on nothing");
        }
        return faults;
    }

    bool Under(int a, int b) =>
        Math.Abs(Places[a].I - Places[b].I) <= 1 && Math.Abs(Places[a].J - Places[b].J) <= 1;

    bool CoveredFromLayer(int t, int layer)
    {
        for (int k = 0; k < Count; k++)
        {
            if (layers[k] == layer && Overlaps(k, t)) return true;
        }
        return false;
    }
}

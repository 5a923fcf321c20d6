namespace AssetForge.Layouts;

/// <summary>
/// A layout drawn as text, one mask per layer, so a design can be read and changed by eye.
/// In a mask each character is half a tile wide and each line one tile high, which is close
/// to the real proportions on screen. Mask characters: '#' a tile, '^' a tile half a row
/// higher, 'v' a tile half a row lower; blanks and '.' are empty. A height mask puts a stack
/// of n tiles (layers 0 to n - 1) where it shows the digit n. All masks of one design share
/// their top-left corner.
/// </summary>
public sealed class Design(string name)
{
    readonly List<Place> places = [];

    public string Name { get; } = name;

    public Design Layer(int layer, string mask)
    {
        foreach (var (c, r, ch) in Cells(mask))
        {
            int j = -2 * r + ch switch
            {
                '#' => 0,
                '^' => 1,
                'v' => -1,
                _ => throw new FormatException($"{Name}: '{ch}' at line {r}, column {c} of layer {layer}"),
            };
            places.Add(new Place(c, j, layer));
        }
        return this;
    }

    public Design Heights(string mask)
    {
        foreach (var (c, r, ch) in Cells(mask))
        {
            if (ch < '1' || ch > '6') throw new FormatException($"{Name}: '{ch}' at line {r}, column {c} of the height mask");
            for (int layer = 0; layer < ch - '0'; layer++) places.Add(new Place(c, -2 * r, layer));
        }
        return this;
    }

    /// <summary>A new layer on the one below that keeps the places with a neighbour on both sides.</summary>
    public Design ShrinkSides(int layer) => Derive(layer, below =>
        below.Where(p => below.Contains((p.I - 2, p.J)) && below.Contains((p.I + 2, p.J))));

    /// <summary>
    /// A new layer of tiles each resting on the meeting point of four tiles below, the way a
    /// real pyramid of tiles is built.
    /// </summary>
    public Design Bridge4(int layer) => Derive(layer, below =>
        below.Where(p => below.Contains((p.I + 2, p.J)) && below.Contains((p.I, p.J - 2)) &&
                         below.Contains((p.I + 2, p.J - 2)))
             .Select(p => (p.I + 1, p.J - 1)));

    public Design Derive(int layer, Func<HashSet<(int I, int J)>, IEnumerable<(int I, int J)>> make)
    {
        var below = places.Where(p => p.Layer == layer - 1).Select(p => (p.I, p.J)).ToHashSet();
        var made = make(below).Distinct().OrderBy(p => -p.J).ThenBy(p => p.I).ToList();
        places.AddRange(made.Select(p => new Place(p.I, p.J, layer)));
        return this;
    }

    /// <summary>
    /// The places moved by whole grid steps so that the middle of the bottom layer's extent
    /// lies on the world origin (half a grid step off when that extent is odd).
    /// </summary>
    public List<Place> Centred()
    {
        var ground = places.Where(p => p.Layer == 0).ToList();
        if (ground.Count == 0) throw new InvalidOperationException($"{Name}: no tile on layer 0");
        int di = -FloorHalf(ground.Min(p => p.I) + ground.Max(p => p.I));
        int dj = -FloorHalf(ground.Min(p => p.J) + ground.Max(p => p.J));
        return places.Select(p => new Place(p.I + di, p.J + dj, p.Layer)).ToList();
    }

    static int FloorHalf(int v) => (int)Math.Floor(v / 2.0);

    static IEnumerable<(int C, int R, char Ch)> Cells(string mask)
    {
        var lines = mask.Replace("\r", "").Split('\n');
        for (int r = 0; r < lines.Length; r++)
        {
            for (int c = 0; c < lines[r].Length; c++)
            {
                char ch = lines[r][c];
                if (ch is ' ' or '.') continue;
                yield return (c, r, ch);
            }
        }
    }
}

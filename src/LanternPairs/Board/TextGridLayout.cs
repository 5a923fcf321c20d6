using System.Globalization;

namespace LanternPairs.Board;

/// <summary>
/// The plain text grid format for layouts that players bring: an optional header line, in its
/// newer version followed by the grid's width and height in half-tile cells and its depth in
/// layers (the older one names no size: its grid is always the default), then for every
/// layer, from the table up, its rows of cells. A header of any other version is refused by
/// name, not read as a row. A tile fills a block of 2 × 2 cells and is known by
/// the <c>1</c> at the block's top-left; <c>2</c>, <c>3</c> and <c>4</c> mark its other corners
/// and <c>.</c> an empty cell. Half-cell offsets between blocks give the half-tile shifts.
/// The file names no faces, so its deals are always fresh.
/// </summary>
internal static class TextGridLayout
{
    public const string Header = "kmahjongg-layout-v1.1";

    /// <summary>The older header: the grid follows at once, always of the default size.</summary>
    public const string HeaderV10 = "kmahjongg-layout-v1.0";

    /// <summary>What every header of the format starts with, before its version.</summary>
    const string HeaderStem = "kmahjongg-layout-v";

    /// <summary>The grid of a file without a header.</summary>
    public const int DefaultWidth = 32, DefaultHeight = 16, DefaultDepth = 5;

    /// <summary>Far beyond any board that fits a screen; a larger header is a broken file.</summary>
    public const int MaxWidth = 256, MaxHeight = 256, MaxDepth = 64;

    /// <summary>Room for a thousand tiles in any sensible grid; a longer text is not a layout.</summary>
    public const int MaxCharacters = 1 << 20;

    /// <summary>Draw orders of one layer start at its number times this; a layer never holds more tiles.</summary>
    const int OrdersPerLayer = 1000;

    readonly record struct Block(int Column, int Row, int Layer, int Line);

    /// <summary>
    /// The places of a text layout, centred on the origin, each with its layer and a draw order
    /// that puts lower rows and right columns over their neighbours. Throws
    /// <see cref="LayoutFormatException"/> for a file that cannot be played.
    /// </summary>
    public static LayoutFile Parse(string text)
    {
        if (text.Length > MaxCharacters)
            throw new LayoutFormatException($"the file has more than {MaxCharacters} characters");

        var lines = text.TrimStart('\uFEFF').Split('\n');
        int at = 0;
        int width = DefaultWidth, height = DefaultHeight, depth = DefaultDepth;

        // Comments carry no row. A blank line is an empty row in the grid, but blank lines
        // in the header and past the last layer are only spacing.
        static bool Comment(string line) => line.Length > 0 && line[0] == '#';
        static bool Skipped(string line) => line.Length == 0 || Comment(line);
        string Clean(int i) => lines[i].TrimEnd('\r', ' ', '\t');

        while (at < lines.Length && Skipped(Clean(at))) at++;
        if (at < lines.Length && Clean(at) == HeaderV10)
        {
            at++;
        }
        else if (at < lines.Length && Clean(at).StartsWith(HeaderStem, StringComparison.Ordinal) && Clean(at) != Header)
        {
            throw new LayoutFormatException(
                $"the header names version \"{Shorten(Clean(at)[HeaderStem.Length..])}\", and only 1.0 and 1.1 are known{LayoutFile.At(at + 1)}");
        }
        else if (at < lines.Length && Clean(at) == Header)
        {
            at++;
            bool w = false, h = false, d = false;
            while (!(w && h && d))
            {
                while (at < lines.Length && Skipped(Clean(at))) at++;
                if (at >= lines.Length)
                    throw new LayoutFormatException("the header ends before it gives the width (w), height (h) and depth (d)");
                string line = Clean(at);
                int line1 = at + 1;
                char key = line[0];
                if (!int.TryParse(line.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                    throw new LayoutFormatException($"the header line \"{Shorten(line)}\" is not w, h or d with a number{LayoutFile.At(line1)}");
                switch (key)
                {
                    case 'w' when !w: width = Checked(value, 2, MaxWidth, "width", line1); w = true; break;
                    case 'h' when !h: height = Checked(value, 2, MaxHeight, "height", line1); h = true; break;
                    case 'd' when !d: depth = Checked(value, 1, MaxDepth, "depth", line1); d = true; break;
                    default:
                        throw new LayoutFormatException($"the header line \"{Shorten(line)}\" is not w, h or d, or repeats one{LayoutFile.At(line1)}");
                }
                at++;
            }
        }

        var blocks = new List<Block>();
        int row = 0;
        for (; at < lines.Length; at++)
        {
            string line = Clean(at);
            if (Comment(line)) continue;
            int line1 = at + 1;
            if (row >= height * depth && line.Length == 0) continue;
            if (row >= height * depth)
                throw new LayoutFormatException($"more than {height * depth} rows ({depth} layers of {height}){LayoutFile.At(line1)}");
            if (line.Length > width)
                throw new LayoutFormatException($"a row of {line.Length} cells in a grid {width} wide{LayoutFile.At(line1)}");
            for (int c = 0; c < line.Length; c++)
            {
                if (line[c] != '1') continue;
                blocks.Add(new Block(c, row % height, row / height, line1));
                if (blocks.Count > LayoutFile.MaxTiles)
                    throw new LayoutFormatException($"more than {LayoutFile.MaxTiles} tiles{LayoutFile.At(line1)}");
            }
            row++;
        }

        if (LayoutFaults.OfCount(blocks.Count) is { } count) throw new LayoutFormatException(count);

        // Two blocks that claim one cell lie on each other. The grid finds it as it reads the
        // cells, and can name the columns, which no other format knows.
        var taken = new Dictionary<(int, int, int), Block>();
        foreach (var b in blocks)
        {
            for (int dc = 0; dc < 2; dc++)
                for (int dr = 0; dr < 2; dr++)
                {
                    if (taken.TryGetValue((b.Layer, b.Column + dc, b.Row + dr), out var other))
                        throw new LayoutFormatException(
                            $"the tile at column {b.Column + 1}{LayoutFile.At(b.Line)} overlaps the tile at column {other.Column + 1}{LayoutFile.At(other.Line)} in layer {b.Layer}");
                    taken.Add((b.Layer, b.Column + dc, b.Row + dr), b);
                }
        }

        // Centred on the middle of the blocks, so the camera fit, which measures from the
        // origin, sees the board balanced whatever margin the file leaves.
        int minC = blocks.Min(b => b.Column), maxC = blocks.Max(b => b.Column);
        int minR = blocks.Min(b => b.Row), maxR = blocks.Max(b => b.Row);
        int layers = blocks.Max(b => b.Layer) + 1;
        var places = new List<LayoutPlace>(blocks.Count);
        foreach (var layer in blocks.GroupBy(b => b.Layer).OrderBy(g => g.Key))
        {
            int k = 0;
            foreach (var b in layer.OrderBy(b => b.Row).ThenBy(b => b.Column))
            {
                // Each cell is half a tile; layers lean as the packed layouts do.
                float x = BoardGeometry.CellWidth * (2 * b.Column - minC - maxC) / 2f + BoardGeometry.LayerDx * b.Layer;
                float y = -BoardGeometry.CellHeight * (2 * b.Row - minR - maxR) / 2f + BoardGeometry.LayerDy * b.Layer;
                places.Add(new LayoutPlace(b.Layer.ToString(CultureInfo.InvariantCulture), x, y, b.Layer * OrdersPerLayer + k, "", b.Line));
                k++;
            }
        }
        return LayoutFile.OfPlaces(layers, places);
    }

    static int Checked(int value, int min, int max, string what, int line)
    {
        if (value < min || value > max)
            throw new LayoutFormatException($"the {what} {value} is outside {min} to {max}{LayoutFile.At(line)}");
        return value;
    }

    static string Shorten(string line) => Platform.Runtime.WholeText.Cut(line, 40);
}

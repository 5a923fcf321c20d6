/*
 * Feeds small text grids to TextGridLayout.Parse and checks the places it returns or the fault it
 * reports. In a grid, a tile is a block of two by two cells, marked 1 2 above 4 3, and its 1 fixes
 * the position. Layers and ManyTiles build the texts, and Places turns the result into tuples that
 * can be compared. The faulty texts in Malformed must each end in a LayoutFormatException whose
 * message names the fault.
 */
using System.Globalization;
using System.Text;
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

public class TextGridLayoutTests
{
    /// <summary>
    /// In these texts the sizes follow this line as w, h and d; a text without it is read with the
    /// default grid size.
    /// </summary>
    const string V11 = "kmahjongg-layout-v1.1\n";

    /// <summary>Rows joined into a file; each layer's rows are padded to <paramref name="height"/> with empty rows.</summary>
    static string Layers(int height, params string[][] layers)
    {
        var sb = new StringBuilder();
        foreach (var rows in layers)
        {
            // Nothing in the text separates layers: a new one starts after every height rows, so
            // without the padding the next layer's rows would be read as part of this one. Rows
            // beyond height are dropped here without notice.
            for (int r = 0; r < height; r++) sb.Append(r < rows.Length ? rows[r] : "").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Layer ids come back as strings and are parsed here so that whole tuples can be compared with
    /// numbers.
    /// </summary>
    static (float X, float Y, int Layer, int S)[] Places(LayoutFile f) =>
        f.Places.Select(p => (p.X, p.Y, int.Parse(p.LayerId, CultureInfo.InvariantCulture), p.S)).ToArray();

    [Fact]
    public void A_header_file_gives_centred_places_with_layers_leaning_and_draw_orders_by_row()
    {
        // The # line stands between the version line and the sizes, where it must be skipped too.
        // In the upper layer the block starts at column 2, the same as the middle block below it.
        string text = V11 + "# a row of three, and one on the middle a layer up\nw8\nh4\nd2\n" + Layers(4,
            ["121212", "434343"],
            ["..12", "..43"]);
        var f = TextGridLayout.Parse(text);

        Assert.False(f.FromXml);
        Assert.Equal(2, f.Layers);
        var p = Places(f);
        Assert.Equal(4, p.Length);
        // Blocks at columns 0, 2 and 4 of layer 0, centred: steps of two cells of 0.41.
        Assert.Equal((-0.82f, 0f, 0, 0), p[0]);
        Assert.Equal((0f, 0f, 0, 1), p[1]);
        Assert.Equal((0.82f, 0f, 0, 2), p[2]);
        // The top tile sits on the middle one, leaning (-0.05, +0.06).
        Assert.Equal(-0.05f, p[3].X, 4);
        // Compared to four decimals, since centring and leaning are float sums that need not hit
        // the constant exactly.
        Assert.Equal(0.06f, p[3].Y, 4);
        Assert.Equal((1, 1000), (p[3].Layer, p[3].S));
        Assert.All(f.Places, q => Assert.Equal("", q.Type));
    }

    [Fact]
    public void Without_a_header_the_grid_is_32_by_16_and_a_half_cell_offset_is_a_half_tile_shift()
    {
        // Layer 0 holds a tile and, one tile across, one shifted half a tile down.
        // Row 17 is the first row of layer 1.
        var rows0 = new[] { "12", "4312", "..43" };
        var rows1 = new[] { "1212", "4343" };
        // The padding to 16 must match the default height, or rows1 would not begin on the first
        // row of layer 1.
        var f = TextGridLayout.Parse(Layers(16, rows0, rows1));
        var p = Places(f);
        Assert.Equal(4, p.Length);
        Assert.Equal(2, f.Layers);
        Assert.Equal(0, p[0].Layer);
        Assert.Equal(0.82f, p[1].X - p[0].X, 4);
        // The second 1 stands two columns right of the first and one row below it: 2 × 0.41 across
        // and 0.5 down, negative because y grows upward while rows count downward.
        Assert.Equal(-0.5f, p[1].Y - p[0].Y, 4);
        Assert.Equal((1, 1), (p[2].Layer, p[3].Layer));
    }

    [Fact]
    public void A_block_with_wrong_corners_is_placed_at_its_1_and_comments_and_other_marks_are_skipped()
    {
        // Neither block has all its corners right, yet the 1s at columns 0 and 3 each give a tile,
        // 3 × 0.41 apart.
        string text = V11 + "w6\nh2\nd1\n# a comment between header and grid\n1x.1..\n##.44.\n";
        var p = Places(TextGridLayout.Parse(text));
        Assert.Equal(2, p.Length);
        Assert.Equal(3 * 0.41f, p[1].X - p[0].X, 4);
        Assert.Equal(0f, p[1].Y - p[0].Y, 4);
    }

    [Fact]
    public void Tiles_in_different_layers_may_stand_on_the_same_cells()
    {
        // Cells are only exclusive within a layer; the same overlap inside one layer is refused,
        // as the malformed cases show.
        var f = TextGridLayout.Parse(V11 + "w2\nh2\nd2\n" + Layers(2, ["12", "43"], ["12", "43"]));
        Assert.Equal(2, f.Places.Count);
    }

    static string ManyTiles(int count)
    {
        // Rows of 100 tiles, 200 cells wide, 2 rows per tile row, across as many layers as needed.
        var sb = new StringBuilder(V11 + "w200\nh20\nd10\n");
        // Rounds up, so a remainder gets a row of its own: 1000 tiles make 10 rows, 1002 make 11.
        // With 20 text rows to a layer, the eleventh row falls in the second layer.
        int rowsOfTiles = (count + 99) / 100;
        for (int r = 0; r < rowsOfTiles; r++)
        {
            // The last row takes what is left, for 1002 tiles 1002 - 10 × 100 = 2.
            int here = Math.Min(100, count - r * 100);
            sb.Append(string.Concat(Enumerable.Repeat("12", here))).Append('\n');
            sb.Append(string.Concat(Enumerable.Repeat("43", here))).Append('\n');
        }
        // The text stops after the last tile row although ten layers are declared, so the parser
        // has to accept missing rows at the end.
        return sb.ToString();
    }

    [Fact]
    public void A_thousand_tiles_are_read()
    {
        Assert.Equal(1000, TextGridLayout.Parse(ManyTiles(1000)).Places.Count);
    }

    /// <summary>
    /// Each case holds a name for the test list, the file's text and a fragment its message must
    /// contain. The 1002 tiles are an even number, so the odd count cannot be the fault reported in
    /// place of the limit.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "odd count", V11 + "w6\nh2\nd1\n121212\n434343\n", "odd number of tiles (3)" },
        { "overlap in a layer", V11 + "w4\nh3\nd1\n12..\n412.\n.43.\n", "overlaps" },
        { "no tiles", V11 + "w4\nh2\nd1\n....\n....\n", "places no tile" },
        { "header cut short", V11 + "w4\nh2\n\n", "header ends" },
        { "header line not a size", V11 + "w4\nx2\nd1\n", "x2" },
        { "header repeats a size", V11 + "w4\nw4\nd1\n", "repeats" },
        { "header size not a number", V11 + "w-4\nh2\nd1\n", "w-4" },
        { "width too large", V11 + "w257\nh2\nd1\n", "width 257 is outside" },
        { "depth zero", V11 + "w4\nh2\nd0\n", "depth 0 is outside" },
        { "row wider than the grid", V11 + "w4\nh2\nd1\n12121\n", "row of 5 cells" },
        { "more rows than the layers hold", V11 + "w2\nh2\nd1\n12\n43\n..\n", "more than 2 rows" },
        { "more than 1,000 tiles", ManyTiles(1002), "more than 1000 tiles" },
        { "text too long", new string('.', TextGridLayout.MaxCharacters + 1), "more than" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_file_that_cannot_be_played_is_refused_with_a_message_naming_the_fault(string _, string text, string says)
    {
        var e = Assert.Throws<LayoutFormatException>(() => TextGridLayout.Parse(text));
        // Only the fragment is compared, which leaves the rest of the wording free to change.
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void An_overlap_names_both_lines()
    {
        var e = Assert.Throws<LayoutFormatException>(() => TextGridLayout.Parse(V11 + "w4\nh3\nd1\n12..\n412.\n.43.\n"));
        Assert.Contains("line 5", e.Message);
        Assert.Contains("line 6", e.Message);
    }
}

using System.Globalization;
using System.Text;
using LanternPairs.Board;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Board;

/// <summary>Layout files the game did not ship: far too many tiles, far too many bytes, or not a file at all.</summary>
public class LoaderLimitsTests
{
    static string Tiles(int count)
    {
        var body = new StringBuilder("<layer id=\"0\">");
        for (int i = 0; i < count; i++)
            body.Append(CultureInfo.InvariantCulture, $"<tile x=\"{i * 0.82f}\" y=\"0\" s=\"{i}\" type=\"dot_1\" />");
        return BoardHarness.Xml(body.Append("</layer>").ToString());
    }

    [Fact]
    public void A_layout_of_the_most_tiles_loads_and_one_more_is_refused_with_one_line()
    {
        using (var h = BoardHarness.Create(Tiles(LayoutFile.MaxTiles)))
        {
            h.LoadUntilDealt();
            Assert.Equal(LayoutFile.MaxTiles, h.Scene.tiles.Count);
        }

        using var over = BoardHarness.Create(Tiles(60_000));
        var load = over.LoadUntilDealt();
        Assert.True(load.HasEnded);
        var line = Assert.Single(over.Log, l => l.StartsWith("Layout ", StringComparison.Ordinal));
        Assert.StartsWith("Layout Shapes/Test not loaded: more than 1000 tiles", line);
        Assert.Empty(over.Scene.tiles);
    }

    [Theory]
    [InlineData("900 MB file")]
    [InlineData("fifo")]
    [InlineData("/dev/zero link")]
    public void A_layout_that_is_huge_or_no_plain_file_is_not_read_and_the_load_ends_as_for_a_missing_one(string kind)
    {
        using var h = BoardHarness.Create(null);
        string file = Path.Combine(h.Root, "Shapes", BoardHarness.LayoutName + ".xml");
        if (kind == "900 MB file") Planted.Sparse(file, 900L * 1024 * 1024);
        else Planted.Plant(kind, file);

        // This thread's allocations only: the load reads on it, and tests running beside it do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var load = h.LoadUntilDealt();

        Assert.True(load.HasEnded);
        // A link out of the resources folder is refused before it is opened; the others when opened.
        Assert.Contains(h.Log, l => l.StartsWith("Resource 'Shapes/Test' cannot be read: ", StringComparison.Ordinal)
            || l == "Resource path refused: Shapes/Test");
        Assert.Equal("XML document error", h.Log[^1]);
        Assert.Empty(h.Scene.tiles);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L * 1024 * 1024, "the file was read past the cap");
    }
}

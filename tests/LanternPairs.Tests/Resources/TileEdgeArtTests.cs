using LanternPairs.Play;
using SkiaSharp;

namespace LanternPairs.Tests.Resources;

/// <summary>
/// The packed edge of each tile set: a picture the size of a tile's, whose band beyond the tile
/// one layer up is solid, in two tones, so that the bands of a stack can be counted.
/// </summary>
public class TileEdgeArtTests
{
    const int W = 246, H = 300;

    /// <summary>The part of the edge a tile one layer up leaves uncovered: one layer's step, in the picture's 300 px per unit.</summary>
    static readonly int Band = (int)Math.Round(BoardView.EdgeStep.X * 300);

    static SKBitmap Edge(int set)
    {
        string path = ResourceFiles.PathOf($"Sprites/TileEdges/edge{set}.png");
        Assert.True(File.Exists(path), $"missing {path}");
        return SKBitmap.Decode(path);
    }

    static double Luma(SKColor c) => (0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue) / 255.0;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_band_a_stack_shows_is_solid_and_two_toned(int set)
    {
        Assert.Equal(30, Band);
        Assert.Equal(-BoardView.EdgeStep.X, BoardView.EdgeStep.Y, 5);
        using var bmp = Edge(set);
        Assert.Equal((W, H), (bmp.Width, bmp.Height));
        // The bottom band, clear of the rounded corners: no hole the board could show through.
        for (int y = H - Band; y < H - 3; y++)
            for (int x = 30; x < W - 30; x++)
                Assert.True(bmp.GetPixel(x, y).Alpha == 255, $"edge{set}: see-through at ({x}, {y})");
        // Its upper part is the tile's side, its foot the tile's back: two tones a band apart.
        double side = 0, back = 0;
        for (int x = 40; x < W - 40; x++)
        {
            side += Luma(bmp.GetPixel(x, H - Band + 6));
            back += Luma(bmp.GetPixel(x, H - 7));
        }
        side /= W - 80;
        back /= W - 80;
        Assert.True(side - back >= 0.08, $"edge{set}: side {side:0.000}, back {back:0.000}: one band runs into the next");
    }
}

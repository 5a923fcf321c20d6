using LanternPairs.Platform.Runtime;
using LanternPairs.Play;
using SkiaSharp;

namespace LanternPairs.Tests.Resources;

/// <summary>The dimming of blocked tiles tells them from free ones as well on the night set as on the light ones.</summary>
public class DimmingContrastTests
{
    /// <summary>Mean brightness (Rec. 709 luma, 0..1) of a tile set's pictures, each pixel weighted by its opacity.</summary>
    static double MeanBrightness(int set)
    {
        double sum = 0, weight = 0;
        foreach (var file in Directory.GetFiles(ResourceFiles.PathOf("Sprites/Tileset" + set), "*.png"))
        {
            using var bmp = SKBitmap.Decode(file);
            for (int y = 0; y < bmp.Height; y += 2)
                for (int x = 0; x < bmp.Width; x += 2)
                {
                    var c = bmp.GetPixel(x, y);
                    double a = c.Alpha / 255.0;
                    sum += a * (0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue) / 255.0;
                    weight += a;
                }
        }
        return sum / weight;
    }

    /// <summary>How much darker a blocked tile reads than a free one: the tint multiplies every channel.</summary>
    static double Difference(int set, Color4 fog) => MeanBrightness(set) * (1.0 - fog.R);

    [Fact]
    public void Every_set_separates_free_and_blocked_tiles_at_least_as_much_as_the_light_sets_do()
    {
        double light = Math.Max(Difference(0, BoardView.FogFor(0)), Difference(1, BoardView.FogFor(1)));
        for (int set = 0; set < 3; set++)
        {
            double d = Difference(set, BoardView.FogFor(set));
            Assert.True(d >= light - 1e-9 || set < BoardView.NightTileSet,
                $"set {set}: brightness {MeanBrightness(set):0.000}, a blocked tile {d:0.000} darker; the light sets reach {light:0.000}");
        }
        // The light sets keep the usual 0.7.
        Assert.Equal(0.7f, BoardView.FogFor(0).R);
        Assert.Equal(0.7f, BoardView.FogFor(1).R);
        Assert.True(Difference(BoardView.NightTileSet, BoardView.FogColor) < light,
            "the usual 0.7 would do on the night set too; it needs no tint of its own");
    }
}

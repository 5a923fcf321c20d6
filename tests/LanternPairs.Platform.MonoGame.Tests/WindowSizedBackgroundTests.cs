using System.Numerics;
using LanternPairs.Platform.Rendering;
using Placement = LanternPairs.Platform.MonoGame.WindowSizedBackground.Placement;

namespace LanternPairs.Platform.MonoGame.Tests;

public class WindowSizedBackgroundTests
{
    // A 4×4 picture: texel (x, y) has red 60 · x, green 60 · y, blue 7, coverage 255.
    static readonly byte[] Picture = Enumerable.Range(0, 16).SelectMany(i => new[] { (byte)(60 * (i % 4)), (byte)(60 * (i / 4)), (byte)7, (byte)255 }).ToArray();

    static readonly Texture Tex = new(4, 4);

    static byte[] Texel(byte[] pixels, int width, int x, int y) => pixels.AsSpan((y * width + x) * 4, 4).ToArray();

    [Fact]
    public void A_picture_drawn_at_its_own_size_on_whole_pixels_is_copied_texel_for_pixel()
    {
        // The whole picture as a 4×4 quad whose top left lies at (-1, -2) of a 3×2 window
        // (the quad's centre (1, 2) with y up in a window 2 high).
        var p = new Placement(Tex, new RectI(0, 0, 4, 4), new Vector2(1f, 2f), new Vector2(4f, 4f), 3, 2);
        var pixels = WindowSizedBackground.Resample(Picture, 4, 4, p);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal(Texel(Picture, 4, x + 1, y + 2), Texel(pixels, 3, x, y));
    }

    [Fact]
    public void A_picture_drawn_twice_its_size_lies_between_texel_centres_and_keeps_its_edges()
    {
        // 4×4 texels over an 8×8 window: pixel centres fall a quarter of a texel from texel centres.
        var p = new Placement(Tex, new RectI(0, 0, 4, 4), new Vector2(4f, 4f), new Vector2(8f, 8f), 8, 8);
        var pixels = WindowSizedBackground.Resample(Picture, 4, 4, p);
        // Pixel 1 samples texel 0.25: red 60 · 0.25 = 15; pixel 2 samples 0.75: 45.
        Assert.Equal(15, Texel(pixels, 8, 1, 0)[0]);
        Assert.Equal(45, Texel(pixels, 8, 2, 0)[0]);
        Assert.Equal(45, Texel(pixels, 8, 0, 2)[1]);
        // Before the first texel centre and past the last the edge texel holds (clamped).
        Assert.Equal(Texel(Picture, 4, 0, 0), Texel(pixels, 8, 0, 0));
        Assert.Equal(Texel(Picture, 4, 3, 3), Texel(pixels, 8, 7, 7));
        Assert.All(Enumerable.Range(0, 64), i => Assert.Equal(255, pixels[i * 4 + 3]));
    }

    [Fact]
    public void A_part_of_the_picture_is_sampled_within_that_part_s_coordinates()
    {
        // Texels 2..3 of row 1..2, drawn 1:1 in a 2×2 window.
        var p = new Placement(Tex, new RectI(2, 1, 2, 2), new Vector2(1f, 1f), new Vector2(2f, 2f), 2, 2);
        var pixels = WindowSizedBackground.Resample(Picture, 4, 4, p);
        Assert.Equal(Texel(Picture, 4, 2, 1), Texel(pixels, 2, 0, 0));
        Assert.Equal(Texel(Picture, 4, 3, 2), Texel(pixels, 2, 1, 1));
    }

    [Theory]
    // The same window made wider: the picture (covering) grows and moves.
    [InlineData(1280, 800, 1920, 1080)]
    [InlineData(1920, 1080, 900, 1000)]
    [InlineData(800, 1280, 800, 1280)]
    public void A_copy_for_the_last_window_is_drawn_where_its_picture_lies_in_the_new_one(int w0, int h0, int w1, int h1)
    {
        static Placement Cover(int w, int h)
        {
            float side = MathF.Max(w, h);
            return new Placement(Tex, new RectI(0, 0, 4, 4), new Vector2(w / 2f, h / 2f), new Vector2(side, side), w, h);
        }
        var made = Cover(w0, h0);
        var now = Cover(w1, h1);
        var (at, scale) = WindowSizedBackground.Remap(made, now);
        // A point of the picture, by its share across and down: in the old copy's pixels, then in the new window.
        foreach (var (u, v) in new[] { (0f, 0f), (0.5f, 0.5f), (1f, 1f), (0.2f, 0.9f) })
        {
            var inOld = made.TopLeft + new Vector2(u * made.Size.X, v * made.Size.Y);
            var drawnAt = at + inOld * scale;
            var expected = now.TopLeft + new Vector2(u * now.Size.X, v * now.Size.Y);
            Assert.Equal(expected.X, drawnAt.X, 2);
            Assert.Equal(expected.Y, drawnAt.Y, 2);
        }
    }
}

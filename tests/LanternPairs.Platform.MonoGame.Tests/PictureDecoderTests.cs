/*
 * Checks how pictures become pixel bytes for drawing: colour multiplied by coverage, smaller
 * copies made, and sizes fitted to a box. The arithmetic steps (Premultiply, Halve, Shrink) are
 * fed small hand-written arrays whose results can be worked out on paper. Decode and DecodeToFit
 * are then run on one embedded 8×8 PNG, which the tests only read or slice into copies, so they
 * can run in any order. The remaining tests follow a texture's BackendHandle through Prefetch, and
 * pin which failures surface as InvalidOperationException.
 */
using LanternPairs.Platform.Rendering;

namespace LanternPairs.Platform.MonoGame.Tests;

public class PictureDecoderTests
{
    // An 8×8 RGBA PNG: texel (x, y) is (200, 40 · (x mod 4), 10 · y) at coverage 32 · x + 31,
    // the last column opaque.
    static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52,
        0x00, 0x00, 0x00, 0x08, 0x00, 0x00, 0x00, 0x08, 0x08, 0x06, 0x00, 0x00, 0x00, 0xC4, 0x0F, 0xBE,
        0x8B, 0x00, 0x00, 0x00, 0x89, 0x49, 0x44, 0x41, 0x54, 0x78, 0xDA, 0x15, 0xCA, 0xA1, 0x11, 0xC3,
        0x00, 0x08, 0x40, 0x51, 0x34, 0x1A, 0x4D, 0x2D, 0x1A, 0xCD, 0x5D, 0x1D, 0xBA, 0x1B, 0x64, 0x8D,
        0xB8, 0x8E, 0xD2, 0x51, 0x62, 0xD9, 0x22, 0xA3, 0xA4, 0x1F, 0xF9, 0xEE, 0x9E, 0x8C, 0xC8, 0x6B,
        0x42, 0xDE, 0xF3, 0x91, 0x63, 0x4E, 0xF9, 0xE2, 0x1F, 0xBE, 0xF0, 0x8D, 0x1F, 0x19, 0x51, 0x82,
        0x12, 0x94, 0xA0, 0x04, 0x25, 0x28, 0x41, 0x09, 0xBA, 0xC1, 0x08, 0x46, 0x30, 0x82, 0x11, 0x8C,
        0x60, 0x04, 0x23, 0xD8, 0x06, 0x27, 0x38, 0xC1, 0x09, 0x4E, 0x70, 0x82, 0x13, 0x9C, 0xE0, 0x1B,
        0x82, 0x10, 0x84, 0x20, 0x04, 0x21, 0x08, 0x41, 0x08, 0x42, 0x6C, 0x48, 0x42, 0x12, 0x92, 0x90,
        0x84, 0x24, 0x24, 0x21, 0x09, 0xB9, 0xA1, 0x08, 0x45, 0x28, 0x42, 0x11, 0x8A, 0x50, 0x84, 0x22,
        0xD4, 0x86, 0x26, 0x34, 0xA1, 0x09, 0x4D, 0x68, 0x42, 0x13, 0x9A, 0xD0, 0xCF, 0x1F, 0x07, 0x92,
        0x6D, 0x81, 0x7A, 0xC2, 0xF3, 0x02, 0x00, 0x00, 0x00, 0x00, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42,
        0x60, 0x82,
    ];

    /// <summary>
    /// The product is divided by 255 and truncated, so 1 at coverage 254 (0.996) becomes 0, while
    /// full coverage leaves the colour as it was.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255)]
    [InlineData(200, 0, 0)]
    [InlineData(255, 128, 128)]
    [InlineData(200, 128, 100)] // 200 · 128 / 255 = 100.39: rounded down, as MonoGame's own loader does
    [InlineData(1, 254, 0)]
    public void Colour_is_multiplied_by_coverage_and_rounded_down(byte colour, byte alpha, byte expected)
    {
        byte[] pixel = [colour, colour, colour, alpha];
        // Premultiply writes into the array it is given, and its return value, ignored here, says
        // whether the picture is opaque.
        PictureDecoder.Premultiply(pixel);
        Assert.Equal(new[] { expected, expected, expected, alpha }, pixel);
    }

    [Fact]
    public void A_picture_is_opaque_only_when_every_texel_is_fully_covered()
    {
        Assert.True(PictureDecoder.Premultiply([1, 2, 3, 255, 4, 5, 6, 255]));
        // One texel at 254 is enough to lose opacity; there is no tolerance near 255.
        Assert.False(PictureDecoder.Premultiply([1, 2, 3, 255, 4, 5, 6, 254]));
        // Only the last column of the PNG has coverage 255, so the flag must come out false
        // through the full decode too.
        Assert.False(PictureDecoder.Decode(new Texture(8, 8, data: Png), mipmaps: false).Opaque);
    }

    [Fact]
    public void Halving_averages_each_two_by_two_block_and_an_odd_edge_keeps_its_last_texels()
    {
        // 3×2: the third column has no partner and is left out, as a 1-pixel-wide level would be.
        byte[] src =
        [
            0, 0, 0, 0,   4, 4, 4, 4,   100, 100, 100, 100,
            8, 8, 8, 8,   12, 12, 12, 12,   100, 100, 100, 100,
        ];
        // The one new texel is (0 + 4 + 8 + 12) / 4 = 6 in each channel; any share of the third
        // column's 100s would raise it.
        var (dst, w, h) = PictureDecoder.Halve(src, 3, 2);
        Assert.Equal(1, w);
        Assert.Equal(1, h);
        Assert.Equal(new byte[] { 6, 6, 6, 6 }, dst);

        // 1×2 halves to 1×1 from the one column it has.
        var (tall, tw, th) = PictureDecoder.Halve(new byte[] { 10, 20, 30, 40, 30, 40, 50, 60 }, 1, 2);
        Assert.Equal(1, tw);
        Assert.Equal(1, th);
        Assert.Equal(new byte[] { 20, 30, 40, 50 }, tall);
    }

    [Theory]
    [InlineData(true, 4)] // 8, 4, 2, 1
    [InlineData(false, 1)]
    public void A_picture_decodes_premultiplied_with_its_smaller_copies_only_when_asked(bool mipmaps, int levels)
    {
        var decoded = PictureDecoder.Decode(new Texture(8, 8, data: Png), mipmaps);
        Assert.Equal(8, decoded.Width);
        Assert.Equal(8, decoded.Height);
        Assert.Equal(levels, decoded.Levels.Count);
        // The last level is a single RGBA texel of 4 bytes when the chain is made; otherwise it is
        // level 0 itself, 256 bytes.
        Assert.Equal(mipmaps ? 4 : 8 * 8 * 4, decoded.Levels[^1].Length);
        var top = decoded.Levels[0];
        // (0, 1): (200, 0, 10) at coverage 31; (7, 2): opaque (200, 120, 20).
        Assert.Equal(new byte[] { 24, 0, 1, 31 }, Texel(top, 0, 1));
        Assert.Equal(new byte[] { 200, 120, 20, 255 }, Texel(top, 7, 2));
    }

    /// <summary>
    /// The row stride is fixed at 8 texels, so this reads only the full-size level of the 8×8
    /// picture.
    /// </summary>
    static byte[] Texel(byte[] pixels, int x, int y) => pixels.AsSpan((y * 8 + x) * 4, 4).ToArray();

    [Fact]
    public void Bytes_that_are_no_picture_fail_as_a_picture_that_cannot_be_drawn()
    {
        // Forty bytes keep the signature and the whole size header but end inside the next chunk's
        // type, so no pixel data follows.
        var broken = new Texture(4, 4, data: Png[..40]);
        Assert.Throws<InvalidOperationException>(() => PictureDecoder.Decode(broken, mipmaps: true));
    }

    [Fact]
    public async Task A_prefetched_picture_is_decoded_once_and_waits_in_its_handle()
    {
        var texture = new Texture(8, 8, data: Png);
        PictureDecoder.Prefetch(texture);
        var first = texture.BackendHandle;
        PictureDecoder.Prefetch(texture);
        // The same handle object after a second call shows that the pending work was kept, not
        // started again.
        Assert.Same(first, texture.BackendHandle);
        var pending = Assert.IsType<PendingPicture>(first);
        Assert.Equal(8, (await pending.Task).Width);
    }

    [Fact]
    public void A_picture_shrinks_by_the_mean_of_the_texels_each_new_one_covers()
    {
        // 3×1 to 2×1: the middle texel is shared half and half.
        var src = new byte[] { 0, 0, 0, 0, 90, 90, 90, 90, 180, 180, 180, 180 };
        // Each new texel covers 1.5 old ones: (0 + 90 · 0.5) / 1.5 = 30 and (90 · 0.5 + 180) / 1.5
        // = 150.
        Assert.Equal(new byte[] { 30, 30, 30, 30, 150, 150, 150, 150 }, PictureDecoder.Shrink(src, 3, 1, 2, 1));

        // 2×2 to 1×1: all four at a quarter each.
        var square = new byte[] { 0, 0, 0, 255, 100, 0, 0, 255, 0, 100, 0, 255, 100, 100, 200, 255 };
        Assert.Equal(new byte[] { 50, 50, 50, 255 }, PictureDecoder.Shrink(square, 2, 2, 1, 1));
    }

    /// <summary>
    /// The tighter side sets the scale for both: a 6×2 box allows 6/8 and 2/8, so the picture
    /// shrinks by 2/8 to 2×2.
    /// </summary>
    [Theory]
    [InlineData(840, 330, 8, 8)] // a picture smaller than its box keeps its size
    [InlineData(4, 4, 4, 4)]
    [InlineData(6, 2, 2, 2)]
    [InlineData(0, 0, 8, 8)]     // a box of no size gives no reason to shrink
    public void A_feed_picture_is_decoded_to_fit_its_box_and_never_enlarged(int boxW, int boxH, int w, int h)
    {
        var fitted = PictureDecoder.DecodeToFit(Png, boxW, boxH);
        Assert.Equal((w, h), (fitted.Width, fitted.Height));
        Assert.Equal(w * h * 4, fitted.Pixels!.Length);
        // The result carries pixels and no encoded bytes, so it is not decoded a second time.
        Assert.Null(fitted.Data);
        Assert.False(fitted.UseMipmaps);
        Assert.False(fitted.Opaque);
    }

    [Theory]
    [InlineData(4097, 1, "picture too large: 4097x1")]
    [InlineData(1, 65535, "picture too large: 1x65535")]
    [InlineData(0, 0, "picture has no pixels")]
    public void A_feed_picture_past_the_side_cap_is_refused_from_its_header(int w, int h, string why)
    {
        // A header alone, with no pixel data: the decoder would fail on it, the refusal comes first.
        var header = Png[..33].ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), h);
        var e = Assert.Throws<InvalidOperationException>(() => PictureDecoder.DecodeToFit(header, 840, 330));
        Assert.Equal(why, e.Message);
    }

    [Fact]
    public void A_picture_decoded_on_a_worker_is_only_uploaded()
    {
        var pixels = new byte[2 * 1 * 4];
        var texture = Texture.FromPixels(2, 1, pixels, opaque: true);
        PictureDecoder.Prefetch(texture);
        // With pixels already there, Prefetch has nothing to decode and leaves the handle empty.
        Assert.Null(texture.BackendHandle);
        var decoded = PictureDecoder.Decode(texture, mipmaps: true);
        // The caller's array is handed on without a copy, and no smaller levels are made even
        // though mipmaps are asked for.
        Assert.Same(pixels, Assert.Single(decoded.Levels));
        // The pixels have coverage 0, so this flag can only come from the FromPixels argument, not
        // from a scan of the texels.
        Assert.True(decoded.Opaque);
    }
}

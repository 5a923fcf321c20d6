/*
 * Checks Picture against data whose right answer is known without it. A generated gradient goes
 * through SavePng and LoadPng, a large background of the game is judged by how smooth it looks,
 * and xwd dumps are built byte by byte for FromXwd. Only the background test needs a file from the
 * game folder.
 */
using System.Buffers.Binary;

namespace LanternPairs.WindowTests;

/// <summary>The screenshot reader the window tests trust: xwd dumps and PNG both ways.</summary>
public sealed class PictureTests
{
    /// <summary>
    /// Each channel follows a different formula, so swapped axes or channels would show. The casts
    /// wrap: row 20 gives 260, stored as 4.
    /// </summary>
    static Picture Gradient(int w, int h)
    {
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3;
                rgb[i] = (byte)(x * 7); rgb[i + 1] = (byte)(y * 13); rgb[i + 2] = (byte)(x * y);
            }
        return new Picture(w, h, rgb);
    }

    [Fact]
    public void A_saved_png_reads_back_pixel_for_pixel()
    {
        var pic = Gradient(37, 21);
        string path = Path.Combine(Path.GetTempPath(), $"lp-picture-{Guid.NewGuid():N}.png");
        try
        {
            pic.SavePng(path);
            var back = Picture.LoadPng(path);
            Assert.Equal((37, 21), (back.Width, back.Height));
            for (int y = 0; y < 21; y++)
                for (int x = 0; x < 37; x++)
                    Assert.Equal(pic[x, y], back[x, y]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_packed_pictures_decode_with_their_filters()
    {
        // The encoder of the generated art picks a filter per row; a wrong unfilter shows as noise.
        var theme = Picture.LoadPng(Path.Combine(WindowEnvironment.GameFolder, "resources", "UI", "Backgrounds", "theme0.png"));
        Assert.Equal((1920, 1920), (theme.Width, theme.Height));
        // A painted background changes slowly: neighbours stay close almost everywhere.
        int rough = 0;
        // The steps sample 18 rows by 20 columns, 360 pairs in all, so the limit below allows
        // fewer than 10 sharp ones.
        for (int y = 100; y < 1800; y += 97)
            for (int x = 100; x < 1800; x += 89)
                if (theme[x, y].DistanceTo(theme[x + 1, y]) > 40) rough++;
        Assert.True(rough < 10, $"{rough} sharp neighbours: the rows do not decode");
    }

    [Theory]
    [InlineData(false, 32)]
    [InlineData(true, 32)]
    [InlineData(false, 24)]
    public void An_xwd_dump_of_a_true_colour_window_reads_in_either_byte_order(bool msbFirst, int bitsPerPixel)
    {
        // Rounds the row up to a multiple of 4 bytes. At 24 bits, 9 becomes 12 and leaves padding
        // for the reader to skip; at 32 bits, 12 stays 12.
        int w = 3, h = 2, bpp = bitsPerPixel / 8, stride = (w * bpp + 3) / 4 * 4;
        string name = "Lantern Pairs\0";
        int header = 100 + name.Length;
        // Room for two colour map entries, left as zeros. A reader that failed to skip them would
        // take its first pixels from here.
        var data = new byte[header + 2 * 12 + stride * h];
        void Put(int index, uint v) => BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(index * 4), v);
        Put(0, (uint)header); Put(1, 7); Put(2, 2); Put(3, 24); Put(4, (uint)w); Put(5, (uint)h);
        Put(7, msbFirst ? 1u : 0u); Put(11, (uint)bitsPerPixel); Put(12, (uint)stride);
        Put(14, 0xFF0000); Put(15, 0x00FF00); Put(16, 0x0000FF); Put(19, 2);
        System.Text.Encoding.ASCII.GetBytes(name).CopyTo(data, 100);
        int offset = header + 2 * 12;
        // Listed row by row, three to a row, so index 5 is the pixel at [2, 1]. The first and last
        // colours have three different channels, which exposes a wrong byte order.
        var colours = new uint[] { 0x102030, 0xFF0000, 0x00FF00, 0x0000FF, 0xFFFFFF, 0x7F8081 };
        for (int i = 0; i < colours.Length; i++)
        {
            int p = offset + (i / w) * stride + (i % w) * bpp;
            for (int k = 0; k < bpp; k++)
                data[p + k] = (byte)(colours[i] >> (msbFirst ? 8 * (bpp - 1 - k) : 8 * k));
        }

        var pic = Picture.FromXwd(data);
        Assert.Equal((w, h), (pic.Width, pic.Height));
        Assert.Equal(new Rgb(0x10, 0x20, 0x30), pic[0, 0]);
        Assert.Equal(new Rgb(255, 0, 0), pic[1, 0]);
        Assert.Equal(new Rgb(0, 0, 255), pic[0, 1]);
        Assert.Equal(new Rgb(0x7F, 0x80, 0x81), pic[2, 1]);
    }
}

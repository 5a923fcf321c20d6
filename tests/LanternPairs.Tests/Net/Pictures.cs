using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace LanternPairs.Tests.Net;

/// <summary>Small pictures made in code: whole ones and every way of breaking them.</summary>
public static class Pictures
{
    /// <summary>An RGBA PNG of one colour.</summary>
    public static byte[] Png(int width, int height, bool interlaced = false) =>
        PngWith(width, height, RgbaRows(width, height, interlaced), interlaced);

    /// <summary>An RGBA PNG of one colour that a decoder reads: each row starts with filter 0.</summary>
    public static byte[] DecodablePng(int width, int height, byte r = 200, byte g = 100, byte b = 50, byte a = 255)
    {
        int stride = 1 + width * 4;
        var rows = new byte[(long)height * stride];
        for (long y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                long o = y * stride + 1 + x * 4;
                rows[o] = r; rows[o + 1] = g; rows[o + 2] = b; rows[o + 3] = a;
            }
        return PngWith(width, height, rows);
    }

    /// <summary>A PNG whose header claims <paramref name="width"/>×<paramref name="height"/> around the given image data.</summary>
    public static byte[] PngWith(int width, int height, byte[] rawRows, bool interlaced = false, int colorType = 6, int bitDepth = 8)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = (byte)colorType;
        ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", Deflate(rawRows));
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static byte[] RgbaRows(int width, int height, bool interlaced = false)
    {
        long length = interlaced ? InterlacedLength(width, height) : (long)height * (1 + width * 4);
        var rows = new byte[length];
        for (long i = 0; i < length; i++) rows[i] = (byte)(i % 7 == 0 ? 0 : 0x80);
        return rows;
    }

    static long InterlacedLength(int width, int height)
    {
        int[] x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1];
        int[] y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
        {
            long w = (width - x0[p] + dx[p] - 1) / dx[p];
            long h = (height - y0[p] + dy[p] - 1) / dy[p];
            if (w > 0 && h > 0) total += h * (1 + w * 4);
        }
        return total;
    }

    public static byte[] Deflate(byte[] data)
    {
        var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
        s.Write(len);
        var typeAndBody = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typeAndBody);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeAndBody));
        s.Write(crc);
    }

    static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>The shape of a JPEG (markers and segments) with a frame of the given size.</summary>
    public static byte[] JpegShape(int width, int height, byte frameMarker = 0xC0, bool withEnd = true)
    {
        var ms = new MemoryStream();
        ms.Write([0xFF, 0xD8]);
        ms.Write([0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        ms.Write([0xFF, frameMarker, 0x00, 0x0B, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        ms.Write([0xFF, 0xDA, 0x00, 0x08, 1, 1, 0, 0, 0x3F, 0]);
        ms.Write([0x12, 0x34, 0x56]);
        if (withEnd) ms.Write([0xFF, 0xD9]);
        return ms.ToArray();
    }

    /// <summary>
    /// A real baseline JPEG of one grey: one component, every 8×8 block its DC only, coded by
    /// Huffman tables of a single one-bit code each, so a block costs two bits and a 4096² picture
    /// is 64 KB of scan. <paramref name="scanBytes"/> cuts the scan short (a file that lies about
    /// how much it holds).
    /// </summary>
    public static byte[] GreyJpeg(int width, int height, int? scanBytes = null)
    {
        var ms = new MemoryStream();
        ms.Write([0xFF, 0xD8]);
        var dqt = new byte[2 + 1 + 64];
        BinaryPrimitives.WriteUInt16BigEndian(dqt, (ushort)dqt.Length);
        Array.Fill(dqt, (byte)1, 3, 64);
        ms.Write([0xFF, 0xDB]);
        ms.Write(dqt);
        ms.Write([0xFF, 0xC0, 0x00, 0x0B, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        // DC table 0 and AC table 0: one code of length 1, for category 0 and for end-of-block.
        foreach (byte tableClass in new byte[] { 0x00, 0x10 })
        {
            ms.Write([0xFF, 0xC4, 0x00, 0x14, tableClass, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00]);
        }
        ms.Write([0xFF, 0xDA, 0x00, 0x08, 1, 1, 0x00, 0, 0x3F, 0]);
        long blocks = (long)((width + 7) / 8) * ((height + 7) / 8);
        ms.Write(new byte[scanBytes ?? (int)((blocks * 2 + 7) / 8)]);
        ms.Write([0xFF, 0xD9]);
        return ms.ToArray();
    }

    /// <summary>Flips one byte, keeping the length.</summary>
    public static byte[] Flip(byte[] data, int index)
    {
        var copy = (byte[])data.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }
}

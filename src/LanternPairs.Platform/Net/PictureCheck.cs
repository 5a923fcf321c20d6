using System.Buffers.Binary;
using System.IO.Compression;

namespace LanternPairs.Platform.Net;

/// <summary>
/// Looks at picture bytes from the network before anyone decodes them: only PNG and baseline or
/// progressive JPEG pass, with a sane pixel size, and a PNG must be whole (every chunk's checksum
/// right, the image data inflating to exactly the rows its header promises). What passes is
/// decoded on a worker, shrunk to the size it is shown at, before the frame ever sees it.
/// </summary>
public static class PictureCheck
{
    public const int DefaultMaxSide = 4096;

    /// <summary>The picture's pixel size, or the reason it was refused.</summary>
    public static (int Width, int Height)? Inspect(ReadOnlySpan<byte> data, int maxSide, out string? error)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(PngMagic)) return InspectPng(data, maxSide, out error);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return InspectJpeg(data, maxSide, out error);
        error = "not a PNG or JPEG picture";
        return null;
    }

    /// <summary>
    /// Why a picture of this pixel size is not to be decoded, or none. Any decoder can ask it
    /// with the size from a header before it spends the memory (4096 a side is 64 MB decoded).
    /// </summary>
    public static string? SizeProblem(long width, long height, int maxSide = DefaultMaxSide) =>
        SizeOk(width, height, maxSide, out var error) ? null : error;

    /// <summary>
    /// The pixel size a PNG or JPEG header names, read from the header alone (nothing inflated
    /// or decoded, nothing judged), or none when no size can be found.
    /// </summary>
    public static (long Width, long Height)? HeaderSize(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 24 && data[..8].SequenceEqual(PngMagic) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
            return (BinaryPrimitives.ReadUInt32BigEndian(data[16..]), BinaryPrimitives.ReadUInt32BigEndian(data[20..]));
        if (data.Length < 3 || data[0] != 0xFF || data[1] != 0xD8 || data[2] != 0xFF) return null;
        int pos = 2;
        while (pos + 4 <= data.Length && data[pos] == 0xFF)
        {
            byte marker = data[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { pos += 2; continue; }
            if (marker is 0xD9 or 0xDA) return null;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]);
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return pos + 9 <= data.Length
                    ? (BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]))
                    : null;
            if (length < 2) return null;
            pos += 2 + length;
        }
        return null;
    }

    static ReadOnlySpan<byte> PngMagic => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static bool SizeOk(long w, long h, int maxSide, out string? error)
    {
        if (w <= 0 || h <= 0)
        {
            error = "picture has no pixels";
            return false;
        }
        if (w > maxSide || h > maxSide)
        {
            error = $"picture too large: {w}x{h}";
            return false;
        }
        error = null;
        return true;
    }

    // ---- PNG ----------------------------------------------------------------------------------

    static (int, int)? InspectPng(ReadOnlySpan<byte> data, int maxSide, out string? error)
    {
        int pos = 8;
        long width = 0, height = 0;
        int bitDepth = 0, colorType = 0, interlace = 0;
        bool seenHeader = false, seenPalette = false, seenEnd = false;
        var idat = new MemoryStream();
        while (pos + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (length > int.MaxValue || pos + 12L + length > data.Length)
            {
                error = "PNG chunk runs past the end";
                return null;
            }
            var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndBody) != crc)
            {
                error = "PNG chunk checksum wrong";
                return null;
            }
            var type = typeAndBody[..4];
            var body = typeAndBody[4..];
            if (!seenHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || body.Length != 13)
                {
                    error = "PNG without a header chunk";
                    return null;
                }
                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
                if (!SizeOk(width, height, maxSide, out error)) return null;
                if (BitsPerPixel(colorType, bitDepth) == 0 || body[10] != 0 || body[11] != 0 || interlace > 1)
                {
                    error = "PNG header not understood";
                    return null;
                }
                seenHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8)) seenPalette = true;
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8))
            {
                seenEnd = true;
                break;
            }
            pos += 12 + (int)length;
        }
        if (!seenHeader || !seenEnd || idat.Length == 0)
        {
            error = "PNG incomplete";
            return null;
        }
        if (colorType == 3 && !seenPalette)
        {
            error = "PNG palette missing";
            return null;
        }

        long expected = ExpectedImageBytes((int)width, (int)height, BitsPerPixel(colorType, bitDepth), interlace == 1);
        long inflated = 0;
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            int n;
            // Stop as soon as the stream promises more than the rows need: a small file that
            // inflates to gigabytes is refused after one buffer too many, not after the gigabytes.
            while ((n = z.Read(buffer)) > 0)
            {
                inflated += n;
                if (inflated > expected) break;
            }
        }
        catch (InvalidDataException)
        {
            error = "PNG image data damaged";
            return null;
        }
        if (inflated != expected)
        {
            error = "PNG image data has the wrong length";
            return null;
        }
        error = null;
        return ((int)width, (int)height);
    }

    static int BitsPerPixel(int colorType, int bitDepth) => (colorType, bitDepth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => bitDepth,
        (2, 8 or 16) => bitDepth * 3,
        (3, 1 or 2 or 4 or 8) => bitDepth,
        (4, 8 or 16) => bitDepth * 2,
        (6, 8 or 16) => bitDepth * 4,
        _ => 0,
    };

    static long ExpectedImageBytes(int width, int height, int bitsPerPixel, bool interlaced)
    {
        static long Pass(long w, long h, int bpp) => w == 0 || h == 0 ? 0 : h * (1 + (w * bpp + 7) / 8);
        if (!interlaced) return Pass(width, height, bitsPerPixel);
        // Adam7: seven sub-images, each with its own filter bytes.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
        {
            long w = (width - x0[p] + dx[p] - 1) / dx[p];
            long h = (height - y0[p] + dy[p] - 1) / dy[p];
            if (w > 0 && h > 0) total += Pass(w, h, bitsPerPixel);
        }
        return total;
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 that PNG chunks carry.</summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    // ---- JPEG ---------------------------------------------------------------------------------

    static (int, int)? InspectJpeg(ReadOnlySpan<byte> data, int maxSide, out string? error)
    {
        int pos = 2;
        (int, int)? size = null;
        while (pos + 4 <= data.Length)
        {
            if (data[pos] != 0xFF)
            {
                error = "JPEG marker expected";
                return null;
            }
            byte marker = data[pos + 1];
            if (marker == 0xFF) { pos++; continue; } // fill byte
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { pos += 2; continue; }
            if (marker == 0xD9) break;
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]);
            if (length < 2 || pos + 2 + length > data.Length)
            {
                error = "JPEG segment runs past the end";
                return null;
            }
            // SOF0 baseline, SOF1 extended, SOF2 progressive: what the backend's decoder reads.
            if (marker is 0xC0 or 0xC1 or 0xC2)
            {
                if (length < 8)
                {
                    error = "JPEG frame header too short";
                    return null;
                }
                int h = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                int w = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 7)..]);
                if (!SizeOk(w, h, maxSide, out error)) return null;
                size = (w, h);
            }
            else if (marker is >= 0xC3 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                error = "JPEG coding not supported";
                return null;
            }
            else if (marker == 0xDA)
            {
                if (size == null) break;
                // The scan data follows; its end is the EOI marker at the end of the file.
                bool ends = data.Length >= 2 && data[^2] == 0xFF && data[^1] == 0xD9;
                error = ends ? null : "JPEG incomplete";
                return ends ? size : null;
            }
            pos += 2 + length;
        }
        error = "JPEG without a frame or scan";
        return null;
    }
}

/*
 * Holds pixels as one top-down array of R, G, B bytes and converts it from xwd dumps and to and
 * from PNG. FromXwd and FromPng both decode into that layout and hand the array to the
 * constructor, so the indexer and the colour measures need no knowledge of the source format. On
 * the PNG side, SavePng writes its chunks through WriteChunk and Crc32, while FromPng joins the
 * chunks, inflates them and undoes the row filters with Unfilter and Paeth.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace LanternPairs.WindowTests;

/// <summary>An opaque colour of a screenshot pixel.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>The largest difference over the three channels.</summary>
    public int DistanceTo(Rgb other) => Math.Max(Math.Abs(R - other.R), Math.Max(Math.Abs(G - other.G), Math.Abs(B - other.B)));

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}";
}

/// <summary>
/// An RGB picture: a screenshot read from xwd's dump, or a PNG (8-bit grey, RGB, RGBA or
/// palette, not interlaced, which covers the game's packed pictures and our own saves).
/// Decoding here keeps the tests free of image packages and of ImageMagick.
/// </summary>
public sealed class Picture
{
    readonly byte[] _rgb;

    public Picture(int width, int height, byte[] rgb)
    {
        // The other members index the array from Width and Height without checking its length
        // again, so this equality must hold from the start.
        if (rgb.Length != width * height * 3) throw new ArgumentException("pixel data does not match the size", nameof(rgb));
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public Rgb this[int x, int y]
    {
        get
        {
            // The cast to uint turns a negative coordinate into a huge number, so one comparison
            // rejects both ends. Without it, x = -1 in row 1 would quietly read the last pixel of
            // row 0.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside {Width}x{Height}");
            int i = (y * Width + x) * 3;
            return new Rgb(_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>The mean colour of a rectangle (clipped to the picture).</summary>
    public Rgb Average(int x, int y, int w, int h)
    {
        // The right and bottom edges are exclusive. Average(-2, 0, 5, 1) runs from x0 = 0 to x1 =
        // 3 and so averages columns 0, 1 and 2.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(Width, x + w), y1 = Math.Min(Height, y + h);
        long r = 0, g = 0, b = 0, n = 0;
        for (int yy = y0; yy < y1; yy++)
            for (int xx = x0; xx < x1; xx++)
            {
                int i = (yy * Width + xx) * 3;
                r += _rgb[i]; g += _rgb[i + 1]; b += _rgb[i + 2]; n++;
            }
        if (n == 0) throw new ArgumentException("the rectangle is outside the picture");
        return new Rgb((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    /// <summary>How many different colours the picture holds (every pixel counted).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs the three channels into one 24-bit number, so two pixels count as the same colour
        // only when all channels are equal.
        for (int i = 0; i < _rgb.Length; i += 3) seen.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return seen.Count;
    }

    /// <summary>The share of pixels within <paramref name="tolerance"/> of <paramref name="colour"/>.</summary>
    public double ShareNear(Rgb colour, int tolerance)
    {
        long near = 0;
        for (int i = 0; i < _rgb.Length; i += 3)
            if (new Rgb(_rgb[i], _rgb[i + 1], _rgb[i + 2]).DistanceTo(colour) <= tolerance) near++;
        return near / (double)(Width * Height);
    }

    // ---- xwd ---------------------------------------------------------------------------------

    /// <summary>Reads an X window dump of a true-colour window (what xwd writes for any modern display).</summary>
    public static Picture FromXwd(byte[] data)
    {
        if (data.Length < 100) throw new InvalidDataException("xwd dump too short");
        // Reads the header as 32-bit words by index. These are big-endian even when word 7 says
        // that the pixels are not.
        uint F(int index) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(index * 4, 4));
        int headerSize = (int)F(0);
        if (F(1) != 7) throw new InvalidDataException($"xwd version {F(1)}, expected 7");
        if (F(2) != 2) throw new InvalidDataException("xwd dump is not in ZPixmap format");
        int width = (int)F(4), height = (int)F(5);
        bool msbFirst = F(7) != 0;
        int bitsPerPixel = (int)F(11), bytesPerLine = (int)F(12);
        uint redMask = F(14), greenMask = F(15), blueMask = F(16);
        int ncolors = (int)F(19);
        if (bitsPerPixel is not (24 or 32)) throw new InvalidDataException($"xwd dump with {bitsPerPixel} bits per pixel");
        // The pixels come after the header, whose stated size includes the window name, and after
        // 12 bytes for each colour map entry. A 114-byte header with 2 entries puts them at 114 +
        // 24 = 138.
        int offset = headerSize + ncolors * 12;
        if (data.Length < offset + bytesPerLine * height) throw new InvalidDataException("xwd dump cut short");

        int bytesPerPixel = bitsPerPixel / 8;
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // Steps by the dump's own line length because rows can be padded: three 24-bit pixels
            // take 9 bytes but may fill a 12-byte line.
            int row = offset + y * bytesPerLine;
            for (int x = 0; x < width; x++)
            {
                int p = row + x * bytesPerPixel;
                uint v = 0;
                // Assembles the pixel value in the dump's byte order. The bytes 10 20 30 (hex)
                // give 0x102030 with the most significant byte first and 0x302010 otherwise.
                for (int k = 0; k < bytesPerPixel; k++)
                    v |= (uint)data[p + k] << (msbFirst ? 8 * (bytesPerPixel - 1 - k) : 8 * k);
                int o = (y * width + x) * 3;
                rgb[o] = Channel(v, redMask);
                rgb[o + 1] = Channel(v, greenMask);
                rgb[o + 2] = Channel(v, blueMask);
            }
        }
        return new Picture(width, height, rgb);
    }

    /// <summary>
    /// Moves the masked bits down to zero and scales them to 0..255. A ten-bit mask has max 1023,
    /// so a value of 512 becomes 512 * 255 / 1023 = 127.
    /// </summary>
    static byte Channel(uint value, uint mask)
    {
        // An empty mask would make max zero and the scaling below a division by zero.
        if (mask == 0) return 0;
        int shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        uint max = mask >> shift;
        uint v = (value & mask) >> shift;
        return (byte)(max == 255 ? v : v * 255 / max);
    }

    // ---- PNG ---------------------------------------------------------------------------------

    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public void SavePng(string path)
    {
        using var file = File.Create(path);
        file.Write(Signature);
        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        WriteChunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The compressor writes its last data when disposed, so this block has to close before
            // ToArray takes the bytes.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = Width * 3;
                for (int y = 0; y < Height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(_rgb, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", packed.ToArray());
        }
        WriteChunk(file, "IEND", []);
    }

    static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        s.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers the type and the body but not the length. Feeding one Update into
        // the next treats them as a single run of bytes, with the inversion at the start and end
        // done here.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    public static Picture LoadPng(string path) => FromPng(File.ReadAllBytes(path));

    /// <summary>
    /// Alpha is dropped rather than blended, and grey is copied into all three channels. Chunks
    /// other than the four handled by name are stepped over.
    /// </summary>
    public static Picture FromPng(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        using var idat = new MemoryStream();
        int at = 8;
        // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each around
        // an empty body.
        while (at + 12 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8) throw new NotSupportedException($"PNG with {body[8]} bits per channel");
                    colourType = body[9];
                    if (body[12] != 0) throw new NotSupportedException("interlaced PNG");
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "IDAT":
                    // The IDAT bodies form one zlib stream that may be split at any byte, so they
                    // are joined first and inflated after the loop.
                    idat.Write(body);
                    break;
            }
            at += 12 + length;
            if (type == "IEND") break;
        }
        // With 8 bits per channel this is also the number of bytes per pixel. Without an IHDR the
        // type is still -1 and ends in the exception.
        int channels = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new NotSupportedException($"PNG colour type {colourType}"),
        };
        if (colourType == 3 && palette == null) throw new InvalidDataException("palette PNG without a palette");

        int stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1. ReadExactly throws
        // if the stream inflates to less than this.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        // Starts as zeros, which is what the filters expect as the row above the first one.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 3, i = x * channels;
                switch (colourType)
                {
                    case 0 or 4:
                        rgb[o] = rgb[o + 1] = rgb[o + 2] = line[i];
                        break;
                    case 3:
                        int p = line[i] * 3;
                        rgb[o] = palette![p]; rgb[o + 1] = palette[p + 1]; rgb[o + 2] = palette[p + 2];
                        break;
                    default:
                        rgb[o] = line[i]; rgb[o + 1] = line[i + 1]; rgb[o + 2] = line[i + 2];
                        break;
                }
            }
            (prev, line) = (line, prev);
        }
        return new Picture(width, height, rgb);
    }

    /// <summary>
    /// Works in place from left to right, because a must be the already decoded byte one pixel
    /// back. That is bpp bytes away, so red is predicted from red.
    /// </summary>
    static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"PNG filter {filter}"),
            };
            // The sum wraps modulo 256 as the format requires: 200 + 100 is stored as 44.
            line[i] = (byte)(line[i] + add);
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b = 60,
    /// c = 52 the estimate is 58, the distances are 8, 2 and 6, and the result is 60. Another tie
    /// order would decode differently from the encoder.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static class Crc32
    {
        static readonly uint[] Table = Build();

        static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                // Runs one byte value through eight shift steps. For n = 128, seven shifts leave
                // 1, and the eighth gives 0xEDB88320.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        /// <summary>
        /// Takes and returns the raw running state, without inverting it, so that calls can be
        /// chained.
        /// </summary>
        public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (byte b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}

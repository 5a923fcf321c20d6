/*
 * Locates the resource folder for the tests and reads two binary formats without the help of the
 * game's own loaders. ResourceFiles walks up from the test binaries to the solution file once and
 * builds its paths from there. WavFile.Parse walks the RIFF chunks and throws InvalidDataException
 * where a header contradicts itself or the file. TrueTypeCmap gathers into one set the code points
 * for which a font's Unicode subtables have a glyph. Both readers work on a complete byte array,
 * with offsets counted from its start.
 */
using System.Buffers.Binary;
using System.Text;

namespace LanternPairs.Tests.Resources;

/// <summary>Where the packed resources live, found from the test's own folder.</summary>
internal static class ResourceFiles
{
    public static string RepoRoot { get; } = FindRepoRoot();
    /// <summary>
    /// Must stay below RepoRoot: static initialisers run in textual order, and this one reads that
    /// value.
    /// </summary>
    public static string Root { get; } = Path.Combine(RepoRoot, "src", "LanternPairs", "resources");

    /// <summary>
    /// Takes a path with forward slashes, relative to the resource folder; a rooted path would make
    /// Path.Combine drop Root.
    /// </summary>
    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "LanternPairs.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("LanternPairs.sln not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>A 16-bit PCM WAV file read by hand: the RIFF chunks, the format and the samples.</summary>
internal sealed record WavFile(int Channels, int SampleRate, int BitsPerSample, short[] Samples)
{
    /// <summary>
    /// Samples holds the channels interleaved, so 88200 values in two channels at 44100 Hz last one
    /// second.
    /// </summary>
    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    public static WavFile Parse(byte[] b)
    {
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        // The RIFF size leaves out its own eight-byte header, so a file of 1044 bytes must say
        // 1036. A truncated file or one with bytes appended is refused here.
        if (BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)) != b.Length - 8) throw new InvalidDataException("RIFF size does not match the file");
        int channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        // Each chunk is a four-letter id, a size and a body. Ids other than the two handled below
        // are skipped.
        for (int at = 12; at + 8 <= b.Length;)
        {
            string id = Encoding.ASCII.GetString(b, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (size < 0 || at + 8 + size > b.Length) throw new InvalidDataException($"chunk {id} runs past the end");
            var body = b.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException("not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                int align = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                // Checks the derived fields against the basic ones: mono 16-bit sound at 44100 Hz
                // needs an align of 2 and a byte rate of 88200.
                if (align != channels * bits / 8 || byteRate != rate * align) throw new InvalidDataException("inconsistent format chunk");
            }
            else if (id == "data")
            {
                // The bit depth is still 0 until a format chunk has been read, so this also
                // enforces that the format comes before the data.
                if (bits != 16) throw new InvalidDataException("data before a 16-bit format chunk");
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // Chunks are padded to an even length and the pad byte is not counted in the size: a
            // body of 5 bytes moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        return new WavFile(channels, rate, bits, samples ?? throw new InvalidDataException("no data chunk"));
    }
}

/// <summary>The character map of a TrueType font, read from its 'cmap' table (formats 4 and 12).</summary>
internal static class TrueTypeCmap
{
    /// <summary>
    /// Finds the table in the font's directory, whose 16-byte records start at byte 12, then reads
    /// its subtables. The result is their union, so a character found in one of them is enough.
    /// </summary>
    public static HashSet<int> CodePoints(byte[] font)
    {
        var f = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            var rec = f[(12 + i * 16)..];
            if (Encoding.ASCII.GetString(rec[..4]) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        if (cmap < 0) throw new InvalidDataException("no cmap table");
        var result = new HashSet<int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(f[(cmap + 2)..]);
        for (int i = 0; i < count; i++)
        {
            var rec = f[(cmap + 4 + i * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Platforms 0 (Unicode) and 3 (Windows) are kept; the codes of others, such as
            // Macintosh, need not be Unicode and would add false entries.
            if (platform != 3 && platform != 0) continue;
            // Subtable offsets count from the start of the cmap table, not of the font.
            int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
            if (format == 4) ReadFormat4(f, at, result);
            else if (format == 12) ReadFormat12(f, at, result);
            _ = encoding;
        }
        return result;
    }

    static void ReadFormat4(ReadOnlySpan<byte> f, int at, HashSet<int> into)
    {
        int segs = BinaryPrimitives.ReadUInt16BigEndian(f[(at + 6)..]) / 2;
        // Four parallel arrays follow one another, with two padding bytes after the first. With 3
        // segments they start at 14, 22, 28 and 34 from the subtable's start.
        int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(f[(offsets + s * 2)..]);
            // The format ends with a segment for 0xFFFF, which is a terminator and not a
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: code 65 with a delta of -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset is counted in bytes from its own slot in the offsets array,
                    // so that slot's position is part of the sum.
                    int g = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f[g..]);
                    // Glyph 0 means missing and must stay 0; adding the delta would make an absent
                    // character look present.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    /// <summary>
    /// Groups are 12 bytes each from byte 16: first code, last code and first glyph. The glyph is
    /// not read, so a code inside a group counts as covered.
    /// </summary>
    static void ReadFormat12(ReadOnlySpan<byte> f, int at, HashSet<int> into)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(f[(at + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            var rec = f[(at + 16 + g * 12)..];
            uint start = BinaryPrimitives.ReadUInt32BigEndian(rec), end = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            for (uint c = start; c <= end; c++) into.Add((int)c);
        }
    }
}

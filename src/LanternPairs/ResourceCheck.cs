using System.Buffers.Binary;
using System.Xml;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Storage;

namespace LanternPairs;

/// <summary>
/// Looks at the packed files the first screen cannot do without before any window opens: each
/// font must be a font the rasterizer can open, each string file an XML string table, each
/// interface picture a PNG of a sane size. A damaged package then ends the start with a message
/// naming the file, instead of a crash deep in a library ("stbtt_InitFont failed") or gigabytes
/// spent decoding a picture nobody could draw.
/// </summary>
public static class ResourceCheck
{
    public static readonly string[] Fonts = ["Fonts/DejaVuSans.ttf", "Fonts/DejaVuSans-Bold.ttf"];
    public static readonly string[] Languages = ["EN", "RU", "SP", "FR", "IT"];

    /// <summary>The interface art of every menu and dialog, backgrounds included.</summary>
    public const string PictureFolder = "UI";

    const long MaxFontBytes = 32L * 1024 * 1024;

    /// <summary>The first damaged file under <paramref name="root"/> and what is wrong with it, or none.</summary>
    public static (string File, string Problem)? FirstDamaged(string root)
    {
        foreach (var font in Fonts)
            if (Check(root, font, MaxFontBytes, FontProblem) is { } bad) return bad;
        foreach (var language in Languages)
            if (Check(root, "XML/Strings/" + language + ".xml", Platform.Resources.ResourceLoader.MaxTextBytes, StringFileProblem) is { } bad) return bad;
        string pictures = Path.Combine(root, PictureFolder);
        if (Directory.Exists(pictures))
        {
            foreach (var file in Directory.EnumerateFiles(pictures, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (PictureHeaderProblem(file) is { } why) return (relative, why);
            }
        }
        return null;
    }

    static (string, string)? Check(string root, string relative, long cap, Func<byte[], string?> judge)
    {
        string path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(path)) return null; // absent files are the other check's to name
        try
        {
            return judge(RegularFile.ReadAll(path, cap)) is { } why ? (relative, why) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (relative, "cannot be read: " + e.Message);
        }
    }

    /// <summary>
    /// Why the bytes are no TrueType or OpenType font the rasterizer can open, or none: the
    /// table directory must lie inside the file, and the tables it needs (cmap, head, hhea,
    /// hmtx, and glyf with loca or CFF) must be there, inside the file too.
    /// </summary>
    public static string? FontProblem(byte[] font)
    {
        if (font.Length < 12) return "not a font (" + font.Length + " bytes)";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        if (tables == 0 || 12 + 16L * tables > font.Length) return "its table directory runs past the end";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > font.Length) return $"its table {tag.Trim()} runs past the end";
            found.Add(tag);
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx" })
            if (!found.Contains(needed)) return "it has no " + needed + " table";
        if (!(found.Contains("glyf") && found.Contains("loca")) && !found.Contains("CFF "))
            return "it has no glyph outlines";
        return null;
    }

    /// <summary>Why the bytes are no string table (an XML document whose root is "strings"), or none.</summary>
    public static string? StringFileProblem(byte[] text)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new MemoryStream(text), settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.Name != "strings") return "its root element is not <strings>";
            while (reader.Read()) { }
            return null;
        }
        catch (XmlException e)
        {
            return "not well-formed XML: " + e.Message;
        }
    }

    /// <summary>Why the file is no PNG picture of a sane size, judged from its header alone, or none.</summary>
    public static string? PictureHeaderProblem(string file)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var stream = RegularFile.OpenRead(file))
                if (stream.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24) return "not a PNG picture";
            var size = Texture.ReadPngSize(header);
            if (size == null) return "not a PNG picture";
            return PictureCheck.SizeProblem(size.Value.Width, size.Value.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
    }
}

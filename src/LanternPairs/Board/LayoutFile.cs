using System.Globalization;
using System.Xml;

namespace LanternPairs.Board;

/// <summary>One <c>tile</c> of a layout file, as written: its layer's <c>id</c> text, home, draw order and face name.</summary>
internal readonly record struct LayoutPlace(string LayerId, float X, float Y, int S, string Type, int Line);

/// <summary>Why a layout file cannot be loaded; the message names the fault and, where known, the line.</summary>
internal sealed class LayoutFormatException(string message) : Exception(message);

/// <summary>
/// A layout file read into plain data: the <c>layers</c> count of its root <c>set</c> and every
/// <c>tile</c> of its <c>layer</c> children, in document order. Only those elements and their
/// attributes are read; everything else in the file is ignored. Nothing here knows about
/// faces, sprites or the scene.
/// </summary>
internal sealed class LayoutFile
{
    /// <summary>More layers than any board could stack; a larger count is a broken file, not a
    /// reason to make millions of containers.</summary>
    public const int MaxLayers = 1000;

    /// <summary>More tiles than any board of the game; the largest packed layout has a few
    /// hundred. A file with more would make the game deaf for minutes while it deals them.</summary>
    public const int MaxTiles = 1000;

    // The packed layouts are a few kilobytes; a cap keeps a broken file from eating memory.
    const long MaxCharacters = 4_000_000;

    const NumberStyles DecimalStyle =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    const NumberStyles IntegerStyle =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    LayoutFile(int layers, List<LayoutPlace> places, bool fromXml)
    {
        Layers = layers;
        Places = places;
        FromXml = fromXml;
    }

    public int Layers { get; }
    public IReadOnlyList<LayoutPlace> Places { get; }

    /// <summary>True for a layout read from the game's XML, which names a face for every
    /// place; false for one of another format (the text grid), which gives places only, so
    /// its faces must be dealt afresh.</summary>
    public bool FromXml { get; }

    /// <summary>A layout of places only, made by a reader of another format.</summary>
    internal static LayoutFile OfPlaces(int layers, List<LayoutPlace> places) => new(layers, places, fromXml: false);

    /// <summary>Deeper than any layout: a set holds layers, a layer holds tiles. A file nested
    /// far deeper is refused as it is read, before the reader's cost grows with the depth.</summary>
    public const int MaxDepth = 8;

    /// <summary>Reads a layout text. Throws <see cref="LayoutFormatException"/> for any fault.</summary>
    public static LayoutFile Parse(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
            MaxCharactersInDocument = MaxCharacters,
        };
        int layers = 0;
        var places = new List<LayoutPlace>();
        // The first fault of the content; the document is still read to its end, so a file that
        // is not well-formed is named as such, whatever its content says first.
        string? fault = null;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var lines = (IXmlLineInfo)reader;
            string? layerId = null;
            bool rootSeen = false;
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                int line = lines.HasLineInfo() ? lines.LineNumber : 0;
                if (reader.Depth >= MaxDepth)
                    throw new LayoutFormatException($"elements nested more than {MaxDepth} deep{At(line)}");
                if (fault != null) continue;
                switch (reader.Depth)
                {
                    case 0:
                        rootSeen = true;
                        if (!Named(reader, "set"))
                        {
                            string ns = reader.NamespaceURI.Length > 0 ? "{" + reader.NamespaceURI + "}" : "";
                            fault = $"the root element is <{ns}{reader.LocalName}>, not <set>{At(line)}";
                            break;
                        }
                        layers = ReadInt(reader, "layers", line, ref fault);
                        if (fault == null && (layers < 0 || layers > MaxLayers))
                            fault = $"layers=\"{layers}\" is outside 0 to {MaxLayers}{At(line)}";
                        break;
                    case 1:
                        layerId = Named(reader, "layer") ? Require(reader, "id", line, ref fault) : null;
                        break;
                    case 2 when layerId != null && Named(reader, "tile"):
                        if (places.Count == MaxTiles)
                        {
                            fault = $"more than {MaxTiles} tiles{At(line)}";
                            break;
                        }
                        float x = ReadDecimal(reader, "x", line, ref fault);
                        float y = ReadDecimal(reader, "y", line, ref fault);
                        int s = ReadInt(reader, "s", line, ref fault);
                        string type = Require(reader, "type", line, ref fault);
                        if (fault == null) places.Add(new LayoutPlace(layerId, x, y, s, type, line));
                        break;
                }
            }
            if (!rootSeen) fault ??= "the document has no root element";
        }
        catch (XmlException e)
        {
            throw new LayoutFormatException("not well-formed XML: " + e.Message);
        }
        if (fault != null) throw new LayoutFormatException(fault);
        return new LayoutFile(layers, places, fromXml: true);
    }

    /// <summary>
    /// The layout with its layers numbered 0, 1, 2 … in the order of the file's own ids, with
    /// no gaps: a file may number its layers as it likes, and the board stacks them as given.
    /// </summary>
    internal LayoutFile Renumbered()
    {
        var ids = Places.Select(p => p.LayerId).Distinct(StringComparer.Ordinal)
            .OrderBy(id => int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue)
            .ThenBy(id => id, StringComparer.Ordinal)
            .Select((id, i) => (id, i))
            .ToDictionary(p => p.id, p => p.i.ToString(CultureInfo.InvariantCulture), StringComparer.Ordinal);
        var places = Places.Select(p => p with { LayerId = ids[p.LayerId] }).ToList();
        return new LayoutFile(ids.Count, places, FromXml);
    }

    /// <summary>An element of the layout's own vocabulary: that name, in no namespace.</summary>
    static bool Named(XmlReader e, string name) => e.LocalName == name && e.NamespaceURI.Length == 0;

    static string Require(XmlReader e, string attribute, int line, ref string? fault)
    {
        string? value = e.GetAttribute(attribute);
        if (value == null) fault ??= $"<{e.Name}> has no {attribute} attribute{At(line)}";
        return value ?? "";
    }

    static float ReadDecimal(XmlReader e, string attribute, int line, ref string? fault)
    {
        string text = Require(e, attribute, line, ref fault);
        if (fault != null) return 0f;
        if (float.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
            return value;
        fault = $"<{e.Name}> {attribute}=\"{text}\" is not a decimal number{At(line)}";
        return 0f;
    }

    static int ReadInt(XmlReader e, string attribute, int line, ref string? fault)
    {
        string text = Require(e, attribute, line, ref fault);
        if (fault != null) return 0;
        if (int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out int value))
            return value;
        fault = $"<{e.Name}> {attribute}=\"{text}\" is not an integer{At(line)}";
        return 0;
    }

    internal static string At(int line) => line > 0 ? " (line " + line.ToString(CultureInfo.InvariantCulture) + ")" : "";
}

using System.Globalization;
using System.Xml;
using System.Xml.Linq;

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

    /// <summary>Reads a layout text. Throws <see cref="LayoutFormatException"/> for any fault.</summary>
    public static LayoutFile Parse(string text)
    {
        XDocument doc;
        try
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
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new LayoutFormatException("not well-formed XML: " + e.Message);
        }

        var root = doc.Root ?? throw new LayoutFormatException("the document has no root element");
        if (root.Name != "set")
            throw new LayoutFormatException($"the root element is <{root.Name}>, not <set>{At(root)}");

        int layers = ReadInt(root, "layers");
        if (layers < 0 || layers > MaxLayers)
            throw new LayoutFormatException($"layers=\"{layers}\" is outside 0 to {MaxLayers}{At(root)}");

        var places = new List<LayoutPlace>();
        foreach (var layer in root.Elements("layer"))
        {
            string id = Require(layer, "id");
            foreach (var tile in layer.Elements("tile"))
            {
                if (places.Count == MaxTiles)
                    throw new LayoutFormatException($"more than {MaxTiles} tiles{At(tile)}");
                float x = ReadDecimal(tile, "x");
                float y = ReadDecimal(tile, "y");
                int s = ReadInt(tile, "s");
                string type = Require(tile, "type");
                places.Add(new LayoutPlace(id, x, y, s, type, LineOf(tile)));
            }
        }
        return new LayoutFile(layers, places, fromXml: true);
    }

    static string Require(XElement e, string attribute) =>
        e.Attribute(attribute)?.Value
        ?? throw new LayoutFormatException($"<{e.Name}> has no {attribute} attribute{At(e)}");

    static float ReadDecimal(XElement e, string attribute)
    {
        string text = Require(e, attribute);
        if (float.TryParse(text, DecimalStyle, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
            return value;
        throw new LayoutFormatException($"<{e.Name}> {attribute}=\"{text}\" is not a decimal number{At(e)}");
    }

    static int ReadInt(XElement e, string attribute)
    {
        string text = Require(e, attribute);
        if (int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out int value))
            return value;
        throw new LayoutFormatException($"<{e.Name}> {attribute}=\"{text}\" is not an integer{At(e)}");
    }

    static int LineOf(XElement e) => e is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    internal static string At(int line) => line > 0 ? " (line " + line.ToString(CultureInfo.InvariantCulture) + ")" : "";

    static string At(XElement e) => At(LineOf(e));
}

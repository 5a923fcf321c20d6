using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using LanternPairs.Platform.Runtime;

// The folder and namespace are Localization, not Strings: a namespace of that name would hide
// the class from every other namespace under LanternPairs, and each screen writes Strings.Get(...).
namespace LanternPairs.Localization;

/// <summary>
/// The texts of every label that code fills in, in the language of the system. Screens ask
/// by id; an id the file lacks shows as "Missing string (id)" rather than failing.
/// </summary>
public static class Strings
{
    const string Folder = "XML/Strings/";

    /// <summary>
    /// The current engine's table, none before the first load; each load puts a new one in place.
    /// Without an engine there are no files to read, so there is no table either.
    /// </summary>
    internal static Dictionary<string, string>? hash
    {
        get => GameStatics.CurrentOrNull?.StringTable;
        set => GameStatics.Current.StringTable = value;
    }

    /// <summary>
    /// The system's two-letter language code (see <see cref="GameStatics.UiCultureLanguage"/>).
    /// Tests put their own answer here.
    /// </summary>
    internal static Func<string> SystemLanguage
    {
        get => GameStatics.CurrentOrNull?.SystemLanguage ?? GameStatics.UiCultureLanguage;
        set => GameStatics.Current.SystemLanguage = value;
    }

    /// <summary>The file code of the current engine's table ("EN" ... "IT"), none before the first load.</summary>
    public static string? Loaded => GameStatics.CurrentOrNull?.LoadedStrings;

    /// <summary>
    /// Loads the file of the language the player chose (<see cref="Languages.Chosen"/>), or else
    /// picks the language from the system again.
    /// </summary>
    public static void Init()
    {
        if (Languages.Chosen(Engine.CurrentOrNull) is { } chosen)
        {
            Load(chosen.File);
            return;
        }
        string language = "EN";
        // Each test asks the system afresh; at most one of them can match.
        if (IsLanguage("ru")) language = "RU";
        if (IsLanguage("es")) language = "SP";
        if (IsLanguage("fr")) language = "FR";
        if (IsLanguage("it")) language = "IT";
        Load(language);
    }

    /// <summary>The text of <paramref name="id"/> (loading the table first if there is none yet), or the missing-string text.</summary>
    public static string Get(string id)
    {
        if (hash == null) Init();
        id ??= "";
        return hash != null && hash.TryGetValue(id, out var text) ? text : "Missing string (" + id + ")";
    }

    /// <summary>
    /// The text of a counted thing in the form the language of the table asks for: the id
    /// followed by "_one", "_few", "_many" or "_other", with "{0}" replaced by the number.
    /// Russian has one for 1, 21, 31..., few for 2–4, 22–24..., many for the rest; French
    /// counts 0 and 1 as one; English, Spanish and Italian have one for 1 alone.
    /// </summary>
    public static string Plural(string id, int n)
    {
        if (hash == null) Init();
        return Get(id + "_" + PluralForm(Loaded, n)).Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    internal static string PluralForm(string? language, int n)
    {
        int a = Math.Abs(n);
        switch (language)
        {
            case "RU":
                if (a % 10 == 1 && a % 100 != 11) return "one";
                if (a % 10 is >= 2 and <= 4 && a % 100 is < 12 or > 14) return "few";
                return "many";
            case "FR":
                return a <= 1 ? "one" : "other";
            default:
                return a == 1 ? "one" : "other";
        }
    }

    static bool IsLanguage(string code)
    {
        string? system = SystemLanguage();
        return string.Equals(system, code, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Builds a new table from the file of <paramref name="language"/> ("EN", "RU", "SP", "FR", "IT").
    /// The table is in place before anything is read. A faulty file is a fault of the package:
    /// reading stops at the fault, the entries read so far stay, one log line names the file and
    /// the fault, and the screen that asked carries on with missing-string texts.
    /// </summary>
    internal static void Load(string language)
    {
        var engine = Engine.CurrentOrNull;
        if (engine == null) return; // no resources to read from: every id shows as missing
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var statics = GameStatics.Of(engine);
        statics.StringTable = table;
        statics.LoadedStrings = language;

        string path = Folder + language;
        string? fault = ReadInto(table, engine.Resources.LoadText(path));
        if (fault != null) engine.Log.Warn("String file " + path + ": " + fault);
    }

    /// <summary>
    /// The entries of a string file's <paramref name="text"/>, for readers with no engine (the
    /// terminal's --help): those before a fault, none for a missing file.
    /// </summary>
    public static IReadOnlyDictionary<string, string> ReadTable(string? text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        _ = ReadInto(table, text);
        return table;
    }

    /// <summary>Reads the "string" entries of <paramref name="text"/> into the table; the fault that stopped it, or none.</summary>
    static string? ReadInto(Dictionary<string, string> table, string? text)
    {
        if (text == null) return "the file is missing";
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            if (reader.MoveToContent() != XmlNodeType.Element) return "no root element";
            if (reader.Name != "strings") return "the root element is \"" + reader.Name + "\", not \"strings\"";
            if (reader.IsEmptyElement) return null;

            // Entries are taken one at a time, so a fault further down keeps those before it.
            reader.Read();
            while (true)
            {
                reader.MoveToContent();
                if (reader.NodeType == XmlNodeType.EndElement) return null; // the end of "strings"
                if (reader.NodeType != XmlNodeType.Element)
                {
                    // Text directly inside the root means nothing to the table.
                    if (!reader.Read()) return null;
                    continue;
                }
                if (reader.Name != "string")
                {
                    reader.Skip();
                    continue;
                }
                var entry = (XElement)XNode.ReadFrom(reader);
                string? id = entry.Attribute("id")?.Value;
                if (id == null) return "a \"string\" element has no \"id\" (after " + table.Count + " entries)";
                if (!table.TryAdd(id, entry.Value)) return "the id \"" + id + "\" occurs twice";
            }
        }
        catch (XmlException e)
        {
            return "malformed XML: " + e.Message;
        }
    }
}

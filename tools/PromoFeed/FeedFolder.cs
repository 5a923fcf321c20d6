using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Xml;

namespace PromoFeed;

/// <summary>One promoted app as the folder's records.json describes it.</summary>
public sealed record PromoRecord
{
    /// <summary>Names the app in click counts; letters, digits, '-', '_' and '.'.</summary>
    public string Id { get; init; } = "";
    public string? Title { get; init; }
    public string? Description { get; init; }

    /// <summary>The page the game opens on download (http, https or a store link).</summary>
    public string? Click { get; init; }

    /// <summary>File names of the two pictures, inside the folder.</summary>
    public string? Image { get; init; }
    public string? Icon { get; init; }

    public string? AnimateImage { get; init; }
    public string? AnimateButton { get; init; }
    public string? StoreButton { get; init; }
}

sealed record RecordsFile
{
    public List<PromoRecord> Records { get; init; } = new();
}

/// <summary>
/// A folder with records.json and the pictures it names. Only the pictures that a record names
/// are ever served, looked up by plain file name, so no request reaches another file.
/// </summary>
public sealed class FeedFolder
{
    public const string RecordsFileName = "records.json";
    static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    readonly Dictionary<string, string> _pictures = new(StringComparer.Ordinal);

    FeedFolder(string folder, IReadOnlyList<PromoRecord> records, List<string> problems)
    {
        Folder = folder;
        Records = records;
        Problems = problems;
    }

    public string Folder { get; }
    public IReadOnlyList<PromoRecord> Records { get; }

    /// <summary>What was wrong with the folder; the records stay as written so a broken feed can be tried on purpose.</summary>
    public IReadOnlyList<string> Problems { get; }

    // Hand-edited files: comments and trailing commas are welcome, and names match in any case.
    static readonly JsonSerializerOptions RecordsOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static FeedFolder Load(string folder)
    {
        folder = Path.GetFullPath(folder);
        var path = Path.Combine(folder, RecordsFileName);
        if (!File.Exists(path)) throw new FileNotFoundException("no " + RecordsFileName + " in " + folder, path);
        var file = JsonSerializer.Deserialize<RecordsFile>(File.ReadAllText(path), RecordsOptions) ?? new RecordsFile();
        var problems = new List<string>();
        var feed = new FeedFolder(folder, file.Records, problems);
        foreach (var r in file.Records)
        {
            if (!IsPlainId(r.Id)) problems.Add($"record '{r.Id}': the id must be letters, digits, '-', '_' or '.'");
            feed.AddPicture(r.Id, r.Image, problems);
            feed.AddPicture(r.Id, r.Icon, problems);
        }
        if (file.Records.Count == 0) problems.Add("no records: the game will show nothing");
        return feed;
    }

    void AddPicture(string id, string? name, List<string> problems)
    {
        if (name == null) return;
        if (name.Length == 0 || name != Path.GetFileName(name) || name.StartsWith('.')
            || !PictureExtensions.Contains(Path.GetExtension(name).ToLowerInvariant()))
        {
            problems.Add($"record '{id}': picture '{name}' must be a .png or .jpg file name inside the folder");
            return;
        }
        var file = Path.Combine(Folder, name);
        if (!File.Exists(file))
        {
            problems.Add($"record '{id}': picture '{name}' is missing");
            return;
        }
        _pictures[name] = file;
    }

    static bool IsPlainId(string id) =>
        id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>The file behind a picture name that a record names, or none.</summary>
    public string? PictureFile(string name) => _pictures.GetValueOrDefault(name);

    public static string ContentType(string file) =>
        Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg";

    /// <summary>
    /// The feed: a "promo" root with one "record" per app, its attributes in the order the game
    /// reads them. Picture and statistics addresses point back at this server.
    /// </summary>
    public string Xml(string baseUrl)
    {
        var settings = new XmlWriterSettings { Indent = true, OmitXmlDeclaration = false, Encoding = new UTF8Encoding(false) };
        using var bytes = new MemoryStream();
        using (var w = XmlWriter.Create(bytes, settings))
        {
            w.WriteStartElement("promo");
            foreach (var r in Records)
            {
                w.WriteStartElement("record");
                Attribute(w, "clickURL", r.Click);
                Attribute(w, "imageURL", r.Image == null ? null : baseUrl + "/pictures/" + Uri.EscapeDataString(r.Image));
                Attribute(w, "iconURL", r.Icon == null ? null : baseUrl + "/pictures/" + Uri.EscapeDataString(r.Icon));
                Attribute(w, "title", r.Title);
                Attribute(w, "statsURL", baseUrl + "/api/stats.php?app=" + Uri.EscapeDataString(r.Id));
                Attribute(w, "description", r.Description);
                Attribute(w, "animateImage", r.AnimateImage);
                Attribute(w, "animateButton", r.AnimateButton);
                Attribute(w, "storeButton", r.StoreButton);
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    // A record may leave an attribute out on purpose, to try the game's handling of it.
    static void Attribute(XmlWriter w, string name, string? value)
    {
        if (value != null) w.WriteAttributeString(name, value);
    }
}

/// <summary>Feed requests and clicks per app, counted since the server started.</summary>
public sealed class Statistics
{
    readonly object _gate = new();
    readonly Dictionary<string, int> _clicks = new(StringComparer.Ordinal);
    int _feeds;

    public void CountFeed()
    {
        lock (_gate) _feeds++;
    }

    public void CountClick(string app)
    {
        lock (_gate) _clicks[app] = _clicks.GetValueOrDefault(app) + 1;
    }

    public object Snapshot()
    {
        lock (_gate) return new { feeds = _feeds, clicks = new Dictionary<string, int>(_clicks) };
    }
}

/*
 * Reports the interface language, a package identifier and fresh UUIDs behind an interface. The
 * constructor works out the first two once and keeps them, while each UUID is made on request by a
 * stored generator. The language comes from a static lookup that first walks up the culture's
 * parents to tell the Chinese scripts apart, then maps the two-letter code through a table. A
 * language outside the table is reported as "Unknown", so callers get a name and not a null.
 */
using System.Globalization;
using System.Reflection;

namespace LanternPairs.Platform.Device;

/// <summary>Facts about the device and the app that the game sends or decides on.</summary>
public interface IDeviceInfo
{
    /// <summary>The system language's English name, one of <see cref="DeviceInfo.LanguageNames"/>.</summary>
    string SystemLanguage { get; }

    /// <summary>The app's package identifier.</summary>
    string PackageId { get; }

    /// <summary>A new random UUID in its usual text form (lowercase, hyphenated).</summary>
    string NewUuid();
}

public sealed class DeviceInfo : IDeviceInfo
{
    /// <summary>Every language name the game can report, "Unknown" included.</summary>
    public static readonly IReadOnlyList<string> LanguageNames =
    [
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch",
        "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Hungarian", "Icelandic",
        "Indonesian", "Italian", "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese",
        "Romanian", "Russian", "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish",
        "Ukrainian", "Vietnamese", "ChineseSimplified", "ChineseTraditional", "Unknown",
    ];

    /// <summary>
    /// Several codes may share one name: "iw" and "he" both give Hebrew, and "sr", "hr", "bs" and
    /// "sh" all give SerboCroatian. Spell each value exactly as in LanguageNames, since nothing
    /// here checks the two against each other. Chinese has no entry because LanguageName settles it
    /// before the lookup.
    /// </summary>
    static readonly Dictionary<string, string> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = "English",
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["iw"] = "Hebrew",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["in"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["no"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian",
        ["sh"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
    };

    readonly Func<Guid> _newGuid;

    /// <summary>
    /// Null selects the default for each argument; an empty packageId is not null and is kept as it
    /// is.
    /// </summary>
    public DeviceInfo(string? packageId = null, CultureInfo? culture = null, Func<Guid>? newGuid = null)
    {
        // GetEntryAssembly can return null, for instance when unmanaged code hosts the runtime;
        // "app" then stands in.
        PackageId = packageId ?? Assembly.GetEntryAssembly()?.GetName().Name ?? "app";
        // Read once, so a later change of CurrentUICulture does not alter SystemLanguage.
        SystemLanguage = LanguageName(culture ?? CultureInfo.CurrentUICulture);
        _newGuid = newGuid ?? Guid.NewGuid;
    }

    public string SystemLanguage { get; }
    public string PackageId { get; }

    public string NewUuid() => _newGuid().ToString("D");

    /// <summary>The English name of the culture's language in the game's list.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        // Goes from specific to general until the invariant culture, whose name is empty:
        // "zh-Hant-TW" matches nothing itself, but its parent "zh-Hant" gives ChineseTraditional.
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            // Chinese is told apart by script where the culture says which one it uses.
            if (c.Name.Equals("zh-Hans", StringComparison.OrdinalIgnoreCase)) return "ChineseSimplified";
            if (c.Name.Equals("zh-Hant", StringComparison.OrdinalIgnoreCase)) return "ChineseTraditional";
            // These names carry a region but no script, so the region decides.
            if (c.Name.Equals("zh-CN", StringComparison.OrdinalIgnoreCase) || c.Name.Equals("zh-SG", StringComparison.OrdinalIgnoreCase)) return "ChineseSimplified";
            if (c.Name.Equals("zh-TW", StringComparison.OrdinalIgnoreCase) || c.Name.Equals("zh-HK", StringComparison.OrdinalIgnoreCase) || c.Name.Equals("zh-MO", StringComparison.OrdinalIgnoreCase)) return "ChineseTraditional";
            // A culture that is its own parent would keep the loop running forever.
            if (c.Parent == c) break;
        }
        // Taken from the culture passed in, not from where the walk ended: "de-AT" gives "de",
        // hence German.
        string iso = culture.TwoLetterISOLanguageName;
        // Reached by plain "zh", which names neither script nor region.
        if (iso == "zh") return "Chinese";
        return ByIsoCode.TryGetValue(iso, out var name) ? name : "Unknown";
    }
}

using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.Localization;

/// <summary>One language of the game: the code the player types and stores, the string file, and its own name.</summary>
public sealed record Language(string Code, string File, string Name);

/// <summary>
/// The five languages, and the player's choice among them. With no choice the system's language
/// decides, as <see cref="Strings.Init"/> always did; a choice comes from the command line for
/// one run (<see cref="LanguageOverride"/>) or from the main menu, which stores it.
/// </summary>
public static class Languages
{
    public static readonly Language[] All =
    [
        new("en", "EN", "English"),
        new("ru", "RU", "Русский"),
        new("es", "SP", "Español"),
        new("fr", "FR", "Français"),
        new("it", "IT", "Italiano"),
    ];

    /// <summary>The language of a code ("en", "ru", "es", "fr", "it", any case), or none.</summary>
    public static Language? ByCode(string? code) =>
        All.FirstOrDefault(l => string.Equals(l.Code, code?.Trim(), StringComparison.OrdinalIgnoreCase));

    public static Language? ByFile(string? file) => All.FirstOrDefault(l => l.File == file);

    /// <summary>
    /// The language the player chose: the command line's for this run, else the stored one; none
    /// when neither is set (or the stored value is not one of the five), and the system decides.
    /// </summary>
    public static Language? Chosen(Engine? engine)
    {
        if (engine == null) return null;
        if (ByCode(engine.GetService<LanguageOverride>()?.Code) is { } asked) return asked;
        return ByCode(engine.GetService<PreferenceStore>()?.GetString(PrefKeys.Language, ""));
    }

    /// <summary>
    /// The player picks <paramref name="language"/> on the menu: stored and saved, it replaces
    /// the command line's choice for the rest of the run, and the table is loaded anew.
    /// </summary>
    public static void Choose(Engine engine, Language language)
    {
        var prefs = engine.GetService<PreferenceStore>();
        if (prefs != null)
        {
            prefs.SetString(PrefKeys.Language, language.Code);
            prefs.Save();
        }
        engine.GetService<LanguageOverride>()?.Clear();
        Strings.Init();
    }
}

/// <summary>The language asked for with --language: it stands for this run only and is never stored.</summary>
public sealed class LanguageOverride(string code)
{
    public string? Code { get; private set; } = code;

    public void Clear() => Code = null;
}

using System.Globalization;
using LanternPairs.Ads;
using LanternPairs.Audio;
using LanternPairs.Platform.Runtime;

namespace LanternPairs;

/// <summary>
/// What the game's class-wide members stand for: the event hub's lists, the kept sound and ad
/// managers, the mute and ad flags, the string table and the system language. The members stay
/// class-wide for the game's code; the state behind them is this one object, held by each
/// engine, so two engines (two tests) never share a list, a manager or a table.
/// </summary>
public sealed class GameStatics
{
    /// <summary>The state of the engine driven on this thread.</summary>
    internal static GameStatics Current => Engine.Current.ClassWide<GameStatics>();

    /// <summary>The state of the engine driven on this thread, or none while no engine exists.</summary>
    internal static GameStatics? CurrentOrNull => Engine.CurrentOrNull?.ClassWide<GameStatics>();

    internal static GameStatics Of(Engine engine) => engine.ClassWide<GameStatics>();

    // ---- EventManager -----------------------------------------------------------------------
    internal SoundEvent? OnSoundEvent;
    internal MusicEvent? OnMusicEvent;
    internal SoundVolumeEvent? OnSoundVolumeEvent;
    internal MusicVolumeEvent? OnMusicVolumeEvent;
    internal TimerEvent? OnTimerStop;

    // ---- SoundManager -----------------------------------------------------------------------
    internal SoundManager? SoundManager;
    // Never stored: every run (and every engine) starts with sound on.
    internal bool SoundEnabled = true;

    // ---- ADSManager -------------------------------------------------------------------------
    internal ADSManager? AdsManager;
    internal bool AdsEnabled = true;
    internal bool AdvertisementTime;

    // ---- Strings ----------------------------------------------------------------------------
    internal Dictionary<string, string>? StringTable;
    internal string? LoadedStrings;

    /// <summary>
    /// The system's two-letter language code. On Linux the UI culture follows LC_ALL, then
    /// LC_MESSAGES, then LANG; "C" and "POSIX" give the invariant culture ("iv"), hence English.
    /// </summary>
    internal static readonly Func<string> UiCultureLanguage = () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    internal Func<string> SystemLanguage = UiCultureLanguage;
}

using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Scenes;

namespace LanternPairs;

/// <summary>What the game needs from its host before the first scene: services, scenes, the packed resources.</summary>
public static class GameServices
{
    public const string LogFileName = "lantern-pairs.log";

    /// <summary>
    /// The house ad advertises our own made-up app; on a desktop without a store app the opener
    /// turns this into the store's web page.
    /// </summary>
    public const string HouseAdLink = "market://details?id=com.tarvik.koigarden";

    /// <summary>
    /// The outside services the scenes talk to: the local ads service, the link opener (a file
    /// that records links when <paramref name="urlLogPath"/> is set), the HTTP client of the
    /// promotion panel and the device facts.
    /// </summary>
    public static void AddServices(Engine engine, Log log, IHttpClient http, string? urlLogPath)
    {
        engine.SetService<IAdsService>(new LocalAdsService(engine, HouseAdLink));
        engine.SetService<IUrlOpener>(string.IsNullOrWhiteSpace(urlLogPath)
            ? new SystemUrlOpener(log)
            : new FileUrlOpener(Path.GetFullPath(urlLogPath), log));
        engine.SetService(http);
        engine.SetService<IDeviceInfo>(new DeviceInfo());
    }

    /// <summary>
    /// The services the scenes ask the engine for: the preference store, and the analytics that
    /// keeps the player's picks as JSON lines beside the preferences.
    /// </summary>
    public static void AddServices(Engine engine, string dataFolder, PreferenceStore store, Log log) =>
        AddServices(engine, dataFolder, dataFolder, store, log);

    /// <summary>
    /// As <see cref="AddServices(Engine, string, PreferenceStore, Log)"/>, with the record of picks
    /// in <paramref name="stateFolder"/> and the player's own layouts in <paramref name="dataFolder"/>.
    /// </summary>
    public static void AddServices(Engine engine, string dataFolder, string stateFolder, PreferenceStore store, Log log)
    {
        engine.SetService(store);
        engine.SetService<IAnalytics>(new FileAnalytics(stateFolder, log));
        engine.SetService(new Board.LayoutFolder(Path.Combine(dataFolder, Board.LayoutFolder.FolderName)));
        Prefs.SaveNotice.Watch(engine, store);
    }

    /// <summary>Files without which there is no game to show: the layouts, a tile set, the texts and the font.</summary>
    static readonly string[] EssentialResources =
    [
        "Shapes/Shape0.xml", "Sprites/Tileset0/_sprites.json", "XML/Strings/EN.xml", "Fonts/DejaVuSans.ttf",
    ];

    /// <summary>
    /// Why the packed resources beside the program cannot carry a game, or none: files that are
    /// missing, or fonts, string files and interface pictures that are damaged (<see cref="ResourceCheck"/>).
    /// Without them the window would open on an empty screen, or crash, with no word of what is wrong.
    /// </summary>
    public static string? MissingResources(string root)
    {
        if (!Directory.Exists(root))
            return $"the game's resources folder is missing: {root}. Build the game (dotnet build) or reinstall it.";
        var absent = EssentialResources.Where(f => !File.Exists(Path.Combine(root, f))).ToList();
        if (absent.Count > 0)
            return $"the game's resources folder {root} is incomplete (missing {string.Join(", ", absent)}). Build the game (dotnet build) or reinstall it.";
        return ResourceCheck.FirstDamaged(root) is var (file, problem)
            ? $"the game's resources folder {root} is damaged: {file} is unusable ({problem}). Build the game (dotnet build) or reinstall it."
            : null;
    }

    /// <summary>Every scene of the game, by name.</summary>
    public static void RegisterScenes(Engine engine) => SceneCatalog.RegisterAll(engine);
}

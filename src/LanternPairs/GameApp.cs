using System.Globalization;
using System.Runtime.InteropServices;
using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Scenes;

namespace LanternPairs;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Help { get; init; }
    public string? FrameStatsPath { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public bool? Fullscreen { get; init; }
    public string? FirstScene { get; init; }

    public const string Usage =
        """
        Lantern Pairs - a mahjong solitaire

        usage: LanternPairs [options]

          --help, -h             show this text and quit
          --size WxH             open the window at this size in pixels (at least 480x480)
          --windowed             open in a window
          --fullscreen           open over the whole screen (F11 switches while playing)
          --frame-stats <file>   write each frame's update, draw and present time (ms) to a CSV file at exit
          --scene <name>         open this scene first instead of the main menu (for testing)

        keys while playing: H hint, S shuffle, P or Space pause, F dimming, + and - zoom,
        M volume panel, Escape back; in the menus the arrows, Enter and Escape.

        Player data lives in $LANTERNPAIRS_HOME, else $XDG_DATA_HOME/lantern-pairs, else
        ~/.local/share/lantern-pairs; the log is lantern-pairs.log there.

        environment:
          LANTERNPAIRS_PROMO_SERVER  address of the promotion feed (ending in /api/feed.php);
                                     unset, the game asks an address that never answers and
                                     shows no promotion (tools/PromoFeed serves one locally)
          LANTERNPAIRS_URL_LOG       a file: links the game would open (store pages, the
                                     promoted app, the house ad) are appended to it, one a
                                     line, instead of going to the browser
        """;

    /// <summary>Reads the arguments; an unknown or malformed option is an error with a message.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--windowed":
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--frame-stats":
                    if (Value(args, ref i, "a file name", out error) is not string file) return o;
                    o = o with { FrameStatsPath = file };
                    break;
                case "--scene":
                    if (Value(args, ref i, "a scene name", out error) is not string scene) return o;
                    o = o with { FirstScene = scene };
                    break;
                case "--size":
                    if (i + 1 >= args.Count || ParseSize(args[i + 1]) is not { } size)
                    {
                        error = "--size needs WIDTHxHEIGHT, at least 480x480, for example 1280x800";
                        return o;
                    }
                    i++;
                    o = o with { Size = size };
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return o;
            }
        }
        return o;
    }

    /// <summary>The word after option <c>args[i]</c>; none, with the error, when it is missing or is another option.</summary>
    static string? Value(IReadOnlyList<string> args, ref int i, string what, out string? error)
    {
        error = null;
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
        error = $"{args[i]} needs {what}";
        return null;
    }

    internal static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        if (w < WindowState.MinWidth || h < WindowState.MinHeight || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}

/// <summary>Starts the game: options, data folder, log, preference store, scenes, then the window.</summary>
public static class GameApp
{
    public const string LogFileName = "lantern-pairs.log";

    public static int Run(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine("LanternPairs: " + error);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        if (MissingResources(ResourceLoader.DefaultRoot) is { } missing)
        {
            Console.Error.WriteLine("LanternPairs: " + missing);
            return 3;
        }

        string dataFolder = DataFolder.Resolve();
        using var log = new Log { EchoToStderr = true };
        log.OpenFile(Path.Combine(dataFolder, LogFileName));
        using var store = PreferenceStore.Open(Path.Combine(dataFolder, PreferenceStore.DefaultFileName), log);

        var engine = new Engine(new ResourceLoader(ResourceLoader.DefaultRoot, log), log);
        AddServices(engine, dataFolder, store, log);
        RegisterScenes(engine);
        if (options.FirstScene is string asked && !engine.HasScene(asked))
        {
            Console.Error.WriteLine($"LanternPairs: there is no scene '{asked}'");
            return 2;
        }

        using var http = new HttpGetClient();
        AddServices(engine, log, http, Environment.GetEnvironmentVariable(FileUrlOpener.Variable));

        try
        {
            using var window = new WindowHost(engine, new WindowOptions
            {
                DataFolder = dataFolder,
                FirstScene = options.FirstScene ?? MainScene.Name,
                Size = options.Size,
                Fullscreen = options.Fullscreen,
                FrameStatsPath = options.FrameStatsPath,
            });
            // A terminal's Ctrl+C or a session's SIGTERM closes the window the normal way, so the
            // window place and the preferences are saved as on any other exit.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
            void Close(PosixSignalContext context)
            {
                context.Cancel = true;
                window.RequestExit();
            }
            window.Run();
            return 0;
        }
        catch (Exception e)
        {
            // The log file is where a player's report comes from: the whole trace goes there.
            log.Write("Unhandled error: " + e);
            return 1;
        }
    }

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
    public static void AddServices(Engine engine, string dataFolder, PreferenceStore store, Log log)
    {
        engine.SetService(store);
        engine.SetService<IAnalytics>(new FileAnalytics(dataFolder, log));
    }

    /// <summary>Files without which there is no game to show: the layouts, a tile set, the texts and the font.</summary>
    static readonly string[] EssentialResources =
    [
        "Shapes/Shape0.xml", "Sprites/Tileset0/_sprites.json", "XML/Strings/EN.xml", "Fonts/DejaVuSans.ttf",
    ];

    /// <summary>
    /// Why the packed resources beside the program cannot carry a game, or none. Without them the
    /// window would open on an empty screen with no word of what is wrong.
    /// </summary>
    internal static string? MissingResources(string root)
    {
        if (!Directory.Exists(root))
            return $"the game's resources folder is missing: {root}. Build the game (dotnet build) or reinstall it.";
        var absent = EssentialResources.Where(f => !File.Exists(Path.Combine(root, f))).ToList();
        return absent.Count == 0 ? null
            : $"the game's resources folder {root} is incomplete (missing {string.Join(", ", absent)}). Build the game (dotnet build) or reinstall it.";
    }

    /// <summary>Every scene of the game, by name.</summary>
    public static void RegisterScenes(Engine engine) => SceneCatalog.RegisterAll(engine);
}

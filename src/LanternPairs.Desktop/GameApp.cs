using System.Runtime.InteropServices;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Scenes;

namespace LanternPairs.Desktop;

/// <summary>Starts the game: options, data folder, log, preference store, scenes, then the window.</summary>
public static class GameApp
{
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

        if (GameServices.MissingResources(ResourceLoader.DefaultRoot) is { } missing)
        {
            Console.Error.WriteLine("LanternPairs: " + missing);
            return 3;
        }

        var identity = GameIdentity.Value;
        string dataFolder = DataFolder.Resolve(identity);
        using var log = new Log { EchoToStderr = true };
        log.OpenFile(Path.Combine(dataFolder, GameServices.LogFileName));
        using var store = PreferenceStore.Open(Path.Combine(dataFolder, PreferenceStore.DefaultFileName), log, identity);

        var engine = new Engine(new ResourceLoader(ResourceLoader.DefaultRoot, log), log);
        GameServices.AddServices(engine, dataFolder, store, log);
        if (options.Language is string language) engine.SetService(new Localization.LanguageOverride(language));
        GameServices.RegisterScenes(engine);
        if (options.FirstScene is string asked && !engine.HasScene(asked))
        {
            Console.Error.WriteLine($"LanternPairs: there is no scene '{asked}'");
            return 2;
        }

        using var http = new HttpGetClient(identity);
        GameServices.AddServices(engine, log, http, Environment.GetEnvironmentVariable(identity.UrlLogVariable));

        try
        {
            using var window = new WindowHost(engine, new WindowOptions
            {
                Identity = identity,
                Title = "Lantern Pairs",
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
}

using System.Reflection;
using System.Runtime.InteropServices;
using LanternPairs.Menus;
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
    /// <summary>The exit code of a start that found the game already running and could not call it forward.</summary>
    public const int AlreadyRunningExitCode = ExitStatus.AlreadyRunning;

    /// <summary>The version the build was given (packaging/build.sh VERSION), as --version prints it.</summary>
    public static string Version =>
        typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameApp).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Another copy holds the data: it is called forward, and this start ends.</summary>
    static int SteppedAside(CopyLock held, string command, string dataFolder)
    {
        bool called = held.AskOwnerToComeForward();
        Console.Error.WriteLine($"{command}: the game is already running with the data folder {dataFolder}" +
            (called ? "; its window is brought to the front." : "."));
        // Handed over, the start did what the player asked for, as a single-window program's does.
        return called ? ExitStatus.Ended : AlreadyRunningExitCode;
    }

    static IReadOnlyList<string> MoveEarlierFiles(GameFolders folders) =>
        folders.MoveEarlierFiles(
            toConfig: [PreferenceStore.DefaultFileName],
            toState: [Platform.MonoGame.WindowState.FileName, GameServices.LogFileName, Platform.Analytics.FileAnalytics.FileName, Prefs.KeptGames.FolderName],
            staleLocks: [CopyLock.FileName, PreferenceStore.DefaultFileName + ".lock"]);

    /// <summary>Removes the files of <paramref name="folder"/> that match <paramref name="pattern"/>, if it can.</summary>
    static void RemoveFiles(string folder, string pattern)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder, pattern)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The program's name as it was started: the system's own record of the first argument where
    /// there is one (a launcher that runs the game under its own name passes that on), else the program file.
    /// </summary>
    static string? StartedAs()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var cmdline = File.ReadAllBytes("/proc/self/cmdline");
                int end = Array.IndexOf(cmdline, (byte)0);
                if (end > 0) return System.Text.Encoding.UTF8.GetString(cmdline, 0, end);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return Environment.ProcessPath;
    }

    // A closing window saves and ends in well under this; past it the signal ends the game itself.
    static readonly TimeSpan ExitPatience = TimeSpan.FromMilliseconds(600);

    public static int Run(string[] args)
    {
        NativeHeap.Configure();
        string command = GameOptions.CommandName(StartedAs());
        if (GameOptions.Settle(args, command, Version, () => GameServices.MissingResources(ResourceLoader.DefaultRoot),
                Console.Out, Console.Error, out var options) is int settled)
            return settled;

        var identity = GameIdentity.Value;
        var folders = GameFolders.Resolve(identity);
        string dataFolder = folders.Data;

        // Registered before the folder is taken: the running copy's id is only written once it
        // can answer, so a second start never kills it with a signal it does not yet handle.
        WindowHost? running = null;
        using var comeForward = CopyLock.ComeForwardSignal is int signal && !OperatingSystem.IsWindows()
            ? PosixSignalRegistration.Create((PosixSignal)signal, context =>
            {
                context.Cancel = true;
                running?.RequestComeForward();
            })
            : null;
        using var copy = CopyLock.Take(folders.Runtime);
        if (copy.HeldByAnother) return SteppedAside(copy, command, dataFolder);
        // An earlier version kept everything in the data folder; while none of its copies runs
        // there, what now lives elsewhere moves at this first start.
        List<string> moveFaults = [];
        if (!folders.OneFolder && File.Exists(Path.Combine(folders.Data, CopyLock.FileName)))
        {
            using var earlier = CopyLock.Take(folders.Data);
            if (earlier.HeldByAnother) return SteppedAside(earlier, command, dataFolder);
            moveFaults.AddRange(MoveEarlierFiles(folders));
        }
        else moveFaults.AddRange(MoveEarlierFiles(folders));

        using var log = new Log { EchoToStderr = true, Detailed = Environment.GetEnvironmentVariable(identity.DetailedLogVariable) == "1" };
        log.OpenFile(Path.Combine(folders.State, GameServices.LogFileName));
        foreach (var fault in moveFaults) log.Warn(fault);
        string preferences = Path.Combine(folders.Config, PreferenceStore.DefaultFileName);
        // Earlier versions kept a save lock beside the preferences and each kept game; none is
        // made now (the copy lock above keeps a second copy out), so any left behind go here.
        RemoveFiles(folders.Config, PreferenceStore.DefaultFileName + ".lock");
        RemoveFiles(Path.Combine(folders.State, Prefs.KeptGames.FolderName), "*.lock");
        using var store = PreferenceStore.Open(preferences, log, identity);
        store.SavesInBackground = true;

        var engine = new Engine(new ResourceLoader(ResourceLoader.DefaultRoot, log), log);
        GameServices.AddServices(engine, folders.Data, folders.State, store, log);
        using var kept = new Prefs.KeptGames(folders.State, log);
        engine.SetService(kept);
        using var journal = new Record.GameJournal(folders.Data, log);
        engine.SetService(journal);
        engine.SetService<Record.IJournalSource>(journal);
        if (options.Language is string language) engine.SetService(new Localization.LanguageOverride(language));
        // Every first screen shows the stored background, the slowest picture to decode: it
        // decodes on a worker while the window and the graphics device are being set up.
        if (SceneCommon.BackgroundSprite(engine, SceneCommon.StoredTheme(engine)) is { } background)
            PictureDecoder.Prefetch(background.Texture);
        GameServices.RegisterScenes(engine);
        if (options.FirstScene is string asked && !engine.HasScene(asked))
        {
            Console.Error.WriteLine($"{command}: there is no scene '{asked}'");
            return ExitStatus.BadUsage;
        }

        using var http = new HttpGetClient(identity);
        GameServices.AddServices(engine, log, http, Environment.GetEnvironmentVariable(identity.UrlLogVariable));

        try
        {
            using var window = new WindowHost(engine, new WindowOptions
            {
                Identity = identity,
                Title = "Lantern Pairs",
                DataFolder = folders.State,
                FirstScene = options.FirstScene ?? MainScene.Name,
                Size = options.Size,
                Fullscreen = options.Fullscreen,
                FrameStatsPath = options.FrameStatsPath,
                // With no display there is no window to close: what it would have saved is saved
                // here, and the copy lock goes as at a clean end.
                DisplayLost = () =>
                {
                    kept.KeepBeforeQuit();
                    kept.Dispose();
                    journal.Dispose();
                    store.Close(TimeSpan.FromSeconds(1));
                    log.Flush();
                    copy.Dispose();
                },
            });
            // A terminal's Ctrl+C or a session's SIGTERM closes the window the normal way, so the
            // window place and the preferences are saved as on any other exit.
            running = window;
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
            void Close(PosixSignalContext context)
            {
                context.Cancel = true;
                window.RequestExit();
                // Whatever holds the main thread (or a disk that hangs the last save) must not keep
                // the game alive: a second later the values go out from here and the process ends.
                var watchdog = new Thread(() =>
                {
                    Thread.Sleep(ExitPatience);
                    store.Close(TimeSpan.FromMilliseconds(300));
                    log.Warn("Ended from the signal: the window did not close in time");
                    log.Flush();
                    Environment.Exit(0);
                })
                { IsBackground = true, Name = "Exit watchdog" };
                watchdog.Start();
            }
            window.Run();
            // A game on the board when the window closes is kept; disposing the games lets the write finish.
            kept.KeepBeforeQuit();
            return 0;
        }
        catch (Exception e)
        {
            // The log file is where a player's report comes from: the whole trace goes there.
            log.Error("Unhandled error: " + e);
            return ExitStatus.Failed;
        }
    }
}

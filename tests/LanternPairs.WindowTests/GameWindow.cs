// The real game in a real window, for tests that look at it and drive it with X input.
//
//   using var game = GameWindow.Start(new GameLaunch
//   {
//       Size = (1280, 800),                                        // --size for the window
//       Scene = "GameScene",                                       // --scene: start there, not at the first screen
//       Preferences = new Dictionary<string, object> { ["Background"] = 2 },  // written through PreferenceStore
//   }, output);                                                    // xunit's ITestOutputHelper: the log lands there
//   var snap = game.WaitForSnapshot(s => s.Scene == "GameScene");  // polls the automation file
//   game.Click("ButtonPause");                                     // a control by name, real pointer click (xdotool)
//   game.ClickAt(640, 400);  game.PressKey("Escape");              // a window point (top-left origin); an X key name
//   var shot = game.Screenshot("pause");                           // window pixels; also saved as window-shots/pause.png
//   Rgb px = shot[10, 10];
//   var exit = game.Stop();                                        // SIGTERM, as a desktop session closes it
//   Assert.Equal(0, exit.ExitCode);  Assert.Contains("...", exit.Log);
//
// Each GameWindow owns an Xvfb screen (or borrows $DISPLAY when Xvfb is missing), a fresh
// LANTERNPAIRS_HOME in the temporary folder (deleted on dispose unless given by the caller or
// LANTERNPAIRS_KEEP_WINDOW_TESTS=1), and the game started as `dotnet exec LanternPairs.dll` from
// this project's output, where the project reference put the game and its resources (or an
// installed program, when GameLaunch.Command names one). The game
// runs without sound (OpenAL is given no driver), so a test never plays audio on a desk.
// Mark tests [WindowFact] / [WindowTheory]: they skip, with the reason, where no X can be had.

using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>How to start the game.</summary>
public sealed record GameLaunch
{
    /// <summary>The window size asked for with --size; none leaves it to the game (its saved or default size).</summary>
    public (int Width, int Height)? Size { get; init; } = (1280, 800);

    /// <summary>The Xvfb screen; by default large enough for the window.</summary>
    public (int Width, int Height)? Screen { get; init; }

    /// <summary>Preference values stored before the start: int, float or string by key.</summary>
    public IReadOnlyDictionary<string, object>? Preferences { get; init; }

    /// <summary>A data folder to use (and keep) instead of a fresh one, so a second run can see what the first left.</summary>
    public string? Home { get; init; }

    /// <summary>The scene to open first (--scene) instead of the game's usual first screen.</summary>
    public string? Scene { get; init; }

    /// <summary>More command-line arguments.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>More environment variables for the game; a null value removes one.</summary>
    public IReadOnlyDictionary<string, string?>? Environment { get; init; }

    /// <summary>Keeps OpenAL from opening any device, so the game runs silently.</summary>
    public bool NoAudio { get; init; } = true;

    /// <summary>Runs openbox on the screen before the game starts, so a window manager carries out its requests.</summary>
    public bool WindowManager { get; init; }

    /// <summary>
    /// An installed program and its arguments to start instead of the game built beside the tests
    /// (the command of a menu entry, say).
    /// </summary>
    public IReadOnlyList<string>? Command { get; init; }
}

/// <summary>How the game ended.</summary>
public sealed record GameExit(int ExitCode, bool ExitedOnItsOwn, string Log, string Output);

/// <summary>The running game, its screen and its data folder.</summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Lantern Pairs";
    static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(30);

    readonly ITestOutputHelper? _output;
    readonly bool _ownHome;
    readonly StringBuilder _stdout = new();
    readonly Process _process;
    string? _windowId;
    GameExit? _exit;
    Process? _windowManager;

    GameWindow(XServer x, string home, bool ownHome, Process process, ITestOutputHelper? output)
    {
        X = x;
        Home = home;
        _ownHome = ownHome;
        _process = process;
        _output = output;
    }

    public XServer X { get; }
    public string Home { get; }
    public int ProcessId => _process.Id;
    public string SnapshotPath => Path.Combine(Home, "automation.json");
    public string LogPath => Path.Combine(Home, "lantern-pairs.log");
    public bool HasExited => _process.HasExited;

    /// <summary>Where screenshots given a name are saved as PNG, to look at after a run.</summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "window-shots");

    // ---- start -------------------------------------------------------------------------------

    public static GameWindow Start(GameLaunch? launch = null, ITestOutputHelper? output = null)
    {
        launch ??= new GameLaunch();
        var (sw, sh) = launch.Screen ?? (Math.Max(XServer.DefaultWidth, (launch.Size?.Width ?? 0) + 64), Math.Max(XServer.DefaultHeight, (launch.Size?.Height ?? 0) + 64));
        var x = XServer.Start(sw, sh);
        string home = launch.Home ?? Path.Combine(Path.GetTempPath(), "lp-window-" + Guid.NewGuid().ToString("N")[..12]);
        Process? wm = null;
        try
        {
            if (launch.WindowManager) wm = StartWindowManager(x);
            Directory.CreateDirectory(home);
            if (launch.Preferences is { Count: > 0 } prefs) WritePreferences(home, prefs);

            var psi = new ProcessStartInfo(launch.Command is [var program, ..] ? program : DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = home,
            };
            if (launch.Command != null)
                foreach (var a in launch.Command.Skip(1)) psi.ArgumentList.Add(a);
            else
            {
                psi.ArgumentList.Add("exec");
                psi.ArgumentList.Add(Path.Combine(WindowEnvironment.GameFolder, "LanternPairs.dll"));
            }
            if (launch.Size is (int w, int h))
            {
                psi.ArgumentList.Add("--size");
                psi.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{w}x{h}"));
            }
            if (launch.Scene != null)
            {
                psi.ArgumentList.Add("--scene");
                psi.ArgumentList.Add(launch.Scene);
            }
            foreach (var a in launch.Arguments) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x.Display;
            psi.Environment["LANTERNPAIRS_HOME"] = home;
            psi.Environment["LANTERNPAIRS_AUTOMATION"] = Path.Combine(home, "automation.json");
            psi.Environment.Remove("XDG_DATA_HOME");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (launch.NoAudio) psi.Environment["ALSOFT_DRIVERS"] = "none";
            if (launch.Environment != null)
                foreach (var (k, v) in launch.Environment)
                    if (v == null) psi.Environment.Remove(k);
                    else psi.Environment[k] = v;

            var process = new Process { StartInfo = psi };
            var game = new GameWindow(x, home, launch.Home == null, process, output) { _windowManager = wm };
            process.OutputDataReceived += (_, e) => game.Collect(e.Data);
            process.ErrorDataReceived += (_, e) => game.Collect(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return game;
        }
        catch
        {
            StopWindowManager(wm);
            x.Dispose();
            throw;
        }
    }

    /// <summary>True where openbox is installed (.ci/run installs it).</summary>
    public static bool HasWindowManager => WindowEnvironment.Which("openbox") != null;

    /// <summary>Starts openbox on <paramref name="x"/> and waits until it has taken the screen.</summary>
    static Process StartWindowManager(XServer x)
    {
        var psi = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--sm-disable");
        psi.Environment["DISPLAY"] = x.Display;
        var wm = Process.Start(psi)!;
        wm.OutputDataReceived += (_, _) => { };
        wm.ErrorDataReceived += (_, _) => { };
        wm.BeginOutputReadLine();
        wm.BeginErrorReadLine();
        // A window manager announces itself on the root window; until then a window maps unmanaged.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < until && !wm.HasExited)
        {
            var check = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-root", "_NET_SUPPORTING_WM_CHECK" }) check.ArgumentList.Add(a);
            check.Environment["DISPLAY"] = x.Display;
            using var p = Process.Start(check)!;
            string text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (text.Contains("window id", StringComparison.Ordinal)) return wm;
            Thread.Sleep(100);
        }
        StopWindowManager(wm);
        throw new InvalidOperationException("openbox did not take the screen");
    }

    static void StopWindowManager(Process? wm)
    {
        if (wm == null) return;
        try
        {
            if (!wm.HasExited)
            {
                wm.Kill();
                wm.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        wm.Dispose();
    }

    /// <summary>Stores preference values the way the game does, through its own store.</summary>
    public static void WritePreferences(string home, IReadOnlyDictionary<string, object> values)
    {
        using var log = new Log();
        using var store = PreferenceStore.Open(Path.Combine(home, PreferenceStore.DefaultFileName), log, GameIdentity.Value);
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case double d: store.SetFloat(key, (float)d); break;
                case string s: store.SetString(key, s); break;
                default: throw new ArgumentException($"preference '{key}' has a {value.GetType().Name}; int, float or string expected");
            }
        }
        store.Save();
    }

    internal static string DotnetHost()
    {
        // The SDK tells child processes which host runs it; else the one on the PATH.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        return WindowEnvironment.Which("dotnet") ?? throw new InvalidOperationException("dotnet not found on the PATH");
    }

    void Collect(string? line)
    {
        if (line == null) return;
        lock (_stdout) _stdout.AppendLine(line);
    }

    /// <summary>What the game has written to stdout and stderr so far.</summary>
    public string Output
    {
        get { lock (_stdout) return _stdout.ToString(); }
    }

    /// <summary>The game's log file as it stands.</summary>
    public string Log => ReadShared(LogPath) ?? "";

    // ---- window and snapshot -----------------------------------------------------------------

    /// <summary>The X id of the game's window, waited for.</summary>
    public string WindowId(TimeSpan? timeout = null)
    {
        if (_windowId != null) return _windowId;
        var until = DateTime.UtcNow + (timeout ?? DefaultWait);
        while (true)
        {
            ThrowIfGone("before its window appeared");
            var (code, text) = Tool("xdotool", "search", "--name", "^" + Title + "$");
            var id = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id != null) return _windowId = id;
            if (DateTime.UtcNow > until) throw new TimeoutException($"no window titled '{Title}' on {X.Display}\n{Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>The snapshot as the file holds it now, or none yet.</summary>
    public Snapshot? ReadSnapshot()
    {
        var text = ReadShared(SnapshotPath);
        return string.IsNullOrWhiteSpace(text) ? null : Snapshot.Parse(text);
    }

    /// <summary>Waits for a snapshot that satisfies <paramref name="until"/> (any snapshot when none given).</summary>
    public Snapshot WaitForSnapshot(Func<Snapshot, bool>? until = null, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultWait);
        Snapshot? last = null;
        while (true)
        {
            ThrowIfGone("while waited for");
            last = ReadSnapshot() ?? last;
            if (last != null && (until == null || until(last))) return last;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"no fitting snapshot in {(timeout ?? DefaultWait).TotalSeconds:0} s; last: {last?.ToString() ?? "none"}\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// The first snapshot that fits and whose controls and tiles then stay put for
    /// <paramref name="rest"/> seconds. The game writes its snapshot only when something changed,
    /// so reading the same file twice proves nothing by itself; time without a change does.
    /// </summary>
    public Snapshot Settled(Func<Snapshot, bool> fits, double rest = 0.4)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        var a = WaitForSnapshot(fits);
        var since = DateTime.UtcNow;
        while (true)
        {
            Thread.Sleep(100);
            var b = ReadSnapshot();
            if (b == null || !fits(b) || !SameControls(a, b))
            {
                a = WaitForSnapshot(fits);
                since = DateTime.UtcNow;
            }
            else if ((DateTime.UtcNow - since).TotalSeconds >= rest) return b;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the screen did not come to rest: " + b);
        }
    }

    static bool SameControls(Snapshot a, Snapshot b) =>
        a.Controls.Count == b.Controls.Count && a.Controls.Zip(b.Controls).All(p => p.First == p.Second)
        && a.Root["tiles"]?.ToJsonString() == b.Root["tiles"]?.ToJsonString();

    /// <summary>
    /// Clicks <paramref name="control"/> of <paramref name="scene"/> once the screen is at rest, and
    /// again (up to three times) while <paramref name="done"/> does not follow within a few
    /// seconds: on a loaded machine a click can still land in the frame before a control settles.
    /// </summary>
    public void ClickWhenSettled(string scene, string control, Func<Snapshot, bool> done)
    {
        for (int attempt = 1; ; attempt++)
        {
            var snap = Settled(s => s.Scene == scene && s.Control(control) is { } c && c.OnScreen(s.ScreenWidth, s.ScreenHeight));
            var (x, y) = snap.Control(control)!.ClickPoint(snap.ScreenWidth, snap.ScreenHeight)!.Value;
            ClickAt(x, y);
            try
            {
                WaitForSnapshot(done, TimeSpan.FromSeconds(attempt < 3 ? 5 : 20));
                return;
            }
            catch (TimeoutException) when (attempt < 3 && ReadSnapshot() is { } now && now.Scene == scene)
            {
            }
        }
    }

    // ---- input -------------------------------------------------------------------------------

    /// <summary>Clicks the named control of the latest snapshot that shows it in the window (see <see cref="SnapshotControl.ClickPoint"/>).</summary>
    public void Click(string controlName, int index = 0)
    {
        var snap = WaitForSnapshot(s => s.Control(controlName, index)?.ClickPoint(s.ScreenWidth, s.ScreenHeight) != null);
        var (cx, cy) = snap.Control(controlName, index)!.ClickPoint(snap.ScreenWidth, snap.ScreenHeight)!.Value;
        ClickAt(cx, cy);
    }

    /// <summary>A real left click at a window point (pixels, origin top left).</summary>
    public void ClickAt(int x, int y)
    {
        string id = WindowId();
        Run("xdotool", "mousemove", "--window", id, Num(x), Num(y), "click", "1");
    }

    /// <summary>Turns the wheel over a window point: positive notches scroll the content down (X button 5).</summary>
    public void Wheel(int x, int y, int notches)
    {
        string id = WindowId();
        Run("xdotool", "mousemove", "--window", id, Num(x), Num(y));
        if (notches == 0) return;
        Run("xdotool", "click", "--repeat", Num(Math.Abs(notches)), "--delay", "40", notches > 0 ? "5" : "4");
    }

    /// <summary>Moves the pointer to a window point without pressing.</summary>
    public void MoveTo(int x, int y) => Run("xdotool", "mousemove", "--window", WindowId(), Num(x), Num(y));

    /// <summary>Presses and releases a key, by its X name ("Escape", "F11", "h", "ctrl+z").</summary>
    public void PressKey(string key)
    {
        string id = WindowId();
        Run("xdotool", "windowfocus", id);
        Run("xdotool", "key", "--delay", "30", key);
    }

    /// <summary>Runs xdotool on the game's display (for what the helpers here do not cover); throws when it fails.</summary>
    public void Xdotool(params string[] args) => Run("xdotool", args);

    /// <summary>
    /// Where the X server has the window's drawing area (its top left corner on the screen) and
    /// how large it is: what xwininfo reads, whatever the game was told.
    /// </summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var (code, text) = Tool("xwininfo", "-id", WindowId());
        if (code != 0) throw new InvalidOperationException($"xwininfo failed ({code}): {text}");
        int Field(string name)
        {
            var line = text.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith(name + ":", StringComparison.Ordinal));
            return int.Parse(line[(name.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    /// <summary>A property of the game's window as xprop prints it, or none while the window has no such property.</summary>
    public string? WindowProperty(string name)
    {
        var (code, text) = Tool("xprop", "-id", WindowId(), name);
        return code == 0 && !text.Contains("not found", StringComparison.Ordinal) && !text.Contains("no such atom", StringComparison.Ordinal) ? text.Trim() : null;
    }

    /// <summary>Resizes the window as a window manager would.</summary>
    public void Resize(int width, int height) => Run("xdotool", "windowsize", WindowId(), Num(width), Num(height));

    // ---- pictures ----------------------------------------------------------------------------

    /// <summary>The window's pixels now; saved as window-shots/<paramref name="saveAs"/>.png when named.</summary>
    public Picture Screenshot(string? saveAs = null)
    {
        string id = WindowId();
        var psi = new ProcessStartInfo("xwd") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-silent", "-id", id }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = X.Display;
        using var p = Process.Start(psi)!;
        using var buffer = new MemoryStream();
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(buffer);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xwd failed: {err.Result}");
        var picture = Picture.FromXwd(buffer.ToArray());
        if (saveAs != null)
        {
            Directory.CreateDirectory(ShotFolder);
            picture.SavePng(Path.Combine(ShotFolder, saveAs + ".png"));
        }
        return picture;
    }

    /// <summary>Screenshots until one satisfies <paramref name="until"/>; the last one when time runs out.</summary>
    public Picture WaitForPicture(Func<Picture, bool> until, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            var shot = Screenshot();
            if (until(shot) || DateTime.UtcNow > deadline) return shot;
            Thread.Sleep(100);
        }
    }

    // ---- end ---------------------------------------------------------------------------------

    /// <summary>Asks the game to close (SIGTERM) and waits; kills it when it does not end in time.</summary>
    public GameExit Stop(TimeSpan? timeout = null)
    {
        if (_exit != null) return _exit;
        bool onItsOwn = true;
        if (!_process.HasExited)
        {
            _ = kill(_process.Id, 15);
            if (!_process.WaitForExit((int)(timeout ?? TimeSpan.FromSeconds(15)).TotalMilliseconds))
            {
                onItsOwn = false;
                try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            }
        }
        _process.WaitForExit(); // drains the output readers
        _exit = new GameExit(_process.ExitCode, onItsOwn, Log, Output);
        return _exit;
    }

    /// <summary>Waits for the game to end by itself (no signal); kills it when it does not end in time.</summary>
    public GameExit WaitForEnd(TimeSpan timeout)
    {
        if (_exit != null) return _exit;
        bool onItsOwn = _process.WaitForExit((int)timeout.TotalMilliseconds);
        if (!onItsOwn)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        }
        _process.WaitForExit(); // drains the output readers
        _exit = new GameExit(_process.ExitCode, onItsOwn, Log, Output);
        return _exit;
    }

    public void Dispose()
    {
        var exit = Stop(TimeSpan.FromSeconds(5));
        _output?.WriteLine($"-- game log ({Home}) --\n{exit.Log}");
        if (!exit.ExitedOnItsOwn) _output?.WriteLine("-- the game did not close and was killed --");
        _process.Dispose();
        StopWindowManager(_windowManager);
        X.Dispose();
        if (_ownHome && Environment.GetEnvironmentVariable("LANTERNPAIRS_KEEP_WINDOW_TESTS") != "1")
        {
            try { Directory.Delete(Home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    void ThrowIfGone(string when)
    {
        if (_process.HasExited)
            throw new InvalidOperationException($"the game ended (exit {_process.ExitCode}) {when}\n{Output}\n{Log}");
    }

    void Run(string tool, params string[] args)
    {
        var (code, text) = Tool(tool, args);
        if (code != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({code}): {text}");
    }

    (int Code, string Text) Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = X.Display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            return (-1, $"{tool} did not finish");
        }
        return (p.ExitCode, text + err.Result);
    }

    static string? ReadShared(string path)
    {
        // The game renames a new snapshot over the old one; a read never sees half of one.
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(s);
            return r.ReadToEnd();
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (IOException) { return null; }
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);
}

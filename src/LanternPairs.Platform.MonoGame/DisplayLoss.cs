using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// The X server going away (a session logged out, a remote desktop dropped, Xvfb stopped) is not
/// the game's fault and loses nothing: Xlib's default answer prints "X connection … broken" and
/// ends the process with 1, so the game's own handler saves what is on the board and ends with 0
/// instead. Xlib ends the process itself if the handler returns, so it never does.
/// </summary>
public static unsafe partial class DisplayLoss
{
    const string Lib = "libX11.so.6";

    /// <summary>The exit status of a game that ended as asked: the display's loss is not a failure.</summary>
    public const int Ended = 0;

    // A save that hangs (a disk gone with the display) must not keep a windowless game alive.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    static Action? _save;
    static Log? _log;
    static int _installed;
    static int _handled;

    /// <summary>
    /// Installs the handler once, with <paramref name="save"/> as what runs before the end; false
    /// where there is no Xlib (another system, or a display of another kind).
    /// </summary>
    public static bool Install(Action save, Log log)
    {
        ArgumentNullException.ThrowIfNull(save);
        ArgumentNullException.ThrowIfNull(log);
        _save = save;
        _log = log;
        if (!OperatingSystem.IsLinux()) return false;
        if (Interlocked.Exchange(ref _installed, 1) == 1) return true;
        try
        {
            XSetIOErrorHandler(&OnConnectionLost);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write("Xlib not found; a lost display keeps its default handling: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// What the handler does, apart from the X call: <paramref name="save"/> runs once (a second
    /// loss, from the save's own X calls, goes straight to the end), then <paramref name="exit"/>
    /// ends with 0. Whatever the save throws is logged, and the end comes all the same; a save
    /// that takes longer than <paramref name="patience"/> is not waited for.
    /// </summary>
    public static void Handle(Action? save, Log? log, Action<int> exit, TimeSpan? patience = null)
    {
        ArgumentNullException.ThrowIfNull(exit);
        if (Interlocked.Exchange(ref _handled, 1) == 1)
        {
            exit(Ended);
            return;
        }
        log?.Warn("The display went away: the game is saved and ends.");
        if (save is not null)
        {
            var saving = new Thread(() =>
            {
                try
                {
                    save();
                }
                catch (Exception e)
                {
                    log?.Warn("Saving as the display went away failed: " + e);
                }
            })
            { IsBackground = true, Name = "Save on display loss" };
            saving.Start();
            if (!saving.Join(patience ?? Patience)) log?.Warn("The save did not finish in time; the game ends without it.");
        }
        log?.Flush();
        exit(Ended);
    }

    /// <summary>Lets <see cref="Handle"/> run again (tests call it once per case).</summary>
    internal static void Rearm() => Interlocked.Exchange(ref _handled, 0);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnConnectionLost(IntPtr display)
    {
        Handle(_save, _log, code =>
        {
            try
            {
                Environment.Exit(code);
            }
            finally
            {
                _exit(code);
            }
        });
        _exit(Ended);
        return 0;
    }

    [LibraryImport(Lib)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void _exit(int status);
}

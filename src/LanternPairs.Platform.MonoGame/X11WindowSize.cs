using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// The size the X server gives the game's window. SDL reports the size it asked for, which is
/// not always the size it got: a fullscreen request with no window manager to carry it out
/// leaves the window as it was while SDL reports the whole display, and a game laid out for
/// that shows only its top left part. Where the two differ, the server's answer is the screen.
/// </summary>
internal sealed class X11WindowSize
{
    readonly IntPtr _display;
    readonly IntPtr _window;

    X11WindowSize(IntPtr display, IntPtr window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>The window's X handles, or none off X11 (Wayland, Windows, macOS report real sizes).</summary>
    public static X11WindowSize? TryCreate(IntPtr sdlWindow, Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            Sdl.SDL_GetVersion(out var version);
            var info = new Sdl.SDL_SysWMinfo { Version = version };
            if (!Sdl.SDL_GetWindowWMInfo(sdlWindow, ref info) || info.Subsystem != Sdl.SDL_SYSWM_X11 || info.Display == IntPtr.Zero) return null;
            // A request about a window that went away must not end the process, as Xlib's own handler would.
            if (!XErrorGuard.Install(log)) return null;
            return new X11WindowSize(info.Display, info.Window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The window's size on the server now (a round trip), or none when it cannot be read.</summary>
    public (int Width, int Height)? Read()
    {
        try
        {
            if (XErrorGuard.XGetGeometry(_display, _window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return null;
            if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return null;
            return ((int)w, (int)h);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}

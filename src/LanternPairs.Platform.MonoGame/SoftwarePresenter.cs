using System.Runtime.InteropServices;
using LanternPairs.Platform.Runtime;
using Microsoft.Xna.Framework;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// With software GL on X11 (Mesa's llvmpipe: virtual machines, remote desktops, Xvfb) every
/// presented frame is a full copy of the window's pixels on the CPU. When only a small part of
/// a frame changed (a clock label ticking), this copies just that part to the window through
/// GLX_MESA_copy_sub_buffer instead of swapping the whole frame. With a graphics card a swap
/// costs next to nothing, so it is used only where the renderer is one of Mesa's software ones.
/// The copy is given rectangles of the window the X server really has, read each frame: the
/// size the toolkit reports can differ (a fullscreen request that no window manager carried
/// out), and a copy outside the real window is refused by the server.
/// </summary>
internal sealed unsafe class SoftwarePresenter
{
    const uint GL_RENDERER = 0x1F01;

    readonly IntPtr _display;
    readonly IntPtr _window;
    readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;
    readonly delegate* unmanaged[Cdecl]<void> _flush;
    readonly Log _log;

    // The real size of the window, from the X server, and the X errors already reported.
    int _realW, _realH;
    int _errorsSeen;

    SoftwarePresenter(IntPtr display, IntPtr window, IntPtr copySubBuffer, IntPtr flush, Log log)
    {
        _log = log;
        _errorsSeen = XErrorGuard.Count;
        _display = display;
        _window = window;
        _copySubBuffer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)copySubBuffer;
        _flush = (delegate* unmanaged[Cdecl]<void>)flush;
    }

    public string Renderer { get; private init; } = "";

    /// <summary>A presenter for this window, or none where the full swap is the right thing (or the only one).</summary>
    public static SoftwarePresenter? TryCreate(IntPtr sdlWindow, AppIdentity identity, Log log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        XErrorGuard.Install(log);
        if (Environment.GetEnvironmentVariable(identity.FullPresentVariable) == "1") return null;
        try
        {
            var getString = (delegate* unmanaged[Cdecl]<uint, byte*>)Sdl.SDL_GL_GetProcAddress("glGetString");
            if (getString == null) return null;
            string renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GL_RENDERER)) ?? "";
            if (!IsSoftware(renderer)) return null;

            Sdl.SDL_GetVersion(out var version);
            var info = new Sdl.SDL_SysWMinfo { Version = version };
            if (!Sdl.SDL_GetWindowWMInfo(sdlWindow, ref info) || info.Subsystem != Sdl.SDL_SYSWM_X11 || info.Display == IntPtr.Zero) return null;

            var extensions = (delegate* unmanaged[Cdecl]<IntPtr, int, byte*>)Sdl.SDL_GL_GetProcAddress("glXQueryExtensionsString");
            if (extensions == null) return null;
            string list = Marshal.PtrToStringUTF8((IntPtr)extensions(info.Display, 0)) ?? "";
            if (!list.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;

            var copy = Sdl.SDL_GL_GetProcAddress("glXCopySubBufferMESA");
            var flush = Sdl.SDL_GL_GetProcAddress("glFlush");
            if (copy == IntPtr.Zero || flush == IntPtr.Zero) return null;
            log.Write($"Software GL ({renderer}): small changes are copied to the window without a full swap.");
            return new SoftwarePresenter(info.Display, info.Window, copy, flush, log) { Renderer = renderer };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// True when this frame may be drawn in part and copied: the X server's window has the size
    /// the frame is drawn for, and no X error came in since the last frame. Otherwise the frame
    /// is drawn whole and swapped, which is right whatever the window's real size.
    /// </summary>
    public bool ReadyFor(int drawableWidth, int drawableHeight)
    {
        // The geometry request is a round trip, so an error caused by the last copy has arrived by now.
        bool known = ReadRealSize();
        if (XErrorGuard.Report(ref _errorsSeen, _log)) return false;
        return known && _realW == drawableWidth && _realH == drawableHeight;
    }

    bool ReadRealSize()
    {
        try
        {
            if (XErrorGuard.XGetGeometry(_display, _window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return false;
            _realW = (int)Math.Min(w, int.MaxValue);
            _realH = (int)Math.Min(h, int.MaxValue);
            return _realW > 0 && _realH > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Shows the back buffer's <paramref name="area"/> (pixels, origin top left) in the window,
    /// clipped to the window the server has. False when nothing sensible can be copied: the
    /// caller then swaps the whole frame.
    /// </summary>
    public bool Present(Rectangle area, int drawableWidth, int drawableHeight)
    {
        if (_realW != drawableWidth || _realH != drawableHeight) return false;
        var clipped = Clip(area, _realW, _realH);
        if (clipped.Width <= 0 || clipped.Height <= 0) return false;
        _flush();
        _copySubBuffer(_display, _window, clipped.X, _realH - clipped.Bottom, clipped.Width, clipped.Height);
        return true;
    }

    /// <summary><paramref name="area"/> cut to a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Rectangle Clip(Rectangle area, int width, int height)
    {
        int left = Math.Clamp(area.Left, 0, width);
        int top = Math.Clamp(area.Top, 0, height);
        int right = Math.Clamp(area.Right, 0, width);
        int bottom = Math.Clamp(area.Bottom, 0, height);
        return new Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}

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
/// </summary>
internal sealed unsafe class SoftwarePresenter
{
    const uint GL_RENDERER = 0x1F01;

    readonly IntPtr _display;
    readonly IntPtr _window;
    readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;
    readonly delegate* unmanaged[Cdecl]<void> _flush;

    SoftwarePresenter(IntPtr display, IntPtr window, IntPtr copySubBuffer, IntPtr flush)
    {
        _display = display;
        _window = window;
        _copySubBuffer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)copySubBuffer;
        _flush = (delegate* unmanaged[Cdecl]<void>)flush;
    }

    public string Renderer { get; private init; } = "";

    /// <summary>A presenter for this window, or none where the full swap is the right thing (or the only one).</summary>
    public static SoftwarePresenter? TryCreate(IntPtr sdlWindow, AppIdentity identity, Log log)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(identity.FullPresentVariable) == "1") return null;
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
            return new SoftwarePresenter(info.Display, info.Window, copy, flush) { Renderer = renderer };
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

    /// <summary>Shows the back buffer's <paramref name="area"/> (pixels, origin top left) in the window.</summary>
    public void Present(Rectangle area, int drawableHeight)
    {
        _flush();
        _copySubBuffer(_display, _window, area.X, drawableHeight - area.Bottom, area.Width, area.Height);
    }
}

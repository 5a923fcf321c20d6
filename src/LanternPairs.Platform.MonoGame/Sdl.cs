using System.Reflection;
using System.Runtime.InteropServices;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// The few SDL2 calls MonoGame does not expose: waiting for events without spinning, watching
/// pointer events as they arrive, the drawable size on high-DPI screens, the minimum window
/// size and the window icon. They bind to the same SDL library MonoGame loaded.
/// </summary>
internal static unsafe partial class Sdl
{
    const string Lib = "SDL2";

    static Sdl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);
    }

    /// <summary>Looks where MonoGame looks: the runtime folder of the app first, then the flat publish folder.</summary>
    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib) return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        string rid = (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-")
            + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant());
        string baseDir = AppContext.BaseDirectory;
        foreach (var candidate in new[]
                 {
                     Path.Combine(baseDir, "runtimes", rid, "native", file),
                     Path.Combine(baseDir, file),
                 })
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return NativeLibrary.TryLoad(file, out var h) ? h : IntPtr.Zero;
    }

    public const uint SDL_WINDOWEVENT = 0x200;
    public const uint SDL_MOUSEMOTION = 0x400;
    public const uint SDL_MOUSEBUTTONDOWN = 0x401;
    public const uint SDL_MOUSEBUTTONUP = 0x402;
    public const uint SDL_MOUSEWHEEL = 0x403;
    public const byte SDL_BUTTON_LEFT = 1;
    public const byte SDL_BUTTON_MIDDLE = 2;
    public const byte SDL_BUTTON_RIGHT = 3;
    public const uint SDL_MOUSEWHEEL_FLIPPED = 1;
    public const uint SDL_PIXELFORMAT_ABGR8888 = 0x16762004; // bytes R, G, B, A in memory on little-endian machines

    [StructLayout(LayoutKind.Sequential)]
    public struct SDL_Rect
    {
        public int X, Y, W, H;
    }

    [LibraryImport(Lib)]
    public static partial int SDL_WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    [LibraryImport(Lib)]
    public static partial int SDL_PushEvent(IntPtr sdlEvent);

    public const uint SDL_USEREVENT = 0x8000;

    /// <summary>Ends the loop's sleep from any thread: an event of the game's own, which nothing else reads.</summary>
    public static void WakeLoop()
    {
        // SDL_Event is a 56-byte union; SDL copies it into its queue.
        byte* ev = stackalloc byte[64];
        new Span<byte>(ev, 64).Clear();
        *(uint*)ev = SDL_USEREVENT;
        _ = SDL_PushEvent((IntPtr)ev);
    }

    [LibraryImport(Lib)]
    public static partial void SDL_RaiseWindow(IntPtr window);

    [LibraryImport(Lib)]
    public static partial void SDL_RestoreWindow(IntPtr window);

    [LibraryImport(Lib)]
    public static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Lib)]
    public static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Lib)]
    public static partial void SDL_GL_GetDrawableSize(IntPtr window, out int w, out int h);

    [LibraryImport(Lib)]
    public static partial void SDL_GetWindowSize(IntPtr window, out int w, out int h);

    /// <summary>The window manager's frame around the drawing area; nonzero where it is not known (no window manager, not mapped yet).</summary>
    [LibraryImport(Lib)]
    public static partial int SDL_GetWindowBordersSize(IntPtr window, out int top, out int left, out int bottom, out int right);

    [LibraryImport(Lib)]
    public static partial void SDL_SetWindowMinimumSize(IntPtr window, int minW, int minH);

    [LibraryImport(Lib)]
    public static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Lib)]
    public static partial void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Lib)]
    public static partial void SDL_FreeSurface(IntPtr surface);

    [LibraryImport(Lib)]
    public static partial int SDL_GetNumVideoDisplays();

    [LibraryImport(Lib)]
    public static partial int SDL_GetDisplayUsableBounds(int displayIndex, out SDL_Rect rect);

    [StructLayout(LayoutKind.Sequential)]
    public struct SDL_DisplayMode
    {
        public uint Format;
        public int W, H, RefreshRate;
        public IntPtr DriverData;
    }

    [LibraryImport(Lib)]
    public static partial int SDL_GetWindowDisplayMode(IntPtr window, out SDL_DisplayMode mode);

    [LibraryImport(Lib)]
    public static partial void SDL_GetVersion(out SDL_Version version);

    [StructLayout(LayoutKind.Sequential)]
    public struct SDL_Version
    {
        public byte Major, Minor, Patch;
    }

    public const int SDL_SYSWM_X11 = 2;

    /// <summary>SDL_SysWMinfo: the version asked for, the window system, then its handles (for X11: Display*, Window).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SDL_SysWMinfo
    {
        public SDL_Version Version;
        public int Subsystem;
        public IntPtr Display;
        public IntPtr Window;
        fixed byte _rest[64];
    }

    [LibraryImport(Lib)]
    [return: MarshalAs(UnmanagedType.I4)]
    public static partial bool SDL_GetWindowWMInfo(IntPtr window, ref SDL_SysWMinfo info);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr SDL_GL_GetProcAddress(string proc);

    /// <summary>The clipboard's text as UTF-8, to be given back with <see cref="SDL_free"/>; an empty string when it holds none.</summary>
    [LibraryImport(Lib)]
    public static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(Lib)]
    public static partial void SDL_free(IntPtr memory);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Sees every SDL event the moment it is queued, before MonoGame reads the queue. MonoGame's
/// mouse state is polled once per frame, so a press and release that arrive together would be
/// lost; here each one is kept in order. It also notes window events (exposed, resized) so the
/// idle loop knows it must draw again.
/// </summary>
internal static unsafe class SdlEventWatch
{
    static readonly object Gate = new();
    static readonly List<PointerEvent> Events = new();
    static bool _windowChanged;
    static bool _anyEvent;
    static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        Sdl.SDL_AddEventWatch(&OnEvent, IntPtr.Zero);
        _installed = true;
    }

    public static void Uninstall()
    {
        if (!_installed) return;
        Sdl.SDL_DelEventWatch(&OnEvent, IntPtr.Zero);
        _installed = false;
    }

    /// <summary>Moves the pointer events seen since the last call into <paramref name="feed"/>.</summary>
    public static void Drain(PointerFeed feed, out bool windowChanged, out bool anyEvent)
    {
        lock (Gate)
        {
            foreach (var e in Events) feed.Enqueue(e);
            Events.Clear();
            windowChanged = _windowChanged;
            anyEvent = _anyEvent;
            _windowChanged = false;
            _anyEvent = false;
        }
    }

    // SDL2 event layouts (all little-endian, 4-byte aligned):
    //   common: uint type @0, uint timestamp @4
    //   SDL_MouseMotionEvent: windowID @8, which @12, state @16, x @20, y @24
    //   SDL_MouseButtonEvent: windowID @8, which @12, button @16, state @17, clicks @18, x @20, y @24
    //   SDL_MouseWheelEvent: windowID @8, which @12, x @16, y @20, direction @24, preciseX @28, preciseY @32, mouseX @36, mouseY @40
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnEvent(IntPtr userdata, IntPtr ev)
    {
        try
        {
            byte* p = (byte*)ev;
            uint type = *(uint*)p;
            PointerEvent? pe = null;
            switch (type)
            {
                case Sdl.SDL_MOUSEMOTION:
                    pe = new PointerEvent(PointerEventKind.Move, *(int*)(p + 20), *(int*)(p + 24));
                    break;
                case Sdl.SDL_MOUSEBUTTONDOWN or Sdl.SDL_MOUSEBUTTONUP:
                    if (p[16] == Sdl.SDL_BUTTON_LEFT)
                        pe = new PointerEvent(type == Sdl.SDL_MOUSEBUTTONDOWN ? PointerEventKind.Down : PointerEventKind.Up,
                            *(int*)(p + 20), *(int*)(p + 24));
                    else if (p[16] is Sdl.SDL_BUTTON_MIDDLE or Sdl.SDL_BUTTON_RIGHT)
                        pe = new PointerEvent(type == Sdl.SDL_MOUSEBUTTONDOWN ? PointerEventKind.PanDown : PointerEventKind.PanUp,
                            *(int*)(p + 20), *(int*)(p + 24));
                    break;
                case Sdl.SDL_MOUSEWHEEL:
                    {
                        float y = *(float*)(p + 32);
                        if (y == 0f) y = *(int*)(p + 20);
                        if (*(uint*)(p + 24) == Sdl.SDL_MOUSEWHEEL_FLIPPED) y = -y;
                        pe = new PointerEvent(PointerEventKind.Wheel, 0, 0, y);
                        break;
                    }
            }
            lock (Gate)
            {
                _anyEvent = true;
                if (type == Sdl.SDL_WINDOWEVENT) _windowChanged = true;
                if (pe is { } value) Events.Add(value);
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
        return 1;
    }
}

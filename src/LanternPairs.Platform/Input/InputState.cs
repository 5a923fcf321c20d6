using System.Numerics;

namespace LanternPairs.Platform.Input;

/// <summary>Keys the game answers to. The backend maps its own key codes onto these.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Tab, Backspace,
    Left, Right, Up, Down,
    Plus, Minus,
    F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1,
    Home,
    Delete,
    /// <summary>Either shift key; held with Tab it walks backwards.</summary>
    Shift,
    /// <summary>Either control key; held with Z it undoes, with Y redoes.</summary>
    Ctrl,
}

/// <summary>
/// The input of one frame: the primary pointer (left mouse button or first touch) in screen
/// pixels with the origin at the bottom left, the wheel, and keys. "Down" and "up" are edges
/// seen during this frame only.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _held = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerUp { get; set; }

    /// <summary>The right or middle mouse button is held: the pointer drags the view, never presses a control.</summary>
    public bool PanHeld { get; set; }

    /// <summary>Wheel movement this frame in notches; positive scrolls the content up (towards the top).</summary>
    public float Wheel { get; set; }

    public bool IsKeyDown(Key key) => _down.Contains(key);
    public bool IsKeyHeld(Key key) => _held.Contains(key);

    /// <summary>The device back key went down this frame (Escape on the desktop).</summary>
    public bool BackPressed => _down.Contains(Key.Escape);

    public IReadOnlyCollection<Key> KeysDown => _down;

    /// <summary>
    /// Takes one key of this frame away from everything that reads the input after the caller
    /// (a panel over a screen answering the back key itself). True when it went down this frame.
    /// </summary>
    public bool TakeKey(Key key) => _down.Remove(key);

    public void PressKey(Key key)
    {
        _down.Add(key);
        _held.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

    public bool PointerMoved { get; set; }

    /// <summary>
    /// Whether the window has the keyboard focus and is on screen; the backend sets it every
    /// frame. A screen that must not run on while the player is away (a clock) watches it.
    /// </summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>
    /// Takes this frame's input away from everything that reads it after the caller. A press
    /// that nobody saw start is never dispatched, so the held state may stay as it is.
    /// </summary>
    public void Swallow() => EndFrame();

    /// <summary>Forgets this frame's edges; held state stays.</summary>
    public void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        PointerMoved = false;
        Wheel = 0f;
        _down.Clear();
    }
}

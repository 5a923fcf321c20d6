using LanternPairs.Platform.Input;

namespace LanternPairs.Platform.MonoGame;

/// <summary>One key going down or up, as the window system reported it.</summary>
public readonly record struct KeyEvent(Key Key, bool Down);

/// <summary>
/// Turns the key events that arrived since the last frame into the frame's input. The game reads
/// keys as the edges of one frame, and a slow frame can gather a whole quick chord (Ctrl down, Z
/// down, Z up, Ctrl up) or several presses: the chord's Ctrl would be gone before the frame looks,
/// two presses of one key would count once, and two digits would lose their order. So a frame
/// takes one press at the most, besides Ctrl and Shift, with those as they were when it went down;
/// after it only releases of other keys join the frame, and the rest waits for the next one.
/// </summary>
public sealed class KeyFeed
{
    readonly Queue<KeyEvent> _pending = new();

    public void Enqueue(KeyEvent e)
    {
        if (e.Key != Key.None) _pending.Enqueue(e);
    }

    /// <summary>Events are still waiting: the next frame must come at once.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>Moves queued events into <paramref name="input"/> as far as one frame takes them; true when any was used.</summary>
    public bool ApplyTo(InputState input)
    {
        bool any = false;
        bool pressed = false;
        while (_pending.Count > 0)
        {
            var e = _pending.Peek();
            bool modifier = e.Key is Key.Ctrl or Key.Shift;
            if (pressed && (e.Down || modifier))
            {
                // A key held down repeats; repeats that pile up behind a slow frame are one press, as ever.
                if (!(e.Down && !modifier && input.IsKeyHeld(e.Key))) return true;
            }
            else if (e.Down)
            {
                input.PressKey(e.Key);
                pressed |= !modifier;
            }
            else input.ReleaseKey(e.Key);
            _pending.Dequeue();
            any = true;
        }
        return any;
    }
}

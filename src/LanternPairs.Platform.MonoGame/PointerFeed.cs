using System.Numerics;
using LanternPairs.Platform.Input;

namespace LanternPairs.Platform.MonoGame;

public enum PointerEventKind
{
    Move,
    Down,
    Up,
    Wheel,
    /// <summary>The right or middle button went down or up: a drag of the view.</summary>
    PanDown,
    PanUp,
}

/// <summary>One pointer event as the window system reported it: window coordinates, origin top left.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, float X, float Y, float Wheel = 0f);

/// <summary>
/// Turns the pointer events that arrived since the last frame into the frame's input. A
/// quick click can deliver its press and its release between two frames; the game must
/// still see the press in one frame and the release in the next, as with a finger, so a
/// second button change is left in the queue for the next frame.
/// </summary>
public sealed class PointerFeed
{
    readonly Queue<PointerEvent> _pending = new();

    public void Enqueue(PointerEvent e) => _pending.Enqueue(e);

    /// <summary>Events are still waiting: the next frame must come at once.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>Pointer presses seen so far (the automation snapshot reports them).</summary>
    public long Presses { get; private set; }

    /// <summary>
    /// Moves queued events into <paramref name="input"/> until a second press or release would
    /// land in the same frame. <paramref name="toScreen"/> converts window coordinates to
    /// screen pixels with the origin at the bottom left. Returns true when any event was used.
    /// </summary>
    public bool ApplyTo(InputState input, Func<float, float, Vector2> toScreen)
    {
        bool any = false;
        bool buttonChanged = false;
        while (_pending.Count > 0)
        {
            var e = _pending.Peek();
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    if (buttonChanged) return true;
                    if (input.PointerHeld) break; // a second press without a release counts once
                    input.PointerPosition = toScreen(e.X, e.Y);
                    input.PointerDown = true;
                    input.PointerHeld = true;
                    input.PointerMoved = true;
                    buttonChanged = true;
                    Presses++;
                    break;
                case PointerEventKind.Up:
                    if (buttonChanged) return true;
                    if (!input.PointerHeld) break;
                    input.PointerPosition = toScreen(e.X, e.Y);
                    input.PointerUp = true;
                    input.PointerHeld = false;
                    buttonChanged = true;
                    break;
                case PointerEventKind.Move:
                    // After a release in this frame the position stays where the finger left.
                    if (!(buttonChanged && input.PointerUp))
                    {
                        input.PointerPosition = toScreen(e.X, e.Y);
                        input.PointerMoved = true;
                    }
                    break;
                case PointerEventKind.Wheel:
                    input.Wheel += e.Wheel;
                    break;
                case PointerEventKind.PanDown or PointerEventKind.PanUp:
                    input.PointerPosition = toScreen(e.X, e.Y);
                    input.PointerMoved = true;
                    input.PanHeld = e.Kind == PointerEventKind.PanDown;
                    break;
            }
            _pending.Dequeue();
            any = true;
        }
        return any;
    }

    /// <summary>The window lost the pointer (focus lost while pressed): release it so no drag sticks.</summary>
    public static void ReleaseIfHeld(InputState input)
    {
        input.PanHeld = false;
        if (!input.PointerHeld) return;
        input.PointerHeld = false;
        input.PointerUp = true;
    }
}

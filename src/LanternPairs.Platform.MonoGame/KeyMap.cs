/*
 * Translates a MonoGame key code without keeping state: letters and digits by their offset within
 * a run, the rest by a table, and an unlisted key as Key.None, which KeyFeed.Enqueue drops.
 */
using LanternPairs.Platform.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace LanternPairs.Platform.MonoGame;

/// <summary>MonoGame key codes onto the game's keys; both rows of digits and both plus/minus keys count.</summary>
public static class KeyMap
{
    public static Key Map(XnaKeys key)
    {
        // The offset carries over, so Key must keep its letters in one unbroken run in the same
        // order: C is 2 past A and gives Key.A + 2.
        if (key >= XnaKeys.A && key <= XnaKeys.Z) return Key.A + (key - XnaKeys.A);
        if (key >= XnaKeys.D0 && key <= XnaKeys.D9) return Key.D0 + (key - XnaKeys.D0);
        // NumPad7 is 7 past NumPad0 and gives Key.D0 + 7, just as D7 does above.
        if (key >= XnaKeys.NumPad0 && key <= XnaKeys.NumPad9) return Key.D0 + (key - XnaKeys.NumPad0);
        // Left and right modifiers fold into one key here, so KeyFeed tests only Key.Ctrl and
        // Key.Shift.
        return key switch
        {
            XnaKeys.Escape => Key.Escape,
            XnaKeys.Enter => Key.Enter,
            XnaKeys.Space => Key.Space,
            XnaKeys.Tab => Key.Tab,
            XnaKeys.Back => Key.Backspace,
            XnaKeys.Left => Key.Left,
            XnaKeys.Right => Key.Right,
            XnaKeys.Up => Key.Up,
            XnaKeys.Down => Key.Down,
            XnaKeys.OemPlus or XnaKeys.Add => Key.Plus,
            XnaKeys.OemMinus or XnaKeys.Subtract => Key.Minus,
            XnaKeys.F11 => Key.F11,
            XnaKeys.F1 => Key.F1,
            XnaKeys.Home => Key.Home,
            XnaKeys.Delete => Key.Delete,
            XnaKeys.LeftShift or XnaKeys.RightShift => Key.Shift,
            XnaKeys.LeftControl or XnaKeys.RightControl => Key.Ctrl,
            _ => Key.None,
        };
    }
}

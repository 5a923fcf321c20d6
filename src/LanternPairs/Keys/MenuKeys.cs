using LanternPairs.Platform.Input;
using static LanternPairs.Keys.KeyAction;

namespace LanternPairs.Keys;

/// <summary>The menus' keys: the frame over the thumbnails, the pick, back and the help page.</summary>
internal static class MenuKeys
{
    public static readonly KeyTable Table = new(
        new(Key.Left, FocusLeft),
        new(Key.Right, FocusRight),
        new(Key.Tab, FocusNext),
        new(Key.Up, FocusUp),
        new(Key.Down, FocusDown),
        new(Key.Enter, Take),
        new(Key.Space, Take),
        new(Key.Escape, Back),
        new(Key.F1, Help),
        new(Key.G, DealByNumber),
        new(Key.D, Daily));

    /// <summary>
    /// The box that takes a deal's number: digits and Backspace are read as typing, Enter plays,
    /// Escape closes, Ctrl+V pastes; no other key reaches the screen under it.
    /// </summary>
    public static readonly KeyTable NumberBox = new(
        new(Key.V, KeyMods.Ctrl, Paste),
        new(Key.Enter, Confirm),
        new(Key.Escape, Back));
}

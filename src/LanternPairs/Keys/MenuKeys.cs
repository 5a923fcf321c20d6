using LanternPairs.Platform.Input;
using static LanternPairs.Keys.KeyAction;

namespace LanternPairs.Keys;

/// <summary>The menus' keys: the frame over the thumbnails, the pick, back and the help page.</summary>
internal static class MenuKeys
{
    public static readonly KeyTable Table = new(
        new(Key.Left, FocusLeft, "action_move_menu"),
        new(Key.Right, FocusRight, "action_move_menu"),
        new(Key.Up, FocusUp, "action_move_menu"),
        new(Key.Down, FocusDown, "action_move_menu"),
        new(Key.Tab, FocusNext, "action_move_menu"),
        new(Key.Enter, Take, "action_pick"),
        new(Key.Space, Take, "action_pick"),
        new(Key.Escape, Back, "back"),
        new(Key.F1, Help, "action_help"),
        new(Key.S, Statistics, "statistics"),
        new(Key.G, DealByNumber, "deal_by_number"),
        new(Key.D, Daily, "daily_deal"));

    /// <summary>
    /// The box that takes a deal's number: digits and Backspace are read as typing, Enter plays,
    /// Escape closes, Ctrl+V pastes; no other key reaches the screen under it.
    /// </summary>
    public static readonly KeyTable NumberBox = new(
        new(Key.V, KeyMods.Ctrl, Paste),
        new(Key.Enter, Confirm),
        new(Key.Escape, Back));
}

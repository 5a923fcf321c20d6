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
        new(Key.S, Statistics));

    /// <summary>The help page's lines of the menus' own keys, under those of the game.</summary>
    public static readonly IReadOnlyList<(string Keys, string Action)> HelpLines = new[]
    {
        (Table.Keys(Statistics), "statistics"),
    };
}

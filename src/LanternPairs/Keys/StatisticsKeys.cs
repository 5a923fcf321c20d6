using LanternPairs.Platform.Input;
using static LanternPairs.Keys.KeyAction;

namespace LanternPairs.Keys;

/// <summary>
/// The statistics screen's keys: the arrows move the choice over the table's rows, Enter shows
/// the charts of the framed one, the digits order the table by its columns, Delete asks before a reset, Escape goes back;
/// while the question before a reset stands, Enter resets and Escape keeps the record.
/// </summary>
internal static class StatisticsKeys
{
    public static readonly KeyTable Table = new(
        new(Key.Up, FocusUp),
        new(Key.Down, FocusDown),
        new(Key.Enter, Take),
        new(Key.D1, SortByLayout),
        new(Key.D2, SortByPlayed),
        new(Key.D3, SortByWon),
        new(Key.D4, SortByBest),
        new(Key.D5, SortByAverage),
        new(Key.D6, SortByLastPlayed),
        new(Key.Delete, ResetStatistics),
        new(Key.Enter, Confirm),
        new(Key.Escape, Back),
        new(Key.F11, Fullscreen));

    /// <summary>The keys that answer while the table is on show.</summary>
    public static readonly IReadOnlySet<KeyAction> Browsing = new HashSet<KeyAction>
    {
        FocusUp, FocusDown, Take, SortByLayout, SortByPlayed, SortByWon, SortByBest, SortByAverage, SortByLastPlayed, ResetStatistics, Back,
    };

    /// <summary>The question before a reset: Enter resets, Escape goes back to the record.</summary>
    public static readonly IReadOnlySet<KeyAction> ResetQuestion = new HashSet<KeyAction> { Confirm, Back };

    /// <summary>The sort action of each column, in the columns' order.</summary>
    public static readonly KeyAction[] SortKeys = [SortByLayout, SortByPlayed, SortByWon, SortByBest, SortByAverage, SortByLastPlayed];
}

using System.Globalization;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Prefs;

/// <summary>What the player made of one day's deal.</summary>
public enum DailyState
{
    NotPlayed,
    InProgress,
    Won,
    /// <summary>Played and ended without a win (given up for a new deal, or cleared by the game itself).</summary>
    NotWon,
}

/// <summary>
/// The record of each day's deal: the best time it was won in, kept in the preference store
/// beside the layouts' records ("Daily20261231BST"), so it is saved as durably as they are.
/// A day with no time has not been won; one in progress is the one with a kept game.
/// </summary>
public static class DailyRecords
{
    /// <summary>float: the best time in seconds of the deal of <paramref name="day"/>; 0 means not won.</summary>
    public static string BestTime(DateOnly day) => Key(day, "BST");

    static string Key(DateOnly day, string what) => "Daily" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + what;

    /// <summary>The best time of the day's deal, or none; a stored time no game shows (hand-edited) counts as none.</summary>
    public static float? Won(PreferenceStore? prefs, DateOnly day)
    {
        float t = prefs?.GetFloat(BestTime(day), 0f) ?? 0f;
        return float.IsFinite(t) && t > 0f ? t : null;
    }

    /// <summary>The day's deal was won in <paramref name="time"/>: kept when it is the day's first win or beats it, and saved.</summary>
    public static void CountWin(PreferenceStore? prefs, DateOnly day, float time)
    {
        if (prefs == null || !(float.IsFinite(time) && time > 0f)) return;
        if (Won(prefs, day) is float best && best <= time) return;
        prefs.SetFloat(BestTime(day), time);
        prefs.Save();
    }

    /// <summary>int: 1 once a game of the deal of <paramref name="day"/> ended without a win.</summary>
    public static string Ended(DateOnly day) => Key(day, "END");

    /// <summary>A game of the day's deal ended without a win: the card says so rather than "not played".</summary>
    public static void CountEnd(PreferenceStore? prefs, DateOnly day)
    {
        if (prefs == null || prefs.GetInt(Ended(day), 0) == 1) return;
        prefs.SetInt(Ended(day), 1);
        prefs.Save();
    }

    /// <summary>A win stands over everything; a game going on over one that ended unwon.</summary>
    public static DailyState StateOf(PreferenceStore? prefs, KeptGames? kept, DateOnly day) =>
        Won(prefs, day) != null ? DailyState.Won
        : kept?.Has(Board.DailyDeal.KeptName(day)) == true ? DailyState.InProgress
        : prefs?.GetInt(Ended(day), 0) == 1 ? DailyState.NotWon
        : DailyState.NotPlayed;
}

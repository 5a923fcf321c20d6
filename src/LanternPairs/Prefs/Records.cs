using LanternPairs.Platform.Storage;

namespace LanternPairs.Prefs;

/// <summary>A layout's records after a finished game: how many were played, and the best time.</summary>
public readonly record struct LayoutRecord(int Played, float Best, bool NewBest);

/// <summary>The finish dialog's bookkeeping, apart from the dialog so it can be judged on its own.</summary>
public static class Records
{
    /// <summary>
    /// Counts one more finished game on <paramref name="layoutName"/> and keeps <paramref name="time"/>
    /// when it beats the stored best, then saves both at once. The count stops at the largest int
    /// instead of wrapping to a negative one; a stored best time that is zero, negative, NaN or
    /// infinite could never be beaten fairly and counts as no record.
    /// </summary>
    public static LayoutRecord CountFinish(PreferenceStore? prefs, string layoutName, float time)
    {
        float stored = prefs?.GetFloat(PrefKeys.BestTime(layoutName), PrefKeys.DefaultBestTime) ?? PrefKeys.DefaultBestTime;
        int before = prefs?.GetInt(PrefKeys.Played(layoutName), PrefKeys.DefaultPlayed) ?? PrefKeys.DefaultPlayed;
        int played = before == int.MaxValue ? int.MaxValue : before + 1;
        prefs?.SetInt(PrefKeys.Played(layoutName), played);

        bool noRecord = !(float.IsFinite(stored) && stored > 0f);
        bool newBest = noRecord || time < stored;
        float best = newBest ? time : stored;
        if (newBest) prefs?.SetFloat(PrefKeys.BestTime(layoutName), time);
        prefs?.Save();
        return new LayoutRecord(played, best, newBest);
    }

    /// <summary>The layout's records as they stand, counting nothing: a finish that is not the player's win.</summary>
    public static LayoutRecord Peek(PreferenceStore? prefs, string layoutName)
    {
        float stored = prefs?.GetFloat(PrefKeys.BestTime(layoutName), PrefKeys.DefaultBestTime) ?? PrefKeys.DefaultBestTime;
        int played = prefs?.GetInt(PrefKeys.Played(layoutName), PrefKeys.DefaultPlayed) ?? PrefKeys.DefaultPlayed;
        return new LayoutRecord(played, stored, false);
    }
}

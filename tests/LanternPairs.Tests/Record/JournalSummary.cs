/*
 * Adds journal entries onto totals already folded, so that a journal whose older lines were folded
 * and a plain list of the same lines come down to the same Summary, which AssertSame then
 * compares.
 */
using LanternPairs.Record;

namespace LanternPairs.Tests.Record;

/// <summary>What the journal's lines say taken together, with or without a fold before them.</summary>
internal static class JournalSummary
{
    /// <summary>What every line said, counted without a fold: the totals per layout and the runs.</summary>
    internal sealed record Summary(Dictionary<string, (int Started, int Won, TimeSpan Time, TimeSpan? Best)> Layouts, int BestRun, int CurrentRun);

    public static Summary Of(IEnumerable<LayoutTotals> folded, int foldedBest, int foldedTrailing, IEnumerable<JournalEntry> entries)
    {
        var layouts = folded.ToDictionary(t => t.Layout, t => (t.Started, t.Won, t.TimePlayed, t.Best));
        // Starting at the trailing run lets a streak cross the fold: a trailing run of 2 followed
        // by two wins gives 4, and a game not won sets it back to 0.
        int best = foldedBest, run = foldedTrailing;
        foreach (var e in entries)
        {
            var (started, won, time, fastest) = layouts.GetValueOrDefault(e.Layout);
            // Rounded per entry, before summing; halves go to the even number, so 2.5 ms counts as
            // 2.
            var played = TimeSpan.FromMilliseconds(Math.Round(e.Played.TotalMilliseconds));
            layouts[e.Layout] = (started + 1, won + (e.IsWin ? 1 : 0), time + played,
                e.IsWin && (fastest is not { } f || played < f) ? played : fastest);
            run = e.IsWin ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return new Summary(layouts, best, run);
    }

    public static Summary Of(JournalContents read) => Of(read.Folded, read.FoldedBestRun, read.FoldedTrailingRun, read.Entries);

    public static void AssertSame(Summary expected, Summary actual)
    {
        Assert.Equal(expected.BestRun, actual.BestRun);
        Assert.Equal(expected.CurrentRun, actual.CurrentRun);
        // Sorted because a dictionary promises no order and this compares pair by pair.
        Assert.Equal(expected.Layouts.OrderBy(p => p.Key, StringComparer.Ordinal), actual.Layouts.OrderBy(p => p.Key, StringComparer.Ordinal));
    }
}

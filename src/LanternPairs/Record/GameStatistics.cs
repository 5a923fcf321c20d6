namespace LanternPairs.Record;

/// <summary>The figures over every game of the journal, folded totals included.</summary>
public sealed record Totals(int Started, int Won, TimeSpan TimePlayed, int CurrentRun, int BestRun)
{
    /// <summary>Won over started, 0 to 1; 0 before the first game.</summary>
    public double WinRate => Started == 0 ? 0d : (double)Won / Started;
}

/// <summary>
/// One layout's line of the table. <see cref="AverageOfLastTen"/> is the mean of its last ten
/// winning times (of fewer, while it has fewer); the folded totals keep no single times, so it
/// and <see cref="LastPlayedUtc"/> come from the kept lines alone.
/// </summary>
public sealed record LayoutFigures(
    string Layout,
    int Played,
    int Won,
    TimeSpan? Best,
    TimeSpan? AverageOfLastTen,
    DateTime? LastPlayedUtc);

/// <summary>The columns of the layouts' table, in the order the screen shows them.</summary>
public enum StatColumn
{
    Layout,
    Played,
    Won,
    Best,
    Average,
    LastPlayed,
}

/// <summary>
/// What the statistics screen shows, worked out from the journal as read. Pure: the journal,
/// the time zone and the date come in, nothing is read from the machine.
/// </summary>
public static class GameStatistics
{
    /// <summary>How many of a layout's last winning times its average covers.</summary>
    public const int AverageOf = 10;

    /// <summary>How many winning times the chart of a layout shows.</summary>
    public const int ChartedWins = 50;

    /// <summary>How many days the bars of games per day cover, today included.</summary>
    public const int ChartedDays = 30;

    public static Totals TotalsOf(JournalContents journal)
    {
        int started = 0, won = 0;
        var time = TimeSpan.Zero;
        foreach (var folded in journal.Folded)
        {
            started += Math.Max(0, folded.Started);
            won += Math.Max(0, folded.Won);
            if (folded.TimePlayed > TimeSpan.Zero) time += folded.TimePlayed;
        }

        // A run that the fold cut through goes on into the kept lines.
        int run = Math.Max(0, journal.FoldedTrailingRun);
        int best = Math.Max(Math.Max(0, journal.FoldedBestRun), run);
        foreach (var entry in journal.Entries)
        {
            started++;
            if (entry.Played > TimeSpan.Zero) time += entry.Played;
            if (entry.IsWin)
            {
                won++;
                run++;
                best = Math.Max(best, run);
            }
            else
            {
                run = 0;
            }
        }
        return new Totals(started, won, time, run, best);
    }

    /// <summary>Every layout that has a game in the journal or in its folded totals, in no particular order.</summary>
    public static IReadOnlyList<LayoutFigures> Layouts(JournalContents journal)
    {
        var byLayout = new Dictionary<string, Builder>(StringComparer.Ordinal);
        Builder Of(string layout)
        {
            if (!byLayout.TryGetValue(layout, out var b)) byLayout[layout] = b = new Builder(layout);
            return b;
        }

        foreach (var folded in journal.Folded)
        {
            var b = Of(folded.Layout);
            b.Played += Math.Max(0, folded.Started);
            b.Won += Math.Max(0, folded.Won);
            if (folded.Best is { } best && best > TimeSpan.Zero) b.Best = Min(b.Best, best);
        }
        foreach (var entry in journal.Entries)
        {
            var b = Of(entry.Layout);
            b.Played++;
            if (b.LastPlayed == null || entry.StartedUtc > b.LastPlayed) b.LastPlayed = entry.StartedUtc;
            if (!entry.IsWin) continue;
            b.Won++;
            b.Best = Min(b.Best, entry.Played);
            b.Wins.Add(entry.Played);
        }
        return byLayout.Values.Select(b => b.Build()).ToList();
    }

    /// <summary>The winning times of <paramref name="layout"/>, oldest first, the last <see cref="ChartedWins"/> of them.</summary>
    public static IReadOnlyList<TimeSpan> RecentWins(JournalContents journal, string layout)
    {
        var wins = journal.Entries.Where(e => e.IsWin && e.Layout == layout).Select(e => e.Played).ToList();
        return wins.Count <= ChartedWins ? wins : wins.GetRange(wins.Count - ChartedWins, ChartedWins);
    }

    /// <summary>One day of the bars: how many games of the layout began on it, and how many of them were won.</summary>
    public readonly record struct Day(DateOnly Date, int Games, int Won);

    /// <summary>
    /// The games of <paramref name="layout"/> begun on each of the <see cref="ChartedDays"/> days up
    /// to <paramref name="today"/>, oldest first; a game's day is its local date in <paramref name="zone"/>.
    /// </summary>
    public static IReadOnlyList<Day> GamesPerDay(JournalContents journal, string layout, DateOnly today, TimeZoneInfo zone)
    {
        var first = today.AddDays(-(ChartedDays - 1));
        var games = new int[ChartedDays];
        var won = new int[ChartedDays];
        foreach (var entry in journal.Entries)
        {
            if (entry.Layout != layout) continue;
            var date = LocalDate(entry.StartedUtc, zone);
            int i = date.DayNumber - first.DayNumber;
            if (i < 0 || i >= ChartedDays) continue;
            games[i]++;
            if (entry.IsWin) won[i]++;
        }
        return Enumerable.Range(0, ChartedDays).Select(i => new Day(first.AddDays(i), games[i], won[i])).ToList();
    }

    /// <summary>The local date of a moment stored in UTC (a time of unknown kind is taken as UTC).</summary>
    public static DateOnly LocalDate(DateTime utc, TimeZoneInfo zone)
    {
        var asUtc = utc.Kind == DateTimeKind.Utc ? utc : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(asUtc, zone));
    }

    /// <summary>
    /// The rows in the order of <paramref name="column"/>. Rows without a figure in that column
    /// (a layout never won has no best time) go last either way; equal ones keep the layouts'
    /// own order, by <paramref name="nameOrder"/>.
    /// </summary>
    public static List<LayoutFigures> Sort(IEnumerable<LayoutFigures> rows, StatColumn column, bool descending, IComparer<string> nameOrder)
    {
        var list = rows.ToList();
        list.Sort((a, b) =>
        {
            int c = column switch
            {
                StatColumn.Layout => nameOrder.Compare(a.Layout, b.Layout),
                StatColumn.Played => a.Played.CompareTo(b.Played),
                StatColumn.Won => a.Won.CompareTo(b.Won),
                StatColumn.Best => CompareMissingLast(a.Best, b.Best, descending),
                StatColumn.Average => CompareMissingLast(a.AverageOfLastTen, b.AverageOfLastTen, descending),
                StatColumn.LastPlayed => CompareMissingLast(a.LastPlayedUtc, b.LastPlayedUtc, descending),
                _ => 0,
            };
            if (descending) c = -c;
            return c != 0 ? c : nameOrder.Compare(a.Layout, b.Layout);
        });
        return list;
    }

    /// <summary>
    /// Compares two figures so that, once the caller has turned the result for a descending
    /// order, a missing one still comes after every present one.
    /// </summary>
    static int CompareMissingLast<T>(T? a, T? b, bool descending) where T : struct, IComparable<T>
    {
        if (a is null && b is null) return 0;
        int missingLast = descending ? -1 : 1;
        if (a is null) return missingLast;
        if (b is null) return -missingLast;
        return a.Value.CompareTo(b.Value);
    }

    static TimeSpan? Min(TimeSpan? a, TimeSpan b) => a is { } x && x <= b ? x : b;

    sealed class Builder(string layout)
    {
        public int Played, Won;
        public TimeSpan? Best;
        public DateTime? LastPlayed;
        public readonly List<TimeSpan> Wins = [];

        public LayoutFigures Build()
        {
            TimeSpan? average = null;
            if (Wins.Count > 0)
            {
                var last = Wins.Skip(Math.Max(0, Wins.Count - AverageOf)).ToList();
                average = TimeSpan.FromTicks(last.Sum(t => t.Ticks) / last.Count);
            }
            return new LayoutFigures(layout, Played, Won, Best, average, LastPlayed);
        }
    }
}

using LanternPairs.Record;

namespace LanternPairs.Tests.Record;

/// <summary>The record's figures on hand-made journals: totals, runs across the fold, each layout's line, the charts' series and the sort.</summary>
public sealed class GameStatisticsTests
{
    static readonly DateTime T0 = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>A journal line: W won, N new deal, R restarted, O other deal, S solved; the game lasted <paramref name="seconds"/>.</summary>
    static JournalEntry Game(string layout, char end, int seconds = 300, int hoursAfter = 0) =>
        new(layout, 1, T0.AddHours(hoursAfter), TimeSpan.FromSeconds(seconds), 50, 0, 0, 0, end switch
        {
            'W' => GameEnd.Won,
            'N' => GameEnd.NewDeal,
            'R' => GameEnd.Restarted,
            'O' => GameEnd.OtherDeal,
            _ => GameEnd.Solved,
        });

    /// <summary>Kept lines of one layout from a string of ends, an hour apart.</summary>
    static List<JournalEntry> Games(string ends, string layout = "Shape0") =>
        ends.Select((end, i) => Game(layout, end, hoursAfter: i)).ToList();

    static JournalContents Journal(IEnumerable<JournalEntry> entries, int foldedBest = 0, int foldedTrailing = 0, params LayoutTotals[] folded) =>
        new(folded, foldedBest, foldedTrailing, entries.ToList());

    [Fact]
    public void An_empty_journal_has_no_games_no_rate_no_runs_and_no_layouts()
    {
        var t = GameStatistics.TotalsOf(JournalContents.Empty);
        Assert.Equal(new Totals(0, 0, TimeSpan.Zero, 0, 0), t);
        Assert.Equal(0d, t.WinRate);
        Assert.Empty(GameStatistics.Layouts(JournalContents.Empty));
        Assert.Empty(GameStatistics.RecentWins(JournalContents.Empty, "Shape0"));
        Assert.All(GameStatistics.GamesPerDay(JournalContents.Empty, "Shape0", new DateOnly(2026, 3, 1), TimeZoneInfo.Utc), d => Assert.Equal(0, d.Games));
    }

    /// <summary>
    /// Runs of wins over the kept lines, and across the fold: the folded lines' trailing run goes
    /// on into the kept ones until a game is not won; the best is the longest anywhere. Every
    /// end but a win (a new deal, a restart, another deal, the solver's clearing) breaks a run.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData("WWNWWW", 0, 0, 3, 3)]
    [InlineData("WWWNW", 0, 0, 1, 3)]
    [InlineData("WWR", 0, 0, 0, 2)]
    [InlineData("WOW", 0, 0, 1, 1)]
    [InlineData("WWSW", 0, 0, 1, 2)]
    [InlineData("WW", 5, 3, 5, 5)]
    [InlineData("WWW", 4, 3, 6, 6)]
    [InlineData("NWW", 7, 3, 2, 7)]
    [InlineData("", 7, 3, 3, 7)]
    [InlineData("WWN", 2, 2, 0, 4)]
    public void Runs_of_wins_count_across_the_folded_totals(string ends, int foldedBest, int foldedTrailing, int current, int best)
    {
        var t = GameStatistics.TotalsOf(Journal(Games(ends), foldedBest, foldedTrailing));
        Assert.Equal(current, t.CurrentRun);
        Assert.Equal(best, t.BestRun);
    }

    [Fact]
    public void Totals_add_the_folded_games_and_time_to_the_kept_lines()
    {
        var journal = Journal(
            [Game("Shape0", 'W', 200), Game("Shape1", 'N', 100, 1), Game("layouts/mine.txt", 'W', 60, 2)],
            folded: [new LayoutTotals("Shape0", 10, 4, TimeSpan.FromMinutes(50), TimeSpan.FromSeconds(150)), new LayoutTotals("Shape2", 2, 0, TimeSpan.FromMinutes(9), null)]);
        var t = GameStatistics.TotalsOf(journal);
        Assert.Equal(15, t.Started);
        Assert.Equal(6, t.Won);
        Assert.Equal(TimeSpan.FromMinutes(59) + TimeSpan.FromSeconds(360), t.TimePlayed);
        Assert.Equal(6d / 15d, t.WinRate, 10);
    }

    /// <summary>A damaged store may hand over nonsense: negative counts and times add nothing.</summary>
    [Fact]
    public void Negative_folded_counts_and_times_count_as_nothing()
    {
        var journal = Journal([Game("Shape0", 'W', -5)], folded: [new LayoutTotals("Shape0", -3, -1, TimeSpan.FromMinutes(-9), TimeSpan.FromSeconds(-1))]);
        var t = GameStatistics.TotalsOf(journal);
        Assert.Equal((1, 1, TimeSpan.Zero), (t.Started, t.Won, t.TimePlayed));
        var line = Assert.Single(GameStatistics.Layouts(journal));
        Assert.Equal((1, 1), (line.Played, line.Won));
    }

    /// <summary>The mean of the last ten winning times: of fewer while there are fewer, none before the first win; games not won do not count.</summary>
    [Theory]
    [InlineData(new int[0], null)]
    [InlineData(new[] { 300 }, 300)]
    [InlineData(new[] { 100, 200, 600 }, 300)]
    [InlineData(new[] { 1000, 1000, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 }, 55)]
    public void The_average_takes_the_last_ten_wins_or_fewer(int[] winSeconds, int? average)
    {
        var entries = new List<JournalEntry> { Game("Shape4", 'R', 7000, -1) };
        for (int i = 0; i < winSeconds.Length; i++)
        {
            entries.Add(Game("Shape4", 'W', winSeconds[i], 2 * i));
            entries.Add(Game("Shape4", 'N', 5000, 2 * i + 1));
        }
        var line = Assert.Single(GameStatistics.Layouts(Journal(entries)));
        Assert.Equal(average is int a ? TimeSpan.FromSeconds(a) : null, line.AverageOfLastTen);
    }

    [Fact]
    public void Each_layout_line_counts_its_own_games_best_and_last_played_folded_totals_included()
    {
        var journal = Journal(
            [
                Game("Shape7", 'W', 400, 1), Game("Shape7", 'N', 90, 5), Game("Shape7", 'W', 350, 3),
                Game("layouts/gone.txt", 'W', 500, 2),
                Game("Shape9", 'O', 30, 4),
            ],
            folded: [new LayoutTotals("Shape7", 20, 8, TimeSpan.FromHours(2), TimeSpan.FromSeconds(320)), new LayoutTotals("Shape1", 3, 1, TimeSpan.FromMinutes(20), TimeSpan.FromSeconds(700))]);
        var lines = GameStatistics.Layouts(journal).ToDictionary(l => l.Layout);

        Assert.Equal(new LayoutFigures("Shape7", 23, 10, TimeSpan.FromSeconds(320), TimeSpan.FromSeconds(375), T0.AddHours(5)), lines["Shape7"]);
        // A layout known only from the fold: no single times, so no average and no date.
        Assert.Equal(new LayoutFigures("Shape1", 3, 1, TimeSpan.FromSeconds(700), null, null), lines["Shape1"]);
        // A player's file that is no longer in the folder still has its line, by its record name.
        Assert.Equal(new LayoutFigures("layouts/gone.txt", 1, 1, TimeSpan.FromSeconds(500), TimeSpan.FromSeconds(500), T0.AddHours(2)), lines["layouts/gone.txt"]);
        Assert.Equal(new LayoutFigures("Shape9", 1, 0, null, null, T0.AddHours(4)), lines["Shape9"]);
        Assert.Equal(4, lines.Count);
    }

    [Fact]
    public void The_chart_of_times_holds_the_last_fifty_wins_of_the_layout_oldest_first()
    {
        var entries = new List<JournalEntry>();
        for (int i = 0; i < 70; i++)
        {
            entries.Add(Game("Shape2", 'W', 100 + i, i));
            entries.Add(Game("Shape3", 'W', 9, i));
            if (i % 3 == 0) entries.Add(Game("Shape2", 'N', 9, i));
        }
        var wins = GameStatistics.RecentWins(Journal(entries), "Shape2");
        Assert.Equal(Enumerable.Range(120, 50).Select(s => TimeSpan.FromSeconds(s)), wins);
        Assert.Equal(3, GameStatistics.RecentWins(Journal(Games("WNWW", "Shape5")), "Shape5").Count);
    }

    /// <summary>
    /// Games per day: thirty local days up to today, oldest first, each with its games and wins
    /// of the layout; a game's day is its local date, so a game just before midnight UTC lands
    /// on the next day east of Greenwich.
    /// </summary>
    [Fact]
    public void Games_per_day_cover_thirty_local_days_up_to_today()
    {
        var today = new DateOnly(2026, 3, 31);
        var east = TimeZoneInfo.CreateCustomTimeZone("East+3", TimeSpan.FromHours(3), "East+3", "East+3");
        var late = new DateTime(2026, 3, 30, 22, 30, 0, DateTimeKind.Utc);
        var entries = new List<JournalEntry>
        {
            new("Shape1", 1, late, TimeSpan.FromMinutes(4), 0, 0, 0, 0, GameEnd.Won),
            new("Shape1", 2, late.AddMinutes(10), TimeSpan.FromMinutes(4), 0, 0, 0, 0, GameEnd.NewDeal),
            new("Shape1", 3, new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromMinutes(4), 0, 0, 0, 0, GameEnd.Won),
            // The day before the first of the thirty, and another layout: not in the bars.
            new("Shape1", 4, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromMinutes(4), 0, 0, 0, 0, GameEnd.Won),
            new("Shape2", 5, late, TimeSpan.FromMinutes(4), 0, 0, 0, 0, GameEnd.Won),
        };

        var utc = GameStatistics.GamesPerDay(Journal(entries), "Shape1", today, TimeZoneInfo.Utc);
        Assert.Equal(30, utc.Count);
        Assert.Equal(new DateOnly(2026, 3, 2), utc[0].Date);
        Assert.Equal(today, utc[^1].Date);
        Assert.Equal(new GameStatistics.Day(new DateOnly(2026, 3, 2), 1, 1), utc[0]);
        Assert.Equal(new GameStatistics.Day(new DateOnly(2026, 3, 30), 2, 1), utc[^2]);
        Assert.Equal(0, utc[^1].Games);
        Assert.Equal(3, utc.Sum(d => d.Games));

        var inEast = GameStatistics.GamesPerDay(Journal(entries), "Shape1", today, east);
        Assert.Equal(new GameStatistics.Day(today, 2, 1), inEast[^1]);
        Assert.Equal(0, inEast[^2].Games);
    }

    static LayoutFigures Row(string layout, int played, int won, int? best, int? average, int? daysAgo) =>
        new(layout, played, won, best is int b ? TimeSpan.FromSeconds(b) : null, average is int a ? TimeSpan.FromSeconds(a) : null,
            daysAgo is int d ? T0.AddDays(-d) : null);

    static readonly LayoutFigures[] Table =
    [
        Row("Shape10", 5, 1, 300, 300, 2),
        Row("layouts/b.txt", 9, 0, null, null, 0),
        Row("Shape2", 5, 4, 200, 260, null),
        Row("layouts/A.txt", 1, 1, 250, 250, 7),
        Row("Shape0", 12, 6, 280, 310, 1),
    ];

    /// <summary>Each column in either order: ties fall back on the chooser's order, and a missing figure goes last both ways.</summary>
    [Theory]
    [InlineData(StatColumn.Layout, false, "Shape0 Shape2 Shape10 layouts/A.txt layouts/b.txt")]
    [InlineData(StatColumn.Layout, true, "layouts/b.txt layouts/A.txt Shape10 Shape2 Shape0")]
    [InlineData(StatColumn.Played, true, "Shape0 layouts/b.txt Shape2 Shape10 layouts/A.txt")]
    [InlineData(StatColumn.Played, false, "layouts/A.txt Shape2 Shape10 layouts/b.txt Shape0")]
    [InlineData(StatColumn.Won, true, "Shape0 Shape2 Shape10 layouts/A.txt layouts/b.txt")]
    [InlineData(StatColumn.Best, false, "Shape2 layouts/A.txt Shape0 Shape10 layouts/b.txt")]
    [InlineData(StatColumn.Best, true, "Shape10 Shape0 layouts/A.txt Shape2 layouts/b.txt")]
    [InlineData(StatColumn.Average, false, "layouts/A.txt Shape2 Shape10 Shape0 layouts/b.txt")]
    [InlineData(StatColumn.LastPlayed, true, "layouts/b.txt Shape0 Shape10 layouts/A.txt Shape2")]
    [InlineData(StatColumn.LastPlayed, false, "layouts/A.txt Shape10 Shape0 layouts/b.txt Shape2")]
    public void The_table_sorts_by_each_column(StatColumn column, bool descending, string expected)
    {
        var sorted = GameStatistics.Sort(Table, column, descending, LayoutName.Order);
        Assert.Equal(expected, string.Join(" ", sorted.Select(r => r.Layout)));
    }

    [Theory]
    [InlineData("Shape0", 0, "")]
    [InlineData("Shape41", 41, "")]
    [InlineData("layouts/Garden path.txt", null, "Garden path")]
    [InlineData("layouts/two.dots.xml", null, "two.dots")]
    [InlineData("layouts/.txt", null, ".txt")]
    [InlineData("Shape", null, "Shape")]
    [InlineData("Shape7x", null, "Shape7x")]
    [InlineData("Shape-1", null, "Shape-1")]
    public void A_layout_is_named_by_its_number_or_its_file(string layout, int? index, string own)
    {
        Assert.Equal(index, LayoutName.PackedIndex(layout));
        if (index == null) Assert.Equal(own, LayoutName.OwnName(layout));
    }
}

using BenchmarkDotNet.Attributes;
using LanternPairs.Menus;
using LanternPairs.Platform.Backend;
using LanternPairs.Record;

namespace LanternPairs.Bench;

/// <summary>
/// What the statistics cost on a journal of 100,000 games over the 42 layouts and 200 of the
/// player's: on the worker, the totals and every layout's line; on the frame, when a row is
/// picked, the series of its two charts, and when the table is ordered anew, its rows.
/// </summary>
[MemoryDiagnoser]
public class StatisticsBenchmarks
{
    JournalContents journal = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(100_000);
        var start = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var entries = new List<JournalEntry>(100_000);
        for (int i = 0; i < 100_000; i++)
        {
            int pick = random.Next(242);
            string layout = pick < 42 ? "Shape" + pick : "layouts/own " + pick + ".txt";
            entries.Add(new JournalEntry(layout, i, start.AddMinutes(i * 20), TimeSpan.FromSeconds(random.Next(90, 900)),
                60, 1, 0, 0, random.Next(3) == 0 ? GameEnd.NewDeal : GameEnd.Won));
        }
        journal = new JournalContents([], 0, 0, entries);

        host = BenchBoards.GameHost("Shape0", 1280, 800);
        host.Engine.SetService<IJournalSource>(new Source(journal));
        host.Engine.LoadSceneNow(StatisticsScene.Name);
        screen = host.Engine.FindComponent<StatisticsScene>()!;
        host.Step();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (screen.Loading && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(1);
            host.Step();
        }
        if (screen.Rows.Count != 242) throw new InvalidOperationException("the table has " + screen.Rows.Count + " rows");
    }

    HeadlessHost host = null!;
    StatisticsScene screen = null!;

    sealed class Source(JournalContents journal) : IJournalSource
    {
        public JournalContents Read() => journal;

        public void Reset() { }
    }

    /// <summary>The frame that orders the table anew: every row of the 242 layouts made again, and the charts of the chosen one.</summary>
    [Benchmark]
    public int SortTheTable()
    {
        // The same column each time: the order turns round, and every row is made again.
        screen.OnSort(StatColumn.Played);
        return screen.Rows.Count;
    }

    /// <summary>The worker's part once the journal is read: the totals and the table's lines.</summary>
    [Benchmark]
    public int Figures() => GameStatistics.TotalsOf(journal).Started + GameStatistics.Layouts(journal).Count;

    /// <summary>The frame's part when a row is picked: its last fifty wins and its games of the last thirty days.</summary>
    [Benchmark]
    public int ChartsOfOneLayout() =>
        GameStatistics.RecentWins(journal, "Shape7").Count
        + GameStatistics.GamesPerDay(journal, "Shape7", new DateOnly(2023, 10, 20), TimeZoneInfo.Utc).Count;
}

using LanternPairs.Menus;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Record;

namespace LanternPairs.Tests.Menus;

/// <summary>A journal source for the screen: one journal handed out, a count of resets, and a gate that holds the reader.</summary>
sealed class FakeJournal(JournalContents journal) : IJournalSource, IDisposable
{
    readonly ManualResetEventSlim open = new(true);

    public JournalContents Contents { get; private set; } = journal;
    public int Reads { get; private set; }
    public int Resets { get; private set; }

    /// <summary>Read waits until <see cref="Release"/>; the screen must go on drawing meanwhile.</summary>
    public void Hold() => open.Reset();

    public void Release() => open.Set();

    public void Dispose() => open.Dispose();

    public JournalContents Read()
    {
        if (!open.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the test never let the read go");
        Reads++;
        return Contents;
    }

    public void Reset()
    {
        Resets++;
        Contents = JournalContents.Empty;
    }

    static readonly DateTime Now = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Three packed layouts and one of the player's; Shape3 with 60 wins, the last played.</summary>
    public static JournalContents Sample()
    {
        var entries = new List<JournalEntry>();
        void Add(string layout, int hoursAgo, int seconds, GameEnd end) =>
            entries.Add(new JournalEntry(layout, 7, Now.AddHours(-hoursAgo), TimeSpan.FromSeconds(seconds), 40, 1, 0, 0, end));
        for (int i = 0; i < 60; i++) Add("Shape3", 900 - i * 12, 200 + i, GameEnd.Won);
        Add("Shape3", 30, 90, GameEnd.NewDeal);
        Add("Shape10", 50, 400, GameEnd.Won);
        Add("Shape10", 40, 100, GameEnd.Restarted);
        Add("layouts/My tower.txt", 45, 350, GameEnd.Won);
        Add("Shape3", 1, 500, GameEnd.Won);
        entries.Sort((a, b) => a.StartedUtc.CompareTo(b.StartedUtc));
        return new JournalContents([new LayoutTotals("Shape1", 4, 1, TimeSpan.FromMinutes(30), TimeSpan.FromSeconds(333))], 3, 0, entries);
    }

    public static DateTime SampleNow => Now;
}

public sealed class StatisticsSceneTests : IDisposable
{
    readonly MenuHarness h = new();

    public void Dispose() => h.Dispose();

    StatisticsScene Open(IJournalSource? source)
    {
        if (source != null) h.Engine.SetService(source);
        h.Load(StatisticsScene.Name);
        var screen = h.Controller<StatisticsScene>();
        screen.Now = () => FakeJournal.SampleNow;
        screen.Zone = TimeZoneInfo.Utc;
        h.Host.Step();
        return screen;
    }

    /// <summary>Steps frames until the worker's journal is on screen.</summary>
    void Loaded(StatisticsScene screen)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (screen.Loading)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the journal never arrived");
            Thread.Sleep(1);
            h.Host.Step();
        }
        h.Host.Step();
    }

    [Fact]
    public void Without_a_journal_the_screen_shows_an_empty_record()
    {
        var screen = Open(null);
        Assert.False(screen.Loading);
        Assert.Equal(new Totals(0, 0, TimeSpan.Zero, 0, 0), screen.Shown);
        Assert.Empty(screen.Rows);
        Assert.Null(screen.Chosen);
        Assert.True(h.Element("StatsTableNote").ActiveSelf);
        Assert.Equal("No games yet: every game you finish or leave is counted here.", h.Element("StatsTableNote").GetComponent<TextLabel>()!.Text);
        // Keys on an empty table do nothing.
        h.Host.PressKey(Key.Down);
        h.Host.PressKey(Key.Enter);
        h.Host.PressKey(Key.D3);
        Assert.Equal(-1, screen.Focus);
    }

    /// <summary>The read runs on a worker: frames go on while it blocks, with dashes and the loading words, and the figures come when it ends.</summary>
    [Fact]
    public void The_journal_is_read_off_the_frame_and_shown_when_it_arrives()
    {
        var journal = new FakeJournal(FakeJournal.Sample());
        journal.Hold();
        var screen = Open(journal);
        for (int i = 0; i < 30; i++) h.Host.Step();
        Assert.True(screen.Loading);
        Assert.Equal("Reading the record\u2026", h.Element("StatsTableNote").GetComponent<TextLabel>()!.Text);
        Assert.Equal("\u2014", h.Element("StatsTotal0Value").GetComponent<TextLabel>()!.Text);
        Assert.Equal(0, screen.view.RowCount);

        journal.Release();
        Loaded(screen);
        Assert.Equal(1, journal.Reads);
        Assert.Equal(4 + 65, screen.Shown!.Started);
        Assert.Equal(1 + 63, screen.Shown.Won);
        Assert.Equal("69", h.Element("StatsTotal0Value").GetComponent<TextLabel>()!.Text);
        Assert.Equal("92%", h.Element("StatsTotal2Value").GetComponent<TextLabel>()!.Text);
        Assert.Equal("1 win", h.Element("StatsTotal4Value").GetComponent<TextLabel>()!.Text);
        Assert.Null(h.Engine.Find("StatsTableNote"));
    }

    [Fact]
    public void The_table_lists_every_layout_most_recent_first_and_charts_the_last_played()
    {
        var screen = Open(new FakeJournal(FakeJournal.Sample()));
        Loaded(screen);
        Assert.Equal(["Shape3", "Shape10", "layouts/My tower.txt", "Shape1"], screen.Rows.Select(r => r.Layout));
        Assert.Equal(4, screen.view.RowCount);
        Assert.Equal("Layout 4", Cell(0, 0));
        Assert.Equal("Layout 11", Cell(1, 0));
        Assert.Equal("My tower", Cell(2, 0));
        Assert.Equal("Today", Cell(0, 5));
        Assert.Equal("2 days ago", Cell(1, 5));
        Assert.Equal("62", Cell(0, 1));
        Assert.Equal("3:20", Cell(0, 3));
        Assert.Equal("\u2014", Cell(3, 5));
        Assert.Equal("Shape3", screen.Chosen);
        // The last fifty of its 61 wins, the best marked; and its games of the last 30 days.
        Assert.Equal(50, screen.view.TimeBars);
        Assert.NotNull(h.Engine.Find("BestStar"));
        Assert.True(screen.view.DayBars > 0);
    }

    string Cell(int row, int column) =>
        h.Element("StatsRow" + row).FindChild("StatsCell" + column)!.GetComponent<TextLabel>()!.Text;

    /// <summary>The digits and the headers order the table; a second press of the same column turns it round.</summary>
    [Fact]
    public void Digits_and_header_clicks_sort_the_table()
    {
        var screen = Open(new FakeJournal(FakeJournal.Sample()));
        Loaded(screen);

        h.Host.PressKey(Key.D2);
        Assert.Equal((StatColumn.Played, true), (screen.SortColumn, screen.Descending));
        Assert.Equal(["Shape3", "Shape1", "Shape10", "layouts/My tower.txt"], screen.Rows.Select(r => r.Layout));
        Assert.EndsWith("\u25BC", h.Element("StatsHeader1Label").GetComponent<TextLabel>()!.Text);
        h.Host.PressKey(Key.D2);
        Assert.Equal((StatColumn.Played, false), (screen.SortColumn, screen.Descending));
        Assert.Equal("layouts/My tower.txt", screen.Rows[0].Layout);

        h.TapOn(h.Element("StatsHeader3"));
        Assert.Equal((StatColumn.Best, false), (screen.SortColumn, screen.Descending));
        Assert.Equal(["Shape3", "Shape1", "layouts/My tower.txt", "Shape10"], screen.Rows.Select(r => r.Layout));

        h.TapOn(h.Element("StatsHeader0"));
        Assert.Equal(["Shape1", "Shape3", "Shape10", "layouts/My tower.txt"], screen.Rows.Select(r => r.Layout));
        // The chosen layout stays chosen through every order.
        Assert.Equal("Shape3", screen.Chosen);
    }

    /// <summary>A click on a row, or the arrows and Enter, picks the layout whose charts show.</summary>
    [Fact]
    public void A_row_click_or_enter_picks_the_charted_layout()
    {
        var screen = Open(new FakeJournal(FakeJournal.Sample()));
        Loaded(screen);
        h.TapOn(h.Element("StatsRow1"));
        Assert.Equal("Shape10", screen.Chosen);
        Assert.Equal(1, screen.view.TimeBars);

        // The first arrow shows the frame on the chosen row; the next move it; Enter picks.
        h.Host.PressKey(Key.Down);
        Assert.Equal(1, screen.Focus);
        h.Host.PressKey(Key.Down);
        h.Host.PressKey(Key.Down);
        Assert.Equal(3, screen.Focus);
        h.Host.PressKey(Key.Enter);
        Assert.Equal("Shape1", screen.Chosen);
        // Known only from the folded totals: no single win to chart, and the words say so.
        Assert.Equal(0, screen.view.TimeBars);
        Assert.Equal("No wins on this layout yet", h.Element("StatsTimesEmpty").GetComponent<TextLabel>()!.Text);
        h.Host.PressKey(Key.Up);
        Assert.Equal(2, screen.Focus);
    }

    /// <summary>A table longer than its panel scrolls, and the keyboard frame keeps the framed row in sight.</summary>
    [Fact]
    public void A_long_table_scrolls_to_the_framed_row()
    {
        var entries = Enumerable.Range(0, 42).Select(i =>
            new JournalEntry("Shape" + i, 1, FakeJournal.SampleNow.AddHours(-i), TimeSpan.FromMinutes(5), 0, 0, 0, 0, GameEnd.Won)).ToList();
        var screen = Open(new FakeJournal(new JournalContents([], 0, 0, entries)));
        Loaded(screen);
        var viewport = h.Element("Viewport").Rect!.ScreenRect;
        // The first arrow only shows the frame, on the chosen (first) row.
        for (int i = 0; i < 42; i++) h.Host.PressKey(Key.Down);
        Assert.Equal(41, screen.Focus);
        h.Host.Step();
        var last = h.Element("StatsRow41").Rect!.ScreenRect;
        Assert.True(last.Y >= viewport.Y - 0.5f && last.YMax <= viewport.YMax + 0.5f, "the framed last row is out of sight");
        Assert.True(h.Element("StatsRow0").Rect!.ScreenRect.Y > viewport.YMax, "the first row should have scrolled away");
    }

    /// <summary>The reset asks first: Escape or the second answer keeps everything, Enter or the first empties the journal only.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_asks_first_and_empties_only_the_journal(bool byKeys)
    {
        h.Prefs.SetInt(PrefKeys.Played("Shape3"), 61);
        h.Prefs.SetFloat(PrefKeys.BestTime("Shape3"), 200f);
        var journal = new FakeJournal(FakeJournal.Sample());
        var screen = Open(journal);
        Loaded(screen);

        if (byKeys) h.Host.PressKey(Key.Delete);
        else h.TapOn(h.Element("ButtonStatsReset"));
        Assert.True(screen.Asking);
        // The question takes the keys: no sort, no back, no row under it.
        h.Host.PressKey(Key.D1);
        Assert.Equal(StatColumn.LastPlayed, screen.SortColumn);
        if (byKeys) h.Host.PressBack();
        else h.TapOn(h.Element("ButtonStatsResetNo"));
        Assert.False(screen.Asking);
        Assert.Equal(0, journal.Resets);
        Assert.Equal(StatisticsScene.Name, h.Engine.CurrentScene!.Name);

        if (byKeys) h.Host.PressKey(Key.Delete);
        else h.TapOn(h.Element("ButtonStatsReset"));
        Assert.True(screen.Asking);
        // Delete again while asked is no answer: the question stands until Enter or Escape.
        h.Host.PressKey(Key.Delete);
        Assert.True(screen.Asking);
        if (byKeys) h.Host.PressKey(Key.Enter);
        else h.TapOn(h.Element("ButtonStatsResetYes"));
        Loaded(screen);
        Assert.Equal(1, journal.Resets);
        Assert.Equal(0, screen.Shown!.Started);
        Assert.Empty(screen.Rows);
        Assert.Equal(61, h.Prefs.GetInt(PrefKeys.Played("Shape3"), 0));
        Assert.Equal(200f, h.Prefs.GetFloat(PrefKeys.BestTime("Shape3"), 0f));
    }

    /// <summary>S opens the statistics from the main menu and from the chooser, Escape leads back to the one it came from; the buttons do the same.</summary>
    [Theory]
    [InlineData(MainScene.Name, true)]
    [InlineData(MainScene.Name, false)]
    [InlineData(ShapesScene.Name, true)]
    [InlineData(ShapesScene.Name, false)]
    public void The_statistics_open_from_the_menus_and_go_back_where_they_came_from(string from, bool byKeys)
    {
        h.StartSettled(from);
        if (byKeys) h.Host.PressKey(Key.S);
        else h.TapOn(h.Element("ButtonStatistics"));
        Assert.True(h.RunUntilScene(StatisticsScene.Name));
        h.Settle();
        if (byKeys) h.Host.PressBack();
        else h.TapOn(h.Element("BackButton"));
        Assert.True(h.RunUntilScene(from));
    }

    /// <summary>The key is the menus' S, and the tooltips and the main menu's help page name it.</summary>
    [Fact]
    public void The_tooltip_and_the_help_page_name_the_key()
    {
        h.StartSettled(MainScene.Name);
        Assert.Equal("Statistics (S)", h.Element("ButtonStatistics").GetComponent<Button>()!.Tooltip!());
        h.Host.PressKey(Key.F1);
        var labels = h.Engine.Find("HelpCanvas")!.GetComponentsInChildren<TextLabel>(includeInactive: false).Select(l => l.Text).ToList();
        int at = labels.IndexOf("Statistics");
        Assert.True(at > 0, "the help page does not list the statistics");
        Assert.Equal("S", labels[at - 1]);

        // On the statistics, each header names its digit.
        Open(null);
        Assert.Equal("Sort by this column (4)", h.Element("StatsHeader3").GetComponent<Button>()!.Tooltip!());
    }

    /// <summary>While the help page or the language list is up, S is not for the statistics.</summary>
    [Fact]
    public void The_statistics_key_waits_while_the_main_menu_shows_its_help_or_its_languages()
    {
        h.StartSettled(MainScene.Name);
        h.Host.PressKey(Key.F1);
        h.Host.PressKey(Key.S);
        h.Host.Run(0.5f);
        Assert.Equal(MainScene.Name, h.Engine.CurrentScene!.Name);
        h.Host.PressBack();
        h.TapOn(h.Element("ButtonLanguage"));
        h.Host.PressKey(Key.S);
        h.Host.Run(0.5f);
        Assert.Equal(MainScene.Name, h.Engine.CurrentScene!.Name);
    }

    /// <summary>A window turned from wide to tall and back lays the panels out again for its new shape, the rows across the new table.</summary>
    [Fact]
    public void A_resized_window_lays_the_screen_out_again()
    {
        var screen = Open(new FakeJournal(FakeJournal.Sample()));
        Loaded(screen);
        foreach (var (w, ht) in new[] { (800, 1280), (2560, 1080), (1280, 800) })
        {
            h.Host.SetScreenSize(w, ht);
            h.Host.Step();
            h.Host.Step();
            float s = h.Canvas.ScaleFactor;
            var expected = StatisticsLayout.For(w / s, ht / s);
            var table = h.Element("StatsTable").Rect!.ScreenRect;
            Assert.Equal(expected.Table.Width * s, table.Width, 0.5f);
            Assert.Equal(ht - expected.Table.Y * s, table.YMax, 0.5f);
            var charts = h.Element("StatsTimes").Rect!.ScreenRect;
            Assert.Equal(expected.Wide, charts.X > table.XMax);
            var firstRow = h.Element("StatsRow0").Rect!.ScreenRect;
            Assert.True(firstRow.X >= table.X && firstRow.XMax <= table.XMax && firstRow.Width > table.Width * 0.8f, "the rows do not span the table");
            var back = h.Element("BackButton").Rect!.ScreenRect;
            Assert.True(back.Y >= -0.5f && back.YMax <= ht, "the back button left the window");
        }
    }

    sealed class BrokenJournal : IJournalSource
    {
        public JournalContents Read() => throw new IOException("disk gone");

        public void Reset() => throw new IOException("disk gone");
    }

    /// <summary>A store that breaks its promise and throws: one warning in the log, an empty record on screen, the screen still answers.</summary>
    [Fact]
    public void A_journal_that_throws_shows_an_empty_record()
    {
        var screen = Open(new BrokenJournal());
        Loaded(screen);
        Assert.Equal(0, screen.Shown!.Started);
        Assert.Contains(h.Engine.Log.Lines, l => l.Contains("The journal could not be read: disk gone", StringComparison.Ordinal));
        h.Host.PressBack();
        Assert.True(h.RunUntilScene(MainScene.Name));
    }

    [Fact]
    public void The_snapshot_tells_what_the_screen_counts()
    {
        var screen = Open(new FakeJournal(FakeJournal.Sample()));
        Loaded(screen);
        var stats = AutomationSnapshot.Build(h.Engine)["statistics"]!;
        Assert.False((bool)stats["loading"]!);
        Assert.Equal(69, (int)stats["started"]!);
        Assert.Equal(4, stats["rows"]!.AsArray().Count);
        Assert.Equal("Shape3", (string)stats["chosen"]!);
        Assert.Equal(50, (int)stats["timeBars"]!);
    }
}

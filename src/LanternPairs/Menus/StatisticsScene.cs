using LanternPairs.Audio;
using LanternPairs.Keys;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Record;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs.Menus;

/// <summary>
/// The statistics screen: the totals of every game, a table of the layouts played (ordered by
/// any of its columns) and the charts of the one picked. The journal is read on a worker while
/// the screen shows that it is loading; back returns to the screen it was opened from. A reset
/// asks first and then empties the journal only: the layouts' best times and games played stay
/// in the preferences.
/// </summary>
public sealed class StatisticsScene : Controller
{
    public const string Name = "StatisticsScene";

    /// <summary>Where back leads: the screen that opened the statistics.</summary>
    public sealed class Way
    {
        public string Back { get; set; } = MainScene.Name;
    }

    /// <summary>Notes <paramref name="scene"/> as the screen back leads to; called by the screen that opens the statistics.</summary>
    public static void OpenedFrom(Engine engine, string scene) => engine.ClassWide<Way>().Back = scene;

    public Image fade = null!;
    public Element background = null!;
    public Element backButton = null!;
    public StatisticsView view = null!;

    MenuRow row = null!;

    /// <summary>The journal and its figures as the worker worked them out.</summary>
    sealed record Figures(JournalContents Journal, Totals Totals, IReadOnlyList<LayoutFigures> Layouts)
    {
        public static Figures Of(JournalContents journal) => new(journal, GameStatistics.TotalsOf(journal), GameStatistics.Layouts(journal));
    }

    /// <summary>The journal being read, or none once it is in.</summary>
    Task<Figures>? reading;

    /// <summary>The journal as last read; none while the first read runs.</summary>
    public JournalContents? Journal { get; private set; }

    public bool Loading => reading != null;

    /// <summary>The rows in the table's order.</summary>
    public IReadOnlyList<LayoutFigures> Rows { get; private set; } = [];

    public Totals? Shown { get; private set; }

    public StatColumn SortColumn { get; private set; } = StatColumn.LastPlayed;
    public bool Descending { get; private set; } = true;

    /// <summary>The layout whose charts show, or none.</summary>
    public string? Chosen { get; private set; }

    /// <summary>The row the keyboard frame is on, or -1 while it is hidden.</summary>
    public int Focus { get; private set; } = -1;

    public bool Asking => view.ResetDialog.ActiveSelf;

    /// <summary>The day the screen counts back from, and the zone of the player's days; tests set their own.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    DateOnly Today => GameStatistics.LocalDate(Now(), Zone);

    protected override void OnCreated() => row = new MenuRow(this, [], backButton);

    protected override void OnStarted()
    {
        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, SceneCommon.StoredTheme(Engine));
        row.HideBackButton();
        row.SizeBackButton();
        view.Layout();
        view.ShowWords();
        view.ShowHeader(SortColumn, Descending);
        view.ShowLoading();
        StartTask(UIHelpers.Owned.FadeTo(fade, 1f, 0f, 0.2f));
        row.EnterBack(SlideBackIn());
        Read(reset: false);
    }

    IEnumerator<Wait> SlideBackIn()
    {
        yield return Wait.Seconds(0.1f);
        yield return Wait.For(row.SlideBackUp(0.5f));
    }

    /// <summary>Reads the journal on a worker (after emptying it, for a reset); the frames go on meanwhile.</summary>
    void Read(bool reset)
    {
        var source = Engine.GetService<IJournalSource>();
        if (source == null)
        {
            // Nothing records games in this run: an empty record, at once.
            reading = Task.FromResult(Figures.Of(JournalContents.Empty));
            TakeRead();
            return;
        }
        // The figures too are worked out there: a long journal is many lines to add up.
        reading = Task.Run(() =>
        {
            if (reset) source.Reset();
            return Figures.Of(source.Read());
        });
        TakeRead();
    }

    void TakeRead()
    {
        if (reading == null) return;
        if (!reading.IsCompleted)
        {
            // The loop may sleep while nothing moves on screen: look again soon.
            Engine.WakeWithin(0.02);
            return;
        }
        Figures figures;
        if (reading.IsCompletedSuccessfully) figures = reading.Result;
        else
        {
            Engine.Log.Warn("The journal could not be read: " + reading.Exception?.GetBaseException().Message);
            figures = Figures.Of(JournalContents.Empty);
        }
        reading = null;
        Show(figures);
    }

    void Show(Figures figures)
    {
        Journal = figures.Journal;
        Shown = figures.Totals;
        view.ShowTotals(Shown);
        var layouts = figures.Layouts;
        if (Chosen != null && !layouts.Any(l => l.Layout == Chosen)) Chosen = null;
        Focus = -1;
        ShowTable(layouts);
        // The most recently played layout first: its charts show until another is picked.
        if (Chosen == null && Rows.Count > 0)
            Chosen = GameStatistics.Sort(Rows, StatColumn.LastPlayed, true, LayoutName.Order)[0].Layout;
        ShowChosen();
    }

    void ShowTable(IEnumerable<LayoutFigures> layouts)
    {
        Rows = GameStatistics.Sort(layouts, SortColumn, Descending, LayoutName.Order);
        view.ShowRows(Rows, Today, Zone, OnRow);
        view.ShowHeader(SortColumn, Descending);
    }

    void ShowChosen()
    {
        int index = Rows.ToList().FindIndex(r => r.Layout == Chosen);
        view.MarkChosen(index);
        if (Chosen == null || Journal == null)
        {
            view.ShowNoLayout("");
            return;
        }
        view.ShowCharts(Chosen, GameStatistics.RecentWins(Journal, Chosen), GameStatistics.GamesPerDay(Journal, Chosen, Today, Zone));
    }

    /// <summary>
    /// A header's click, or its digit: the table ordered by that column; a second time, the other
    /// way round. Names read best from A, counts and dates with the most first, times with the
    /// quickest first.
    /// </summary>
    public void OnSort(StatColumn column)
    {
        if (Asking) return;
        EventManager.Sound("touch");
        if (column == SortColumn) Descending = !Descending;
        else
        {
            SortColumn = column;
            Descending = column is StatColumn.Played or StatColumn.Won or StatColumn.LastPlayed;
        }
        string? focused = Focus >= 0 && Focus < Rows.Count ? Rows[Focus].Layout : null;
        ShowTable(Rows);
        ShowChosen();
        Focus = focused == null ? -1 : Rows.ToList().FindIndex(r => r.Layout == focused);
        view.MarkFocus(Focus);
        if (Focus >= 0) view.ScrollIntoView(Focus);
    }

    /// <summary>A click on row <paramref name="index"/>, or Enter on it: its charts.</summary>
    public void OnRow(int index)
    {
        if (Asking || index < 0 || index >= Rows.Count) return;
        EventManager.Sound("touch");
        Chosen = Rows[index].Layout;
        ShowChosen();
    }

    /// <summary>The reset button: the question first.</summary>
    public void OnReset()
    {
        if (Asking || Loading) return;
        EventManager.Sound("touch");
        view.ResetDialog.SetActive(true);
    }

    public void OnResetYes()
    {
        if (!Asking) return;
        EventManager.Sound("touch");
        view.ResetDialog.SetActive(false);
        Chosen = null;
        view.ShowLoading();
        Read(reset: true);
    }

    public void OnResetNo()
    {
        if (!Asking) return;
        EventManager.Sound("touch");
        view.ResetDialog.SetActive(false);
    }

    /// <summary>Back to the screen that opened the statistics.</summary>
    public void OnBack()
    {
        EventManager.Sound("touch");
        row.Leave(fade, Engine.ClassWide<Way>().Back);
    }

    protected override void OnFrame()
    {
        TakeRead();
        if (row.Watch())
        {
            row.SizeBackButton();
            row.PlaceBackButton();
        }
        view.Layout();

        var input = Engine.Input;
        if (Asking)
        {
            switch (StatisticsKeys.Table.First(input, StatisticsKeys.ResetQuestion))
            {
                case KeyAction.Confirm: OnResetYes(); break;
                case KeyAction.Back: OnResetNo(); break;
            }
            return;
        }
        var action = StatisticsKeys.Table.First(input, StatisticsKeys.Browsing);
        switch (action)
        {
            case KeyAction.Back: OnBack(); break;
            case KeyAction.ResetStatistics: OnReset(); break;
            case KeyAction.FocusUp: MoveFocus(-1); break;
            case KeyAction.FocusDown: MoveFocus(1); break;
            case KeyAction.Take when Focus >= 0: OnRow(Focus); break;
            case KeyAction.Take: MoveFocus(0); break;
            case { } sort when Array.IndexOf(StatisticsKeys.SortKeys, sort) is int i and >= 0: OnSort((StatColumn)i); break;
        }
    }

    /// <summary>The first key shows the frame on the chosen row; later ones move it.</summary>
    void MoveFocus(int step)
    {
        if (Rows.Count == 0) return;
        if (Focus < 0)
        {
            int chosen = Rows.ToList().FindIndex(r => r.Layout == Chosen);
            Focus = Math.Max(0, chosen);
        }
        else Focus = Math.Clamp(Focus + step, 0, Rows.Count - 1);
        view.MarkFocus(Focus);
    }
}

using System.Globalization;
using System.Numerics;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Record;

namespace LanternPairs.Scenes;

/// <summary>
/// The statistics screen's elements and how they show the figures: the totals in a band of
/// cards, the layouts' table with its sortable header and scrolling rows, and the two charts
/// of the chosen layout. Every bar of a chart is a plain rectangle anchored by fractions of its
/// plot, so the charts are drawn at the size they stand at, sharp in any window. The view
/// knows nothing of the journal: the controller hands it the figures.
/// </summary>
public sealed class StatisticsView
{
    public const float RowHeight = 44f;
    public const float HeaderHeight = 46f;

    /// <summary>The table's columns as fractions of its width, in <see cref="StatColumn"/> order.</summary>
    static readonly float[] ColumnWidths = [0.25f, 0.12f, 0.13f, 0.14f, 0.17f, 0.19f];

    static readonly string[] HeaderIds =
        ["stats_col_layout", "stats_col_played", "stats_col_won", "stats_col_best", "stats_col_average", "stats_col_last"];

    static readonly string[] TotalIds =
        ["stats_started", "stats_won", "stats_win_rate", "stats_time_played", "stats_current_run", "stats_best_run"];

    static readonly Color4 RowEven = new(1f, 1f, 1f, 0.04f);
    static readonly Color4 RowOdd = new(1f, 1f, 1f, 0.09f);
    static readonly Color4 RowChosen = new(1f, 0.84f, 0.42f, 0.3f);

    /// <summary>The bars of wins and of the best win, and the part of a day's games not won.</summary>
    internal static readonly Color4 WinBar = new(1f, 0.95f, 0.84f, 0.78f);
    internal static readonly Color4 BestBar = Palette.Gold;
    internal static readonly Color4 LostBar = new(0.55f, 0.62f, 0.75f, 0.75f);
    static readonly Color4 Axis = new(1f, 0.95f, 0.84f, 0.35f);

    readonly Engine engine;
    readonly Element canvas;
    readonly RectTransform title, totals, table, timesPanel, daysPanel;
    readonly TextLabel titleLabel;
    readonly (TextLabel Value, TextLabel Caption, RectTransform Cell)[] totalCells = new (TextLabel, TextLabel, RectTransform)[6];
    readonly (Button Button, TextLabel Label)[] headers = new (Button, TextLabel)[6];
    readonly TextLabel tableNote;
    readonly ScrollGrid rows;
    readonly List<Element> rowElements = [];
    readonly Element rowFocus;
    readonly TextLabel timesTitle, timesNote, timesTop, timesEmpty;
    readonly RectTransform timesPlot;
    readonly TextLabel daysTitle, daysTop, daysFirst, daysLast, legendWon, legendLost;
    readonly RectTransform daysPlot, legend;

    // The column heads read as one row, and so do the two words of the legend: one size each.
    readonly LabelRow headerRow = new(), legendRow = new();

    // The layouts' names read as one column: one size, and a file name too long for it is cut
    // rather than shrunk to a size no one reads.
    readonly LabelRow nameColumn = new(floorShare: 0.8f);

    /// <summary>The reset button, the question before a reset, and its two answers.</summary>
    public Button ResetButton { get; }
    public Element ResetDialog { get; }

    /// <summary>How many rows the table holds now.</summary>
    public int RowCount => rowElements.Count;

    /// <summary>The bars drawn now in the chart of times and in the chart of days.</summary>
    public int TimeBars => timesPlot.Element.Children.Count(c => c.Name.StartsWith("TimeBar", StringComparison.Ordinal));
    public int DayBars => daysPlot.Element.Children.Count(c => c.Name.StartsWith("DayBar", StringComparison.Ordinal));

    StatisticsView(Engine engine, Element canvas, StatisticsScene controller)
    {
        this.engine = engine;
        this.canvas = canvas;
        var panel = SceneCommon.Art(engine, "UI/Dialog/panel");

        title = UiFactory.Rect(canvas, "StatsTitleBand");
        titleLabel = UiFactory.Text(title.Element, "StatsTitle", "", 44f, color: Palette.Gold);
        titleLabel.Bold = true;
        titleLabel.Rect.Stretch();

        totals = UiFactory.Image(canvas, "StatsTotals", panel, raycastTarget: false).Rect;
        for (int i = 0; i < totalCells.Length; i++)
        {
            var cell = UiFactory.Rect(totals.Element, "StatsTotal" + i);
            var value = UiFactory.Text(cell.Element, "StatsTotal" + i + "Value", "", 34f, color: Palette.Cream);
            value.Bold = true;
            value.Rect.Set(new Vector2(0f, 0.42f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16f, -8f));
            var caption = UiFactory.Text(cell.Element, "StatsTotal" + i + "Caption", "", 20f, color: Palette.Muted);
            caption.Rect.Set(Vector2.Zero, new Vector2(1f, 0.42f), new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(-16f, -4f));
            totalCells[i] = (value, caption, cell);
        }

        table = UiFactory.Image(canvas, "StatsTable", panel, raycastTarget: false).Rect;
        var header = UiFactory.Rect(table.Element, "StatsHeader");
        header.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -Inset), new Vector2(-2f * Inset, HeaderHeight));
        float left = 0f;
        for (int i = 0; i < headers.Length; i++)
        {
            int column = i;
            var button = UiFactory.Button(header.Element, "StatsHeader" + i, SceneCommon.Art(engine, "UI/white"), new Vector2(10f, 10f),
                () => controller.OnSort((StatColumn)column));
            button.Element.GetComponent<Image>()!.Color = new Color4(1f, 1f, 1f, 0.001f);
            button.Rect.Set(new Vector2(left, 0f), new Vector2(left + ColumnWidths[i], 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-4f, 0f));
            SceneCommon.Hover(button, "UI/white",
                TooltipView.Tip("stats_sort", StatisticsKeys.Table, StatisticsKeys.SortKeys[i]));
            button.HoverImage!.Color = new Color4(1f, 1f, 1f, 0.12f);
            var label = UiFactory.Text(button.Element, "StatsHeader" + i + "Label", "", 21f, color: Palette.Gold,
                alignment: i == 0 ? TextAlignment.Left : TextAlignment.Center);
            label.Bold = true;
            label.Rect.Stretch(left: 4f, right: 4f);
            headers[i] = (button, label);
            headerRow.Add(label);
            left += ColumnWidths[i];
        }
        var rule = UiFactory.Image(header.Element, "StatsHeaderRule", SceneCommon.Art(engine, "UI/white"), color: Axis, raycastTarget: false);
        rule.Rect.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 2f));

        var body = UiFactory.Rect(table.Element, "StatsBody");
        body.Stretch(left: Inset, bottom: Inset, right: Inset, top: Inset + HeaderHeight + 4f);
        rows = UiFactory.ScrollGrid(body.Element, "StatsRows", new Vector2(100f, RowHeight), fixedColumns: 1);
        rows.Scroll.WheelStep = RowHeight * 3f;
        tableNote = UiFactory.Text(body.Element, "StatsTableNote", "", 26f, color: Palette.Cream);
        tableNote.Wrap = true;
        tableNote.Rect.Stretch(left: 30f, right: 30f, top: 20f, bottom: 20f);

        // Kept off the grid, whose every child is a row: it rides on the framed row.
        rowFocus = FocusFrame(rows.Viewport.Element);

        (timesPanel, timesTitle, timesNote, timesPlot) = ChartPanel(canvas, "StatsTimes", panel, 8f, 0.58f);
        timesTop = AxisLabel(timesPlot.Element, "StatsTimesTop", TextAlignment.TopRight);
        timesEmpty = UiFactory.Text(timesPlot.Element, "StatsTimesEmpty", "", 24f, color: Palette.Muted);
        timesEmpty.Wrap = true;
        timesEmpty.Rect.Stretch(left: 20f, right: 20f);

        TextLabel daysNote;
        (daysPanel, daysTitle, daysNote, daysPlot) = ChartPanel(canvas, "StatsDays", panel, DatesRow, 0.5f);
        daysTop = AxisLabel(daysPlot.Element, "StatsDaysTop", TextAlignment.TopRight);
        daysFirst = AxisLabel(daysPlot.Element, "StatsDaysFirst", TextAlignment.Left);
        daysFirst.Rect.Set(Vector2.Zero, new Vector2(0.4f, 0f), new Vector2(0f, 1f), new Vector2(0f, -2f), new Vector2(0f, DatesRow));
        daysLast = AxisLabel(daysPlot.Element, "StatsDaysLast", TextAlignment.Right);
        daysLast.Rect.Set(new Vector2(0.6f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, -2f), new Vector2(0f, DatesRow));
        // The legend stands where the other chart has its note.
        legend = UiFactory.Rect(daysNote.Element.Parent!, "StatsLegend");
        legend.Set(daysNote.Rect.AnchorMin, daysNote.Rect.AnchorMax, daysNote.Rect.Pivot, daysNote.Rect.AnchoredPosition, daysNote.Rect.SizeDelta);
        legendWon = LegendItem(legend.Element, "StatsLegendWon", BestBar, 0f, 0.42f);
        legendLost = LegendItem(legend.Element, "StatsLegendLost", LostBar, 0.42f, 1f);
        legendRow.Add(legendWon);
        legendRow.Add(legendLost);

        (ResetButton, resetLabel) = ResetPill(canvas, controller);
        ResetDialog = BuildResetDialog(engine, controller);
    }

    readonly TextLabel resetLabel;

    /// <summary>How far a panel's content stands inside its edges: clear of the gold frame and its corners.</summary>
    const float Inset = 30f;

    /// <summary>Chart rows in layout units: the title, the column of axis figures left of the plot, the dates under it.</summary>
    const float ChartTitleRow = 34f, AxisColumn = 58f, DatesRow = 24f;

    public static StatisticsView Build(Engine engine, Element canvas, StatisticsScene controller) => new(engine, canvas, controller);

    // ---- pieces -------------------------------------------------------------------------------

    /// <summary>A chart's panel: its title and a note on one row, under them the plot, with <paramref name="below"/> units under it for words.</summary>
    static (RectTransform Panel, TextLabel Title, TextLabel Note, RectTransform Plot) ChartPanel(Element canvas, string name, Platform.Rendering.Sprite? panel, float below, float titleShare)
    {
        var rect = UiFactory.Image(canvas, name, panel, raycastTarget: false).Rect;
        var heading = UiFactory.Rect(rect.Element, name + "Heading");
        heading.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -Inset + 6f), new Vector2(-2f * Inset, ChartTitleRow));
        var title = UiFactory.Text(heading.Element, name + "Title", "", 24f, color: Palette.Gold, alignment: TextAlignment.Left);
        title.Bold = true;
        title.Rect.Set(Vector2.Zero, new Vector2(titleShare, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, 0f));
        var note = UiFactory.Text(heading.Element, name + "Note", "", 20f, color: Palette.Cream, alignment: TextAlignment.Right);
        note.Rect.Set(new Vector2(titleShare, 0f), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8f, 0f));
        // Under the heading the plot, with the axis figures in a column on its left.
        var plot = UiFactory.Rect(rect.Element, name + "Plot");
        plot.Stretch(left: Inset + AxisColumn, bottom: Inset - 6f + below, right: Inset + 4f, top: Inset + ChartTitleRow + 4f);
        var baseLine = UiFactory.Image(plot.Element, name + "Axis", SceneCommon.Art(canvas.Engine, "UI/white"), color: Axis, raycastTarget: false);
        baseLine.Rect.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 2f));
        return (rect, title, note, plot);
    }

    /// <summary>The figure at the top of a plot's scale, in the column left of it.</summary>
    static TextLabel AxisLabel(Element plot, string name, TextAlignment alignment)
    {
        var label = UiFactory.Text(plot, name, "", 18f, color: Palette.Muted, alignment: alignment);
        label.Rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-8f, 4f), new Vector2(AxisColumn - 8f, 24f));
        return label;
    }

    static TextLabel LegendItem(Element legend, string name, Color4 colour, float from, float to)
    {
        var item = UiFactory.Rect(legend, name + "Item");
        item.Set(new Vector2(from, 0f), new Vector2(to, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var swatch = UiFactory.Image(item.Element, name + "Swatch", SceneCommon.Art(legend.Engine, "UI/white"), new Vector2(14f, 14f), colour, raycastTarget: false);
        swatch.Rect.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(14f, 14f));
        var label = UiFactory.Text(item.Element, name, "", 18f, color: Palette.Muted, alignment: TextAlignment.Left);
        label.Rect.Stretch(left: 28f);
        return label;
    }

    static (Button, TextLabel) ResetPill(Element canvas, StatisticsScene controller)
    {
        var engine = canvas.Engine;
        var size = new Vector2(300f, 76f);
        var button = UiFactory.Button(canvas, "ButtonStatsReset", SceneCommon.Art(engine, "UI/Buttons/button_pill_white"), size, controller.OnReset);
        button.Rect.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 22f), size);
        button.Element.GetComponent<Image>()!.Color = new Color4(0.05f, 0.06f, 0.1f, 0.78f);
        SceneCommon.Hover(button, "UI/Buttons/button_pill_white", TooltipView.Tip("stats_reset", StatisticsKeys.Table, KeyAction.ResetStatistics));
        var label = UiFactory.Text(button.Element, "ButtonStatsResetLabel", "", 24f, color: Palette.Cream);
        label.Bold = true;
        label.Rect.Stretch(left: 22f, right: 22f);
        return (button, label);
    }

    static readonly Vector2 DialogSize = new(760f, 330f);
    static readonly Vector2 AnswerSize = new(320f, 86f);

    /// <summary>The question before a reset, on its own root over the screen, behind a backdrop that takes every tap.</summary>
    static Element BuildResetDialog(Engine engine, StatisticsScene controller)
    {
        var root = UiFactory.Canvas(engine, "StatsDialogCanvas", DrawOrder.Dialogs);
        root.Element.AddComponent(new MenuCanvasFit { MinimumSize = DialogSize + new Vector2(40f, 40f) });
        var backdrop = UiFactory.Image(root.Element, "StatsDialogBackdrop", SceneCommon.Art(engine, "UI/white"), color: new Color4(0f, 0f, 0f, 0.6f));
        backdrop.Rect.Stretch();
        var middle = new Vector2(0.5f, 0.5f);
        var dialog = UiFactory.Image(root.Element, "StatsResetDialog", SceneCommon.Art(engine, "UI/Dialog/panel_light"), DialogSize);
        dialog.Rect.Set(middle, middle, middle, Vector2.Zero, DialogSize);
        var title = UiFactory.Text(dialog.Element, "StatsResetTitle", "", 38f, new Vector2(560f, 57f), Palette.Ink);
        title.Bold = true;
        title.Rect.Set(middle, middle, middle, new Vector2(0f, 72f), new Vector2(560f, 57f));
        var message = UiFactory.Text(dialog.Element, "StatsResetMessage", "", 26f, new Vector2(620f, 84f), Palette.Ink);
        message.Wrap = true;
        message.Rect.Set(middle, middle, middle, new Vector2(0f, 8f), new Vector2(620f, 84f));
        Answer(engine, dialog.Element, "ButtonStatsResetYes", new Vector2(-170f, -88f), controller.OnResetYes);
        Answer(engine, dialog.Element, "ButtonStatsResetNo", new Vector2(170f, -88f), controller.OnResetNo);
        root.Element.SetActive(false);
        return root.Element;
    }

    static void Answer(Engine engine, Element dialog, string name, Vector2 at, Action onClick)
    {
        var middle = new Vector2(0.5f, 0.5f);
        var button = UiFactory.Button(dialog, name, SceneCommon.Art(engine, "UI/Buttons/button_pill"), AnswerSize, onClick,
            text: "", labelName: name + "Label", fontSize: 28f, textColor: Palette.Cream);
        button.Rect.Set(middle, middle, middle, at, AnswerSize);
        var label = button.Element.FindChild(name + "Label")!.GetComponent<TextLabel>()!;
        label.Bold = true;
        label.Rect.Stretch(left: 18f, right: 18f, bottom: 4f);
        SceneCommon.Hover(button, "UI/Buttons/button_pill_white");
    }

    /// <summary>The keyboard frame over the table's rows: four bright bars, hidden until a key moves it.</summary>
    static Element FocusFrame(Element parent)
    {
        var frame = UiFactory.Rect(parent, "StatsRowFocus");
        var white = SceneCommon.Art(parent.Engine, "UI/white");
        const float t = 3f;
        (Vector2 Min, Vector2 Max, Vector2 Size)[] bars =
        [
            (new Vector2(0f, 1f), Vector2.One, new Vector2(0f, t)),
            (Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, t)),
            (Vector2.Zero, new Vector2(0f, 1f), new Vector2(t, 0f)),
            (new Vector2(1f, 0f), Vector2.One, new Vector2(t, 0f)),
        ];
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = UiFactory.Image(frame.Element, "StatsRowFocusBar" + i, white, color: ThumbFocus.Tint, raycastTarget: false);
            var pivot = new Vector2(bars[i].Min.X == bars[i].Max.X ? bars[i].Min.X : 0.5f, bars[i].Min.Y == bars[i].Max.Y ? bars[i].Min.Y : 0.5f);
            bar.Rect.Set(bars[i].Min, bars[i].Max, pivot, Vector2.Zero, bars[i].Size);
        }
        frame.Element.SetActive(false);
        return frame.Element;
    }

    // ---- layout -------------------------------------------------------------------------------

    (float W, float H) laidOutFor;

    /// <summary>Places the panels for the root's size now; cheap when nothing changed.</summary>
    public void Layout()
    {
        headerRow.Apply(engine);
        legendRow.Apply(engine);
        nameColumn.Apply(engine);
        var root = canvas.GetComponent<Canvas>()!;
        float s = root.ScaleFactor;
        var size = (engine.Screen.Width / s, engine.Screen.Height / s);
        if (size == laidOutFor) return;
        laidOutFor = size;
        var layout = StatisticsLayout.For(size.Item1, size.Item2);
        Place(title, layout.Title);
        Place(totals, layout.Totals);
        Place(table, layout.Table);
        Place(timesPanel, layout.TimesChart);
        Place(daysPanel, layout.DaysChart);

        int columns = layout.TotalsColumns;
        int lines = (totalCells.Length + columns - 1) / columns;
        for (int i = 0; i < totalCells.Length; i++)
        {
            int col = i % columns, line = i / columns;
            var min = new Vector2((float)col / columns, 1f - (float)(line + 1) / lines);
            var max = new Vector2((float)(col + 1) / columns, 1f - (float)line / lines);
            // Inside the panel's gold frame.
            var inset = new Vector2(col == 0 ? 16f : 0f, line == lines - 1 ? 10f : 0f);
            var insetMax = new Vector2(col == columns - 1 ? -16f : 0f, line == 0 ? -10f : 0f);
            totalCells[i].Cell.Set(min, max, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            totalCells[i].Cell.OffsetMin = inset;
            totalCells[i].Cell.OffsetMax = insetMax;
        }
        rows.Grid.CellSize = new Vector2(layout.Table.Width - 2f * Inset, RowHeight);
    }

    static void Place(RectTransform rect, RectF r)
    {
        var topLeft = new Vector2(0f, 1f);
        rect.Set(topLeft, topLeft, topLeft, new Vector2(r.X, -r.Y), new Vector2(r.Width, r.Height));
    }

    // ---- the figures --------------------------------------------------------------------------

    /// <summary>The words that stay: the title, the captions, the headers, the buttons and the question.</summary>
    public void ShowWords()
    {
        titleLabel.Text = Strings.Get("statistics");
        for (int i = 0; i < totalCells.Length; i++) totalCells[i].Caption.Text = Strings.Get(TotalIds[i]);
        resetLabel.Text = Strings.Get("stats_reset");
        timesTitle.Text = Strings.Get("stats_times_title");
        daysTitle.Text = Strings.Get("stats_days_title");
        legendWon.Text = Strings.Get("stats_col_won");
        legendLost.Text = Strings.Get("stats_not_won");
        SetText("StatsResetTitle", Strings.Get("stats_reset_title"));
        SetText("StatsResetMessage", Strings.Get("stats_reset_message"));
        SetText("ButtonStatsResetYesLabel", Strings.Get("stats_reset_yes"));
        SetText("ButtonStatsResetNoLabel", Strings.Get("cancel"));
    }

    void SetText(string name, string text)
    {
        foreach (var label in ResetDialog.GetComponentsInChildren<TextLabel>(includeInactive: true))
            if (label.Element.Name == name) label.Text = text;
    }

    /// <summary>While the journal is read: dashes for the figures and a word in the table.</summary>
    public void ShowLoading()
    {
        foreach (var cell in totalCells) cell.Value.Text = "\u2014";
        ShowRows([], DateOnly.MinValue, TimeZoneInfo.Utc, _ => { });
        tableNote.Text = Strings.Get("stats_loading");
        tableNote.Element.SetActive(true);
        ShowNoLayout("");
    }

    public void ShowTotals(Totals t)
    {
        totalCells[0].Value.Text = StatisticsText.Count(t.Started);
        totalCells[1].Value.Text = StatisticsText.Count(t.Won);
        totalCells[2].Value.Text = StatisticsText.Percent(t.WinRate);
        totalCells[3].Value.Text = StatisticsText.Duration(t.TimePlayed);
        totalCells[4].Value.Text = Strings.Plural("stats_wins", t.CurrentRun);
        totalCells[5].Value.Text = Strings.Plural("stats_wins", t.BestRun);
    }

    /// <summary>The header's words, the sorted column with an arrow that shows its order.</summary>
    public void ShowHeader(StatColumn sorted, bool descending)
    {
        for (int i = 0; i < headers.Length; i++)
        {
            string text = Strings.Get(HeaderIds[i]);
            // Words of their own ("Среднее за 10") may take two lines; a single word shrinks
            // rather than break, and the arrow keeps to the word before it.
            headers[i].Label.Wrap = text.Contains(' ', StringComparison.Ordinal);
            headers[i].Label.Text = (StatColumn)i == sorted ? text + (descending ? "\u00A0\u25BC" : "\u00A0\u25B2") : text;
        }
    }

    /// <summary>Makes one row for each layout, in the order given; a click on a row picks it.</summary>
    public void ShowRows(IReadOnlyList<LayoutFigures> figures, DateOnly today, TimeZoneInfo zone, Action<int> onPick)
    {
        rowFocus.SetParent(rows.Viewport.Element, worldPositionStays: false);
        rowFocus.SetActive(false);
        foreach (var row in rowElements) row.Destroy();
        rowElements.Clear();
        for (int i = 0; i < figures.Count; i++)
        {
            int index = i;
            var f = figures[i];
            var button = UiFactory.Button(rows.Content, "StatsRow" + i, SceneCommon.Art(engine, "UI/white"), new Vector2(100f, RowHeight), () => onPick(index));
            button.Element.GetComponent<Image>()!.Color = i % 2 == 0 ? RowEven : RowOdd;
            SceneCommon.Hover(button, "UI/white");
            button.HoverImage!.Color = new Color4(1f, 1f, 1f, 0.08f);
            string[] cells =
            [
                StatisticsText.LayoutTitle(f.Layout),
                StatisticsText.Count(f.Played),
                StatisticsText.Count(f.Won),
                StatisticsText.Time(f.Best),
                StatisticsText.Time(f.AverageOfLastTen),
                StatisticsText.LastPlayed(f.LastPlayedUtc, today, zone),
            ];
            float left = 0f;
            for (int c = 0; c < cells.Length; c++)
            {
                var label = UiFactory.Text(button.Element, "StatsCell" + c, cells[c], 21f, color: Palette.Cream,
                    alignment: c == 0 ? TextAlignment.Left : TextAlignment.Center);
                float inset = c == 0 ? 14f : 6f;
                label.Rect.Set(new Vector2(left, 0f), new Vector2(left + ColumnWidths[c], 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                label.Rect.OffsetMin = new Vector2(inset, 2f);
                label.Rect.OffsetMax = new Vector2(-6f, -2f);
                if (c == 0)
                {
                    label.Bold = true;
                    nameColumn.Add(label);
                }
                left += ColumnWidths[c];
            }
            rowElements.Add(button.Element);
        }
        tableNote.Element.SetActive(figures.Count == 0);
        if (figures.Count == 0) tableNote.Text = Strings.Get("stats_empty");
        rows.Scroll.VerticalNormalizedPosition = 1f;
    }

    /// <summary>The chosen row in gold, the others in their stripes.</summary>
    public void MarkChosen(int chosen)
    {
        for (int i = 0; i < rowElements.Count; i++)
            rowElements[i].GetComponent<Image>()!.Color = i == chosen ? RowChosen : i % 2 == 0 ? RowEven : RowOdd;
    }

    /// <summary>The keyboard frame on row <paramref name="index"/>, scrolled into sight; hidden for -1.</summary>
    public void MarkFocus(int index)
    {
        if (index < 0 || index >= rowElements.Count)
        {
            rowFocus.SetActive(false);
            return;
        }
        rowFocus.SetParent(rowElements[index], worldPositionStays: false);
        rowFocus.Rect!.Stretch();
        rowFocus.SetActive(true);
        ScrollIntoView(index);
    }

    /// <summary>Scrolls just enough that row <paramref name="index"/> is wholly in sight.</summary>
    public void ScrollIntoView(int index)
    {
        float view = rows.Viewport.Height;
        float top = index * RowHeight, bottom = top + RowHeight;
        float scrolled = rows.Content.Rect!.AnchoredPosition.Y;
        if (top < scrolled) rows.Scroll.ScrollBy(top - scrolled);
        else if (bottom > scrolled + view) rows.Scroll.ScrollBy(bottom - (scrolled + view));
    }

    /// <summary>No layout to chart: both plots empty, the times chart with <paramref name="note"/>.</summary>
    public void ShowNoLayout(string note)
    {
        ClearBars();
        timesNote.Text = "";
        timesTop.Text = daysTop.Text = daysFirst.Text = daysLast.Text = "";
        timesEmpty.Text = note;
        timesEmpty.Element.SetActive(note.Length > 0);
        legend.Element.SetActive(false);
    }

    void ClearBars()
    {
        foreach (var plot in new[] { timesPlot.Element, daysPlot.Element })
            foreach (var child in plot.Children.ToList())
                if (child.Name.StartsWith("TimeBar", StringComparison.Ordinal) || child.Name.StartsWith("DayBar", StringComparison.Ordinal)
                    || child.Name == "BestLine" || child.Name == "BestStar")
                    child.Destroy();
    }

    /// <summary>
    /// The charts of one layout: its last winning times as columns, oldest on the left, the best
    /// in gold with a star over it and a line across at its height; and its games of each of the
    /// last days as columns, the part won in gold under the rest.
    /// </summary>
    public void ShowCharts(string layout, IReadOnlyList<TimeSpan> wins, IReadOnlyList<GameStatistics.Day> days)
    {
        ClearBars();
        string name = StatisticsText.LayoutTitle(layout);
        timesTitle.Text = Strings.Get("stats_times_title") + " \u00B7 " + name;
        daysTitle.Text = Strings.Get("stats_days_title");

        timesEmpty.Element.SetActive(wins.Count == 0);
        timesEmpty.Text = wins.Count == 0 ? Strings.Get("stats_no_wins") : "";
        if (wins.Count > 0)
        {
            var best = wins.Min();
            var longest = wins.Max();
            double top = Math.Max(1d, longest.TotalSeconds);
            int bestIndex = wins.ToList().LastIndexOf(best);
            // One win is "the last win", with no number, in every language; Russian's form for one also counts 21 and 31.
            timesNote.Text = (wins.Count == 1 ? Strings.Get("stats_last_win") : Strings.Plural("stats_last_wins", wins.Count)) + "   \u2605 " + StatisticsText.Time(best);
            timesTop.Text = StatisticsText.Time(longest);
            // Room for ten columns at least, so a few wins do not make slabs.
            int slots = Math.Max(wins.Count, 10);
            for (int i = 0; i < wins.Count; i++)
            {
                float h = (float)(wins[i].TotalSeconds / top);
                Bar(timesPlot.Element, "TimeBar" + i, i, slots, 0f, MathF.Max(h, 0.01f), i == bestIndex ? BestBar : WinBar);
            }
            float bestHeight = (float)(best.TotalSeconds / top);
            var line = UiFactory.Image(timesPlot.Element, "BestLine", SceneCommon.Art(engine, "UI/white"), color: new Color4(1f, 0.84f, 0.42f, 0.55f), raycastTarget: false);
            line.Rect.Set(new Vector2(0f, bestHeight), new Vector2(1f, bestHeight), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 2f));
            var star = UiFactory.Image(timesPlot.Element, "BestStar", SceneCommon.Art(engine, "UI/Icons/icon_star"), new Vector2(22f, 22f), Palette.Gold, raycastTarget: false);
            float x = (bestIndex + 0.5f) / slots;
            star.Rect.Set(new Vector2(x, bestHeight), new Vector2(x, bestHeight), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(22f, 22f));
        }
        else
        {
            timesNote.Text = "";
            timesTop.Text = "";
        }

        int most = days.Count == 0 ? 0 : days.Max(d => d.Games);
        legend.Element.SetActive(true);
        daysTop.Text = most > 0 ? StatisticsText.Count(most) : "";
        daysFirst.Text = days.Count > 0 ? days[0].Date.ToString(Strings.Loaded == "EN" ? "d MMM" : "dd.MM", CultureInfo.InvariantCulture) : "";
        daysLast.Text = Strings.Get("stats_today");
        for (int i = 0; i < days.Count; i++)
        {
            var day = days[i];
            if (day.Games == 0 || most == 0) continue;
            float won = (float)day.Won / most, all = (float)day.Games / most;
            if (day.Won > 0) Bar(daysPlot.Element, "DayBarWon" + i, i, days.Count, 0f, won, BestBar);
            if (day.Games > day.Won) Bar(daysPlot.Element, "DayBarLost" + i, i, days.Count, won, all, LostBar);
        }
    }

    /// <summary>A column in slot <paramref name="slot"/> of <paramref name="slots"/>, from <paramref name="from"/> to <paramref name="to"/> of the plot's height.</summary>
    void Bar(Element plot, string name, int slot, int slots, float from, float to, Color4 colour)
    {
        var bar = UiFactory.Image(plot, name, SceneCommon.Art(engine, "UI/white"), color: colour, raycastTarget: false);
        float x0 = (slot + 0.15f) / slots, x1 = (slot + 0.85f) / slots;
        bar.Rect.Set(new Vector2(x0, from), new Vector2(x1, to), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }
}

using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Menus;

/// <summary>The day the menus take as today; the tests and picture scripts set one, play takes the local date.</summary>
public sealed class DailyDate(DateOnly date)
{
    public DateOnly Date { get; } = date;

    public static DateOnly Today(Engine engine) => engine.GetService<DailyDate>()?.Date ?? DateOnly.FromDateTime(DateTime.Now);
}

/// <summary>
/// The main menu's card of the day's deal: the date, what the player made of it (not played, in
/// progress, won in m:ss), and a strip of the last 30 days, each won day lit. A tap on the card
/// (or D) plays today's deal; a day of the strip whose deal was left unfinished takes a tap of its
/// own and goes on with it, and the card names the latest such day, so none is lost unseen.
/// </summary>
public sealed class DailyCard
{
    public const int Days = 30;
    public static readonly Vector2 Size = new(760f, 150f);
    const float Cell = 18f, CellGap = 4f;

    static readonly Color4 Plate = new(0.05f, 0.06f, 0.1f, 0.78f);
    internal static readonly Color4 WonCell = Palette.Gold;
    internal static readonly Color4 UnfinishedCell = new(0.45f, 0.88f, 1f, 1f);
    internal static readonly Color4 EmptyCell = new(1f, 1f, 1f, 0.16f);

    readonly Engine engine;
    readonly TextLabel title, state, note;
    readonly Image[] cells = new Image[Days];
    readonly Button[] cellButtons = new Button[Days];
    readonly Action<DateOnly> onPlay;

    /// <summary>The card's element, placed by the menu.</summary>
    public Element Element { get; }

    /// <summary>The day the card shows, as it was last filled in.</summary>
    public DateOnly Shown { get; private set; }

    DailyCard(Element canvas, Action<DateOnly> onPlay)
    {
        engine = canvas.Engine;
        this.onPlay = onPlay;
        var white = SceneCommon.Art(engine, "UI/white");
        var button = UiFactory.Button(canvas, "DailyCard", SceneCommon.Art(engine, "UI/Buttons/button_pill_white"), Size, () => onPlay(Shown));
        button.Element.GetComponent<Image>()!.Color = Plate;
        SceneCommon.Hover(button, "UI/Buttons/button_pill_white", TooltipView.Tip("daily_deal", MenuKeys.Table, KeyAction.Daily));
        Element = button.Element;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);

        title = UiFactory.Text(Element, "DailyTitle", "", 30f, new Vector2(420f, 40f), Palette.Cream, TextAlignment.Left);
        title.Rect.Set(topLeft, topLeft, topLeft, new Vector2(44f, -16f), new Vector2(420f, 40f));
        title.Bold = true;
        state = UiFactory.Text(Element, "DailyState", "", 26f, new Vector2(250f, 40f), Palette.Gold, TextAlignment.Right);
        state.Rect.Set(topRight, topRight, topRight, new Vector2(-44f, -16f), new Vector2(250f, 40f));
        state.Bold = true;
        note = UiFactory.Text(Element, "DailyNote", "", 20f, new Vector2(672f, 28f), Palette.Muted, TextAlignment.Left);
        note.Rect.Set(topLeft, topLeft, topLeft, new Vector2(44f, -60f), new Vector2(672f, 28f));

        float x0 = (Size.X - (Days * Cell + (Days - 1) * CellGap)) / 2f;
        for (int i = 0; i < Days; i++)
        {
            int back = Days - 1 - i;
            var cell = UiFactory.Button(Element, "DailyDay" + i.ToString(CultureInfo.InvariantCulture), white, new Vector2(Cell, Cell), () => onPlay(Shown.AddDays(-back)));
            cell.Element.Rect!.Set(topLeft, topLeft, topLeft, new Vector2(x0 + i * (Cell + CellGap), -100f), new Vector2(Cell, Cell));
            cells[i] = cell.Element.GetComponent<Image>()!;
            cellButtons[i] = cell;
        }
    }

    public static DailyCard Build(Element canvas, Action<DateOnly> onPlay) => new(canvas, onPlay);

    /// <summary>The day's words in the language in use: "31 December", "31 декабря".</summary>
    internal static string DayText(DateOnly day)
    {
        var code = Languages.ByFile(Strings.Loaded)?.Code ?? "en";
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        return day.ToString("d MMMM", culture);
    }

    /// <summary>What the player made of <paramref name="day"/>'s deal, in words.</summary>
    internal static string StateText(PreferenceStore? prefs, KeptGames? kept, DateOnly day) => DailyRecords.StateOf(prefs, kept, day) switch
    {
        DailyState.Won => Strings.Get("daily_won").Replace("{0}", GameScene.ClockText(DailyRecords.Won(prefs, day)!.Value), StringComparison.Ordinal),
        DailyState.InProgress => Strings.Get("daily_in_progress"),
        DailyState.NotWon => Strings.Get("daily_not_won"),
        _ => Strings.Get("daily_not_played"),
    };

    /// <summary>Fills the card in for <paramref name="today"/>: its words, and each day of the strip.</summary>
    public void Show(DateOnly today)
    {
        Shown = today;
        var prefs = engine.GetService<PreferenceStore>();
        var kept = engine.GetService<KeptGames>();
        title.Text = Strings.Get("daily_deal") + " \u00B7 " + DayText(today);
        state.Text = StateText(prefs, kept, today);
        DateOnly? unfinished = null;
        for (int i = 0; i < Days; i++)
        {
            var day = today.AddDays(-(Days - 1 - i));
            var s = DailyRecords.StateOf(prefs, kept, day);
            bool open = s == DailyState.InProgress && day != today;
            if (open) unfinished = day;
            cells[i].Color = s == DailyState.Won ? WonCell : s == DailyState.InProgress ? UnfinishedCell : EmptyCell;
            // Only an unfinished day takes a tap of its own; the others are the card's.
            cells[i].RaycastTarget = open;
            var words = DayText(day) + ": " + StateText(prefs, kept, day);
            cellButtons[i].Tooltip = open || s is DailyState.Won or DailyState.NotWon ? () => words : null;
        }
        note.Text = unfinished is DateOnly d ? Strings.Get("daily_unfinished").Replace("{0}", DayText(d), StringComparison.Ordinal) : Strings.Get("daily_last_days");
        note.Color = unfinished != null ? UnfinishedCell : Palette.Muted;
    }

    /// <summary>The colour of the strip's day <paramref name="back"/> days before the one shown (0 is that day).</summary>
    internal Color4 CellColour(int back) => cells[Days - 1 - back].Color;
}

/*
 * Lays out the labels on show with LineBreaker and the packed font's widths, and fails when a text
 * overflows its box, loses characters, breaks inside a word or reads in another size than its
 * neighbours. The language theories pair the codes of Languages.All with several window sizes. A
 * harness opens a screen, the test moves it from state to state by taps, keys and direct calls,
 * and an Assert helper measures the labels as they are at that moment. The language preference is
 * therefore written before the scene starts, and the host is stepped between an action and its
 * check.
 */
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Tests.Game;
using LanternPairs.Tests.Resources;

namespace LanternPairs.Tests.Menus;

/// <summary>
/// Every label of the screens this work added to or changed, in every language, at the smallest
/// and a large window: laid out by the game's own text layout with the packed font's widths, the
/// text fits its box (shrunk if need be, never cut).
/// </summary>
public sealed class LabelFitTests
{
    /// <summary>
    /// Pairs each language with both windows, so ten languages would give twenty cases. The data
    /// holds the language's code rather than the Language object, so that the runner can name each
    /// case by plain values.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.All)
            foreach (var (w, h) in new[] { (480, 480), (1920, 1080) })
                data.Add(language.Code, w, h);
        return data;
    }

    /// <summary>
    /// Measures the active, non-empty labels under the root canvases and stops at the first that
    /// does not fit. It only reads the screen, so the caller must have stepped the host until the
    /// state it wants to check is laid out.
    /// </summary>
    static void AssertAllFit(Platform.Runtime.Engine engine, string where, PackedFont font)
    {
        int checkedLabels = 0;
        foreach (var canvas in UiSystem.RootCanvases(engine))
            foreach (var label in canvas.Element.GetComponentsInChildren<TextLabel>(includeInactive: false))
            {
                if (string.IsNullOrEmpty(label.Text)) continue;
                var box = label.Rect.ScreenRect;
                // FontSize is in the canvas's units while ScreenRect is in pixels; the element's
                // total scale converts one to the other. A 30-unit label under a scale of 0.5 is
                // laid out at 15 px.
                float size = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
                var laid = LineBreaker.Layout(label.Text, size, box.Width, box.Height, label.Alignment, label.Wrap, label.ShrinkToFit, label.Bold, font);
                float height = laid.LineHeight * laid.Lines.Count;
                // Three conditions: no line is wider than the box or ends in an ellipsis, the
                // lines together are not taller than the box, and no character is lost. One pixel
                // of slack absorbs rounding. Spaces and line breaks are left out of the last
                // comparison because wrapping drops them. A label whose own text ends in an
                // ellipsis fails here too, since it cannot be told from a cut one.
                bool fits = laid.Lines.All(l => l.Width <= box.Width + 1f && !l.Text.EndsWith('\u2026'))
                    && height <= box.Height + 1f
                    && string.Concat(laid.Lines.Select(l => l.Text)).Replace(" ", "") == label.Text.Replace(" ", "").Replace("\n", "");
                Assert.True(fits, $"{where}: \"{label.Text}\" ({label.Element.Name}) does not fit {box.Width:0} × {box.Height:0} px at {size:0} px");
                checkedLabels++;
            }
        // Without this, a screen that never opened would pass with nothing measured.
        Assert.True(checkedLabels > 0, where + ": no label was checked");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Menu_labels_fit_their_boxes(string language, int width, int height)
    {
        using var font = new PackedFont();
        using var h = new MenuHarness(width, height);
        h.Prefs.SetString(PrefKeys.Language, language);
        h.StartSettled(MainScene.Name);
        AssertAllFit(h.Engine, "main menu", font);
        h.TapOn(h.Element("ButtonLanguage"));
        AssertAllFit(h.Engine, "language list", font);
        // The language list is left before F1 is pressed, so that the next check measures the help
        // page and not the list.
        h.Host.PressBack();
        h.Host.PressKey(Key.F1);
        // One step lets the key press take effect before the labels are read.
        h.Host.Step();
        AssertAllFit(h.Engine, "help page", font);
        h.Host.PressBack();

        // The same harness goes on from scene to scene, so the language stored above holds for
        // these as well.
        foreach (var scene in new[] { TilesScene.Name, ThemesScene.Name, ShapesScene.Name })
        {
            h.StartSettled(scene);
            AssertAllFit(h.Engine, scene, font);
        }
    }

    /// <summary>
    /// Adds 1280×800 to the usual windows, because that is the smallest size at which the whole
    /// help page has to show without scrolling.
    /// </summary>
    public static TheoryData<string, int, int> HelpCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.All)
            foreach (var (w, h) in new[] { (480, 480), (1280, 800), (1920, 1080) })
                data.Add(language.Code, w, h);
        return data;
    }

    /// <summary>
    /// The help page in every language: no text drawn below 12 px, no word cut in two by the
    /// wrap, and all of it on show from 1280×800 up; the smallest window scrolls instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(HelpCases))]
    public void The_help_page_reads_at_a_readable_size_and_scrolls_only_where_it_must(string language, int width, int height)
    {
        using var font = new PackedFont();
        using var h = new MenuHarness(width, height);
        h.Prefs.SetString(PrefKeys.Language, language);
        h.StartSettled(MainScene.Name);
        h.Host.PressKey(Key.F1);
        h.Host.Step();
        int seen = 0;
        foreach (var label in h.Element("HelpPage").GetComponentsInChildren<TextLabel>(includeInactive: false))
        {
            if (string.IsNullOrEmpty(label.Text)) continue;
            var box = label.Rect.ScreenRect;
            float size = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
            var laid = LineBreaker.Layout(label.Text, size, box.Width, box.Height, label.Alignment, label.Wrap, label.ShrinkToFit, label.Bold, font);
            // SizePx is the size LineBreaker settled on after any shrinking. AssertAllFit accepts
            // a label shrunk to fit, however small, so the lower limit has to be checked here.
            Assert.True(laid.SizePx >= 12f, $"\"{label.Text}\" ({label.Element.Name}) is drawn at {laid.SizePx} px");
            // Runs of spaces are collapsed on one side and the lines are rejoined with single
            // spaces on the other. A word split by the wrap comes back with a space in it: "tiles"
            // drawn as "ti" and "les" gives "ti les", and the texts differ.
            string words = string.Join(' ', label.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(words, string.Join(' ', laid.Lines.Select(l => l.Text.Trim())));
            seen++;
        }
        // Guards against a page that opened only in part, where the loop above would have little
        // to test.
        Assert.True(seen > 30, $"only {seen} labels on the help page");
        var help = h.Controller<MainScene>().help!;
        // Below half a pixel counts as no scrolling, which allows for rounding. The 480×480 window
        // must have a positive range, so a page that overflows there without being able to scroll
        // fails.
        if (width >= 1280) Assert.True(help.ScrollRange < 0.5f, $"the page scrolls by {help.ScrollRange}");
        else Assert.True(help.ScrollRange > 0f);
    }

    /// <summary>
    /// Covers a square, a tall, a wide and a very wide window, since the screen has to arrange its
    /// table and charts in each.
    /// </summary>
    public static TheoryData<string, int, int> StatisticsCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.All)
            foreach (var (w, h) in new[] { (480, 480), (800, 1280), (1280, 800), (2560, 1080) })
                data.Add(language.Code, w, h);
        return data;
    }

    /// <summary>
    /// The statistics screen with a full record, its charts and the question before a reset, and
    /// with an empty record, in every language and in tall, wide and small windows.
    /// </summary>
    /// <summary>
    /// The statistics over <paramref name="journal"/>, at the sample's day, once the journal has
    /// arrived; with the renderer's measure, as in the game, so rows of labels take one size from it.
    /// </summary>
    static StatisticsScene OpenStatistics(MenuHarness h, FakeJournal journal, PackedFont font)
    {
        // Both services are registered before Load, so that the scene finds them from its start.
        h.Engine.SetService<LanternPairs.Record.IJournalSource>(journal);
        h.Engine.SetService<ITextFit>(new MeasuredTextFit(font));
        h.Load(StatisticsScene.Name);
        var screen = h.Controller<StatisticsScene>();
        // The clock and the time zone are pinned before the first step, so that the sample's games
        // fall on the same days whatever machine runs the test.
        screen.Now = () => FakeJournal.SampleNow;
        screen.Zone = TimeZoneInfo.Utc;
        h.Host.Step();
        // The journal arrives in its own time, so each check sleeps a millisecond to let other
        // threads work. At the limit of 30000 RunUntil gives up and the message says what was
        // missing.
        Assert.True(h.Host.RunUntil(() => { Thread.Sleep(1); return !screen.Loading; }, 30000), "the journal never arrived");
        h.Settle();
        return screen;
    }

    [Theory]
    [MemberData(nameof(StatisticsCases))]
    public void Statistics_labels_fit_their_boxes(string language, int width, int height)
    {
        using var font = new PackedFont();
        using var h = new MenuHarness(width, height);
        h.Prefs.SetString(PrefKeys.Language, language);
        // Called after the preference is written, so that the strings are read in the language of
        // this case.
        Strings.Init();
        var screen = OpenStatistics(h, new FakeJournal(FakeJournal.Sample()), font);
        AssertAllFit(h.Engine, "statistics", font);
        AssertWholeWords(h.Engine, "StatsHeader", font);
        // Covers StatsHeader0Label to StatsHeader5Label, and fails as well if one of the six is
        // not on show.
        AssertOneRowSize(h.Engine, [.. Enumerable.Range(0, 6).Select(i => $"StatsHeader{i}Label")], font, "the column heads");
        h.TapOn(h.Element("StatsRow1"));
        h.Host.Step();
        AssertAllFit(h.Engine, "statistics of a layout won once", font);
        AssertOneRowSize(h.Engine, ["StatsLegendWon", "StatsLegendLost"], font, "the legend");
        // OnReset only asks the question, so its labels can be measured while it is open.
        // OnResetYes carries the reset out and the journal is loaded again, hence the second wait
        // before the empty screen is read.
        screen.OnReset();
        h.Host.Step();
        AssertAllFit(h.Engine, "question before a reset", font);
        screen.OnResetYes();
        Assert.True(h.Host.RunUntil(() => { Thread.Sleep(1); return !screen.Loading; }, 30000), "the journal never came back");
        h.Host.Step();
        AssertAllFit(h.Engine, "empty statistics", font);
    }

    /// <summary>
    /// The names of the table read as one column: a file name far too long for it is cut with
    /// an ellipsis at a readable size, and the short names beside it keep that one size.
    /// </summary>
    [Theory]
    [InlineData(480, 480)]
    [InlineData(800, 1280)]
    [InlineData(1280, 800)]
    public void A_long_layout_name_in_the_statistics_is_cut_not_shrunk_below_its_column(int width, int height)
    {
        // A key as the chooser would store it for a folder layout. The table shows it without the
        // "layouts/" part, which is why the cell is found further down by the first word of the
        // file name.
        const string longName = "layouts/\u0417\u0430\u043C\u043E\u043A-\u043E\u0447\u0435\u043D\u044C-\u0434\u043B\u0438\u043D\u043D\u043E\u0435-\u043D\u0430\u0437\u0432\u0430\u043D\u0438\u0435-\u0444\u0430\u0439\u043B\u0430-\u0440\u0430\u0441\u043A\u043B\u0430\u0434\u043A\u0438.txt";
        using var font = new PackedFont();
        using var h = new MenuHarness(width, height);
        h.Prefs.SetString(PrefKeys.Language, "en");
        Strings.Init();
        var start = FakeJournal.SampleNow.AddDays(-1);
        // One won game for each of three layouts, an hour apart on the day before the pinned
        // clock. That gives the table three rows: a name too long for the column, a short file
        // name and a packed layout.
        var entries = new[] { longName, "layouts/Tower.txt", "Shape3" }
            .Select((layout, i) => new LanternPairs.Record.JournalEntry(layout, 7, start.AddHours(i), TimeSpan.FromSeconds(200), 40, 0, 0, 0, LanternPairs.Record.GameEnd.Won))
            .ToList();
        OpenStatistics(h, new FakeJournal(new LanternPairs.Record.JournalContents([], 0, 0, entries)), font);

        // Cells are collected by row number without assuming which layout stands in which row; the
        // long name is then picked out by how its text begins.
        var names = Enumerable.Range(0, 3).Select(row => h.Element("StatsRow" + row).FindChild("StatsCell0")!.GetComponent<TextLabel>()!).ToList();
        var drawn = names.Select(label =>
        {
            var box = label.Rect.ScreenRect;
            float size = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
            // Asked is the size before any fitting, 21 units turned into pixels. The label's own
            // FontSize cannot serve for it, because fitting the column to one size may already
            // have lowered it.
            return (label.Text, Laid: LineBreaker.Layout(label.Text, size, box.Width, box.Height, label.Alignment, label.Wrap, label.ShrinkToFit, label.Bold, font), Asked: 21f * MathF.Abs(label.Element.LossyScale.Y));
        }).ToList();
        var cut = drawn.Single(d => d.Text.StartsWith("\u0417\u0430\u043C\u043E\u043A", StringComparison.Ordinal));
        // The ellipsis is in the label's text itself and not only in the laid-out lines, so the
        // name is shortened before it is drawn.
        Assert.EndsWith("\u2026", cut.Text);
        foreach (var d in drawn)
        {
            // With a scale of 1 the limit is 0.8 × 21 − 0.5 = 16.3 px. The half pixel allows for
            // sizes being rounded.
            Assert.True(d.Laid.SizePx >= 0.8f * d.Asked - 0.5f, $"\"{d.Text}\" is drawn at {d.Laid.SizePx} px of the {d.Asked} asked");
            // The first row's cell stands for the width of the whole column.
            Assert.True(d.Laid.Lines.All(l => l.Width <= names[0].Rect.ScreenRect.Width + 1f), $"\"{d.Text}\" spills out of its cell");
        }
        // Compares the largest size with the smallest, so that a single name shrunk apart from the
        // rest is enough to fail.
        Assert.True(drawn.Max(d => d.Laid.SizePx) - drawn.Min(d => d.Laid.SizePx) < 0.05f,
            $"the names read in sizes {string.Join(", ", drawn.Select(d => $"\"{d.Text}\" {d.Laid.SizePx}"))}");
    }

    /// <summary>The labels named <paramref name="names"/> are drawn in one size.</summary>
    static void AssertOneRowSize(Platform.Runtime.Engine engine, string[] names, PackedFont font, string where)
    {
        var labels = UiSystem.RootCanvases(engine)
            .SelectMany(c => c.Element.GetComponentsInChildren<TextLabel>(includeInactive: false))
            .Where(l => names.Contains(l.Element.Name) && !string.IsNullOrEmpty(l.Text)).ToList();
        // A missing, hidden or empty label makes the count too low and a doubled name makes it too
        // high, so a fault of either kind shows here before the sizes are compared.
        Assert.Equal(names.Length, labels.Count);
        var sizes = labels.Select(label =>
        {
            var box = label.Rect.ScreenRect;
            float size = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
            return (label.Text, Drawn: LineBreaker.Layout(label.Text, size, box.Width, box.Height, label.Alignment, label.Wrap, label.ShrinkToFit, label.Bold, font).SizePx);
        }).ToList();
        // Sizes may differ by less than 0.05 px, which leaves room for floating-point error but
        // not for a visible step.
        Assert.True(sizes.Max(s => s.Drawn) - sizes.Min(s => s.Drawn) < 0.05f,
            $"{where} read in sizes {string.Join(", ", sizes.Select(s => $"\"{s.Text}\" {s.Drawn}"))}");
    }

    /// <summary>Labels named from <paramref name="prefix"/> that take two lines break between words, never inside one.</summary>
    static void AssertWholeWords(Platform.Runtime.Engine engine, string prefix, PackedFont font)
    {
        foreach (var canvas in UiSystem.RootCanvases(engine))
            foreach (var label in canvas.Element.GetComponentsInChildren<TextLabel>(includeInactive: false))
            {
                if (!label.Element.Name.StartsWith(prefix, StringComparison.Ordinal) || string.IsNullOrEmpty(label.Text)) continue;
                var box = label.Rect.ScreenRect;
                float size = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
                var laid = LineBreaker.Layout(label.Text, size, box.Width, box.Height, label.Alignment, label.Wrap, label.ShrinkToFit, label.Bold, font);
                var words = label.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Splits the drawn lines into words again and compares them in order with the
                // words of the text. "Games won" drawn as "Gam" and "es won" gives three words
                // against two and fails.
                var laidWords = laid.Lines.SelectMany(l => l.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
                Assert.True(words.SequenceEqual(laidWords), $"\"{label.Text}\" ({label.Element.Name}) is cut inside a word: {string.Join(" | ", laid.Lines.Select(l => l.Text))}");
            }
    }

    /// <summary>
    /// Tests the checker itself: a sentence at 30 units in a box of 80 by 30 must be reported
    /// whether it runs on in one line, wraps, or wraps and shrinks. If AssertAllFit became too
    /// lenient, the other tests would still pass and only this one would show it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_check_catches_a_label_too_long_for_its_box(bool wrap, bool shrink)
    {
        using var font = new PackedFont();
        using var h = new MenuHarness(480, 480);
        h.StartSettled(MainScene.Name);
        // Planted under the main canvas, because AssertAllFit looks for labels from the root
        // canvases down.
        var label = UiFactory.Text(h.Element("Canvas"), "TooLong", "Dim the blocked tiles of the night set", 30f, new System.Numerics.Vector2(80f, 30f));
        label.Wrap = wrap;
        label.ShrinkToFit = shrink;
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => AssertAllFit(h.Engine, "a planted label", font));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Game_labels_fit_their_boxes(string language, int width, int height)
    {
        using var font = new PackedFont();
        using var h = new GameHarness(width: width, height: height);
        h.Prefs.SetString(PrefKeys.Language, language);
        Strings.Init();
        var game = h.StartDealt();
        // OnPause works as a switch: this call opens the pause and the one after the check closes
        // it again, so that the help page is measured without it.
        game.OnPause();
        h.Host.Run(0.3f);
        AssertAllFit(h.Engine, "pause", font);
        game.OnPause();
        h.Host.PressKey(Key.F1);
        h.Host.Step();
        AssertAllFit(h.Engine, "help page in the game", font);
        // In the game F1 also closes the help page, which has to be gone before the pointer can
        // rest on a button.
        h.Host.PressKey(Key.F1);
        h.Host.PointerMove(h.ControlCentre("ButtonFogging"));
        // The tooltip shows only after the pointer has rested for a while; a second is enough for
        // it to appear.
        h.Host.Run(1f);
        AssertAllFit(h.Engine, "tooltip", font);
    }

    /// <summary>
    /// The notice of a stuck board and the question before a new deal, in every language: every
    /// label fits, and the buttons of each row are drawn in one size (none shrunk apart from the
    /// others).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_notice_and_the_question_fit_and_each_row_of_buttons_reads_in_one_size(string language, int width, int height)
    {
        using var font = new PackedFont();
        using var h = new GameHarness(width: width, height: height);
        h.Prefs.SetString(PrefKeys.Language, language);
        Strings.Init();
        // The board is one where a shuffle helps, because the shuffle button's label is among the
        // three compared below.
        var game = NoMovesNoticeTests.StuckBoard(h, shuffleHelps: true);
        h.Host.Step();
        AssertAllFit(h.Engine, "notice of no moves", font);
        AssertOneSize(font, ["NoMovesUndoLabel", "NoMovesShuffleLabel", "NoMovesReplayLabel"], h, "notice of no moves");

        // With a game under way this asks before it deals, so the labels on show half a second
        // later are those of the question.
        game.OnNewDeal();
        h.Host.Run(0.5f);
        AssertAllFit(h.Engine, "question before a new deal", font);
        AssertOneSize(font, ["ButtonNewDealYesLabel", "ButtonNewDealNoLabel"], h, "question before a new deal");
    }

    /// <summary>
    /// Looks each label up by name through the harness and requires exactly equal sizes.
    /// AssertOneRowSize differs in searching the canvases and in allowing 0.05 px between the
    /// labels.
    /// </summary>
    static void AssertOneSize(PackedFont font, string[] names, GameHarness h, string where)
    {
        var sizes = names.Select(name =>
        {
            var label = h.Label(name);
            var box = label.Rect.ScreenRect;
            float size = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
            return (name, label.Text, drawn: LineBreaker.Layout(label.Text, size, box.Width, box.Height, label.Alignment, label.Wrap, label.ShrinkToFit, label.Bold, font).SizePx);
        }).ToList();
        Assert.True(sizes.Select(s => s.drawn).Distinct().Count() == 1,
            $"{where}: the buttons read in sizes {string.Join(", ", sizes.Select(s => $"\"{s.Text}\" {s.drawn}"))}");
    }
}

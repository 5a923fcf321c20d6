/*
 * Opens the layout chooser over files written to a temporary folder and checks what its cards
 * show: names, counts, tooltips, the notice of a refused file, and previews that leave room for
 * the labels. A test writes its files first and then calls Chooser, which registers the services,
 * starts the scene, loads the folder's cards and scrolls to them; tests that need stored wins
 * build the harness themselves in the same order. Card and Label find the elements, Drawn lays a
 * text out again as the renderer does, and AssertOneSize uses it to compare a row.
 */
using System.Numerics;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;
using LanternPairs.Tests.Resources;

namespace LanternPairs.Tests.Menus;

/// <summary>
/// The layout cards: their names, the reason a refused file of the player's folder gives on its
/// tooltip and on a click, and each row of card labels in one size.
/// </summary>
public sealed class LayoutCardTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so that a card counted in one test never comes from
    /// another's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lp-cards-" + Guid.NewGuid().ToString("N"));

    /// <summary>Two tiles of one place in one layer: the loader refuses it, naming the tiles.</summary>
    const string Overlapping =
        "<?xml version=\"1.0\"?>\n<set layers=\"1\"><layer id=\"0\">" +
        "<tile x=\"0\" y=\"0\" s=\"0\" type=\"dot_1\" /><tile x=\"0.2\" y=\"0\" s=\"1\" type=\"dot_1\" /></layer></set>\n";

    public LayoutCardTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Tests call this before the scene starts, so that the file is there when the chooser lists
    /// the folder.
    /// </summary>
    void Write(string fileName, string text) => File.WriteAllText(Path.Combine(folder, fileName), text);

    /// <summary>
    /// Returns a harness with the folder's cards loaded and scrolled into view; the caller disposes
    /// it. A null language leaves the preference unset. A null font registers no ITextFit, and the
    /// labels then keep the sizes they were built with.
    /// </summary>
    MenuHarness Chooser(int width = 1280, int height = 800, string? language = null, ITextMeasure? font = null)
    {
        var h = new MenuHarness(width, height);
        if (language != null) h.Prefs.SetString(PrefKeys.Language, language);
        if (font != null) h.Engine.SetService<ITextFit>(new MeasuredTextFit(font));
        h.Engine.SetService(new LanternPairs.Board.LayoutFolder(folder));
        h.StartSettled(ShapesScene.Name);
        h.ShowFolder();
        // The folder's cards come last: the grid scrolled to its end shows them.
        h.Controller<ShapesScene>().scrollRect.VerticalNormalizedPosition = 0f;
        // The step applies the scroll position; taps aimed at the cards' rectangles before it
        // would use the old places.
        h.Host.Step();
        return h;
    }

    /// <summary>
    /// A folder card's key is "layouts/" and the full file name, extension included. Single makes a
    /// missing card and a doubled one both fail.
    /// </summary>
    static Element Card(MenuHarness h, string key) => h.Controller<ShapesScene>().content.Children.Single(c => c.Name == key);

    /// <summary>
    /// Searches at any depth below the card, so a test need not know how the card is nested.
    /// </summary>
    static TextLabel Label(Element card, string name) => card.FindDescendant(name)!.GetComponent<TextLabel>()!;

    /// <summary>The reason the loader gave for a refused file, as the log has it.</summary>
    static string LoggedReason(MenuHarness h, string key)
    {
        // What follows this fixed beginning is the bare reason, which the tests compare with the
        // tooltip and the notice. Single also requires that the refusal was logged exactly once.
        string start = "Layout " + key + " not loaded: ";
        return h.Engine.Log.Lines.Single(l => l.StartsWith(start, StringComparison.Ordinal))[start.Length..];
    }

    [Fact]
    public void A_refused_card_gives_the_loaders_reason_on_its_tooltip_and_on_a_click_and_the_notice_takes_the_next_press()
    {
        Write("overlap.xml", Overlapping);
        using var h = Chooser();
        var chooser = h.Controller<ShapesScene>();
        var card = Card(h, "layouts/overlap.xml");
        string reason = LoggedReason(h, "layouts/overlap.xml");
        Assert.Contains("(line 2)", reason, StringComparison.Ordinal);

        h.Host.PointerMove(card.Rect!.ScreenRect.Center);
        // Just past the delay, since no tooltip is due before it.
        h.Host.Run(TooltipView.Delay + 0.1f);
        Assert.Equal("Cannot be played: " + reason, h.Engine.FindComponent<TooltipView>()!.Shown);

        // Sounds made while the chooser opened are dropped, so that the list below holds the
        // click's alone.
        h.Sounds.Clear();
        h.TapOn(card);
        var notice = chooser.faultNotice!;
        Assert.True(notice.IsOpen);
        Assert.Equal(reason, notice.Reason);
        // The notice gives the file name with its extension, while the card itself shows it
        // without.
        Assert.Equal("overlap.xml", h.Element("LayoutFaultName").GetComponent<TextLabel>()!.Text);
        Assert.Equal("This layout cannot be played", h.Element("LayoutFaultTitle").GetComponent<TextLabel>()!.Text);
        Assert.Equal(["touch"], h.Sounds);
        // The default is also the fallback value, so this holds as long as the click stored no
        // other layout.
        Assert.Equal(PrefKeys.DefaultShape, h.Prefs.GetString(PrefKeys.Shape, PrefKeys.DefaultShape));
        Assert.Empty(h.Analytics.Events);

        // Escape puts the notice away and leaves the chooser where it was; the next one goes back.
        h.Host.PressBack();
        h.Host.Run(0.5f);
        Assert.False(notice.IsOpen);
        Assert.Equal(ShapesScene.Name, h.Engine.CurrentScene?.Name);
        h.Host.PressBack();
        Assert.True(h.RunUntilScene(MainScene.Name));
    }

    [Fact]
    public void A_double_click_on_a_refused_card_leaves_its_notice_up_and_a_later_click_only_puts_it_away()
    {
        Write("overlap.xml", Overlapping);
        using var h = Chooser();
        var chooser = h.Controller<ShapesScene>();
        var card = Card(h, "layouts/overlap.xml");
        h.TapOn(card);
        // A single step between the taps makes them a double click. The second press comes too
        // soon to count as putting the notice away; the third, about 0.7 s later, does.
        h.Host.Step();
        h.TapOn(card);
        h.Host.Run(0.2f);
        Assert.True(chooser.faultNotice!.IsOpen);

        // A click later, even over the card, only puts the notice away; the next one opens it again.
        h.Host.Run(0.5f);
        h.TapOn(card);
        h.Host.Run(0.2f);
        Assert.False(chooser.faultNotice.IsOpen);
        h.TapOn(card);
        Assert.True(chooser.faultNotice.IsOpen);
        Assert.Equal(ShapesScene.Name, h.Engine.CurrentScene?.Name);
    }

    [Fact]
    public void Enter_on_a_refused_card_opens_its_notice_and_a_second_Enter_closes_it_without_playing()
    {
        Write("overlap.xml", Overlapping);
        using var h = Chooser();
        var chooser = h.Controller<ShapesScene>();
        var cells = chooser.content.Children.ToList();
        int target = cells.FindIndex(c => c.Name == "layouts/overlap.xml");
        // Tab moves the focus on until it reaches the card. The bound of one press per cell ends
        // the loop if the focus never gets there, and the assertion after it then reports where it
        // stopped.
        for (int i = 0; i < cells.Count && chooser.focus!.Index != target; i++) h.Host.PressKey(Key.Tab);
        Assert.Equal(target, chooser.focus!.Index);

        h.Host.PressKey(Key.Enter);
        Assert.True(chooser.faultNotice!.IsOpen);
        // The focus is still on the card, so this press could open it again; it must only close
        // the notice. Unlike a second click, it needs no pause before it.
        h.Host.PressKey(Key.Enter);
        h.Host.Run(0.5f);
        Assert.False(chooser.faultNotice.IsOpen);
        Assert.Equal(ShapesScene.Name, h.Engine.CurrentScene?.Name);
        Assert.Equal(PrefKeys.DefaultShape, h.Prefs.GetString(PrefKeys.Shape, PrefKeys.DefaultShape));
    }

    [Fact]
    public void The_reason_is_framed_in_the_chooser_language_and_kept_as_the_loader_gave_it()
    {
        Write("overlap.xml", Overlapping);
        using var h = Chooser(language: "ru");
        string reason = LoggedReason(h, "layouts/overlap.xml");
        // FaultOf gives the tooltip's whole sentence, the translated frame with the reason in it,
        // while the notice keeps the reason by itself.
        Assert.Equal("Не открывается: " + reason, h.Controller<ShapesScene>().FaultOf("layouts/overlap.xml"));
        h.TapOn(Card(h, "layouts/overlap.xml"));
        Assert.Equal("Эту раскладку нельзя открыть", h.Element("LayoutFaultTitle").GetComponent<TextLabel>()!.Text);
        Assert.Equal(reason, h.Controller<ShapesScene>().faultNotice!.Reason);
    }

    [Theory]
    [InlineData("en", "Layout 1", "Layout 42")]
    [InlineData("ru", "Раскладка 1", "Раскладка 42")]
    [InlineData("fr", "Plateau 1", "Plateau 42")]
    public void The_packed_layouts_are_numbered_from_one_in_the_chooser_language(string language, string first, string last)
    {
        using var h = Chooser(language: language);
        var cells = h.Controller<ShapesScene>().content.Children;
        // Cells count from zero and the names from one, so the cell at 0 reads "Layout 1" and the
        // one at 41 "Layout 42".
        Assert.Equal(first, Label(cells[0], ShapeThumbPrefab.NameLabel).Text);
        Assert.Equal(last, Label(cells[41], ShapeThumbPrefab.NameLabel).Text);
    }

    /// <summary>
    /// Pairs a file name with the text its card must show. Only the last extension goes, so
    /// "two.dots.layout" gives "two.dots". A tab, a line break, a direction override and a stray
    /// zero-width space each become U+FFFD, but the joiners that hold a family emoji together stay.
    /// A name that would be blank without its extension keeps it, and markup is shown as typed.
    /// </summary>
    public static TheoryData<string, string> HostileNames() => new()
    {
        { "My castle.xml", "My castle" },
        { "two.dots.layout", "two.dots" },
        { "tab\there.xml", "tab\uFFFDhere" },
        { "line\nbreak.txt", "line\uFFFDbreak" },
        { "\u202Egnp.exe.xml", "\uFFFDgnp.exe" },
        { "zero\u200Bwidth.xml", "zero\uFFFDwidth" },
        { "dragon \U0001F409.xml", "dragon \U0001F409" },
        { "family \U0001F468\u200D\U0001F469\u200D\U0001F467.xml", "family \U0001F468\u200D\U0001F469\u200D\U0001F467" },
        { "   .xml", "   .xml" },
        { "<b>&amp;.xml", "<b>&amp;" },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_folder_card_is_named_by_its_file_name_without_the_extension_and_shows_no_hidden_character(string fileName, string shown)
    {
        Write(fileName, LanternPairs.Tests.Board.LayoutFolderTests.Row);
        using var h = Chooser();
        var card = Card(h, "layouts/" + fileName);
        Assert.Equal(shown, Label(card, ShapeThumbPrefab.NameLabel).Text);
        // The tooltip of a playable card is its name; a refused card gives the reason there
        // instead.
        Assert.Equal(shown, card.GetComponent<Button>()!.Tooltip!());
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    public void A_name_too_long_for_its_card_is_cut_on_a_whole_character_and_the_tooltip_gives_it_whole(int width, int height)
    {
        // Six repeats make 191 UTF-16 units, far too wide for a card but still short enough for a
        // file name on common file systems. The emoji in each repeat gives the cut a chance to
        // fall inside a surrogate pair.
        string longName = string.Concat(Enumerable.Repeat("Pagoda \U0001F409 of the northern hills ", 6)).Trim();
        Write(longName + ".xml", LanternPairs.Tests.Board.LayoutFolderTests.Row);
        Write("Short.xml", LanternPairs.Tests.Board.LayoutFolderTests.Row);
        using var font = new PackedFont();
        using var h = Chooser(width, height, font: font);
        var label = Label(Card(h, "layouts/" + longName + ".xml"), ShapeThumbPrefab.NameLabel);
        Assert.EndsWith("\u2026", label.Text, StringComparison.Ordinal);
        // What is left without the ellipsis must be an unchanged beginning of the name. If it
        // ended in a high surrogate, the cut would have gone through an emoji.
        string kept = label.Text[..^1];
        Assert.StartsWith(kept, longName, StringComparison.Ordinal);
        Assert.False(char.IsHighSurrogate(kept[^1]));
        var box = label.Rect.ScreenRect;
        // The font size in screen pixels, rounded when measured, because the text is compared with
        // a box given in pixels.
        float px = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
        Assert.True(font.Width(label.Text, MathF.Round(px), label.Bold) <= box.Width + 0.5f, $"\"{label.Text}\" is wider than its card");
        // Shown has a limit of its own, so the expected tooltip is passed through it and not
        // compared with the raw name.
        Assert.Equal(LayoutNames.Shown(longName), Card(h, "layouts/" + longName + ".xml").GetComponent<Button>()!.Tooltip!());
        // The short name beside it is not cut, and reads in the same size.
        var other = Label(Card(h, "layouts/Short.xml"), ShapeThumbPrefab.NameLabel);
        Assert.Equal(("Short", label.FontSize), (other.Text, other.FontSize));
    }

    [Fact]
    public void Outside_text_is_cut_on_a_whole_character_and_half_an_emoji_never_shows()
    {
        // MaxShown counts an emoji as one character although it takes two UTF-16 units. The
        // letters and the first dragon make exactly MaxShown characters, so the second dragon is
        // dropped and the ellipsis is added after the limit.
        string shown = LayoutNames.Shown(new string('a', LayoutNames.MaxShown - 1) + "\U0001F409\U0001F409");
        Assert.Equal(new string('a', LayoutNames.MaxShown - 1) + "\U0001F409\u2026", shown);
        // A high surrogate followed by a space and a low one at the end have no partners, and each
        // becomes one U+FFFD. Own does the same and also drops the extension.
        Assert.Equal("odd \uFFFD name \uFFFD", LayoutNames.Shown("odd \uD83D name \uDC09"));
        Assert.Equal("layouts \uFFFD", LayoutNames.Own("layouts \uD800.xml"));
    }

    // ---- one size per row of labels -------------------------------------------------------------

    public static TheoryData<string, int, int> RowCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.All)
            foreach (var (w, h) in new[] { (1280, 800), (800, 1280), (480, 480) })
                data.Add(language.Code, w, h);
        return data;
    }

    /// <summary>
    /// The size a label's text is drawn at and whether it fits its box there, laid out as the
    /// renderer lays it out.
    /// </summary>
    static (float Size, bool Fits) Drawn(TextLabel label, PackedFont font)
    {
        var box = label.Rect.ScreenRect;
        float px = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
        var laid = LineBreaker.Layout(label.Text, px, box.Width, box.Height, label.Alignment, label.Wrap, label.ShrinkToFit, label.Bold, font);
        // Looks at width and height only, with a pixel of slack. A text cut with an ellipsis
        // counts as fitting here, so tests that forbid cutting search for the ellipsis themselves.
        bool fits = laid.Lines.All(l => l.Width <= box.Width + 1f) && laid.LineHeight * laid.Lines.Count <= box.Height + 1f;
        return (laid.SizePx, fits);
    }

    /// <summary>
    /// Requires a row that is not empty, fits its boxes and has exactly one drawn size, which must
    /// be the smallest any of its texts needs by itself. If the texts would fit at 20, 18 and 20
    /// px, the row has to read at 18; a row drawn at 17 fails as well. askedSize is in canvas
    /// units, before scaling.
    /// </summary>
    static void AssertOneSize(List<TextLabel> row, PackedFont font, float askedSize, string where)
    {
        Assert.NotEmpty(row);
        var drawn = row.Select(l => (l.Text, Drawn: Drawn(l, font))).ToList();
        Assert.True(drawn.All(d => d.Drawn.Fits), where + ": " + string.Join(", ", drawn.Where(d => !d.Drawn.Fits).Select(d => $"\"{d.Text}\" spills")));
        var sizes = drawn.Select(d => d.Drawn.Size).Distinct().ToList();
        Assert.True(sizes.Count == 1, $"{where}: sizes {string.Join(", ", drawn.Select(d => $"\"{d.Text}\" {d.Drawn.Size}"))}");
        // The smallest that all fit: each text asked at the template's size fits no smaller than the row.
        float scale = MathF.Abs(row[0].Element.LossyScale.Y);
        // Shrinking is switched on for this layout whatever the label's own setting, so each text
        // reports the size it would come down to from askedSize. The first label's scale is used
        // for the whole row.
        float smallest = row.Min(l =>
        {
            var box = l.Rect.ScreenRect;
            return LineBreaker.Layout(l.Text, askedSize * scale, box.Width, box.Height, l.Alignment, l.Wrap, true, l.Bold, font).SizePx;
        });
        Assert.Equal(smallest, sizes[0]);
    }

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Each_row_of_card_labels_reads_in_one_size_the_smallest_that_all_of_them_fit(string language, int width, int height)
    {
        // A three-digit count beside two-digit ones, a four-tile file and a refused one.
        Write("Great pagoda.xml", File.ReadAllText(ResourceFiles.PathOf("Shapes/Shape41.xml")));
        Write("Four.xml", LanternPairs.Tests.Board.LayoutFolderTests.Row);
        Write("overlap.xml", Overlapping);
        using var font = new PackedFont();
        var h = new MenuHarness(width, height);
        using var _ = h;
        h.Prefs.SetString(PrefKeys.Language, language);
        h.Engine.SetService<ITextFit>(new MeasuredTextFit(font));
        h.Engine.SetService(new LanternPairs.Board.LayoutFolder(folder));
        // Wins of one, two and three digits and best times from 9 s to 3725 s (1 h 2 min 5 s) give
        // the rows texts of very different lengths. They are stored before the scene starts, so
        // that the cards are built with them.
        foreach (var (key, won, best) in new[] { ("Shape0", 3, 75f), ("Shape7", 128, 3725f), ("layouts/Four.xml", 12, 9f) })
        {
            h.Prefs.SetInt(PrefKeys.Played(key), won);
            h.Prefs.SetFloat(PrefKeys.BestTime(key), best);
        }
        h.StartSettled(ShapesScene.Name);
        h.ShowFolder();
        h.Host.Step();

        bool portrait = width < height;
        var cards = h.Controller<ShapesScene>().content.Children.ToList();
        // Collects one kind of label over the cards as they are now. Cards where it is missing,
        // hidden or empty are left out, so a layout without wins does not affect the row of win
        // counts.
        List<TextLabel> Row(string name) => [.. cards.Select(c => c.FindDescendant(name)).OfType<Element>()
            .Where(e => e.ActiveInHierarchy).Select(e => e.GetComponent<TextLabel>()!).Where(l => l.Text.Length > 0)];
        string where = $"{language} {width}×{height}";
        void AssertRows(string at)
        {
            // A portrait window asks for 19 units here and 18 for the wins; the others, the square
            // one included, ask for CountFontSize.
            AssertOneSize(Row("TilesLabel"), font, portrait ? 19f : ShapeThumbPrefab.CountFontSize, at + " tile counts");
            AssertOneSize(Row("BestLabel"), font, portrait ? 19f : ShapeThumbPrefab.CountFontSize, at + " best times");
            AssertOneSize(Row("CountLabel"), font, portrait ? 18f : ShapeThumbPrefab.CountFontSize, at + " games won");
        }
        AssertRows(where);
        // Only the three layouts given wins above show a count.
        Assert.Equal(3, Row("CountLabel").Count);
        // Turned on its side, the window gives the cells the other size: the rows follow (the
        // type asked for stays as it was chosen when the grid was built).
        h.Host.SetScreenSize(height, width);
        h.Host.Step();
        AssertRows(where + " turned");
        // The window is turned back, so that the names are checked at the size the case is named
        // for.
        h.Host.SetScreenSize(width, height);
        h.Host.Step();

        // The names: one size too, none cut here (every one of these fits at the row's floor).
        var names = Row(ShapeThumbPrefab.NameLabel);
        // The 42 packed layouts and the three files; the refused one has a name on its card too.
        Assert.Equal(45, names.Count);
        Assert.Single(names.Select(l => Drawn(l, font).Size).Distinct());
        Assert.All(names, l => Assert.DoesNotContain("\u2026", l.Text, StringComparison.Ordinal));
        Assert.All(names, l => Assert.True(Drawn(l, font).Fits, $"{where}: \"{l.Text}\" spills"));
    }

    [Theory]
    [MemberData(nameof(RowCases))]
    public void The_tile_set_names_read_in_one_size(string language, int width, int height)
    {
        using var font = new PackedFont();
        using var h = new MenuHarness(width, height);
        h.Prefs.SetString(PrefKeys.Language, language);
        h.Engine.SetService<ITextFit>(new MeasuredTextFit(font));
        h.StartSettled(TilesScene.Name);
        // The tile-set screen has three names, SetName0 to SetName2, each asked at 36 units.
        var names = Enumerable.Range(0, 3).Select(i => h.Element("SetName" + i).GetComponent<TextLabel>()!).ToList();
        AssertOneSize(names, font, 36f, $"{language} {width}×{height} tile-set names");
    }

    public static TheoryData<string, int, int> TooltipCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in Languages.All)
            foreach (var (w, h) in new[] { (1280, 800), (480, 480) })
                data.Add(language.Code, w, h);
        return data;
    }

    /// <summary>
    /// The long tooltips of the chooser, the deals switch's and a refused card's: on more lines
    /// of a wider plate, they fit it whole and read no smaller than three quarters of the usual size.
    /// </summary>
    [Theory]
    [MemberData(nameof(TooltipCases))]
    public void The_long_tooltips_wrap_onto_their_plate_at_a_readable_size(string language, int width, int height)
    {
        Write("overlap.xml", Overlapping);
        using var font = new PackedFont();
        using var h = Chooser(width, height, language, font);
        foreach (var control in new[] { h.Element("FreshDealsButton"), Card(h, "layouts/overlap.xml") })
        {
            // The pointer first rests in a corner, so that the tooltip of the previous control
            // goes away and the next one starts its own delay.
            h.Host.PointerMove(new Vector2(1f, 1f));
            h.Host.Run(0.2f);
            h.Host.PointerMove(control.Rect!.ScreenRect.Center);
            h.Host.Run(TooltipView.Delay + 0.1f);
            var label = h.Element("TooltipLabel").GetComponent<TextLabel>()!;
            Assert.Equal(control.GetComponent<Button>()!.Tooltip!(), label.Text);
            var (size, fits) = Drawn(label, font);
            float asked = label.FontSize * MathF.Abs(label.Element.LossyScale.Y);
            // The limit is rounded down to a whole pixel: for 22 px asked it is 16, since 22 ×
            // 0.75 = 16.5.
            Assert.True(fits && size >= MathF.Floor(asked * 0.75f), $"{language} {width}×{height}: \"{label.Text}\" drawn at {size} of {asked:0.#} px, fits: {fits}");
            // The wider plate must stay inside the window on all four sides, even for a control
            // near an edge.
            var plate = h.Element("Tooltip").Rect!.ScreenRect;
            Assert.True(plate.X >= 0f && plate.XMax <= width && plate.Y >= 0f && plate.YMax <= height, $"the plate {plate} leaves the window");
        }
    }

    [Fact]
    public void Without_a_font_to_ask_the_labels_keep_their_sizes()
    {
        using var h = new MenuHarness();
        h.StartSettled(TilesScene.Name);
        // No ITextFit is registered here, so nothing lowers FontSize and the 36 units the names
        // were built with remain.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(36f, h.Element("SetName" + i).GetComponent<TextLabel>()!.FontSize));
    }

    // ---- the band and the tiles -----------------------------------------------------------------

    /// <summary>The share of a card's height, from its top and from its bottom, that its labels take.</summary>
    static (float Top, float Bottom) LabelRoom(Element card)
    {
        var r = card.Rect!.ScreenRect;
        var band = card.FindChild("InfoBand")!.Rect!.ScreenRect;
        var name = card.FindChild(ShapeThumbPrefab.NameLabel)!.Rect!.ScreenRect;
        var count = card.FindChild("CountLabel")!.Rect!.ScreenRect;
        // Y grows upwards on the screen, so YMax is an upper edge. The first share runs from the
        // card's top down to the band's lower edge, the second from the card's bottom up to the
        // higher of the name and the count. On a card 200 px high, a band ending 30 px below the
        // top gives 0.15.
        return ((r.YMax - band.Y) / r.Height, (MathF.Max(name.YMax, count.YMax) - r.Y) / r.Height);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 1280)]
    [InlineData(480, 480)]
    public void The_labels_of_a_card_lie_within_the_rooms_its_preview_keeps_free_of_tiles(int width, int height)
    {
        using var h = new MenuHarness(width, height);
        // The first layout gets two wins, so that its count label is in use when the room below is
        // measured.
        h.Prefs.SetInt(PrefKeys.Played("Shape0"), 2);
        h.StartSettled(ShapesScene.Name);
        var (top, bottom) = LabelRoom(h.Controller<ShapesScene>().content.Children[0]);
        // Shares are compared because a card on the screen and its preview picture differ in size.
        // The failure message turns the share back into pixels of a 256 px picture.
        Assert.True(top <= LayoutPreview.TopRoom / LayoutPreview.Size, $"the band reaches {top * 256:0} px of 256 down");
        Assert.True(bottom <= LayoutPreview.BottomRoom / LayoutPreview.Size, $"the name and count reach {bottom * 256:0} px of 256 up");
        // The two drawing classes each hold their own pair of rooms. They must agree, because the
        // labels lie in the same places on a card whichever of them drew its picture.
        Assert.Equal((LayoutPreview.TopRoom, LayoutPreview.BottomRoom), (AssetForge.Art.ThumbsForge.TopRoom, AssetForge.Art.ThumbsForge.BottomRoom));
    }

    /// <summary>Rows of a preview with a tile on them: light pixels, inside the card's rim and clear of its round corners.</summary>
    static List<int> TileRows(SkiaSharp.SKBitmap bmp)
    {
        var rows = new List<int>();
        // Leaves out 8 rows at the top and bottom and 32 columns at each side, so that the rim and
        // the round corners are not taken for tiles.
        for (int y = 8; y < bmp.Height - 8; y++)
            for (int x = 32; x < bmp.Width - 32; x++)
            {
                var c = bmp.GetPixel(x, y);
                // A pixel counts when it is more than half opaque and bright in red and green;
                // blue is not looked at. The first such pixel settles the row, so each row is
                // listed once and the list rises.
                if (c.Alpha > 128 && c.Red > 120 && c.Green > 100)
                {
                    rows.Add(y);
                    break;
                }
            }
        return rows;
    }

    [Fact]
    public void No_preview_has_a_tile_under_the_band_or_the_names()
    {
        for (int i = 0; i < 42; i++)
        {
            using var bmp = SkiaSharp.SKBitmap.Decode(ResourceFiles.PathOf($"ShapesThumbs/ShapeThumb{i}.png"));
            var rows = TileRows(bmp);
            // A blank picture would have no rows to compare, so it fails here with a clear cause.
            Assert.NotEmpty(rows);
            // Rows count from the top of the bitmap, so the smallest is tested against the band
            // and the largest against the names. Both must lie between TopRoom and 256 −
            // BottomRoom.
            Assert.InRange(rows.Min(), LayoutPreview.TopRoom, 256f - LayoutPreview.BottomRoom);
            Assert.InRange(rows.Max(), LayoutPreview.TopRoom, 256f - LayoutPreview.BottomRoom);
        }
        // A layout is also drawn at run time, as for a file in the player's folder, and has to
        // keep the same rooms as the packed pictures. The texture's Data is an encoded image, so
        // it is decoded like a file.
        var layout = LanternPairs.Board.LayoutFolder.Parse(File.ReadAllText(ResourceFiles.PathOf("Shapes/Shape41.xml")));
        using var drawn = SkiaSharp.SKBitmap.Decode(LayoutPreview.Draw("layouts/x.xml", layout).Texture.Data);
        var drawnRows = TileRows(drawn);
        Assert.InRange(drawnRows.Min(), LayoutPreview.TopRoom, 256f - LayoutPreview.BottomRoom);
        Assert.InRange(drawnRows.Max(), LayoutPreview.TopRoom, 256f - LayoutPreview.BottomRoom);
    }
}

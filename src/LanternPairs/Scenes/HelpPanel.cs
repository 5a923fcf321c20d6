using System.Numerics;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// The help page over a screen: the rules in five lines with a picture of free and blocked
/// tiles, and every key and pointer gesture, written from the key tables. It lies on its own
/// interface root above everything else, behind a backdrop that catches every tap, so nothing
/// under it can be pressed while it is up. Its text never gets smaller than a readable size:
/// on a small window the page scrolls (wheel, arrow keys, drag) instead. The screen that owns it
/// opens it and asks it each frame whether the player closed it; the texts are filled in at each
/// opening, so a change of language shows at once.
/// </summary>
public sealed class HelpPanel
{
    public const string RootName = "HelpCanvas";

    /// <summary>The smallest size, in pixels, the page's smallest text is drawn at before the page scrolls instead.</summary>
    public const float MinTextPixels = 13f;

    const float Pad = 44f;
    const float ColumnWidth = 540f;
    const float ColumnGap = 60f;
    const float KeysWidth = 235f;
    const float KeysGap = 18f;
    const float TitleHeight = 64f;
    const float HeadingHeight = 46f;
    const float RuleSize = 25f, RowSize = 23f, HeadingSize = 30f, CloseSize = 22f;
    const float LineFactor = 1.22f;
    const float ViewTop = 30f, ViewBottom = 76f;
    const float KeyScroll = 80f;

    static readonly Vector2 PictureSize = new(416f, 160f);
    static readonly Color4 FreeGreen = new(0.45f, 0.86f, 0.55f, 1f);
    static readonly Color4 BlockedRed = new(1f, 0.5f, 0.45f, 1f);

    readonly Element root;
    readonly Canvas canvas;
    readonly RectTransform page, view, content;
    readonly ScrollView scroll;
    readonly TextLabel title, keysHeading, mouseHeading, menusHeading, closeHint, freeCaption, blockedCaption;
    readonly TextLabel[] rules = new TextLabel[5];
    readonly RectTransform picture, legend;
    readonly List<Row> gameRows = new(), pointerRows = new(), menuRows = new();
    (int W, int H) laidOutFor;

    // A press on the page closes it when it comes up without having dragged the page.
    bool pressed, dragged;
    Vector2 pressAt;

    /// <summary>One line of the key lists: the keys (or gesture) and what they do, and the ids they are written from.</summary>
    sealed record Row(TextLabel Keys, TextLabel Action, Func<string> KeysText, string Words);

    HelpPanel(Engine engine)
    {
        canvas = UiFactory.Canvas(engine, RootName, DrawOrder.HelpPanel);
        root = canvas.Element;

        var backdrop = UiFactory.Image(root, "HelpBackdrop", SceneCommon.Art(engine, "UI/white"), color: new Color4(0f, 0f, 0f, 0.6f));
        backdrop.Rect.Stretch();

        var panel = UiFactory.Image(root, "HelpPage", SceneCommon.Art(engine, "UI/Dialog/panel"), new Vector2(ColumnWidth, ColumnWidth), raycastTarget: false);
        page = panel.Rect;

        // The part of the page that scrolls; a drag or the wheel anywhere over the help moves it.
        var viewport = UiFactory.Image(page.Element, "HelpView", null, color: Color4.Clear);
        view = viewport.Rect;
        content = UiFactory.Rect(view.Element, "HelpContent");
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        scroll = root.AddComponent<ScrollView>();
        scroll.Viewport = view;
        scroll.Content = content;

        title = Label("HelpTitle", 46f, Palette.Gold, TextAlignment.Center, bold: true);
        for (int i = 0; i < rules.Length; i++)
        {
            rules[i] = Label("HelpRule" + (i + 1), RuleSize, Palette.Cream, TextAlignment.Left);
            rules[i].Wrap = true;
        }
        picture = UiFactory.Image(content.Element, "HelpPicture", SceneCommon.Art(engine, "UI/Help/free_blocked"), PictureSize, raycastTarget: false).Rect;
        legend = UiFactory.Rect(content.Element, "HelpLegend", new Vector2(PictureSize.X, 34f));
        freeCaption = UiFactory.Text(legend.Element, "HelpFree", "", 24f, color: FreeGreen, alignment: TextAlignment.Right);
        freeCaption.Rect.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-14f, 0f), new Vector2(-14f, 0f));
        freeCaption.Bold = true;
        blockedCaption = UiFactory.Text(legend.Element, "HelpBlocked", "", 24f, color: BlockedRed, alignment: TextAlignment.Left);
        blockedCaption.Rect.Set(new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(14f, 0f), new Vector2(-14f, 0f));
        blockedCaption.Bold = true;

        keysHeading = Label("HelpKeys", HeadingSize, Palette.Gold, TextAlignment.Left, bold: true);
        foreach (var line in GameKeys.Table.HelpLines()) gameRows.Add(MakeRow("HelpKeyRow" + gameRows.Count, () => KeyText(line.Keys), line.Words));
        mouseHeading = Label("HelpMouse", HeadingSize, Palette.Gold, TextAlignment.Left, bold: true);
        foreach (var (gesture, words) in GameKeys.PointerLines) pointerRows.Add(MakeRow("HelpPointerRow" + pointerRows.Count, () => Strings.Get(gesture), words));
        menusHeading = Label("HelpMenus", HeadingSize, Palette.Gold, TextAlignment.Left, bold: true);
        foreach (var line in MenuKeys.Table.HelpLines()) menuRows.Add(MakeRow("HelpMenuRow" + menuRows.Count, () => KeyText(line.Keys), line.Words));

        closeHint = UiFactory.Text(page.Element, "HelpClose", "", CloseSize, color: Palette.Muted, alignment: TextAlignment.Center);

        root.SetActive(false);
    }

    TextLabel Label(string name, float size, Color4 color, TextAlignment alignment, bool bold = false)
    {
        var label = UiFactory.Text(content.Element, name, "", size, color: color, alignment: alignment);
        label.Bold = bold;
        return label;
    }

    Row MakeRow(string name, Func<string> keysText, string words)
    {
        var row = UiFactory.Rect(content.Element, name, new Vector2(ColumnWidth, 30f));
        var keys = UiFactory.Text(row.Element, "Keys", "", RowSize, color: Palette.Gold, alignment: TextAlignment.TopRight);
        keys.Bold = true;
        keys.Wrap = true;
        var action = UiFactory.Text(row.Element, "Action", "", RowSize, color: Palette.Cream, alignment: TextAlignment.TopLeft);
        action.Wrap = true;
        return new Row(keys, action, keysText, words);
    }

    /// <summary>Makes the page, hidden, on the scene being built.</summary>
    public static HelpPanel Build(Engine engine) => new(engine);

    public bool IsOpen => root.ActiveSelf;

    public Element Root => root;

    /// <summary>How far the page can scroll, in layout units; 0 when all of it is on show.</summary>
    public float ScrollRange => scroll.ScrollRange;

    /// <summary>1 shows the top of the page, 0 its end.</summary>
    public float ScrollPosition => scroll.VerticalNormalizedPosition;

    public void Open()
    {
        title.Text = Strings.Get("help_title");
        for (int i = 0; i < rules.Length; i++) rules[i].Text = Strings.Get("help_rule_" + (i + 1));
        freeCaption.Text = "\u2713 " + Strings.Get("help_free");
        blockedCaption.Text = "\u2717 " + Strings.Get("help_blocked");
        keysHeading.Text = Strings.Get("help_keys");
        mouseHeading.Text = Strings.Get("help_mouse");
        menusHeading.Text = Strings.Get("help_menus");
        foreach (var row in gameRows.Concat(pointerRows).Concat(menuRows))
        {
            row.Keys.Text = row.KeysText();
            row.Action.Text = Strings.Get(row.Words);
        }
        closeHint.Text = Strings.Get("help_close");
        laidOutFor = default;
        pressed = false;
        root.SetActive(true);
        Fit();
        scroll.VerticalNormalizedPosition = 1f;
    }

    public void Close() => root.SetActive(false);

    static string KeyText(string keys) =>
        keys.Replace("{space}", Strings.Get("key_space"), StringComparison.Ordinal)
            .Replace("{esc}", Strings.Get("key_esc"), StringComparison.Ordinal)
            .Replace("{enter}", Strings.Get("key_enter"), StringComparison.Ordinal)
            .Replace("{home}", Strings.Get("key_home"), StringComparison.Ordinal);

    /// <summary>
    /// While the page is up: true when the player closed it this frame (back, help, or a click
    /// that did not drag the page). The owner then closes it and takes nothing else from the
    /// frame's input. The arrow keys scroll it.
    /// </summary>
    public bool CloseAsked(InputState input)
    {
        Fit();
        if (GameKeys.Table.First(input, GameKeys.HelpOpen) is { } action)
        {
            if (action == KeyAction.FocusUp) scroll.ScrollBy(-KeyScroll);
            else if (action == KeyAction.FocusDown) scroll.ScrollBy(KeyScroll);
            else return true;
        }
        if (input.PointerDown)
        {
            pressed = true;
            dragged = false;
            pressAt = input.PointerPosition;
        }
        if (pressed && (scroll.IsDragging || Vector2.Distance(input.PointerPosition, pressAt) > UiSystem.DragThreshold)) dragged = true;
        if (pressed && (input.PointerUp || !input.PointerHeld))
        {
            pressed = false;
            return !dragged;
        }
        return false;
    }

    /// <summary>
    /// As many columns (three, two or one) as give the largest text, scaled to leave a margin
    /// around the page; never below <see cref="MinTextPixels"/> for the smallest text: where no
    /// arrangement fits the window at that size, one column scrolls.
    /// </summary>
    void Fit()
    {
        var screen = root.Engine.Screen;
        var size = (screen.Width, screen.Height);
        if (size == laidOutFor) return;
        laidOutFor = size;

        float minScale = MinTextPixels / CloseSize;
        int columns = 1;
        float best = 0f;
        for (int n = 3; n >= 1; n--)
        {
            var (w, h) = PageSize(n);
            float s = MathF.Min(MathF.Min(screen.Width * 0.94f / w, screen.Height * 0.94f / h), 1.4f);
            if (s >= minScale && s > best + 0.01f)
            {
                best = s;
                columns = n;
            }
        }
        if (best == 0f)
        {
            // Nothing fits: the most columns that the width takes at the least size, a little
            // larger where the width allows, as the page scrolls anyway.
            columns = 1;
            for (int n = 3; n > 1 && columns == 1; n--)
                if (PageSize(n).Width * minScale <= screen.Width * 0.94f) columns = n;
        }
        var (pageWidth, pageHeight) = PageSize(columns);
        float contentHeight = pageHeight - ViewTop - ViewBottom;
        float scale = best > 0f ? best : Math.Clamp(screen.Width * 0.94f / pageWidth, minScale, minScale * 1.25f);
        canvas.ConstantScaleFactor = scale;
        float shownHeight = MathF.Min(pageHeight, screen.Height * 0.96f / scale);
        page.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(pageWidth, shownHeight));
        view.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, (ViewBottom - ViewTop) / 2f), new Vector2(-2f * Pad, -(ViewTop + ViewBottom)));
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), content.AnchoredPosition with { X = 0f }, new Vector2(0f, contentHeight));
        closeHint.Rect.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(-2f * Pad, 40f));
    }

    /// <summary>The page's outer size with <paramref name="columns"/> columns, everything placed for it.</summary>
    (float Width, float Height) PageSize(int columns)
    {
        float width = columns * ColumnWidth + (columns - 1) * ColumnGap;
        return (width + 2f * Pad, ViewTop + LayOut(columns, width) + ViewBottom);
    }

    /// <summary>Places everything inside the content, <paramref name="width"/> wide; its height.</summary>
    float LayOut(int columns, float width)
    {
        Place(title.Rect, 0f, 0f, width, TitleHeight);
        float top = TitleHeight + 16f;
        float y = top;
        foreach (var rule in rules)
        {
            float h = Lines(rule.Text, RuleSize, ColumnWidth, bold: false) * RuleSize * LineFactor;
            Place(rule.Rect, 0f, y, ColumnWidth, h);
            y += h + 12f;
        }
        float pictureX = (ColumnWidth - PictureSize.X) / 2f;
        Place(picture, pictureX, y + 6f, PictureSize.X, PictureSize.Y);
        Place(legend, pictureX, y + 10f + PictureSize.Y, PictureSize.X, 34f);
        y += PictureSize.Y + 60f;

        // The rules first; the game's keys in the next column, if any, and the mouse and the
        // menus in the last one.
        const float step = ColumnWidth + ColumnGap;
        float keysX = columns > 1 ? step : 0f;
        float keysY = columns > 1 ? top : y + 8f;
        float keysEnd = Section(keysHeading, gameRows, keysX, keysY);
        float restX = (columns - 1) * step;
        float restY = columns == 3 ? top : columns == 2 ? y : keysEnd + 10f;
        float end = Section(menusHeading, menuRows, restX, Section(mouseHeading, pointerRows, restX, restY) + 10f);
        return MathF.Max(MathF.Max(y, keysEnd), end);
    }

    static float Section(TextLabel heading, List<Row> rows, float x, float y)
    {
        Place(heading.Rect, x, y, ColumnWidth, HeadingHeight);
        y += HeadingHeight + 4f;
        float actionWidth = ColumnWidth - KeysWidth - KeysGap;
        foreach (var row in rows)
        {
            int lines = Math.Max(Lines(row.Keys.Text, RowSize, KeysWidth, bold: true), Lines(row.Action.Text, RowSize, actionWidth, bold: false));
            float h = lines * RowSize * LineFactor;
            var rect = row.Keys.Element.Parent!.Rect!;
            Place(rect, x, y, ColumnWidth, h);
            row.Keys.Rect.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(KeysWidth, 0f));
            row.Action.Rect.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(KeysWidth + KeysGap, 0f), new Vector2(actionWidth, 0f));
            y += h + 6f;
        }
        return y;
    }

    /// <summary>
    /// About how many lines <paramref name="text"/> takes in a box <paramref name="width"/>
    /// wide, word by word from the average widths of the packed font's glyphs, a little on the
    /// wide side: the box grows with it, and a label that still does not fit shrinks a little.
    /// </summary>
    static int Lines(string text, float size, float width, bool bold)
    {
        float glyph = size * (bold ? 0.58f : 0.52f);
        int lines = 1;
        float used = 0f;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            float w = word.Length * glyph;
            if (used > 0f && used + glyph + w > width)
            {
                lines++;
                used = 0f;
            }
            used += (used > 0f ? glyph : 0f) + w;
            while (used > width)
            {
                lines++;
                used -= width;
            }
        }
        return lines;
    }

    /// <summary>Puts a rectangle at (x, y) from the content's top left corner, in layout units.</summary>
    static void Place(RectTransform rect, float x, float y, float width, float height) =>
        rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));
}

using System.Numerics;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// The help page over a screen: the rules in five lines with a picture of free and blocked
/// tiles, and the keys. It lies on its own interface root above everything else, behind a
/// backdrop that catches every tap, so nothing under it can be pressed while it is up. The
/// screen that owns it opens it and asks it each frame whether the player closed it; the
/// texts are filled in at each opening, so a change of language shows at once.
/// </summary>
public sealed class HelpPanel
{
    public const string RootName = "HelpCanvas";

    /// <summary>Outer size of the page in layout units, side by side and stacked.</summary>
    static readonly Vector2 WideSize = new(1140f, 840f);
    static readonly Vector2 TallSize = new(640f, 1270f);

    const float Pad = 44f;
    const float ColumnWidth = 500f;
    const float RuleHeight = 84f;
    const float RowHeight = 33f;

    static readonly Color4 FreeGreen = new(0.45f, 0.86f, 0.55f, 1f);
    static readonly Color4 BlockedRed = new(1f, 0.5f, 0.45f, 1f);

    /// <summary>The keys the page lists: what is pressed, and the id of what it does.</summary>
    static readonly IReadOnlyList<(string Keys, string Action)> KeyRows = GameKeys.HelpLines;

    readonly Element root;
    readonly Canvas canvas;
    readonly RectTransform page;
    readonly TextLabel title, keysHeading, closeHint, freeCaption, blockedCaption;
    readonly TextLabel[] rules = new TextLabel[5];
    readonly RectTransform picture, legend, keysBlock;
    readonly (TextLabel Keys, TextLabel Action)[] keyLabels = new (TextLabel, TextLabel)[KeyRows.Count];
    (int W, int H) laidOutFor;

    HelpPanel(Engine engine)
    {
        canvas = UiFactory.Canvas(engine, RootName, DrawOrder.HelpPanel);
        root = canvas.Element;

        var backdrop = UiFactory.Image(root, "HelpBackdrop", SceneCommon.Art(engine, "UI/white"), color: new Color4(0f, 0f, 0f, 0.6f));
        backdrop.Rect.Stretch();

        var panel = UiFactory.Image(root, "HelpPage", SceneCommon.Art(engine, "UI/Dialog/panel"), WideSize, raycastTarget: false);
        page = panel.Rect;

        title = Label("HelpTitle", 46f, Palette.Gold, TextAlignment.Center, bold: true);
        for (int i = 0; i < rules.Length; i++)
        {
            rules[i] = Label("HelpRule" + (i + 1), 25f, Palette.Cream, TextAlignment.Left);
            rules[i].Wrap = true;
        }
        picture = UiFactory.Image(page.Element, "HelpPicture", SceneCommon.Art(engine, "UI/Help/free_blocked"), new Vector2(416f, 160f), raycastTarget: false).Rect;
        legend = UiFactory.Rect(page.Element, "HelpLegend", new Vector2(416f, 34f));
        freeCaption = UiFactory.Text(legend.Element, "HelpFree", "", 24f, color: FreeGreen, alignment: TextAlignment.Right);
        freeCaption.Rect.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-14f, 0f), new Vector2(-14f, 0f));
        freeCaption.Bold = true;
        blockedCaption = UiFactory.Text(legend.Element, "HelpBlocked", "", 24f, color: BlockedRed, alignment: TextAlignment.Left);
        blockedCaption.Rect.Set(new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(14f, 0f), new Vector2(-14f, 0f));
        blockedCaption.Bold = true;

        keysHeading = Label("HelpKeys", 30f, Palette.Gold, TextAlignment.Left, bold: true);
        keysBlock = UiFactory.Rect(page.Element, "HelpKeyTable", new Vector2(ColumnWidth, KeyRows.Count * RowHeight));
        for (int i = 0; i < KeyRows.Count; i++)
        {
            var row = UiFactory.Rect(keysBlock.Element, "HelpKeyRow" + i, new Vector2(ColumnWidth, RowHeight));
            row.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, -RowHeight * i), new Vector2(0f, RowHeight));
            var keys = UiFactory.Text(row.Element, "Keys", "", 23f, color: Palette.Gold, alignment: TextAlignment.Right);
            keys.Rect.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(140f, 0f));
            keys.Bold = true;
            var action = UiFactory.Text(row.Element, "Action", "", 23f, color: Palette.Cream, alignment: TextAlignment.Left);
            action.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(82f, 0f), new Vector2(-164f, 0f));
            keyLabels[i] = (keys, action);
        }
        closeHint = Label("HelpClose", 22f, Palette.Muted, TextAlignment.Center);

        root.SetActive(false);
    }

    TextLabel Label(string name, float size, Color4 color, TextAlignment alignment, bool bold = false)
    {
        var label = UiFactory.Text(page.Element, name, "", size, color: color, alignment: alignment);
        label.Bold = bold;
        return label;
    }

    /// <summary>Makes the page, hidden, on the scene being built.</summary>
    public static HelpPanel Build(Engine engine) => new(engine);

    public bool IsOpen => root.ActiveSelf;

    public Element Root => root;

    public void Open()
    {
        title.Text = Strings.Get("help_title");
        for (int i = 0; i < rules.Length; i++) rules[i].Text = Strings.Get("help_rule_" + (i + 1));
        freeCaption.Text = "\u2713 " + Strings.Get("help_free");
        blockedCaption.Text = "\u2717 " + Strings.Get("help_blocked");
        keysHeading.Text = Strings.Get("help_keys");
        for (int i = 0; i < KeyRows.Count; i++)
        {
            keyLabels[i].Keys.Text = KeyText(KeyRows[i].Keys);
            keyLabels[i].Action.Text = Strings.Get(KeyRows[i].Action);
        }
        closeHint.Text = Strings.Get("help_close");
        laidOutFor = default;
        root.SetActive(true);
        Fit();
    }

    public void Close() => root.SetActive(false);

    static string KeyText(string keys) =>
        keys.Replace("{space}", Strings.Get("key_space"), StringComparison.Ordinal)
            .Replace("{esc}", Strings.Get("key_esc"), StringComparison.Ordinal)
            .Replace("{enter}", Strings.Get("key_enter"), StringComparison.Ordinal)
            .Replace("{home}", Strings.Get("key_home"), StringComparison.Ordinal);

    /// <summary>
    /// While the page is up: true when the player closed it this frame (back, help or a press
    /// anywhere). The owner then closes it and takes nothing else from the frame's input.
    /// </summary>
    public bool CloseAsked(InputState input)
    {
        Fit();
        return GameKeys.Table.First(input, GameKeys.HelpOpen) != null || input.PointerDown;
    }

    /// <summary>Side by side on a wide screen, stacked on a tall one; scaled to leave a margin around the page.</summary>
    void Fit()
    {
        var screen = root.Engine.Screen;
        var size = (screen.Width, screen.Height);
        if (size == laidOutFor) return;
        laidOutFor = size;

        bool wide = screen.Width >= screen.Height;
        var outer = wide ? WideSize : TallSize;
        float scale = MathF.Min(screen.Width * 0.94f / outer.X, screen.Height * 0.94f / outer.Y);
        canvas.ConstantScaleFactor = MathF.Min(scale, 1.4f);
        page.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, outer);

        Place(title.Rect, Pad, 34f, outer.X - 2f * Pad, 60f);
        float y = 110f;
        for (int i = 0; i < rules.Length; i++)
        {
            Place(rules[i].Rect, Pad, y, ColumnWidth, RuleHeight);
            y += RuleHeight + 6f;
        }

        // Beside the rules on a wide page, under them on a tall one: the picture, then the keys.
        float x = wide ? outer.X - Pad - ColumnWidth : Pad;
        if (wide) y = 110f;
        else y += 8f;
        float pictureX = x + (ColumnWidth - picture.Width) / 2f;
        Place(picture, pictureX, y, picture.Width, picture.Height);
        Place(legend, pictureX, y + picture.Height + 4f, picture.Width, 34f);
        y += picture.Height + 58f;
        Place(keysHeading.Rect, x, y, ColumnWidth, 44f);
        Place(keysBlock, x, y + 50f, ColumnWidth, KeyRows.Count * RowHeight);

        Place(closeHint.Rect, Pad, outer.Y - 36f - 34f, outer.X - 2f * Pad, 34f);
    }

    /// <summary>Puts a rectangle at (x, y) from the page's top left corner, in layout units.</summary>
    static void Place(RectTransform rect, float x, float y, float width, float height) =>
        rect.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));
}

using System.Numerics;
using System.Text.Json.Nodes;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;

namespace LanternPairs.Menus;

/// <summary>
/// Why a layout of the player's folder cannot be played, shown when its card is clicked: the
/// file's name, the loader's own reason and how to mend it. It lies on its own interface root
/// over the chooser, behind a backdrop that takes every press, so the click or key that closes
/// it does nothing else. The name and the reason are outside text and come in cleaned.
/// </summary>
internal sealed class LayoutFaultNotice
{
    public const string RootName = "LayoutFaultCanvas";

    /// <summary>Narrow enough that a small window shows it with readable words, tall enough for a wrapped title.</summary>
    static readonly Vector2 Size = new(600f, 460f);

    /// <summary>From the panel's edge to its words: its inner line lies within 34.</summary>
    const float Pad = 50f;

    readonly Element root;
    readonly Canvas canvas;
    readonly TextLabel title, name, reason, fix, close;
    readonly LabelRow nameLine = new(floorShare: 0.7f);
    (int W, int H) laidOutFor;
    double openedAt;

    /// <summary>Seconds after opening in which a press does not close the notice: the second half of a double click.</summary>
    public const double DoubleClickTime = 0.4;

    LayoutFaultNotice(Engine engine)
    {
        // Over the chooser and under the tooltips, where the help page lies on the other screens.
        canvas = UiFactory.Canvas(engine, RootName, DrawOrder.HelpPanel);
        root = canvas.Element;
        var backdrop = UiFactory.Image(root, "LayoutFaultBackdrop", SceneCommon.Art(engine, "UI/white"), color: new Color4(0f, 0f, 0f, 0.6f));
        backdrop.Rect.Stretch();
        var panel = UiFactory.Image(root, "LayoutFaultPanel", SceneCommon.Art(engine, "UI/Dialog/panel"), Size, raycastTarget: false);
        panel.Rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Size);

        title = Label(panel.Element, "LayoutFaultTitle", 30f, Palette.Gold, 44f, 76f, bold: true);
        title.Wrap = true;
        name = Label(panel.Element, "LayoutFaultName", 24f, Palette.Cream, 124f, 36f, bold: true);
        nameLine.Add(name);
        reason = Label(panel.Element, "LayoutFaultReason", 21f, Palette.Cream, 166f, 130f);
        reason.Wrap = true;
        fix = Label(panel.Element, "LayoutFaultFix", 18f, Palette.Muted, 300f, 72f);
        fix.Wrap = true;
        close = Label(panel.Element, "LayoutFaultClose", 17f, Palette.Muted, 382f, 28f);
        root.SetActive(false);
    }

    static TextLabel Label(Element panel, string labelName, float size, Color4 color, float y, float height, bool bold = false)
    {
        var label = UiFactory.Text(panel, labelName, "", size, color: color);
        label.Bold = bold;
        label.Rect.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -y), new Vector2(-2f * Pad, height));
        return label;
    }

    public static LayoutFaultNotice Build(Engine engine) => new(engine);

    public bool IsOpen => root.ActiveSelf;

    /// <summary>The reason on show, as the loader gave it (cleaned), or none.</summary>
    public string? Reason => IsOpen ? reason.Text : null;

    /// <summary>Opens the notice for the file <paramref name="fileName"/>, refused for <paramref name="fault"/>.</summary>
    public void Open(string fileName, string fault)
    {
        title.Text = Strings.Get("layout_broken_title");
        name.Text = LayoutNames.Shown(fileName);
        reason.Text = LayoutNames.Shown(fault);
        fix.Text = Strings.Get("layout_broken_fix");
        close.Text = Strings.Get("notice_close");
        laidOutFor = default;
        openedAt = root.Engine.Clock.Time;
        root.SetActive(true);
        Fit();
    }

    public void Close() => root.SetActive(false);

    /// <summary>
    /// The automation snapshot's view of the chooser's words: the tooltip on show (any screen's)
    /// and the notice of a refused layout with its file and reason.
    /// </summary>
    public static void Describe(Engine engine, JsonObject root)
    {
        if (engine.FindComponent<TooltipView>()?.Shown is { } tip) root["tooltip"] = tip;
        if (engine.FindComponent<ShapesScene>()?.faultNotice is { IsOpen: true } notice)
            root["layoutFault"] = new JsonObject { ["name"] = notice.name.Text, ["reason"] = notice.reason.Text };
    }

    /// <summary>
    /// While the notice is up: true when the player closed it this frame (back, Enter or a press
    /// anywhere, but for the second press of the double click that may have opened it). The owner
    /// then closes it and takes nothing else from the frame's input.
    /// </summary>
    public bool CloseAsked(InputState input)
    {
        Fit();
        bool press = input.PointerDown && root.Engine.Clock.Time - openedAt >= DoubleClickTime;
        return MenuKeys.Table.Pressed(input, KeyAction.Back) || MenuKeys.Table.Pressed(input, KeyAction.Take) || press;
    }

    /// <summary>Scaled to leave a margin around the panel at any window size.</summary>
    void Fit()
    {
        var screen = root.Engine.Screen;
        var size = (screen.Width, screen.Height);
        if (size != laidOutFor)
        {
            laidOutFor = size;
            float scale = MathF.Min(screen.Width * 0.94f / Size.X, screen.Height * 0.94f / Size.Y);
            canvas.ConstantScaleFactor = MathF.Min(scale, 1.2f);
        }
        nameLine.Apply(root.Engine);
    }
}

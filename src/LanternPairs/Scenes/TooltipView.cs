using System.Numerics;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// The tooltip of a screen: when the pointer has rested a moment over a control that has words
/// for it (its name and its key, "Hint (H)"), a small dark plate with them shows beside the
/// control, clear of every other control. A greyed control shows its words too. Moving off, or
/// pressing, puts them away.
/// </summary>
public sealed class TooltipView : Controller
{
    public const string RootName = "TooltipCanvas";

    /// <summary>Seconds of rest before the words show.</summary>
    public const float Delay = 0.6f;

    const float FontSize = 22f, Height = 42f, Gap = 8f;

    /// <summary>The smallest the words are drawn, in window pixels: a small window scales the canvas down, the words no further.</summary>
    internal const float MinPixels = 13f;

    /// <summary>The widest a plate grows, the lines of a wrapped text and the most of them.</summary>
    const float MaxWidth = 640f, LineHeight = 28f;
    const int MaxLines = 6;

    Canvas canvas = null!;
    Image plate = null!;
    TextLabel label = null!;

    public static TooltipView Build(Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, RootName, DrawOrder.Tooltip);
        var plate = UiFactory.Image(canvas.Element, "Tooltip", SceneCommon.Art(engine, "UI/Buttons/button_pill_white"),
            new Vector2(200f, Height), new Color4(0.05f, 0.06f, 0.1f, 0.9f), raycastTarget: false);
        var label = UiFactory.Text(plate.Element, "TooltipLabel", "", FontSize, color: Palette.Cream);
        label.Rect.Stretch(left: 16f, right: 16f);
        plate.Element.SetActive(false);
        var view = new TooltipView { canvas = canvas, plate = plate, label = label };
        canvas.Element.AddComponent(view);
        return view;
    }

    /// <summary>The words on show, or none.</summary>
    public string? Shown => plate.Element.ActiveSelf ? label.Text : null;

    /// <summary>The words "name (key)" of a control, in the language in use when they show.</summary>
    public static Func<string> Tip(string nameId, string? key = null) =>
        () => key == null ? Strings.Get(nameId) : Strings.Get(nameId) + " (" + key + ")";

    /// <summary>The words of a control whose action has a key: its first key in <paramref name="keys"/>.</summary>
    internal static Func<string> Tip(string nameId, KeyTable keys, KeyAction action) => Tip(nameId, keys.FirstKey(action));

    protected override void OnFrame()
    {
        var ui = UiSystem.For(Engine);
        var control = ui.Pointed;
        string? text = control != null && !ui.HoverPressed && ui.HoverRest >= Delay ? control.Tooltip?.Invoke() : null;
        // The pointer rests and nothing else moves, so the loop sleeps: it wakes when the words are
        // due. The rest is counted in real time, so it comes due in a paused game too.
        if (control?.Tooltip != null && !ui.HoverPressed && ui.HoverRest < Delay)
            Engine.WakeWithin(Delay - ui.HoverRest);
        if (text == null)
        {
            if (plate.Element.ActiveSelf) plate.Element.SetActive(false);
            placedFor = default;
            return;
        }
        var over = control!.Rect.ScreenRect;
        var key = (control, text, over, Engine.Screen.Width, Engine.Screen.Height);
        if (plate.Element.ActiveSelf && key == placedFor) return;
        placedFor = key;
        Place(text, control, over);
    }

    (Selectable?, string?, RectF, int, int) placedFor;

    /// <summary>
    /// Puts the plate beside the control: under it, else over it, else to its left or right,
    /// the first of them inside the window that covers no other control; where each covers
    /// some, the one that covers least.
    /// </summary>
    void Place(string text, Selectable control, RectF over)
    {
        label.Text = text;
        float s = canvas.ScaleFactor;
        var screen = Engine.Screen;
        // Below the readable size the plate and its words grow together, in canvas units.
        float grow = MathF.Max(1f, MinPixels / (FontSize * s));
        float font = FontSize * grow;
        label.FontSize = font;
        // The plate is made to the text's rough width; a text longer than a line (a layout's
        // reason for being refused) wraps onto more lines of a wider plate, and whatever the
        // rough count missed shrinks inside it rather than spilling.
        float room = MathF.Min(MaxWidth, screen.Width / s - 2f * Gap);
        float rough = text.Length * font * 0.56f + 40f;
        int lines = rough <= room ? 1 : Math.Min(MaxLines, (int)MathF.Ceiling(text.Length * font * 0.6f / MathF.Max(1f, room - 32f)));
        float width = lines == 1 ? rough : room;
        float height = lines == 1 ? Height * grow : lines * LineHeight * grow + 16f;
        label.Wrap = lines > 1;
        float w = width * s, h = height * s, gap = Gap * s;
        float cx = Math.Clamp(over.X + over.Width / 2f, w / 2f + gap, screen.Width - w / 2f - gap);
        float cy = Math.Clamp(over.Y + over.Height / 2f, h / 2f + gap, screen.Height - h / 2f - gap);
        float below = over.Y - gap - h, above = over.YMax + gap;
        // Centred under or over it first, then beside it, then flush with one of its edges, then
        // past a corner: a button in a row or a column has a neighbour on some of these sides.
        Span<RectF> places =
        [
            new RectF(cx - w / 2f, below, w, h),
            new RectF(cx - w / 2f, above, w, h),
            new RectF(over.X - gap - w, cy - h / 2f, w, h),
            new RectF(over.XMax + gap, cy - h / 2f, w, h),
            new RectF(over.XMax - w, below, w, h),
            new RectF(over.X, below, w, h),
            new RectF(over.XMax - w, above, w, h),
            new RectF(over.X, above, w, h),
            new RectF(over.X - gap - w, below, w, h),
            new RectF(over.XMax + gap, below, w, h),
            new RectF(over.X - gap - w, above, w, h),
            new RectF(over.XMax + gap, above, w, h),
        ];
        var others = OtherControls(control);
        RectF best = places[0];
        float least = float.MaxValue;
        foreach (var place in places)
        {
            if (place.X < 0f || place.Y < 0f || place.XMax > screen.Width || place.YMax > screen.Height) continue;
            float covered = 0f;
            foreach (var other in others)
            {
                var cut = place.Intersect(other);
                if (cut.Width > 0f && cut.Height > 0f) covered += cut.Width * cut.Height;
            }
            if (covered < least)
            {
                least = covered;
                best = place;
            }
            if (covered == 0f) break;
        }
        plate.Rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(best.X / s, best.Y / s), new Vector2(width, height));
        plate.Element.SetActive(true);
    }

    /// <summary>Where the other controls on show catch taps, in screen pixels.</summary>
    List<RectF> OtherControls(Selectable control)
    {
        var list = new List<RectF>();
        foreach (var target in UiSystem.TapTargets(Engine))
        {
            Selectable? owner = null;
            for (var e = target.Element; e != null && owner == null; e = e.Parent) owner = e.GetComponent<Selectable>();
            if (owner != null && owner != control) list.Add(target.Rect);
        }
        return list;
    }
}

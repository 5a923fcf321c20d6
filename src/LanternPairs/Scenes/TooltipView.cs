using System.Numerics;
using LanternPairs.Keys;
using LanternPairs.Localization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// The tooltip of a screen: when the pointer has rested a moment over a control that has words
/// for it (its name and its key, "Hint (H)"), a small dark plate with them shows just under the
/// control, or over it where the window ends. Moving off, or pressing, puts it away.
/// </summary>
public sealed class TooltipView : Controller
{
    public const string RootName = "TooltipCanvas";

    /// <summary>Seconds of rest before the words show.</summary>
    public const float Delay = 0.6f;

    const float FontSize = 22f, Height = 42f, Gap = 8f;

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
        var control = ui.Hovered;
        string? text = control != null && !ui.HoverPressed && ui.HoverRest >= Delay ? control.Tooltip?.Invoke() : null;
        // The pointer rests and nothing else moves, so the loop sleeps: it wakes when the words are
        // due. The rest is counted in real time, so it comes due in a paused game too.
        if (control?.Tooltip != null && !ui.HoverPressed && ui.HoverRest < Delay)
            Engine.WakeWithin(Delay - ui.HoverRest);
        if (text == null)
        {
            if (plate.Element.ActiveSelf) plate.Element.SetActive(false);
            return;
        }
        Place(text, control!.Rect.ScreenRect);
    }

    void Place(string text, RectF over)
    {
        label.Text = text;
        float s = canvas.ScaleFactor;
        var screen = Engine.Screen;
        // The plate is made to the text's rough width; a text longer than a line (a layout's
        // reason for being refused) wraps onto more lines of a wider plate, and whatever the
        // rough count missed shrinks inside it rather than spilling.
        float room = MathF.Min(MaxWidth, screen.Width / s - 2f * Gap);
        float rough = text.Length * FontSize * 0.56f + 40f;
        int lines = rough <= room ? 1 : Math.Min(MaxLines, (int)MathF.Ceiling(text.Length * FontSize * 0.6f / MathF.Max(1f, room - 32f)));
        float width = lines == 1 ? rough : room;
        float height = lines == 1 ? Height : lines * LineHeight + 16f;
        label.Wrap = lines > 1;
        bool below = over.Y - (Gap + height) * s >= 0f;
        float y = below ? (over.Y / s) - Gap : (over.YMax / s) + Gap;
        float x = Math.Clamp(over.X / s + over.Width / s / 2f, width / 2f + Gap, screen.Width / s - width / 2f - Gap);
        plate.Rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, below ? 1f : 0f), new Vector2(x, y), new Vector2(width, height));
        plate.Element.SetActive(true);
    }
}

using System.Numerics;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.Ads;

/// <summary>
/// The full-screen house ad: a dark backdrop that swallows every tap, the creative fitted in the
/// middle, and a close control in the top right corner that works from the first frame. Only the
/// creative's own button (the one drawn on the picture) leaves for the promoted link; a click
/// anywhere else does nothing, so a player who was clicking tiles when the ad came up opens no
/// page by the dozen. It sits
/// on its own canvas above every other layer and survives scene switches, as a system overlay would;
/// only its ad removes it. It takes the pointer and keys before the scene sees them.
/// </summary>
public sealed class HouseAdOverlay : Controller
{
    public const string ElementName = "HouseAdOverlay";
    public const int SortingOrder = 30000;
    public const string CloseButtonPath = "UI/Buttons/button_round";
    public const string CloseIconPath = "UI/Icons/icon_close";

    /// <summary>
    /// Where the creative draws its button, as fractions of the picture from its lower left
    /// corner. The packed creative's "Play free" pill lies at 110–470 × 490–590 of its 1200 × 800.
    /// </summary>
    public static readonly RectF ButtonArea = new(110f / 1200f, 210f / 800f, 360f / 1200f, 100f / 800f);

    Action? _onCreative;
    Action? _onClose;
    string? _pressed;

    public RectTransform CreativeRect { get; private set; } = null!;
    public RectTransform CloseRect { get; private set; } = null!;

    /// <summary>The creative's button, laid over the place where the fitted picture shows it.</summary>
    public RectTransform ButtonRect { get; private set; } = null!;

    Vector2 _creativeAspect = Vector2.One;

    internal static HouseAdOverlay Build(Engine engine, Sprite creative, Action onCreative, Action onClose)
    {
        var root = engine.CreateElement(ElementName);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;

        var backdrop = engine.CreateElement("Backdrop", root);
        backdrop.AddComponent<RectTransform>().Stretch();
        var dim = backdrop.AddComponent<Image>();
        dim.Color = new Color4(0f, 0f, 0f, 0.85f);
        dim.RaycastTarget = true;

        var card = engine.CreateElement("Creative", root);
        var cardRect = card.AddComponent<RectTransform>().Stretch(60, 60, 60, 60);
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = creative;
        cardImage.ScaleMode = ImageScaleMode.Fit;

        // Draws nothing: the picture shows the button; this only marks where it is on screen.
        var button = engine.CreateElement("AdButton", card);
        var buttonRect = button.AddComponent<RectTransform>();
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = new Color4(0f, 0f, 0f, 0f);

        // The close control in the look of the game's round buttons when their art is packed,
        // else a plain dark square with a cross.
        var close = engine.CreateElement("Close", root);
        var closeRect = close.AddComponent<RectTransform>()
            .Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-16, -16), new Vector2(72, 72));
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = engine.Resources.LoadSprite(CloseButtonPath);
        if (closeImage.Sprite == null) closeImage.Color = new Color4(0.1f, 0.1f, 0.1f, 0.9f);
        var cross = engine.CreateElement("CloseLabel", close);
        var icon = engine.Resources.LoadSprite(CloseIconPath);
        if (icon != null)
        {
            cross.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
            var iconImage = cross.AddComponent<Image>();
            iconImage.Sprite = icon;
            iconImage.RaycastTarget = false;
        }
        else
        {
            cross.AddComponent<RectTransform>().Stretch();
            var label = cross.AddComponent<TextLabel>();
            label.Text = "X";
            label.FontSize = 40;
            label.Bold = true;
        }

        engine.KeepAcrossScenes(root);
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay._onCreative = onCreative;
        overlay._onClose = onClose;
        overlay.CreativeRect = cardRect;
        overlay.CloseRect = closeRect;
        overlay.ButtonRect = buttonRect;
        overlay._creativeAspect = new Vector2(creative.Source.Width, creative.Source.Height);
        overlay.PlaceButton();
        return overlay;
    }

    /// <summary>
    /// Reads the frame's pointer and back key before the game does, then swallows them: while
    /// the ad is up the game beneath takes no tap and no key, as under a system window.
    /// </summary>
    internal void TakeInput(InputState input)
    {
        if (input.BackPressed)
        {
            input.Swallow();
            _onClose?.Invoke();
            return;
        }
        PlaceButton();
        var p = input.PointerPosition;
        bool down = input.PointerDown, up = input.PointerUp;
        input.Swallow();
        if (down) _pressed = Hit(p);
        if (up)
        {
            var was = _pressed;
            _pressed = null;
            if (was == null || Hit(p) != was) return;
            // The close control lies over the creative's corner; it wins.
            if (was == "Close") _onClose?.Invoke();
            else _onCreative?.Invoke();
        }
    }

    protected override void OnFrame() => PlaceButton();

    /// <summary>Puts the button's rectangle where the picture, fitted into the creative's rectangle, draws it.</summary>
    void PlaceButton()
    {
        if (ButtonRect == null) return;
        var room = CreativeRect.Size;
        if (room.X <= 0f || room.Y <= 0f || _creativeAspect.X <= 0f || _creativeAspect.Y <= 0f) return;
        float scale = MathF.Min(room.X / _creativeAspect.X, room.Y / _creativeAspect.Y);
        var picture = _creativeAspect * scale;
        var centre = new Vector2(
            (ButtonArea.X + ButtonArea.Width / 2f - 0.5f) * picture.X,
            (ButtonArea.Y + ButtonArea.Height / 2f - 0.5f) * picture.Y);
        var half = new Vector2(0.5f, 0.5f);
        ButtonRect.Set(half, half, half, centre, new Vector2(ButtonArea.Width * picture.X, ButtonArea.Height * picture.Y));
    }

    string? Hit(Vector2 screen)
    {
        if (CloseRect.ScreenRect.Contains(screen)) return "Close";
        if (ButtonRect.ScreenRect.Contains(screen)) return "Button";
        return null;
    }
}

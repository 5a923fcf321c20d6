using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>
/// A control that can be pressed and becomes the selected control of the interface when the
/// pointer goes down on it (buttons, sliders). It takes the pointer from <see cref="UiSystem"/>
/// and tints its target image while it is held.
/// </summary>
public abstract class Selectable : Component
{
    bool _interactable = true;
    Image? _targetImage;

    /// <summary>Off: the control ignores the pointer, is never selected and shows the disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) IsPressed = false;
            RefreshTint();
        }
    }

    /// <summary>The image that is tinted; the image on the control's own element unless set.</summary>
    public Image? TargetImage
    {
        get => _targetImage ?? (IsAttached ? Element.GetComponent<Image>() : null);
        set
        {
            if (_targetImage == value) return;
            if (_targetImage != null) _targetImage.StateTint = Color4.White;
            _targetImage = value;
            RefreshTint();
        }
    }

    public Color4 NormalColor { get; set; } = Color4.White;
    public Color4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Shown while the pointer is over the control (a light copy of its picture, say); none gives no hover look.</summary>
    public Image? HoverImage { get; set; }

    /// <summary>The words a resting pointer brings up beside the control, asked each time they show; none, no tooltip.</summary>
    public Func<string>? Tooltip { get; set; }

    /// <summary>The pointer is over the control and the control can take it.</summary>
    public bool IsHovered { get; private set; }

    internal void SetHovered(bool hovered)
    {
        IsHovered = hovered;
        HoverImage?.Element.SetActive(hovered);
    }

    /// <summary>The pointer went down on this control and is held over it.</summary>
    public bool IsPressed { get; private set; }

    public RectTransform Rect => Element.Rect ?? throw new InvalidOperationException($"{GetType().Name} needs a rectangle.");

    /// <summary>Can take a press now: interactable, alive and shown.</summary>
    public bool CanTakePointer => Interactable && !IsDestroyed && Element.ActiveInHierarchy;

    internal void PointerDown(Vector2 screen)
    {
        IsPressed = true;
        RefreshTint();
        OnPointerDown(screen);
    }

    internal void PointerDrag(Vector2 screen, bool over)
    {
        SetPressedLook(over);
        OnPointerDrag(screen);
    }

    internal void PointerUp(Vector2 screen, bool overThis)
    {
        IsPressed = false;
        RefreshTint();
        OnPointerUp(screen, overThis);
    }

    /// <summary>The press was taken over (a scroll view started dragging): no click follows.</summary>
    internal void PressCancelled()
    {
        IsPressed = false;
        RefreshTint();
    }

    void SetPressedLook(bool pressed)
    {
        if (IsPressed == pressed) return;
        IsPressed = pressed;
        RefreshTint();
    }

    protected virtual void OnPointerDown(Vector2 screen) { }
    protected virtual void OnPointerDrag(Vector2 screen) { }
    protected virtual void OnPointerUp(Vector2 screen, bool overThis) { }

    /// <summary>A slider keeps the pointer for itself; a scroll view around it must not start dragging.</summary>
    internal virtual bool KeepsDrag => false;

    internal void RefreshTint()
    {
        var target = TargetImage;
        if (target == null) return;
        target.StateTint = !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    protected override void OnAttached() => RefreshTint();
}

using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>
/// A horizontal slider. The value runs from <see cref="MinValue"/> (left) to
/// <see cref="MaxValue"/> (right); pressing or dragging sets it from the pointer's x. The fill
/// child stretches from the left edge to the value, the handle child stands at the value.
/// </summary>
public sealed class Slider : Selectable
{
    float _min;
    float _max = 1f;
    float _value;
    RectTransform? _fill;
    RectTransform? _handle;

    /// <summary>Raised with the new value whenever it changes (by the pointer or by <see cref="Value"/>).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Raised with the value when the pointer that moved the handle lets go.</summary>
    public UiEvent<float> OnDragEnded { get; } = new();

    /// <summary>True from the pointer's press on the slider until it lets go, wherever it wanders meanwhile.</summary>
    public bool IsDragging { get; private set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Clamped to the range; setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the left end.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Stretched from the left of its parent to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value across its parent, which is the area the handle slides in.</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    internal void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fill != null)
        {
            _fill.AnchorMin = Vector2.Zero;
            _fill.AnchorMax = new Vector2(n, 1f);
            _fill.OffsetMin = Vector2.Zero;
            _fill.OffsetMax = Vector2.Zero;
        }
        if (_handle != null)
        {
            _handle.AnchorMin = new Vector2(n, 0f);
            _handle.AnchorMax = new Vector2(n, 1f);
            _handle.AnchoredPosition = new Vector2(0f, _handle.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// The screen span the pointer maps onto: the handle's sliding area when there is a handle
    /// (so the handle's centre follows the pointer), else the fill's area, else the slider itself.
    /// </summary>
    RectF Track()
    {
        var area = _handle?.Element.Parent?.Rect ?? _fill?.Element.Parent?.Rect ?? Rect;
        return area.ScreenRect;
    }

    internal void SetFromPointer(Vector2 screen)
    {
        var track = Track();
        float t = track.Width <= 0f ? 0f : (screen.X - track.X) / track.Width;
        NormalizedValue = t;
    }

    internal override bool KeepsDrag => true;

    protected override void OnPointerDown(Vector2 screen)
    {
        IsDragging = true;
        SetFromPointer(screen);
    }

    protected override void OnPointerUp(Vector2 screen, bool overThis)
    {
        if (!IsDragging) return;
        IsDragging = false;
        OnDragEnded.Invoke(_value);
    }

    protected override void OnPointerDrag(Vector2 screen) => SetFromPointer(screen);
}

using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>
/// A vertical scroll view: the <see cref="Content"/> moves up and down behind the
/// <see cref="Viewport"/>, which clips it. The player drags it with the pointer (after a few
/// pixels, which also cancels the press of a button inside) or turns the mouse wheel over it.
/// The content never leaves its range: its top edge no lower than the viewport's top, its
/// bottom edge no higher than the viewport's bottom.
/// </summary>
public sealed class ScrollView : Component
{
    RectTransform? _viewport;

    /// <summary>Layout units one wheel notch moves the content.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>The clipping window; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value != null && value.Element.GetComponent<RectMask>() == null) value.Element.AddComponent<RectMask>();
        }
    }

    /// <summary>What scrolls: anchored at the top of the viewport, pivot at its top edge.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The pointer is dragging the content right now.</summary>
    public bool IsDragging { get; private set; }

    RectTransform ViewRect => _viewport ?? Element.Rect ?? throw new InvalidOperationException("A scroll view needs a rectangle.");

    /// <summary>How far the content's top is above the viewport's top, in screen pixels.</summary>
    float ScrolledPixels(RectTransform content) => content.ScreenRect.YMax - ViewRect.ScreenRect.YMax;

    float RangePixels(RectTransform content) => MathF.Max(0f, content.ScreenRect.Height - ViewRect.ScreenRect.Height);

    /// <summary>Screen pixels per layout unit of the content's anchored position.</summary>
    static float PixelsPerUnit(RectTransform content)
    {
        float s = content.Element.Parent?.LossyScale.Y ?? 1f;
        return s == 0f ? 1f : MathF.Abs(s);
    }

    /// <summary>How far the content can move, in layout units (0 when it fits the viewport).</summary>
    public float ScrollRange
    {
        get
        {
            var content = PreparedContent();
            return content == null ? 0f : RangePixels(content) / PixelsPerUnit(content);
        }
    }

    /// <summary>1 shows the top of the content, 0 its bottom. Content that fits the viewport reads 1.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var content = PreparedContent();
            if (content == null) return 1f;
            float range = RangePixels(content);
            if (range <= 0f) return 1f;
            return Math.Clamp(1f - ScrolledPixels(content) / range, 0f, 1f);
        }
        set
        {
            var content = PreparedContent();
            if (content == null || float.IsNaN(value)) return;
            float target = (1f - Math.Clamp(value, 0f, 1f)) * RangePixels(content);
            MoveContentPixels(content, target - ScrolledPixels(content));
        }
    }

    /// <summary>Moves the content up by <paramref name="layoutUnits"/> (towards its bottom end), within the range.</summary>
    public void ScrollBy(float layoutUnits)
    {
        var content = PreparedContent();
        if (content == null) return;
        MoveContentPixels(content, layoutUnits * PixelsPerUnit(content));
    }

    /// <summary>Lays out the content first so that its height is the one that will be drawn.</summary>
    RectTransform? PreparedContent()
    {
        if (Content == null) return null;
        GridLayout.ApplyAll(Content.Element);
        return Content;
    }

    void MoveContentPixels(RectTransform content, float deltaPixels)
    {
        float scrolled = ScrolledPixels(content);
        float wanted = Math.Clamp(scrolled + deltaPixels, 0f, RangePixels(content));
        float move = wanted - scrolled;
        if (move == 0f) return;
        var p = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(p.X, p.Y + move / PixelsPerUnit(content));
    }

    /// <summary>Pulls the content back into range, after the content or the screen changed size.</summary>
    internal void Clamp()
    {
        if (Content == null) return;
        MoveContentPixels(Content, 0f);
    }

    // ---- dragging, driven by the interface system ------------------------------------------

    float _dragStartPointerY;
    float _dragStartContentY;

    internal void BeginDrag(Vector2 pressPosition)
    {
        if (Content == null) return;
        IsDragging = true;
        _dragStartPointerY = pressPosition.Y;
        _dragStartContentY = Content.AnchoredPosition.Y;
    }

    internal void Drag(Vector2 pointer)
    {
        if (!IsDragging || Content == null) return;
        var content = Content;
        // The content follows the pointer from where it was pressed, so the threshold costs no jump.
        float wantedY = _dragStartContentY + (pointer.Y - _dragStartPointerY) / PixelsPerUnit(content);
        var p = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(p.X, wantedY);
        Clamp();
    }

    internal void EndDrag() => IsDragging = false;

    internal void Wheel(float notches) => ScrollBy(-notches * WheelStep);
}

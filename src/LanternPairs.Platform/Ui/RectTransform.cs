using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle: anchors (fractions of
/// the parent), a pivot (fraction of itself), an anchored position and a size delta, all in
/// layout units. Its element's local position is derived from these, so the whole interface
/// is a pure function of the screen size.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point of the rectangle that its position refers to, as a fraction of its size.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Position of the pivot relative to the anchor reference point, in layout units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchors' span of the parent.</summary>
    public Vector2 SizeDelta { get; set; }

    /// <summary>Depth of the element, carried along but not used for layout.</summary>
    public float LocalZ { get; set; }

    Canvas? RootCanvas => Element.Parent == null ? Element.GetComponent<Canvas>() : null;

    RectTransform? ParentRect => Element.Parent?.Rect;

    /// <summary>Parent rectangle size; a parent without a rectangle has none.</summary>
    Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    Vector2 ParentPivot => ParentRect?.Pivot ?? Vector2.Zero;

    /// <summary>The rectangle's size in layout units.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas != null) return canvas.RootSize;
            return (_anchorMax - _anchorMin) * ParentSize + SizeDelta;
        }
        set => SizeDelta = value - (_anchorMax - _anchorMin) * ParentSize;
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in its own local space: (x, y) is the lower-left corner relative to the pivot.</summary>
    public RectF LocalRect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * _pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * _pivot;
        }
    }

    /// <summary>Anchors, pivot and size in one call: the usual way scenes place a control.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Stretches over the whole parent, with optional insets.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    Vector2 AnchorReference()
    {
        var ps = ParentSize;
        var pp = ParentPivot;
        Vector2 min = (_anchorMin - pp) * ps;
        Vector2 max = (_anchorMax - pp) * ps;
        return min + (max - min) * _pivot;
    }

    internal Vector3 ComputeLocalPosition()
    {
        var canvas = RootCanvas;
        if (canvas != null) return canvas.RootPosition;
        var p = AnchorReference() + AnchoredPosition;
        return new Vector3(p, LocalZ);
    }

    internal void SetFromLocalPosition(Vector3 local)
    {
        if (RootCanvas != null) return; // the canvas follows the screen
        AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        LocalZ = local.Z;
    }

    /// <summary>The rectangle in screen pixels (origin bottom left), as drawn and as taps see it.</summary>
    public RectF ScreenRect
    {
        get
        {
            var r = LocalRect;
            var a = Element.TransformPoint(new Vector3(r.X, r.Y, 0));
            var b = Element.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0));
            float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X);
            float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }
}

/// <summary>A float rectangle: (X, Y) is the lower-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(RectF o) => X <= o.XMax && XMax >= o.X && Y <= o.YMax && YMax >= o.Y;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0, 0) : new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}

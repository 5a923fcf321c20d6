using System.Numerics;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.Rendering;

/// <summary>What a frame must redraw compared with the one before it.</summary>
public readonly record struct Damage(bool Everything, RectF Area)
{
    public static readonly Damage None = new(false, default);
    public static readonly Damage All = new(true, default);

    public bool IsNone => !Everything && (Area.Width <= 0f || Area.Height <= 0f);
}

/// <summary>
/// Compares two frames' draw lists command by command and bounds the part of the screen where
/// they differ. A still screen whose clock label ticks then costs the label's few pixels, not
/// a whole frame: with software GL (remote desktops, virtual machines) a full frame is tens of
/// milliseconds of CPU. Anything that reshuffles the list or its clips redraws everything.
/// </summary>
public static class DrawDamage
{
    /// <summary>Above this share of the screen a partial redraw saves too little to be worth it.</summary>
    public const float MaxPartialShare = 0.4f;

    /// <summary>Pixels added around every changed command: linear filtering reaches past a quad's edge.</summary>
    public const float Margin = 2f;

    public static Damage Find(IReadOnlyList<DrawCommand> before, IReadOnlyList<DrawCommand> after, int screenWidth, int screenHeight,
        Func<DrawCommand, RectF> textBounds)
    {
        if (before.Count != after.Count) return Damage.All;
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < after.Count; i++)
        {
            var a = before[i];
            var b = after[i];
            if (Same(a, b)) continue;
            if (a.Kind != b.Kind || b.Kind is DrawKind.PushClip or DrawKind.PopClip) return Damage.All;
            foreach (var r in (ReadOnlySpan<RectF>)[Bounds(a, textBounds), Bounds(b, textBounds)])
            {
                if (r.Width <= 0f && r.Height <= 0f) continue;
                any = true;
                x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
            }
        }
        if (!any) return Damage.None;
        var area = new RectF(x0 - Margin, y0 - Margin, x1 - x0 + 2 * Margin, y1 - y0 + 2 * Margin)
            .Intersect(new RectF(0, 0, screenWidth, screenHeight));
        if (area.Width <= 0f || area.Height <= 0f) return Damage.None;
        if (area.Width * area.Height > MaxPartialShare * screenWidth * screenHeight) return Damage.All;
        return new Damage(false, area);
    }

    /// <summary>Where a command can put pixels (a rotated quad: the circle around it, boxed).</summary>
    public static RectF Bounds(in DrawCommand c, Func<DrawCommand, RectF> textBounds)
    {
        switch (c.Kind)
        {
            case DrawKind.Text:
                return textBounds(c);
            case DrawKind.Quad:
                var half = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y)) / 2f;
                if (c.Rotation % 360f != 0f)
                {
                    float r = half.Length();
                    half = new Vector2(r, r);
                }
                return new RectF(c.Center.X - half.X, c.Center.Y - half.Y, half.X * 2f, half.Y * 2f);
            default:
                return c.Rect;
        }
    }

    static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && a.Source == b.Source && a.Center == b.Center && a.Size == b.Size
        && a.Rotation == b.Rotation && a.Color == b.Color && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize && a.Bold == b.Bold && a.Alignment == b.Alignment && a.Wrap == b.Wrap
        && a.ShrinkToFit == b.ShrinkToFit && a.Rect == b.Rect;
}

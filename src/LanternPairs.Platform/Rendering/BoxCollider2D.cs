using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Rendering;

/// <summary>An axis-aligned 2D box centred on its element (plus an offset), scaled with it.</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>The box where the element stands now, in world units.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var p = Element.Position;
            var s = Element.LossyScale;
            var size = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y));
            var centre = new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
            return new Bounds2D(centre, size);
        }
    }
}

/// <summary>An axis-aligned box in the plane: centre and size. Edges count as inside.</summary>
public readonly record struct Bounds2D(Vector2 Center, Vector2 Size)
{
    public Vector2 Min => Center - Size / 2f;
    public Vector2 Max => Center + Size / 2f;

    public bool Contains(Vector2 p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>Inclusive: boxes that only touch at an edge overlap.</summary>
    public bool Overlaps(Bounds2D o)
    {
        Vector2 aMin = Min, aMax = Max, bMin = o.Min, bMax = o.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y;
    }
}

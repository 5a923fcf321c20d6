using System.Numerics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

/// <summary>
/// The root of an interface layer in screen space. Its scale factor turns layout units into
/// screen pixels and comes from a reference resolution: at the reference size one unit is
/// one pixel; elsewhere the factor blends the width and height ratios (on a log scale) by
/// <see cref="MatchWidthOrHeight"/>. Children's world positions are screen pixels.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 800);

    /// <summary>0 follows the width only, 1 the height only.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Drawing order among several canvases: larger is drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>When set, used instead of the reference-resolution rule.</summary>
    public float? ConstantScaleFactor { get; set; }

    /// <summary>Creation stamp: canvases of equal sorting order are drawn in the order they were made.</summary>
    internal long Sequence { get; private set; }

    public float ScaleFactor => ComputeScaleFactor(Engine.Screen.Width, Engine.Screen.Height);

    public float ComputeScaleFactor(int width, int height)
    {
        if (ConstantScaleFactor is float c) return c;
        float lw = MathF.Log2(width / ReferenceResolution.X);
        float lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
    }

    internal Vector2 RootSize
    {
        get
        {
            float s = ScaleFactor;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    internal Vector3 RootPosition => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f, 0f);

    protected override void OnAttached()
    {
        Sequence = Engine.NextCreationStamp();
        var rect = Element.Rect ?? Element.AddComponent<RectTransform>();
        rect.Pivot = new Vector2(0.5f, 0.5f);
        Element.Canvas = this;
    }
}

using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Rendering;

/// <summary>Draws a sprite at its element in the world: tinted, ordered by an integer (larger on top).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Where the picture is drawn from its element, in the element's units (scaled and turned with it).</summary>
    public System.Numerics.Vector2 Offset { get; set; }

    /// <summary>A larger order is drawn over a smaller one; equal orders keep creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Creation stamp that keeps ties stable when sorting.</summary>
    internal long Sequence { get; private set; }

    protected override void OnAttached() => Sequence = Engine.NextCreationStamp();
}

using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.Rendering;

public enum DrawKind
{
    /// <summary>A textured or solid rectangle, possibly rotated about its centre.</summary>
    Quad,
    /// <summary>Text laid out inside <see cref="DrawCommand.Rect"/>.</summary>
    Text,
    /// <summary>From here on, draw only inside <see cref="DrawCommand.Rect"/> (already intersected with any outer clip).</summary>
    PushClip,
    /// <summary>Ends the last clip; <see cref="DrawCommand.Rect"/> is the clip in force again (the whole screen when none).</summary>
    PopClip,
}

/// <summary>
/// One thing to draw in a frame. Everything is in screen pixels with the origin at the
/// bottom left; the backend flips y for its own target.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>None: a solid colour quad.</summary>
    public Texture? Texture;

    /// <summary>Texture pixels, origin at the texture's top left.</summary>
    public RectI Source;

    /// <summary>Centre of the quad in screen pixels, origin bottom left.</summary>
    public Vector2 Center;

    /// <summary>Width and height in screen pixels.</summary>
    public Vector2 Size;

    /// <summary>Degrees, counter-clockwise, about <see cref="Center"/>.</summary>
    public float Rotation;

    /// <summary>Multiplied with the texture (or the colour of a solid quad).</summary>
    public Color4 Color;

    public string? Text;

    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;

    public bool Bold;
    public TextAlignment Alignment;
    public bool Wrap;
    public bool ShrinkToFit;

    /// <summary>The text box or the clip rectangle, screen pixels, origin bottom left.</summary>
    public RectF Rect;

    public override readonly string ToString() => Kind switch
    {
        DrawKind.Text => $"Text '{Text}' {FontSize}px in {Rect}",
        DrawKind.PushClip or DrawKind.PopClip => $"{Kind} {Rect}",
        _ => $"Quad {(Texture == null ? "solid" : Source.ToString())} at {Center} size {Size} rot {Rotation} {Color}",
    };
}

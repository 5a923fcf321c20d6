using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>A line or block of text inside its rectangle; the font size is in layout units.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color4 Color { get; set; } = Color4.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }

    /// <summary>Shrinks the font (down to half) so the text fits its rectangle instead of spilling.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public bool RaycastTarget { get; set; }

    public RectTransform Rect => Element.Rect ?? throw new InvalidOperationException("A text label needs a rectangle.");
}

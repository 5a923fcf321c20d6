using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ui;

public enum ImageScaleMode
{
    /// <summary>Stretch the picture over the rectangle (nine-sliced when the sprite has a border).</summary>
    Stretch,
    /// <summary>Keep the picture's aspect and fit it inside the rectangle.</summary>
    Fit,
    /// <summary>Keep the aspect and fill the rectangle, cropping what sticks out (backgrounds).</summary>
    Cover,
}

/// <summary>An interface picture or plain coloured rectangle. It catches taps when <see cref="RaycastTarget"/> is set.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> when set.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Catches taps: controls behind it cannot be pressed.</summary>
    public bool RaycastTarget { get; set; } = true;

    public ImageScaleMode ScaleMode { get; set; } = ImageScaleMode.Stretch;

    /// <summary>
    /// The tint of the control that owns the image (pressed, disabled), kept apart from
    /// <see cref="Color"/> so that fades of the colour and the press tint do not overwrite each other.
    /// Drawn as <see cref="Color"/> multiplied by this.
    /// </summary>
    public Color4 StateTint { get; internal set; } = Color4.White;

    /// <summary>The colour the image is drawn with.</summary>
    public Color4 DrawColor => Color.Multiply(StateTint);

    public RectTransform Rect => Element.Rect ?? throw new InvalidOperationException("An image needs a rectangle.");
}

using System.Numerics;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Scenes;

/// <summary>
/// The layout thumbnail template "Prefabs/ShapeThumb": a picture that takes the layout's
/// preview as its override sprite, a button, the tag "Thumb" and the games-played label
/// "CountLabel" in the strip along the bottom that the previews keep clear for it.
/// </summary>
public static class ShapeThumbPrefab
{
    public const string Path = "Prefabs/ShapeThumb";
    public const string Tag = "Thumb";

    /// <summary>The label's type size in the template; portrait screens set their own.</summary>
    public const float CountFontSize = 15f;

    /// <summary>Where the label sits above the thumbnail's bottom edge, in layout units.</summary>
    public const float CountLabelY = 4f;

    public static void Register(Engine engine)
    {
        if (engine.Resources.LoadTemplate(Path) == null)
            engine.Resources.RegisterTemplate(Path, new Template("ShapeThumb", Build));
    }

    static Element Build(Engine engine)
    {
        var thumb = engine.CreateElement("ShapeThumb");
        thumb.Tag = Tag;
        thumb.AddComponent<RectTransform>().SizeDelta = new Vector2(185f, 185f);
        var image = thumb.AddComponent<Image>();
        // Shown only when a preview is missing: a dark panel rather than a white square.
        image.Sprite = engine.Resources.LoadSprite("UI/Dialog/panel");
        image.ScaleMode = ImageScaleMode.Fit;
        thumb.AddComponent<Button>();

        var count = engine.CreateElement("CountLabel", thumb);
        // The previews keep their lower 34 of 256 pixels clear; the label spans that strip.
        count.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, CountLabelY), new Vector2(-16f, 22f));
        var label = count.AddComponent<TextLabel>();
        label.FontSize = CountFontSize;
        label.Color = new Color4(0.98f, 0.9f, 0.7f, 1f);
        label.Alignment = TextAlignment.Center;
        return thumb;
    }
}

using System.Numerics;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;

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

    /// <summary>The mark of a layout with a game in progress.</summary>
    public const string KeptMark = "KeptMark";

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

        // Over the count: the layout's name, its number for a packed one, the file's name for the player's own.
        var name = engine.CreateElement(NameLabel, thumb);
        name.AddComponent<RectTransform>().Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, NameLabelY), new Vector2(-16f, NameHeight));
        var nameText = name.AddComponent<TextLabel>();
        nameText.FontSize = NameFontSize;
        nameText.Color = new Color4(0.98f, 0.9f, 0.7f, 1f);
        nameText.Alignment = TextAlignment.Center;
        nameText.Bold = true;

        // Along the top: the layout's number of tiles on the left, its best time on the right.
        var band = engine.CreateElement("InfoBand", thumb);
        band.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(-16f, InfoHeight));
        var plate = band.AddComponent<Image>();
        plate.Sprite = engine.Resources.LoadSprite("UI/Buttons/button_pill_white");
        plate.Color = new Color4(0.05f, 0.06f, 0.1f, 0.6f);
        plate.RaycastTarget = false;
        // The count takes the larger share: "144 плитки" is longer than any best time.
        InfoLabel(engine, band, "TilesLabel", TextAlignment.Left, Vector2.Zero, new Vector2(0.6f, 1f));
        InfoLabel(engine, band, "BestLabel", TextAlignment.Right, new Vector2(0.6f, 0f), Vector2.One);

        // A game in progress on the layout: a small play mark in the corner under the band.
        var mark = engine.CreateElement(KeptMark, thumb);
        mark.AddComponent<RectTransform>().Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-8f, -InfoHeight - 10f), new Vector2(30f, 30f));
        var disc = mark.AddComponent<Image>();
        disc.Sprite = engine.Resources.LoadSprite("UI/Buttons/button_round_white");
        disc.Color = new Color4(0.85f, 0.55f, 0.15f, 0.95f);
        disc.RaycastTarget = false;
        var play = engine.CreateElement("KeptMarkIcon", mark);
        play.AddComponent<RectTransform>().Stretch();
        var icon = play.AddComponent<Image>();
        icon.Sprite = engine.Resources.LoadSprite("UI/Icons/icon_play");
        icon.RaycastTarget = false;
        mark.SetActive(false);
        return thumb;
    }

    /// <summary>The label of the layout's name, over the games-won count.</summary>
    public const string NameLabel = "NameLabel";

    public const float NameFontSize = 16f, NameLabelY = 26f, NameHeight = 20f;

    /// <summary>
    /// The layout's name on its card. Portrait cells are larger and get a larger type, placed
    /// over the count as it is raised there.
    /// </summary>
    public static TextLabel ShowName(Element thumb, string name, bool portrait)
    {
        var label = thumb.FindChild(NameLabel)!.GetComponent<TextLabel>()!;
        label.Text = name;
        if (portrait)
        {
            label.FontSize = 19f;
            label.Rect.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, NameLabelY + 6f), new Vector2(-16f, NameHeight + 4f));
        }
        return label;
    }

    /// <summary>Height of the band of tile count and best time, in layout units.</summary>
    public const float InfoHeight = 24f;

    static void InfoLabel(Engine engine, Element band, string name, TextAlignment alignment, Vector2 min, Vector2 max)
    {
        var e = engine.CreateElement(name, band);
        e.AddComponent<RectTransform>().Set(min, max, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-14f, 0f));
        var label = e.AddComponent<TextLabel>();
        label.FontSize = CountFontSize;
        label.Color = new Color4(0.98f, 0.9f, 0.7f, 1f);
        label.Alignment = alignment;
        label.Bold = true;
    }

    /// <summary>
    /// Fills the band: "144 tiles" (none when the layout could not be read) and the best time
    /// with a star, or "—" before the layout has been won. Portrait cells are larger and get a
    /// larger type.
    /// </summary>
    public static void ShowInfo(Element thumb, int? tiles, float bestSeconds, bool portrait)
    {
        var band = thumb.FindChild("InfoBand")!;
        var count = band.FindChild("TilesLabel")!.GetComponent<TextLabel>()!;
        var best = band.FindChild("BestLabel")!.GetComponent<TextLabel>()!;
        count.Text = tiles is int n ? Localization.Strings.Plural("tile_count", n) : "";
        best.Text = bestSeconds > 0f ? "\u2605 " + GameScene.ClockText(bestSeconds) : "\u2014";
        if (portrait)
        {
            count.FontSize = best.FontSize = 19f;
            var rect = band.Rect!;
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, InfoHeight + 6f);
        }
    }
}

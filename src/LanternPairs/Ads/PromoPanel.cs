using System.Numerics;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs;

/// <summary>
/// The cross-promotion panel's template: a layer of its own above the scene, a dim backdrop that
/// keeps taps off the board while the panel is up, and the card that slides, with the picture,
/// icon, title, description, download control and close control.
/// </summary>
public static class PromoPanel
{
    public const string TemplatePath = "Prefabs/CrossPromo";

    /// <summary>Above the scene's own interface, below a full-screen ad.</summary>
    public const int SortingOrder = 500;

    /// <summary>Registers the template under <see cref="TemplatePath"/> (once) and returns it.</summary>
    public static Template Register(ResourceLoader resources)
    {
        var existing = resources.LoadTemplate(TemplatePath);
        if (existing != null) return existing;
        var template = new Template(TemplatePath, Build);
        resources.RegisterTemplate(TemplatePath, template);
        return template;
    }

    /// <summary>A fresh panel at the root of the current scene.</summary>
    public static Element Build(Engine engine)
    {
        var root = engine.CreateElement("CrossPromoLayer");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;

        var panel = engine.CreateElement("CrossPromoPanel", root);
        panel.AddComponent<RectTransform>().Stretch();

        var content = engine.CreateElement("Content", panel);
        content.AddComponent<RectTransform>().Stretch();
        var backdrop = content.AddComponent<Image>();
        backdrop.Color = new Color4(0f, 0f, 0f, 0.55f);
        backdrop.RaycastTarget = true;

        var card = engine.CreateElement("Card", content);
        card.AddComponent<RectTransform>().Set(Half, Half, Half, Vector2.Zero, new Vector2(880, 560));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = engine.Resources.LoadSprite("UI/panel");
        cardImage.Color = cardImage.Sprite == null ? new Color4(0.12f, 0.14f, 0.2f, 0.97f) : Color4.White;

        var image = Picture(engine, "PromoImage", card, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(840, 330));
        image.ScaleMode = ImageScaleMode.Fit;
        var icon = Picture(engine, "PromoIcon", card, Vector2.Zero, new Vector2(24, 24), new Vector2(170, 170));
        icon.ScaleMode = ImageScaleMode.Fit;

        var title = Label(engine, "PromoTitle", card, new Vector2(214, 130), new Vector2(420, 60), 34f);
        title.Bold = true;
        var description = Label(engine, "PromoDescription", card, new Vector2(214, 24), new Vector2(420, 100), 22f);
        description.Wrap = true;

        var download = engine.CreateElement("PromoDownload", card);
        download.AddComponent<RectTransform>().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 50), new Vector2(190, 90));
        var downloadImage = download.AddComponent<Image>();
        downloadImage.Color = new Color4(0.2f, 0.62f, 0.32f, 1f);
        var arrow = engine.CreateElement("PromoDownloadLabel", download);
        arrow.AddComponent<RectTransform>().Stretch();
        var arrowLabel = arrow.AddComponent<TextLabel>();
        arrowLabel.Text = "\u2193";
        arrowLabel.FontSize = 48f;
        arrowLabel.Bold = true;

        var close = engine.CreateElement("PromoClose", card);
        close.AddComponent<RectTransform>().Set(Vector2.One, Vector2.One, Half, new Vector2(-6, -6), new Vector2(64, 64));
        close.AddComponent<Image>().Color = new Color4(0.05f, 0.05f, 0.08f, 0.9f);
        var cross = engine.CreateElement("PromoCloseLabel", close);
        cross.AddComponent<RectTransform>().Stretch();
        var crossLabel = cross.AddComponent<TextLabel>();
        crossLabel.Text = "X";
        crossLabel.FontSize = 32f;
        crossLabel.Bold = true;

        var promo = new CrossPromo
        {
            content = content,
            androidStoreSprite = engine.Resources.LoadSprite("UI/store_badge"),
        };
        panel.AddComponent(promo);
        download.AddComponent<Button>().OnClick.AddListener(promo.Download);
        close.AddComponent<Button>().OnClick.AddListener(promo.Close);
        return root;
    }

    static readonly Vector2 Half = new(0.5f, 0.5f);

    static Image Picture(Engine engine, string name, Element parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var e = engine.CreateElement(name, parent);
        e.AddComponent<RectTransform>().Set(anchor, anchor, anchor, position, size);
        var image = e.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    static TextLabel Label(Engine engine, string name, Element parent, Vector2 position, Vector2 size, float fontSize)
    {
        var e = engine.CreateElement(name, parent);
        e.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        var label = e.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.Left;
        return label;
    }
}

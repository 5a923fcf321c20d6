using System.Numerics;
using System.Text.Json.Nodes;
using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;

namespace LanternPairs.Ads;

/// <summary>
/// The cross-promotion panel's template: a layer of its own above the scene, a dim backdrop that
/// keeps taps off the board while the panel is up, and the card that slides, with the picture,
/// icon, title, description, download control and close control.
/// </summary>
public static class PromoPanel
{
    public const string TemplatePath = "Prefabs/CrossPromo";

    /// <summary>The store badge that a feed may ask for on the download control.</summary>
    public const string StoreBadgePath = "Ads/store_badge";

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
        root.AddComponent<Canvas>().SortingOrder = DrawOrder.PromoPanel;

        var panel = engine.CreateElement("CrossPromoPanel", root);
        panel.AddComponent<RectTransform>().Stretch();

        var content = engine.CreateElement("Content", panel);
        content.AddComponent<RectTransform>().Stretch();
        var backdrop = content.AddComponent<Image>();
        backdrop.Color = new Color4(0f, 0f, 0f, 0.55f);
        backdrop.RaycastTarget = true;

        // The dialog art of the game: dark ink with a gold frame, so the panel looks like part of it.
        var card = engine.CreateElement("Card", content);
        card.AddComponent<RectTransform>().Set(Half, Half, Half, Vector2.Zero, CardSize);
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = engine.Resources.LoadSprite("UI/Dialog/panel");
        cardImage.Color = cardImage.Sprite == null ? new Color4(0.12f, 0.14f, 0.2f, 0.97f) : Color4.White;

        // Inside the frame: the large picture across the top, below it icon, texts and download.
        var image = Picture(engine, "PromoImage", card, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(840, 330));
        image.ScaleMode = ImageScaleMode.Fit;
        var icon = Picture(engine, "PromoIcon", card, Vector2.Zero, new Vector2(44, 40), new Vector2(160, 160));
        icon.ScaleMode = ImageScaleMode.Fit;

        var title = Label(engine, "PromoTitle", card, new Vector2(226, 148), new Vector2(400, 52), 36f, Palette.Gold);
        title.Bold = true;
        var description = Label(engine, "PromoDescription", card, new Vector2(226, 40), new Vector2(400, 104), 22f, Palette.Cream);
        description.Wrap = true;

        var download = engine.CreateElement("PromoDownload", card);
        download.AddComponent<RectTransform>().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-44, 76), DownloadSize);
        var downloadImage = download.AddComponent<Image>();
        downloadImage.Sprite = engine.Resources.LoadSprite("UI/Buttons/button_pill_white");
        downloadImage.Color = downloadImage.Sprite == null ? Green : GreenTint;
        var arrow = engine.CreateElement(DownloadLabelName, download);
        arrow.AddComponent<RectTransform>().Stretch(bottom: 4f);
        var arrowLabel = arrow.AddComponent<TextLabel>();
        arrowLabel.Text = "\u2193";
        arrowLabel.FontSize = 52f;
        arrowLabel.Bold = true;

        var close = engine.CreateElement("PromoClose", card);
        close.AddComponent<RectTransform>().Set(Vector2.One, Vector2.One, Half, new Vector2(-30, -30), new Vector2(60, 60));
        var closeImage = close.AddComponent<Image>();
        closeImage.Sprite = engine.Resources.LoadSprite("UI/Buttons/button_round");
        if (closeImage.Sprite == null) closeImage.Color = new Color4(0.05f, 0.05f, 0.08f, 0.9f);
        var cross = engine.CreateElement("PromoCloseIcon", close);
        cross.AddComponent<RectTransform>().Set(Half, Half, Half, Vector2.Zero, new Vector2(30, 30));
        var crossImage = cross.AddComponent<Image>();
        crossImage.Sprite = engine.Resources.LoadSprite("UI/Icons/icon_close");
        crossImage.RaycastTarget = false;
        if (crossImage.Sprite == null)
        {
            var x = cross.AddComponent<TextLabel>();
            x.Text = "X";
            x.FontSize = 28f;
            x.Bold = true;
            crossImage.Color = Color4.Clear;
        }

        var promo = new CrossPromo
        {
            content = content,
            androidStoreSprite = engine.Resources.LoadSprite(StoreBadgePath),
        };
        panel.AddComponent(promo);
        download.AddComponent<Button>().OnClick.AddListener(promo.Download);
        close.AddComponent<Button>().OnClick.AddListener(promo.Close);
        return root;
    }

    /// <summary>The download control's pictogram; it gives way to the store badge.</summary>
    public const string DownloadLabelName = "PromoDownloadLabel";

    /// <summary>
    /// The automation snapshot's view of the ads: the open panel (up or still loading) with its
    /// texts and pictures, and the house ad when it covers the screen.
    /// </summary>
    public static void Describe(Engine engine, JsonObject root)
    {
        var promo = engine.FindComponent<CrossPromo>();
        if (promo is { IsDestroyed: false } && promo.content != null)
        {
            string? Text(string name) => promo.content.FindDescendant(name)?.GetComponent<TextLabel>()?.Text;
            int screenHeight = engine.Screen.Height;
            // The picture's size in pixels, and where its element lies in the window (origin top left).
            JsonObject? Picture(string name)
            {
                var image = promo.content.FindDescendant(name)?.GetComponent<Image>();
                if (image?.Sprite is not { } sprite) return null;
                var r = image.Rect.ScreenRect;
                return new JsonObject
                {
                    ["w"] = sprite.Source.Width,
                    ["h"] = sprite.Source.Height,
                    ["rect"] = new JsonObject
                    {
                        ["x"] = MathF.Round(r.X),
                        ["y"] = MathF.Round(screenHeight - r.YMax),
                        ["w"] = MathF.Round(r.Width),
                        ["h"] = MathF.Round(r.Height),
                    },
                };
            }
            root["promo"] = new JsonObject
            {
                ["shown"] = promo.IsShown,
                ["title"] = Text("PromoTitle"),
                ["description"] = Text("PromoDescription"),
                ["image"] = Picture("PromoImage"),
                ["icon"] = Picture("PromoIcon"),
                ["download"] = promo.content.FindDescendant("PromoDownload")?.GetComponent<Image>()?.Sprite?.Name,
            };
        }
        if (engine.Find(HouseAdOverlay.ElementName) is { } overlay && !overlay.IsDestroyed)
            root["houseAd"] = new JsonObject { ["creative"] = overlay.FindChild("Creative")?.GetComponent<Image>()?.Sprite?.Name };
    }

    static readonly Vector2 Half = new(0.5f, 0.5f);
    static readonly Vector2 CardSize = new(920, 620);
    static readonly Vector2 DownloadSize = new(210, 84);
    static readonly Color4 Green = new(0.2f, 0.62f, 0.32f, 1f);
    // The white pill art keeps its light and shade under a green tint.
    static readonly Color4 GreenTint = new(0.42f, 0.86f, 0.5f, 1f);

    static Image Picture(Engine engine, string name, Element parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var e = engine.CreateElement(name, parent);
        e.AddComponent<RectTransform>().Set(anchor, anchor, anchor, position, size);
        var image = e.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    static TextLabel Label(Engine engine, string name, Element parent, Vector2 position, Vector2 size, float fontSize, Color4 color)
    {
        var e = engine.CreateElement(name, parent);
        e.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        var label = e.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAlignment.Left;
        return label;
    }
}

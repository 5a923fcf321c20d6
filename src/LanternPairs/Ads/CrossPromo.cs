using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using LanternPairs.Audio;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;

namespace LanternPairs.Ads;

/// <summary>
/// The cross-promotion panel: asks the promotion server for a small feed, downloads the two
/// pictures it names, fills in title and description and slides up from below. The player sees
/// it only when every piece has arrived; any failure removes it unseen. It belongs to the scene
/// it was opened in.
/// </summary>
public sealed class CrossPromo : Controller
{
    public const string ElementName = "CrossPromo";
    public const string ServerVariable = "LANTERNPAIRS_PROMO_SERVER";

    // ".invalid" never resolves, so a build without a promotion server stays silent.
    public const string FallbackServer = "http://promo.example.invalid/api/feed.php";

    /// <summary>Feeds are tiny; anything longer than this is not a feed.</summary>
    public const int MaxFeedCharacters = 256 * 1024;

    static readonly string[] AttributeOrder =
        ["clickURL", "imageURL", "iconURL", "title", "statsURL", "description", "animateImage", "animateButton", "storeButton"];

    public Element? content;
    public Sprite? iosStoreSprite;
    public Sprite? androidStoreSprite;
    public Sprite? windowsStoreSprite;
    public Sprite? osxStoreSprite;
    public float version = 1f;
    public string server = DefaultServer();

    Image? promoIcon;
    Image? promoImage;
    Image? promoDownload;
    TextLabel? titleLabel;
    TextLabel? descriptionLabel;

    string? clickURL;
    string? statsURL;
    bool closing;

    // Per load: cleared at the start of each.
    string? title;
    string? iconUrl;
    string? imageUrl;
    string? description;
    string? animateImage;
    string? animateButton;
    string? storeButton;
    Sprite? imageSprite;
    Sprite? iconSprite;

    TaskHandle? moveUp;

    /// <summary>How far the large picture swells when the feed asks it to.</summary>
    const float ImageSwell = 1.1f;

    // The card has begun to rise: from then on the player sees the panel, the board beneath is
    // blocked and the game clock stands still until the panel is gone.
    bool risen;

    /// <summary>The server from <see cref="ServerVariable"/>, else the silent fallback.</summary>
    public static string DefaultServer() => ServerFrom(Environment.GetEnvironmentVariable(ServerVariable));

    /// <summary>The server a setting names; blank means none, so the silent fallback.</summary>
    public static string ServerFrom(string? setting) =>
        string.IsNullOrWhiteSpace(setting) ? FallbackServer : setting.Trim();

    /// <summary>The element removed with the panel: the topmost one that holds it (its own layer).</summary>
    Element PanelRoot
    {
        get
        {
            var e = Element;
            while (e.Parent != null) e = e.Parent;
            return e;
        }
    }

    /// <summary>True while the panel is fully up (the card at its place).</summary>
    public bool IsShown { get; private set; }

    internal string? ClickUrl => clickURL;
    internal string? StatsUrl => statsURL;
    internal bool Closing => closing;

    protected override void OnCreated()
    {
        Element.Name = ElementName;
        var card = content ?? throw new InvalidOperationException("The promotion panel has no content card.");
        promoIcon = card.FindDescendant("PromoIcon")?.GetComponent<Image>();
        promoImage = card.FindDescendant("PromoImage")?.GetComponent<Image>();
        promoDownload = card.FindDescendant("PromoDownload")?.GetComponent<Image>();
        titleLabel = card.FindDescendant("PromoTitle")?.GetComponent<TextLabel>();
        descriptionLabel = card.FindDescendant("PromoDescription")?.GetComponent<TextLabel>();
        SetShift(card.Rect!, ScreenHeightUnits);
    }

    /// <summary>
    /// One screen height in the layer's own units. Shifting by the pixel count alone would leave
    /// part of the card on screen wherever the layer scales its units down (small windows).
    /// </summary>
    float ScreenHeightUnits
    {
        get
        {
            float h = Engine.Screen.Height;
            var canvas = PanelRoot.GetComponent<Canvas>();
            float scale = canvas?.ScaleFactor ?? 1f;
            return scale > 0f ? h / scale : h;
        }
    }

    float Now => Engine.Clock.TimeF;

    // ---- entry points ---------------------------------------------------------------------------

    /// <summary>Starts loading the feed on this panel.</summary>
    public void Show(string? pid) => StartTask(LoadXML(pid));

    /// <summary>The close control. The panel leaves once: a second tap, or the back key after it, changes nothing.</summary>
    public void Close()
    {
        if (closing) return;
        closing = true;
        StopTask(moveUp);
        StartTask(MoveDownThenDestroy(content!.Rect!, 0.25f));
    }

    /// <summary>The download control: one tap, one click report, one opening of the page.</summary>
    public void Download()
    {
        if (closing) return;
        closing = true;
        StartTask(SendStatsThenOpen());
    }

    public string GetOS() => "android";

    /// <summary>The install identifier: made once, escaped once, and sent with every feed request.</summary>
    public string GetUID()
    {
        var prefs = Engine.RequireService<PreferenceStore>();
        string uid = prefs.GetString(PrefKeys.Uid, PrefKeys.DefaultUid);
        if (string.IsNullOrEmpty(uid))
        {
            uid = Uri.EscapeDataString(Device.NewUuid());
            // Written without a save: it reaches the disk with the next save of anything else.
            prefs.SetString(PrefKeys.Uid, uid);
        }
        return uid;
    }

    public void UseStoreButton()
    {
        if (promoDownload == null) return;
        promoDownload.Sprite = androidStoreSprite;
        if (androidStoreSprite == null) return;
        // The badge says it all: the arrow and the tint of the plain control would only cover it.
        promoDownload.Color = Color4.White;
        promoDownload.Element.FindChild(PromoPanel.DownloadLabelName)?.SetActive(false);
    }

    IDeviceInfo Device => Engine.GetService<IDeviceInfo>() ?? DefaultDevice;

    static readonly IDeviceInfo DefaultDevice = new DeviceInfo();

    IHttpClient Http => Engine.GetService<IHttpClient>() ?? DefaultHttp.Value;

    static readonly Lazy<HttpGetClient> DefaultHttp = new(() => new HttpGetClient(GameIdentity.Value));

    protected override void OnEnabled() => Engine.BeforeFrameSteps += TakeBackKey;

    protected override void OnDisabled()
    {
        Engine.BeforeFrameSteps -= TakeBackKey;
        ReleaseClock();
    }

    protected override void OnDestroyed() => ReleaseClock();

    /// <summary>
    /// The back key, read before the screen beneath sees it. Once the card shows, the key is the
    /// panel's: it closes the panel and nothing more, as it only closes a full-screen ad. While
    /// the card still waits unseen below the screen the panel goes at once and the key is left
    /// to the screen, since the player pressed it for that.
    /// </summary>
    void TakeBackKey()
    {
        var input = Engine.Input;
        if (!input.BackPressed || IsDestroyed) return;
        if (risen) input.TakeKey(Key.Escape);
        if (closing) return;
        closing = true;
        // The card must not rise under the closing slide: the loader sees `closing` and stops.
        StopTask(moveUp);
        StartTask(MoveDownThenDestroy(content!.Rect!, 0.3f));
    }

    void HoldClock()
    {
        if (risen) return;
        risen = true;
        EventManager.TimerStop(true);
    }

    void ReleaseClock()
    {
        if (!risen) return;
        risen = false;
        EventManager.TimerStop(false);
    }

    // ---- loading --------------------------------------------------------------------------------

    /// <summary>The feed-loading task: request, records, pictures, final check, then up or away.</summary>
    public IEnumerator<Wait> LoadXML(string? pid)
    {
        pid ??= Device.PackageId;
        var screen = Engine.Screen;
        string url = server
            + "?pid=" + pid
            + "&ver=" + version.ToString(CultureInfo.InvariantCulture)
            + "&os=" + GetOS()
            + "&uid=" + GetUID()
            + "&lng=" + Device.SystemLanguage
            + "&sw=" + screen.Width.ToString(CultureInfo.InvariantCulture)
            + "&sh=" + screen.Height.ToString(CultureInfo.InvariantCulture);
        Engine.Log.Write("PROMO URL: " + url);

        title = iconUrl = imageUrl = description = null;
        animateImage = animateButton = storeButton = null;
        imageSprite = iconSprite = null;

        var feed = Http.Get(url, HttpBody.Text);
        while (!feed.IsDone) yield return Wait.EndOfFrame;
        if (closing) yield break;

        if (feed.Error != null)
        {
            Engine.Log.Write("PROMO connection exception: " + feed.Error);
        }
        else
        {
            ReadFeed(feed.Text ?? "");
            if (imageUrl != null && clickURL != null && iconUrl != null)
            {
                // Each picture is decoded and shrunk to its place on a worker while the next one
                // downloads; the frame only ever uploads what is ready at the size it is shown.
                var image = Http.Get(imageUrl, HttpBody.Picture);
                while (!image.IsDone) yield return Wait.EndOfFrame;
                if (closing) yield break;
                // A swelling picture is shown up to its swell's size at the peak: decoded for that.
                float swell = animateImage == "true" ? ImageSwell : 1f;
                var imageFit = image.Error == null && image.Picture != null && promoImage != null ? Fit(image.Picture, promoImage, swell) : null;

                var icon = Http.Get(iconUrl, HttpBody.Picture);
                while (!icon.IsDone) yield return Wait.EndOfFrame;
                if (closing) yield break;
                var iconFit = icon.Error == null && icon.Picture != null && promoIcon != null ? Fit(icon.Picture, promoIcon, 1f) : null;

                while (imageFit is { IsCompleted: false } || iconFit is { IsCompleted: false }) yield return Wait.EndOfFrame;
                if (closing) yield break;
                if (Fitted(imageFit) is { } imageTexture)
                {
                    imageSprite = MakeSprite("PromoImage", imageTexture);
                    promoImage!.Sprite = imageSprite;
                }
                if (Fitted(iconFit) is { } iconTexture)
                {
                    iconSprite = MakeSprite("PromoIcon", iconTexture);
                    promoIcon!.Sprite = iconSprite;
                }
            }
        }

        if (title != null && description != null && clickURL != null && statsURL != null && imageSprite != null && iconSprite != null)
        {
            if (titleLabel != null) titleLabel.Text = title;
            if (descriptionLabel != null) descriptionLabel.Text = description;
            if (storeButton == "true") UseStoreButton();
            if (animateImage == "true" && promoImage != null) StartTask(Blink(promoImage.Element, ImageSwell, 10f, true));
            if (animateButton == "true" && promoDownload != null) StartTask(Blink(promoDownload.Element, 1.02f, 0.6f, false));
            HoldClock();
            moveUp = StartTask(MoveUp(content!.Rect!, 0.35f));
            yield return Wait.For(moveUp);
        }
        else
        {
            Engine.Log.Write("PROMO: error");
            PanelRoot.Destroy();
        }
    }

    static Sprite MakeSprite(string name, Texture picture) => new(name, picture, null, 100f, Vector2.Zero);

    /// <summary>
    /// Starts decoding <paramref name="picture"/> on a worker at the size <paramref name="place"/>
    /// shows it in pixels, times <paramref name="scale"/>. Without a decoder (no window) the checked bytes are used as they came.
    /// </summary>
    Task<Texture> Fit(Texture picture, Image place, float scale)
    {
        var decoder = Engine.GetService<IPictureDecoder>();
        if (decoder == null || picture.Data is not { } bytes) return Task.FromResult(picture);
        var box = place.Rect.ScreenRect;
        float width = box.Width * scale, height = box.Height * scale;
        return Task.Run(() => decoder.DecodeToFit(bytes, (int)MathF.Round(width), (int)MathF.Round(height)));
    }

    /// <summary>The decoded picture, or none (logged) when it could not be decoded.</summary>
    Texture? Fitted(Task<Texture>? fit)
    {
        if (fit == null) return null;
        if (fit.IsCompletedSuccessfully) return fit.Result;
        var why = fit.Exception?.InnerException;
        Engine.Log.Write("PROMO: picture not decoded: " + (why?.Message ?? "cancelled"));
        return null;
    }

    /// <summary>Reads the records in order; each overwrites what the one before left, a missing attribute ends its record.</summary>
    void ReadFeed(string text)
    {
        XDocument doc;
        try
        {
            doc = ParseFeed(text);
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or FormatException)
        {
            Engine.Log.Write("PROMO xml exception: " + e.Message);
            return;
        }
        if (doc.Root == null || doc.Root.Name.LocalName != "promo" || doc.Root.Name.NamespaceName.Length != 0)
        {
            Engine.Log.Write("PROMO xml exception: the root element is not 'promo'");
            return;
        }
        foreach (var record in doc.Root.Elements("record"))
        {
            foreach (var name in AttributeOrder)
            {
                var value = record.Attribute(name)?.Value;
                if (value == null)
                {
                    Engine.Log.Write("PROMO xml .Attribute() exception: the record has no attribute '" + name + "'");
                    break;
                }
                Store(name, value);
            }
        }
    }

    void Store(string name, string value)
    {
        switch (name)
        {
            case "clickURL": clickURL = value; break;
            case "imageURL": imageUrl = value; break;
            case "iconURL": iconUrl = value; break;
            case "title": title = value; break;
            case "statsURL": statsURL = value; break;
            case "description": description = value; break;
            case "animateImage": animateImage = value; break;
            case "animateButton": animateButton = value; break;
            case "storeButton": storeButton = value; break;
        }
    }

    /// <summary>The feed comes from the network: no DTD, no outside entities, and a size cap.</summary>
    internal static XDocument ParseFeed(string text)
    {
        if (text.Length > MaxFeedCharacters) throw new XmlException("the feed is longer than " + MaxFeedCharacters + " characters");
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxFeedCharacters,
            MaxCharactersFromEntities = 1024,
            IgnoreProcessingInstructions = true,
            IgnoreComments = true,
        };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader);
    }

    // ---- motion ---------------------------------------------------------------------------------

    /// <summary>Writes the card's vertical shift: minus <paramref name="offset"/> into both offsets, horizontal parts kept.</summary>
    static void SetShift(RectTransform rect, float offset)
    {
        var min = rect.OffsetMin;
        var max = rect.OffsetMax;
        rect.OffsetMin = new Vector2(min.X, -offset);
        rect.OffsetMax = new Vector2(max.X, -offset);
    }

    static float Progress(float start, float now, float duration) =>
        duration <= 0f ? 1f : Math.Clamp((now - start) / duration, 0f, 1f);

    // Exact at the end, so the tasks that wait for the end value always see it.
    static float Lerp(float a, float b, float t) => t >= 1f ? b : a + (b - a) * t;

    /// <summary>Slides the card up from one screen height below, 4 units past its place, then settles.</summary>
    public IEnumerator<Wait> MoveUp(RectTransform rect, float duration)
    {
        yield return Wait.EndOfFrame;
        float from = ScreenHeightUnits;
        float start = Now;
        float offset = from;
        while (offset != -4f)
        {
            offset = Lerp(from, -4f, Progress(start, Now, duration));
            SetShift(rect, offset);
            yield return Wait.EndOfFrame;
        }
        start = Now;
        while (offset != 0f)
        {
            offset = Lerp(-4f, 0f, Progress(start, Now, 0.05f));
            SetShift(rect, offset);
            if (offset != 0f) yield return Wait.EndOfFrame;
        }
        IsShown = true;
    }

    /// <summary>
    /// Slides down from where the card is to one screen height below its place, then removes
    /// the panel. A card that has not begun to rise goes at once: sliding it from its shown
    /// place would flash an empty card across the screen.
    /// </summary>
    public IEnumerator<Wait> MoveDownThenDestroy(RectTransform rect, float duration)
    {
        IsShown = false;
        float to = ScreenHeightUnits;
        float from = Math.Min(-rect.OffsetMin.Y, to);
        float start = Now;
        float offset = from;
        // The way left takes its share of the time, so the card keeps the speed of a full slide.
        if (to > 0f) duration *= (to - from) / to;
        while (offset != to)
        {
            offset = Lerp(from, to, Progress(start, Now, duration));
            SetShift(rect, offset);
            if (offset != to) yield return Wait.EndOfFrame;
        }
        PanelRoot.Destroy();
    }

    /// <summary>Swells to <paramref name="endScale"/> and back for as long as the panel lives, resting 10 s at each end when asked.</summary>
    public IEnumerator<Wait> Blink(Element element, float endScale, float duration, bool sleep)
    {
        float from = element.LocalScale.X;
        float to = endScale;
        float start = Now;
        while (true)
        {
            float scale = Lerp(from, to, Progress(start, Now, duration));
            element.LocalScale = new Vector3(scale, scale, 1f);
            if (scale == to)
            {
                if (sleep) yield return Wait.Seconds(10f);
                (from, to) = (scale, from);
                start = Now;
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>The click: report it, open the page whatever the report did, and slide the whole panel away.</summary>
    public IEnumerator<Wait> SendStatsThenOpen()
    {
        var stats = Http.Get(statsURL ?? "", HttpBody.Discard);
        while (!stats.IsDone) yield return Wait.EndOfFrame;
        if (stats.Error != null) Engine.Log.Write("PROMO: click stats error");
        var opener = Engine.GetService<IUrlOpener>();
        if (opener != null && clickURL != null) opener.Open(clickURL);
        yield return Wait.For(StartTask(MoveDownThenDestroy(Element.Rect!, 0.3f)));
    }
}

using System.Globalization;
using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.Ads;

/// <summary>
/// The app's one advertising manager. It lives on a kept element from the first scene on,
/// readies the ads service, keeps one interstitial loaded, and at every game start runs the
/// schedule: by the stored counter, an interstitial, the cross-promotion panel or nothing.
/// </summary>
public sealed class ADSManager : Controller
{
    public const string ElementName = "ADSManager";

    /// <summary>Off: no interstitial is set up or shown. Nothing in the game turns it off.</summary>
    public static bool ads_enabled
    {
        get => GameStatics.Current.AdsEnabled;
        set => GameStatics.Current.AdsEnabled = value;
    }

    /// <summary>True exactly when the last schedule run asked for an interstitial.</summary>
    public static bool advertisementTime
    {
        get => GameStatics.Current.AdvertisementTime;
        set => GameStatics.Current.AdvertisementTime = value;
    }

    IInterstitialAd? interstitial;

    /// <summary>The cross-promotion panel's template.</summary>
    public Template? promoPrefab;

    /// <summary>The kept instance, or none before the first manager element exists.</summary>
    public static ADSManager? GetInstance() => GameStatics.CurrentOrNull is { } statics ? InstanceOf(statics) : null;

    static ADSManager? InstanceOf(GameStatics statics) => statics.AdsManager is { IsDestroyed: false } kept ? kept : null;

    /// <summary>Puts the manager on <paramref name="scene"/>, with the panel template; a kept manager makes the new one remove itself.</summary>
    public static Element Build(Scene scene)
    {
        var element = scene.CreateElement(ElementName);
        var manager = new ADSManager { promoPrefab = PromoPanel.Register(scene.Engine.Resources) };
        element.AddComponent(manager);
        return element;
    }

    /// <summary>
    /// True from the interstitial's opening to its closing (or its release): the game beneath
    /// stands still and lists the ad among what is on show.
    /// </summary>
    public bool InterstitialShown { get; private set; }

    /// <summary>The interstitial of the moment, for tests and diagnosis.</summary>
    internal IInterstitialAd? Interstitial => interstitial;

    protected override void OnCreated()
    {
        // The kept manager of this engine: each engine has its own.
        var statics = GameStatics.Of(Engine);
        var kept = InstanceOf(statics);
        if (kept != null && kept != this)
        {
            Element.Destroy();
            return;
        }
        statics.AdsManager = this;
        Engine.KeepAcrossScenes(Element);
    }

    protected override void OnStarted()
    {
        Engine.Log.Write("[ADS Manager] Start()");
        var service = Engine.GetService<IAdsService>();
        if (service == null)
        {
            Engine.Log.Write("[ADS Manager] no ads service");
            return;
        }
        service.Initialize(_ =>
        {
            if (IsDestroyed) return;
            if (GameStatics.Of(Engine).AdsEnabled) RequestInterstitial();
        });
    }

    void RequestInterstitial()
    {
        if (interstitial != null) interstitial.Destroy();
        InterstitialShown = false;
        var service = Engine.GetService<IAdsService>();
        if (service == null) return;
        interstitial = service.CreateInterstitial(Settings.ANDROID_INTERSTITIAL_ID);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        interstitial.LoadAd(new AdRequest.Builder().Build());
    }

    void HandleOnAdLoaded() => Engine.Log.Write("HandleAdLoaded event received");

    void HandleOnAdFailedToLoad(string message) =>
        Engine.Log.Write("HandleFailedToReceiveAd event received with message: " + message);

    void HandleOnAdOpened()
    {
        Engine.Log.Write("HandleAdOpened event received");
        InterstitialShown = true;
        // On a phone the ad covers the whole app and the game stands still behind it; here it
        // is drawn inside the game's own window, so the clock is stopped by hand, or the time
        // spent on the ad would count in the player's time on the board.
        EventManager.TimerStop(true);
    }

    void HandleOnAdClosed()
    {
        Engine.Log.Write("HandleAdClosed event received");
        InterstitialShown = false;
        EventManager.TimerStop(false);
        // The next ad loads while the player goes on.
        if (!IsDestroyed) RequestInterstitial();
    }

    void HandleOnAdLeavingApplication() => Engine.Log.Write("HandleAdLeavingApplication event received");

    /// <summary>Runs the schedule; called at every game start.</summary>
    public void Show()
    {
        GameStatics.Of(Engine).AdvertisementTime = false;
        var prefs = Engine.RequireService<PreferenceStore>();
        int stored = prefs.GetInt(PrefKeys.AdsCounter, PrefKeys.DefaultAdsCounter);
        // The counter is never reset; it stops at the top instead of wrapping into negatives.
        int n = stored == int.MaxValue ? stored : stored + 1;
        prefs.SetInt(PrefKeys.AdsCounter, n);
        prefs.Save();
        Engine.Log.Write("[ADS Manager] Init(), Counter: " + n.ToString(CultureInfo.InvariantCulture)
            + ", freq: " + Settings.ADS_FREQUENCY.ToString(CultureInfo.InvariantCulture));

        if (n % 5 == 0 && n % Settings.RATE_FREQUENCY != 0)
        {
            ShowPromo();
            return;
        }
        if (n >= 2 && n % Settings.ADS_FREQUENCY == 0)
        {
            Engine.Log.Write("[ADS Manager] Time");
            GameStatics.Of(Engine).AdvertisementTime = true;
            ShowInterstitial();
        }
    }

    /// <summary>Opens the cross-promotion panel, unless one is open already.</summary>
    public void ShowPromo()
    {
        Engine.Log.Write("[i] Show Cross promo");
        if (Engine.Find(CrossPromo.ElementName) != null) return;
        if (promoPrefab == null)
        {
            Engine.Log.Write("[ADS Manager] promoPrefab is not set");
            return;
        }
        var panel = promoPrefab.Instantiate(Engine, Vector3.Zero);
        var promo = panel.GetComponentInChildren<CrossPromo>();
        if (promo == null)
        {
            Engine.Log.Write("[ADS Manager] promoPrefab has no CrossPromo");
            panel.Destroy();
            return;
        }
        promo.StartTask(promo.LoadXML(Settings.PACKAGE_ID));
    }

    /// <summary>Releases the interstitial; the game scene calls it whenever it is left.</summary>
    public void Clean()
    {
        Engine.Log.Write("[ADS Manager] Clean()");
        if (interstitial != null)
        {
            interstitial.Destroy();
            interstitial = null;
        }
        InterstitialShown = false;
    }

    /// <summary>Shows the interstitial, trusting the service to show nothing when it is not loaded yet.</summary>
    public void ShowInterstitial()
    {
        if (interstitial != null && GameStatics.Of(Engine).AdsEnabled) interstitial.Show();
    }

    public bool InterstitialLoaded() => interstitial != null && interstitial.IsLoaded();

    protected override void OnDestroyed()
    {
        var statics = GameStatics.Of(Engine);
        if (statics.AdsManager != this) return;
        statics.AdsManager = null;
        interstitial?.Destroy();
        interstitial = null;
    }
}

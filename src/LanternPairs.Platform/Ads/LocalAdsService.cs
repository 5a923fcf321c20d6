using LanternPairs.Platform.Device;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Ads;

/// <summary>
/// The ads service of this build: it never goes to the network. Its interstitial is a house ad,
/// the creative packed at <see cref="CreativePath"/>, shown as a full-screen overlay above
/// everything else. Its notifications arrive on the main thread a few frames after the call that
/// caused them, as a networked service's would, so the game's handlers see the same order.
/// </summary>
public sealed class LocalAdsService : IAdsService
{
    public const string CreativePath = "Ads/house_ad";
    public const string NoFillMessage = "No fill: no house-ad creative is packed";

    readonly Engine _engine;
    readonly List<(long Due, Action Action)> _posted = new();
    long _frame;

    /// <param name="clickLink">the page a click on the creative opens</param>
    public LocalAdsService(Engine engine, string clickLink)
    {
        _engine = engine;
        ClickLink = clickLink;
        engine.AfterFrameSteps += OnAfterFrameSteps;
        engine.SystemInput += OnSystemInput;
    }

    void OnSystemInput()
    {
        if (ShownOverlay is { IsDestroyed: false } overlay) overlay.TakeInput(_engine.Input);
    }

    public string ClickLink { get; set; }

    /// <summary>How many frames a load takes to report.</summary>
    public int LoadFrames { get; set; } = 3;

    internal Engine Engine => _engine;

    /// <summary>The overlay that is up, or none.</summary>
    public HouseAdOverlay? ShownOverlay { get; internal set; }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Post(1, () => onComplete(new InitializationStatus(true)));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitial(this, adUnitId);

    internal Sprite? LoadCreative() => _engine.Resources.LoadSprite(CreativePath);

    internal IUrlOpener? UrlOpener => _engine.GetService<IUrlOpener>();

    /// <summary>Runs <paramref name="action"/> at the end of the frame steps <paramref name="frames"/> frames from now.</summary>
    internal void Post(int frames, Action action) => _posted.Add((_frame + 1 + Math.Max(0, frames), action));

    void OnAfterFrameSteps()
    {
        _frame++;
        if (_posted.Count == 0) return;
        var due = _posted.Where(p => p.Due <= _frame).ToList();
        _posted.RemoveAll(p => p.Due <= _frame);
        foreach (var (_, action) in due) action();
        // Posted work counts frames: they follow one another until it is all done, even when
        // nothing on screen moves and the game is paused.
        if (_posted.Count > 0) _engine.WakeWithin(0);
    }
}

/// <summary>The house-ad interstitial: loads from the packed creative, shows it over everything.</summary>
sealed class LocalInterstitial : IInterstitialAd
{
    enum State { New, Loading, Loaded, Failed, Showing, Shown, Destroyed }

    readonly LocalAdsService _service;
    State _state = State.New;
    Sprite? _creative;
    HouseAdOverlay? _overlay;

    public LocalInterstitial(LocalAdsService service, string adUnitId)
    {
        _service = service;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_state is not (State.New or State.Failed)) return;
        _state = State.Loading;
        _service.Post(_service.LoadFrames, () =>
        {
            if (_state != State.Loading) return; // destroyed meanwhile
            _creative = _service.LoadCreative();
            if (_creative == null)
            {
                _state = State.Failed;
                OnAdFailedToLoad?.Invoke(LocalAdsService.NoFillMessage);
            }
            else
            {
                _state = State.Loaded;
                OnAdLoaded?.Invoke();
            }
        });
    }

    public bool IsLoaded() => _state == State.Loaded;

    public void Show()
    {
        if (_state != State.Loaded || _creative == null) return;
        if (_service.ShownOverlay != null) return; // one full-screen ad at a time
        _state = State.Showing;
        _overlay = HouseAdOverlay.Build(_service.Engine, _creative, OnCreativeClicked, OnCloseClicked);
        _service.ShownOverlay = _overlay;
        OnAdOpening?.Invoke();
    }

    /// <summary>The player leaves for the promoted page: it opens once, and the ad is done with.</summary>
    void OnCreativeClicked()
    {
        if (_state != State.Showing) return;
        OnAdLeavingApplication?.Invoke();
        _service.UrlOpener?.Open(_service.ClickLink);
        OnCloseClicked();
    }

    void OnCloseClicked()
    {
        if (_state != State.Showing) return;
        _state = State.Shown;
        RemoveOverlay();
        OnAdClosed?.Invoke();
    }

    public void Destroy()
    {
        if (_state == State.Destroyed) return;
        _state = State.Destroyed;
        RemoveOverlay();
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
        OnAdLeavingApplication = null;
    }

    void RemoveOverlay()
    {
        if (_overlay == null) return;
        if (_service.ShownOverlay == _overlay) _service.ShownOverlay = null;
        if (!_overlay.IsDestroyed) _overlay.Element.Destroy();
        _overlay = null;
    }
}

namespace LanternPairs.Platform.Ads;

/// <summary>Handed to the completion handler of <see cref="IAdsService.Initialize"/>; the game ignores it.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(bool ready) => Ready = ready;

    public bool Ready { get; }
}

/// <summary>A request for an ad. The game asks for no keywords and no targeting.</summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>A full-screen ad: loaded once, shown once, then replaced by a new one.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    /// <summary>Starts loading; the outcome arrives later as loaded or failed to load.</summary>
    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the ad if it is ready; nothing happens otherwise.</summary>
    void Show();

    /// <summary>Releases the ad; it raises nothing afterwards.</summary>
    void Destroy();
}

/// <summary>The ads service the game talks to.</summary>
public interface IAdsService
{
    /// <summary>Readies the service; <paramref name="onComplete"/> is called once, later, on the main thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    IInterstitialAd CreateInterstitial(string adUnitId);
}

using LanternPairs.Ads;
using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Device;

namespace LanternPairs.Tests.Ads;

// The schedule that the frequencies drive is tested in AdsManagerTests and RatePromptTests; here,
// the links and the ad unit that the build's constants hand to the opener and the ads service.
public sealed class SettingsTests
{
    [Theory]
    [InlineData(false, false, "https://play.google.com/store/apps/details?id=")]
    [InlineData(false, true, "market://details?id=")]
    [InlineData(true, false, "https://www.amazon.com/gp/mas/dl/android?p=")]
    [InlineData(true, true, "https://www.amazon.com/gp/mas/dl/android?p=")]
    public void Each_store_s_rate_link_names_this_package_and_passes_the_opener_on_any_desktop(bool amazon, bool storeApp, string opensAt)
    {
        string link = amazon ? Settings.AMAZON_RATE_URL : Settings.GOOGLEPLAY_RATE_URL;
        Assert.Equal(opensAt + "com.tarvik.lanternpairs", LinkPolicy.Resolve(link, storeApp, out var refusal));
        Assert.Null(refusal);
    }

    /// <summary>The local ads service, writing down the unit of every interstitial the game asks it for.</summary>
    sealed class UnitRecordingAds(IAdsService inner) : IAdsService
    {
        public List<string> Units { get; } = new();

        public void Initialize(Action<InitializationStatus> onComplete) => inner.Initialize(onComplete);

        public IInterstitialAd CreateInterstitial(string adUnitId)
        {
            Units.Add(adUnitId);
            return inner.CreateInterstitial(adUnitId);
        }
    }

    [Fact]
    public void Every_interstitial_is_asked_for_under_the_build_s_ad_unit_the_first_and_each_one_after_a_close()
    {
        using var h = new AdsHarness();
        var ads = new UnitRecordingAds(h.Ads);
        h.Engine.SetService<IAdsService>(ads);
        var manager = h.Start();
        Assert.Equal([Settings.ANDROID_INTERSTITIAL_ID], ads.Units);

        manager.ShowInterstitial();
        var overlay = h.Ads.ShownOverlay!;
        h.Host.Step();
        h.Host.Tap(overlay.CloseRect.ScreenRect.Center);
        Assert.True(h.Host.RunUntil(manager.InterstitialLoaded, maxFrames: 60));
        Assert.Equal([Settings.ANDROID_INTERSTITIAL_ID, Settings.ANDROID_INTERSTITIAL_ID], ads.Units);
        Assert.Equal(Settings.ANDROID_INTERSTITIAL_ID, manager.Interstitial!.AdUnitId);
    }
}

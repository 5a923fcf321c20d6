using LanternPairs.Ads;
using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Tests.Net;

namespace LanternPairs.Tests.Ads;

/// <summary>A request that has already failed: the tests of the ad manager never reach any network.</summary>
sealed class OfflineHttp : IHttpClient
{
    public List<string> Asked { get; } = new();

    /// <summary>Requests never finish instead of failing at once: a panel stays open, loading.</summary>
    public bool Hang { get; set; }

    public HttpRequest Get(string url, HttpBody body)
    {
        Asked.Add(url);
        var r = new HttpRequest(url);
        if (!Hang) r.Fail("offline");
        return r;
    }
}

/// <summary>
/// A headless game with the local ads service. Scene "First" carries the ad manager, "Second"
/// carries another one (the duplicate), "Plain" none. The house-ad creative is packed unless told otherwise.
/// </summary>
sealed class AdsHarness : IDisposable
{
    public const string HouseLink = "https://lanternpairs.example.org/house";
    readonly string _resources;

    public AdsHarness(bool packCreative = true)
    {
        _resources = Directory.CreateTempSubdirectory("lp-ads-").FullName;
        if (packCreative)
        {
            Directory.CreateDirectory(Path.Combine(_resources, "Ads"));
            File.WriteAllBytes(Path.Combine(_resources, "Ads", "house_ad.png"), Pictures.Png(64, 40));
        }
        Host = new HeadlessHost(_resources);
        Ads = new LocalAdsService(Engine, HouseLink);
        Engine.SetService(Prefs);
        Engine.SetService<IAdsService>(Ads);
        Engine.SetService<IHttpClient>(Http);
        Engine.SetService<IUrlOpener>(Opener);
        Engine.RegisterScene("First", scene => ADSManager.Build(scene));
        Engine.RegisterScene("Second", scene => ADSManager.Build(scene));
        Engine.RegisterScene("Plain", _ => { });
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public LocalAdsService Ads { get; }
    public PreferenceStore Prefs { get; } = PreferenceStore.InMemory();
    public OfflineHttp Http { get; } = new();
    public RecordingUrlOpener Opener { get; } = new();
    public IReadOnlyList<string> Log => Engine.Log.Lines;

    public ADSManager Manager =>
        Engine.ClassWide<GameStatics>().AdsManager is { IsDestroyed: false } kept ? kept : throw new InvalidOperationException("no manager");

    /// <summary>Loads "First" and runs until the first interstitial has reported (loaded or failed).</summary>
    public ADSManager Start()
    {
        Engine.LoadSceneNow("First");
        Assert.True(Host.RunUntil(() => Log.Any(l => l.StartsWith("HandleAdLoaded", StringComparison.Ordinal) || l.StartsWith("HandleFailedToReceiveAd", StringComparison.Ordinal)), 60));
        return Manager;
    }

    public int Count(string line) => Log.Count(l => l == line);

    public void Dispose()
    {
        ADSManager.GetInstance()?.Element.Destroy();
        try { Directory.Delete(_resources, recursive: true); } catch (IOException) { }
    }
}

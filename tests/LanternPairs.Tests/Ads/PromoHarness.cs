using System.Globalization;
using System.Security;
using System.Text;
using LanternPairs.Ads;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Tests.Net;

namespace LanternPairs.Tests.Ads;

/// <summary>
/// A headless engine with the services the promotion panel uses: an in-memory preference store,
/// the real HTTP client (pointed at its own loopback server only, its timeout on a clock the test
/// moves), a recording URL opener and fixed device facts.
/// </summary>
sealed class PromoHarness : IDisposable
{
    int _uuids;

    public PromoHarness(HttpLimits? limits = null, int width = 1280, int height = 800)
    {
        Host = new HeadlessHost(null, width, height);
        Prefs = PreferenceStore.InMemory();
        Http = new TrackedHttp(Server, limits ?? new HttpLimits { Timeout = TimeSpan.FromSeconds(5) });
        Opener = new RecordingUrlOpener(Engine.Log);
        Engine.SetService(Prefs);
        Engine.SetService<IHttpClient>(Http);
        Engine.SetService<IUrlOpener>(Opener);
        Engine.SetService<IDeviceInfo>(new DeviceInfo("com.host.app", CultureInfo.GetCultureInfo("en-US"),
            () => new Guid(Interlocked.Increment(ref _uuids), 0x1b2c, 0x3d4e, 0x5f, 0x60, 0x71, 0x82, 0x93, 0xa4, 0xb5, 0xc6)));
        Engine.RegisterScene("Promo", _ => { });
        Engine.LoadSceneNow("Promo");
    }

    public LoopbackServer Server { get; } = new();
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PreferenceStore Prefs { get; }
    public TrackedHttp Http { get; }
    public RecordingUrlOpener Opener { get; }
    public IReadOnlyList<string> Log => Engine.Log.Lines;

    /// <summary>
    /// When set, requests the server holds time out as soon as nothing else is in flight, as they
    /// would once their limit had passed; otherwise they wait for the test to release them.
    /// </summary>
    public bool ExpireHeld { get; set; }

    /// <summary>Lets the requests the server holds go on, once every request sent has reached it.</summary>
    public void ReleaseLate()
    {
        Http.Settle();
        Server.ReleaseLate();
    }

    /// <summary>A fresh panel asking <paramref name="server"/> for its feed.</summary>
    public CrossPromo Open(string server, string? pid = "com.tarvik.lanternpairs")
    {
        var promo = Create(server);
        promo.StartTask(promo.LoadXML(pid));
        return promo;
    }

    public CrossPromo Create(string server)
    {
        var root = PromoPanel.Register(Engine.Resources).Instantiate(Engine, default);
        var promo = root.GetComponentInChildren<CrossPromo>()!;
        promo.server = server;
        return promo;
    }

    /// <summary>
    /// Steps frames of 1/60 s, at most <paramref name="seconds"/> of game time, until the condition
    /// holds. Before each frame every request in flight is answered or held (see <see cref="TrackedHttp"/>).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10, Action? eachFrame = null)
    {
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (condition()) return true;
            if (ExpireHeld) Http.ExpireHeld();
            else Http.Settle();
            Host.Step(1f / 60f);
            eachFrame?.Invoke();
        }
        return condition();
    }

    /// <summary>Runs until the panel is up or gone; true when it came up.</summary>
    public bool Settle(CrossPromo promo, Action? eachFrame = null)
    {
        Assert.True(RunUntil(() => promo.IsShown || promo.IsDestroyed, eachFrame: eachFrame), "the panel neither came up nor went away");
        return promo.IsShown;
    }

    public static RectTransform Card(CrossPromo promo) => promo.content!.Rect!;

    public static T Part<T>(CrossPromo promo, string name) where T : class =>
        promo.content!.FindDescendant(name)!.GetComponent<T>()!;

    public void Dispose()
    {
        Http.Dispose();
        Server.Dispose();
    }
}

/// <summary>Feeds written the way the promotion server writes them.</summary>
static class Feed
{
    public static readonly string[] All =
        ["clickURL", "imageURL", "iconURL", "title", "statsURL", "description", "animateImage", "animateButton", "storeButton"];

    /// <summary>A complete record for <paramref name="server"/>, named by <paramref name="tag"/>, with changes.</summary>
    public static Dictionary<string, string?> Record(LoopbackServer server, string tag, params (string Key, string? Value)[] changes)
    {
        var r = new Dictionary<string, string?>
        {
            ["clickURL"] = "https://store.example.org/" + tag,
            ["imageURL"] = server.Url("/img/" + tag + ".png"),
            ["iconURL"] = server.Url("/icon/" + tag + ".png"),
            ["title"] = "Title " + tag,
            ["statsURL"] = server.Url("/stats/" + tag),
            ["description"] = "Description " + tag,
            ["animateImage"] = "false",
            ["animateButton"] = "false",
            ["storeButton"] = "false",
        };
        foreach (var (k, v) in changes) r[k] = v;
        return r;
    }

    public static string Xml(params Dictionary<string, string?>[] records)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<promo>\n");
        foreach (var r in records)
        {
            sb.Append("  <record");
            foreach (var (k, v) in r)
                if (v != null) sb.Append(' ').Append(k).Append("=\"").Append(SecurityElement.Escape(v)).Append('"');
            sb.Append(" />\n");
        }
        return sb.Append("</promo>\n").ToString();
    }
}

using System.Text.Json.Nodes;
using LanternPairs.Prefs;
using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// The ads in the real window: the promotion panel filled from tools/PromoFeed on loopback, its
/// download control, and the house-ad interstitial with its close control.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdsWindowTests(ITestOutputHelper output) : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    // Scaling by the panel and linear filtering move an averaged colour by a few steps; another picture is far off.
    const int Tolerance = 24;

    readonly string _urlLog = Path.Combine(Path.GetTempPath(), "lp-urls-" + Guid.NewGuid().ToString("N")[..12] + ".txt");

    public void Dispose()
    {
        try { File.Delete(_urlLog); } catch (IOException) { }
    }

    GameWindow StartGame(int adsCounter, PromoFeedServer? feed) => GameWindow.Start(new GameLaunch
    {
        Size = (1280, 800),
        Preferences = new Dictionary<string, object> { [PrefKeys.AdsCounter] = adsCounter },
        Environment = new Dictionary<string, string?>
        {
            ["LANTERNPAIRS_PROMO_SERVER"] = feed?.FeedUrl,
            ["LANTERNPAIRS_URL_LOG"] = _urlLog,
        },
    }, output);

    [WindowFact]
    public void A_fifth_game_start_shows_the_feed_and_download_reports_the_click_and_hands_over_the_link()
    {
        using var feed = PromoFeedServer.Start();
        using var game = StartGame(4, feed);
        PlayAGame(game);

        var snap = game.WaitForSnapshot(s => s.Root["promo"]?["shown"] is JsonValue up && (bool)up, Patience);
        var promo = snap.Root["promo"]!;
        Assert.Equal("Koi Garden", (string?)promo["title"]);
        Assert.StartsWith("Guide the koi home", (string?)promo["description"]);
        // The served 1200 × 800 picture and 256² icon, decoded at the size their places show them
        // at 1280 × 800: 840 × 330 (the picture swells by a tenth, so 924 × 363) and 160 × 160.
        Assert.Equal((544, 363), ((int)promo["image"]!["w"]!, (int)promo["image"]!["h"]!));
        Assert.Equal((160, 160), ((int)promo["icon"]!["w"]!, (int)promo["icon"]!["h"]!));
        Assert.Equal("store_badge", (string?)promo["download"]);
        Assert.Contains("200 /api/feed.php?pid=com.tarvik.lanternpairs&ver=1&os=android&uid=", feed.Output);
        Assert.Contains("&sw=1280&sh=800", feed.Output);

        // The window shows the served pictures where the panel put them.
        var shot = game.Screenshot("promo-panel");
        string sample = Path.Combine(Path.GetDirectoryName(PromoFeedServer.Dll)!, "sample");
        AssertShowsPicture(shot, promo["icon"]!["rect"]!, Picture.LoadPng(Path.Combine(sample, "koi_garden_icon.png")), "icon");
        AssertShowsPicture(shot, promo["image"]!["rect"]!, Picture.LoadPng(Path.Combine(sample, "koi_garden.png")), "picture");

        game.Click("PromoDownload");
        game.WaitForSnapshot(s => s.Root["promo"] == null, Patience);
        Assert.True(Poll(() => File.Exists(_urlLog) && File.ReadAllText(_urlLog).Length > 0), "no link reached the opener");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.tarvik.koigarden"], File.ReadAllLines(_urlLog));
        Assert.Equal(1, feed.Counts("koi-garden").Clicks);
        Assert.DoesNotContain("PROMO: click stats error", game.Log);
    }

    [WindowFact]
    public void With_the_counter_at_one_the_first_game_start_shows_the_house_ad_and_its_close_returns_to_the_game()
    {
        using var game = StartGame(1, feed: null);
        PlayAGame(game);

        var snap = game.WaitForSnapshot(s => s.Root["houseAd"] != null, Patience);
        Assert.Equal("house_ad", (string?)snap.Root["houseAd"]!["creative"]);
        var shot = game.Screenshot("house-ad");
        var creative = snap.Control("Creative")!;
        // The creative fills the middle of the screen, fitted: its centre is the picture's centre.
        var packed = Picture.LoadPng(Path.Combine(WindowEnvironment.GameFolder, "resources", "Ads", "house_ad.png"));
        var (cx, cy) = creative.Centre;
        var seen = shot.Average(cx - 4, cy - 4, 9, 9);
        var want = packed.Average(packed.Width / 2 - 6, packed.Height / 2 - 6, 13, 13);
        Assert.True(seen.DistanceTo(want) <= Tolerance, $"the middle of the ad shows {seen}, the creative {want}");
        Assert.Contains("[ADS Manager] Time", game.Log);
        Assert.Contains("HandleAdOpened event received", game.Log);

        game.Click("Close");
        snap = game.WaitForSnapshot(s => s.Root["houseAd"] == null, Patience);
        Assert.Equal("GameScene", snap.Scene);
        Assert.Contains("HandleAdClosed event received", game.Log);

        // Back in the game, which takes input again: zooming in makes the tiles larger.
        double before = -1;
        game.WaitForSnapshot(s =>
        {
            // The board may still be settling from its deal-in: take the width once it holds.
            bool still = TileWidth(s) > 0 && TileWidth(s) == before;
            before = TileWidth(s);
            if (!still) Thread.Sleep(250);
            return still;
        }, Patience);
        game.Click("ButtonZoomIn");
        game.WaitForSnapshot(s => TileWidth(s) > before + 1, Patience);
        // Leaving the game releases the ad that was set up after the close.
        game.PressKey("Escape");
        game.WaitForSnapshot(s => s.Scene != "GameScene", Patience);
        Assert.True(Poll(() => game.Log.Contains("[ADS Manager] Clean()", StringComparison.Ordinal)), "leaving the game did not clean the ad");
    }

    /// <summary>From the first screen to a game start: the main menu's play card, then the first layout.</summary>
    static void PlayAGame(GameWindow game)
    {
        var first = game.WaitForSnapshot(s => s.Scene is "MainScene" or "GameScene", Patience);
        if (first.Scene == "MainScene")
        {
            game.ClickWhenSettled("MainScene", "Thumb1", s => s.Scene == "ShapesScene");
            // The layout chooser names its thumbnails by their place in the grid.
            game.ClickWhenSettled("ShapesScene", "0", s => s.Scene == "GameScene");
        }
        game.WaitForSnapshot(s => s.Scene == "GameScene", Patience);
    }


    /// <summary>
    /// The middle of <paramref name="rect"/> on screen shows the middle of <paramref name="picture"/>,
    /// fitted into it: the average colour of the central half of the drawn picture matches the
    /// picture's own, which a shift by a pixel or two does not change and another picture does.
    /// </summary>
    static void AssertShowsPicture(Picture shot, JsonNode rect, Picture picture, string what)
    {
        double x = (double)rect["x"]!, y = (double)rect["y"]!, w = (double)rect["w"]!, h = (double)rect["h"]!;
        double scale = Math.Min(w / picture.Width, h / picture.Height);
        int dw = (int)(picture.Width * scale / 2), dh = (int)(picture.Height * scale / 2);
        int cx = (int)Math.Round(x + w / 2), cy = (int)Math.Round(y + h / 2);
        var seen = shot.Average(cx - dw / 2, cy - dh / 2, dw, dh);
        var want = picture.Average(picture.Width / 4, picture.Height / 4, picture.Width / 2, picture.Height / 2);
        Assert.True(seen.DistanceTo(want) <= Tolerance, $"the middle of the {what} shows {seen}, the served picture {want}");
    }

    static double TileWidth(Snapshot s) => s.Root["tiles"] is JsonArray { Count: > 0 } tiles ? (double)tiles[0]!["w"]! : 0;

    static bool Poll(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }
}

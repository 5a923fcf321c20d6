/*
 * Checks how the ad manager turns its stored AdsCounter into nothing, an interstitial or a
 * promotion panel, and how an interstitial is loaded, shown, closed and released. Most tests call
 * Start on the harness, which loads a scene with a manager and runs until the first ad has loaded
 * or failed. They then either store a count one below the wanted one and call Show, or call
 * ShowInterstitial to go past the counter. Results are read from the log, the preferences, the
 * scene's elements and the ads service's ShownOverlay. Time moves only when the host steps or
 * runs, so the number of frames between two checks matters.
 */
using LanternPairs.Ads;
using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Ads;

public sealed class AdsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each starts with its own
    /// engine, log and in-memory preferences, and with no stored count.
    /// </summary>
    readonly AdsHarness _h = new();

    public void Dispose() => _h.Dispose();

    public enum Outcome { Nothing, Interstitial, Promo }

    /// <summary>
    /// Counts 5, 10 and 40 give the promotion, but 35 and 70 give an interstitial although they are
    /// multiples of five too: being multiples of seven as well, they pin down which rule wins.
    /// Count 1 is the only row that shows nothing.
    /// </summary>
    [Theory]
    [InlineData(1, Outcome.Nothing)]
    [InlineData(2, Outcome.Interstitial)]
    [InlineData(3, Outcome.Interstitial)]
    [InlineData(4, Outcome.Interstitial)]
    [InlineData(5, Outcome.Promo)]
    [InlineData(6, Outcome.Interstitial)]
    [InlineData(7, Outcome.Interstitial)]
    [InlineData(10, Outcome.Promo)]
    [InlineData(14, Outcome.Interstitial)]
    [InlineData(35, Outcome.Interstitial)]
    [InlineData(40, Outcome.Promo)]
    [InlineData(70, Outcome.Interstitial)]
    public void The_counter_decides_the_outcome(int n, Outcome outcome)
    {
        var manager = _h.Start();
        Assert.True(manager.InterstitialLoaded());
        // With the request left pending the promotion panel stays open and can be found below; an
        // offline failure would remove it within Show.
        _h.Http.Hang = true;
        // Show adds one before it decides, so the stored count has to be n - 1.
        _h.Prefs.SetInt("AdsCounter", n - 1);
        // Read after the count is set, so the check below sees just the saves made by Show, which
        // must be exactly one.
        int saves = _h.Prefs.SaveCount;
        // Drops the start-up lines, so that the counter line is the first entry and the event
        // counts belong to this one Show.
        _h.Engine.Log.Clear();

        manager.Show();

        Assert.Equal(n, _h.Prefs.GetInt("AdsCounter", 0));
        Assert.Equal(saves + 1, _h.Prefs.SaveCount);
        Assert.Equal("[ADS Manager] Init(), Counter: " + n + ", freq: 1", _h.Log[0]);
        Assert.Equal(outcome == Outcome.Interstitial, ADSManager.advertisementTime);
        Assert.Equal(outcome == Outcome.Interstitial ? 1 : 0, _h.Count("[ADS Manager] Time"));
        Assert.Equal(outcome == Outcome.Promo ? 1 : 0, _h.Count("[i] Show Cross promo"));
        Assert.Equal(outcome == Outcome.Promo, _h.Engine.Find("CrossPromo") != null);
        Assert.Equal(outcome == Outcome.Interstitial, _h.Ads.ShownOverlay != null);
        Assert.Equal(outcome == Outcome.Interstitial ? 1 : 0, _h.Count("HandleAdOpened event received"));
    }

    [Fact]
    public void Each_run_resets_the_flag_and_counts_one_more()
    {
        var manager = _h.Start();
        _h.Http.Hang = true;
        manager.Show(); // 1: nothing
        Assert.False(ADSManager.advertisementTime);
        manager.Show(); // 2: interstitial
        Assert.True(ADSManager.advertisementTime);
        // Jumps ahead so that the next Show is number 5. The flag is still true from the
        // interstitial, so the last check proves that a promotion clears it.
        _h.Prefs.SetInt("AdsCounter", 4);
        manager.Show(); // 5: promotion
        Assert.False(ADSManager.advertisementTime);
        Assert.Equal(5, _h.Prefs.GetInt("AdsCounter", 0));
    }

    [Fact]
    public void The_promotion_passes_the_package_id_and_opens_no_second_panel()
    {
        var manager = _h.Start();
        _h.Http.Hang = true;
        _h.Prefs.SetInt("AdsCounter", 4);
        manager.Show();
        // Only the start of the address is compared, so whatever follows "uid=" is left open.
        // Assert.Single also proves that one request was sent.
        Assert.StartsWith(CrossPromo.DefaultServer() + "?pid=com.tarvik.lanternpairs&ver=1&os=android&uid=", Assert.Single(_h.Http.Asked));

        // Count 10 is a promotion again. The log line appears a second time, but the panel already
        // open stays the only one and no second request goes out.
        _h.Prefs.SetInt("AdsCounter", 9);
        manager.Show();
        Assert.Equal(2, _h.Count("[i] Show Cross promo"));
        Assert.Single(_h.Engine.AllElements(), e => e.Name == "CrossPromo");
        Assert.Single(_h.Http.Asked);
    }

    [Fact]
    public void A_failed_panel_leaves_room_for_the_next()
    {
        var manager = _h.Start();
        _h.Prefs.SetInt("AdsCounter", 4);
        // Hang is off here, so the request fails at once and the panel is gone when Show returns,
        // without a frame in between.
        manager.Show();
        Assert.Null(_h.Engine.Find("CrossPromo"));
        Assert.Contains("PROMO: error", _h.Log);
        _h.Prefs.SetInt("AdsCounter", 9);
        manager.Show();
        // The second request proves that a new panel was opened at count 10; a leftover of the
        // failed one would have blocked it.
        Assert.Equal(2, _h.Http.Asked.Count);
    }

    [Fact]
    public void The_panel_goes_away_with_its_scene_and_the_manager_stays()
    {
        var manager = _h.Start();
        // The request must stay pending, or the panel would vanish by failing and not by the
        // change of scene.
        _h.Http.Hang = true;
        _h.Prefs.SetInt("AdsCounter", 4);
        manager.Show();
        _h.Engine.LoadScene("Plain");
        _h.Host.Step();
        Assert.Null(_h.Engine.Find("CrossPromo"));
        Assert.Same(manager, ADSManager.GetInstance());
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void An_interstitial_start_before_the_service_is_ready_shows_nothing()
    {
        // No frame is run after loading, so the manager exists but has not set up an interstitial
        // yet. Count 3 then asks for one.
        _h.Engine.LoadSceneNow("First");
        var manager = _h.Manager;
        _h.Prefs.SetInt("AdsCounter", 2);
        manager.Show();
        Assert.Contains("[ADS Manager] Time", _h.Log);
        Assert.True(ADSManager.advertisementTime);
        Assert.Null(manager.Interstitial);
        Assert.False(manager.InterstitialLoaded());
        // Long enough for the ad to load. The earlier request must not be remembered and bring it
        // up late.
        _h.Host.Run(0.5f);
        Assert.Null(_h.Ads.ShownOverlay);
        Assert.True(manager.InterstitialLoaded()); // it loads afterwards, for the next start
    }

    [Fact]
    public void Start_up_initializes_a_frame_later_then_loads_one_interstitial()
    {
        _h.Engine.LoadSceneNow("First");
        var manager = _h.Manager;
        // The first frame only logs the start; the interstitial is created in the second. That is
        // why the two steps are checked apart.
        _h.Host.Step();
        Assert.Equal(["[ADS Manager] Start()"], _h.Log);
        Assert.Null(manager.Interstitial);
        _h.Host.Step();
        Assert.NotNull(manager.Interstitial);
        Assert.Equal(Settings.ANDROID_INTERSTITIAL_ID, manager.Interstitial!.AdUnitId);
        Assert.False(manager.InterstitialLoaded());
        // The load counts frames: a still, even paused, window must not sleep through them.
        _h.Engine.Clock.TimeScale = 0f;
        // Zero asks for the next frame at once, even with game time stopped.
        Assert.Equal(0.0, _h.Engine.SecondsToRealWake);
        _h.Host.Run(0.2f);
        Assert.True(manager.InterstitialLoaded());
        Assert.Equal(["[ADS Manager] Start()", "HandleAdLoaded event received"], _h.Log);
        // Once the ad is loaded nothing needs a frame any more, so the wait becomes endless and
        // the window may sleep.
        Assert.True(double.IsPositiveInfinity(_h.Engine.SecondsToRealWake));
    }

    [Fact]
    public void After_Clean_an_interstitial_start_still_sets_the_flag_and_shows_nothing()
    {
        var manager = _h.Start();
        manager.Clean();
        Assert.Contains("[ADS Manager] Clean()", _h.Log);
        Assert.Null(manager.Interstitial);
        Assert.False(manager.InterstitialLoaded());

        _h.Prefs.SetInt("AdsCounter", 2);
        manager.Show();
        Assert.True(ADSManager.advertisementTime);
        Assert.Contains("[ADS Manager] Time", _h.Log);
        // Gives a new load time to happen, to show that neither Clean nor the Show after it sets
        // up another interstitial.
        _h.Host.Run(0.5f);
        Assert.Null(_h.Ads.ShownOverlay);
        Assert.Null(manager.Interstitial);
        manager.Clean(); // twice is harmless
        Assert.Equal(2, _h.Count("[ADS Manager] Clean()"));
    }

    [Fact]
    public void Clean_releases_an_ad_that_is_on_screen()
    {
        var manager = _h.Start();
        manager.ShowInterstitial();
        Assert.NotNull(_h.Ads.ShownOverlay);
        manager.Clean();
        Assert.Null(_h.Ads.ShownOverlay);
        Assert.Null(_h.Engine.Find(HouseAdOverlay.ElementName));
        // Clean takes the overlay away without the closed event, unlike a tap on its close button.
        Assert.Equal(0, _h.Count("HandleAdClosed event received"));
    }

    [Fact]
    public void Closing_the_ad_sets_up_the_next_one()
    {
        var manager = _h.Start();
        // Kept to show that closing puts a new interstitial in place instead of loading the old
        // one again.
        var first = manager.Interstitial;
        manager.ShowInterstitial();
        // An ad on screen no longer counts as loaded.
        Assert.False(manager.InterstitialLoaded());
        var overlay = _h.Ads.ShownOverlay!;
        _h.Host.Step();
        _h.Host.Tap(overlay.CloseRect.ScreenRect.Center);
        Assert.Null(_h.Ads.ShownOverlay);
        Assert.Equal(1, _h.Count("HandleAdClosed event received"));
        Assert.NotSame(first, manager.Interstitial);
        // The replacement also needs some frames to load, which gives the second HandleAdLoaded
        // line.
        _h.Host.Run(0.2f);
        Assert.True(manager.InterstitialLoaded());
        Assert.Equal(2, _h.Count("HandleAdLoaded event received"));
    }

    [Fact]
    public void The_game_clock_is_stopped_while_the_ad_is_up_and_runs_again_once_it_is_closed()
    {
        var manager = _h.Start();
        var heard = new List<bool>();
        void Listen(bool stop) => heard.Add(stop);
        LanternPairs.Audio.EventManager.OnTimerStop += Listen;
        try
        {
            manager.ShowInterstitial();
            _h.Host.Step();
            Assert.Equal([true], heard);
            _h.Host.Tap(_h.Ads.ShownOverlay!.CloseRect.ScreenRect.Center);
            Assert.Equal([true, false], heard);
        }
        finally
        {
            // The event belongs to the class and not to the harness, so a listener left behind by
            // a failed check could outlive this test.
            LanternPairs.Audio.EventManager.OnTimerStop -= Listen;
        }
    }

    [Fact]
    public void A_failed_load_is_logged_once_and_never_retried()
    {
        // Needs a harness of its own, because without the packed picture the ad has nothing to
        // load and fails.
        using var h = new AdsHarness(packCreative: false);
        h.Engine.LoadSceneNow("First");
        // Runs far longer than a load takes, so a retry would show up as a second failure line.
        h.Host.Run(2f);
        Assert.Equal(1, h.Count("HandleFailedToReceiveAd event received with message: " + LocalAdsService.NoFillMessage));
        h.Prefs.SetInt("AdsCounter", 2);
        h.Manager.Show();
        Assert.True(ADSManager.advertisementTime);
        Assert.Null(h.Ads.ShownOverlay);
        Assert.False(h.Manager.InterstitialLoaded());
    }

    [Fact]
    public void With_ads_disabled_no_interstitial_is_set_up_or_shown()
    {
        // Has to be set before the manager's first frames, in which it would otherwise set up the
        // interstitial.
        ADSManager.ads_enabled = false;
        _h.Engine.LoadSceneNow("First");
        _h.Host.Run(0.5f);
        Assert.Null(_h.Manager.Interstitial);
        _h.Prefs.SetInt("AdsCounter", 2);
        _h.Manager.Show();
        Assert.True(ADSManager.advertisementTime);
        Assert.Null(_h.Ads.ShownOverlay);
    }

    [Fact]
    public void A_duplicate_manager_removes_its_own_element()
    {
        var manager = _h.Start();
        // This scene builds a second manager, which must give way to the first: one element is
        // left, "Start()" is logged once and the loaded ad is kept.
        _h.Engine.LoadScene("Second");
        _h.Host.Run(0.3f);
        Assert.Same(manager, ADSManager.GetInstance());
        Assert.False(manager.IsDestroyed);
        Assert.Single(_h.Engine.AllElements(), e => e.Name == ADSManager.ElementName);
        Assert.Equal(1, _h.Count("[ADS Manager] Start()"));
        Assert.True(manager.InterstitialLoaded());

        // Going back to the first scene builds a duplicate again, and the same manager must
        // survive that too.
        _h.Engine.LoadScene("First");
        _h.Host.Step();
        Assert.Same(manager, ADSManager.GetInstance());
        Assert.Single(_h.Engine.AllElements(), e => e.Name == ADSManager.ElementName);
    }

    [Fact]
    public void Only_the_creative_s_button_leaves_for_its_link_once_and_the_ad_closes()
    {
        var manager = _h.Start();
        manager.ShowInterstitial();
        var overlay = _h.Ads.ShownOverlay!;
        _h.Host.Step();
        // The picture beside its button and the backdrop beside the picture do nothing.
        _h.Host.Tap(overlay.CreativeRect.ScreenRect.Center);
        _h.Host.Tap(5, 5);
        Assert.Empty(_h.Opener.Opened);
        Assert.NotNull(_h.Ads.ShownOverlay);

        // One tap does it all: it reports leaving, opens the link and closes the ad, each exactly
        // once.
        _h.Host.Tap(overlay.ButtonRect.ScreenRect.Center);
        Assert.Equal(1, _h.Count("HandleAdLeavingApplication event received"));
        Assert.Equal([AdsHarness.HouseLink], _h.Opener.Opened);
        Assert.Null(_h.Ads.ShownOverlay);
        Assert.Equal(1, _h.Count("HandleAdClosed event received"));
    }

    [Fact]
    public void The_button_lies_where_the_fitted_picture_draws_it()
    {
        var manager = _h.Start();
        manager.ShowInterstitial();
        var overlay = _h.Ads.ShownOverlay!;
        _h.Host.Step();
        // The harness packs a 64 × 40 creative: fitted into 1160 × 680, it is 1088 × 680, centred.
        var room = overlay.CreativeRect.ScreenRect;
        // The scale is the smaller of 1160 / 64 = 18.125 and 680 / 40 = 17, which gives 64 · 17 =
        // 1088 by 40 · 17 = 680. The height fills the room and the width leaves a margin at both
        // sides.
        float pw = 1088f, ph = 680f, left = room.Center.X - pw / 2f, bottom = room.Center.Y - ph / 2f;
        // The area is given in shares of the picture, measured from its left and bottom edges, so
        // it is scaled by the fitted size and not by the room.
        var want = HouseAdOverlay.ButtonArea;
        var got = overlay.ButtonRect.ScreenRect;
        Assert.Equal(left + want.X * pw, got.X, 1f);
        Assert.Equal(bottom + want.Y * ph, got.Y, 1f);
        Assert.Equal(want.Width * pw, got.Width, 1f);
        Assert.Equal(want.Height * ph, got.Height, 1f);
    }

    [Fact]
    public void The_overlay_lies_over_everything_and_outlives_a_scene_switch()
    {
        var manager = _h.Start();
        manager.ShowInterstitial();
        var overlay = _h.Ads.ShownOverlay!;
        var canvas = overlay.Element.GetComponent<LanternPairs.Platform.Ui.Canvas>()!;
        Assert.Equal(HouseAdOverlay.SortingOrder, canvas.SortingOrder);
        Assert.True(canvas.SortingOrder > DrawOrder.PromoPanel);
        _h.Engine.LoadScene("Plain");
        _h.Host.Step();
        Assert.False(overlay.IsDestroyed);
        manager.ShowInterstitial(); // already shown: nothing more
        Assert.Single(_h.Engine.AllElements(), e => e.Name == HouseAdOverlay.ElementName);
    }

    /// <summary>
    /// Counts the input that gets through to a controller in the scene. It reads the engine's input
    /// directly, so it notices taps and keys that no button has handled.
    /// </summary>
    sealed class InputWatcher : Controller
    {
        public int Taps, Keys;

        protected override void OnFrame()
        {
            if (Engine.Input.PointerDown) Taps++;
            Keys += Engine.Input.KeysDown.Count;
        }
    }

    [Fact]
    public void While_the_ad_is_up_the_game_beneath_takes_no_tap_and_no_key()
    {
        var watcher = new InputWatcher();
        int clicks = 0;
        _h.Engine.RegisterScene("Watched", scene =>
        {
            UiSystem.Install(scene.Engine);
            ADSManager.Build(scene);
            scene.CreateElement("Watcher").AddComponent(watcher);
            var canvas = UiFactory.Canvas(scene.Engine, "Canvas");
            // Stretched over the whole canvas, so a tap the ad lets through would count as a click
            // wherever it lands. Together with the watcher this covers both ways input can reach
            // the game.
            UiFactory.Button(canvas.Element, "Everywhere", null, new System.Numerics.Vector2(100, 100), () => clicks++).Element.Rect!.Stretch();
        });
        _h.Engine.LoadSceneNow("Watched");
        Assert.True(_h.Host.RunUntil(() => _h.Manager.InterstitialLoaded(), 60));

        _h.Manager.ShowInterstitial();
        var overlay = _h.Ads.ShownOverlay!;
        _h.Host.Step();
        _h.Host.Tap(overlay.CreativeRect.ScreenRect.Center);
        _h.Host.PressKey(Key.H);
        // This tap closes the ad, and even so it must not reach the game beneath, which is why all
        // three counts are still zero below.
        _h.Host.Tap(overlay.ButtonRect.ScreenRect.Center);
        Assert.Null(_h.Ads.ShownOverlay);
        Assert.Equal([AdsHarness.HouseLink], _h.Opener.Opened);
        Assert.Equal((0, 0, 0), (watcher.Taps, watcher.Keys, clicks));

        // Closed, it gives the input back.
        _h.Host.Tap(640, 400);
        // The back key counts as an ordinary key for the watcher, so one tap and one key press
        // give one of each, and one click.
        _h.Host.PressBack();
        Assert.Equal((1, 1, 1), (watcher.Taps, watcher.Keys, clicks));
    }

    [Fact]
    public void The_back_key_closes_the_ad_and_goes_no_further()
    {
        var watcher = new InputWatcher();
        _h.Engine.RegisterScene("Watched", scene =>
        {
            ADSManager.Build(scene);
            scene.CreateElement("Watcher").AddComponent(watcher);
        });
        _h.Engine.LoadSceneNow("Watched");
        Assert.True(_h.Host.RunUntil(() => _h.Manager.InterstitialLoaded(), 60));
        _h.Manager.ShowInterstitial();
        _h.Host.Step();
        // The key closes the ad like its close button, closed event included. The watcher must not
        // see the same press, or one key would both close the ad and act in the game.
        _h.Host.PressBack();
        Assert.Null(_h.Ads.ShownOverlay);
        Assert.Equal(1, _h.Count("HandleAdClosed event received"));
        Assert.Equal(0, watcher.Keys);
    }
}

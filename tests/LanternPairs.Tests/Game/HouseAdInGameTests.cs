using LanternPairs.Ads;
using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Runtime;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The house ad over a game start, as from the second run on: every click does one thing. Only
/// the ad's own button opens its link, once, and closes it; the board beneath takes nothing; the
/// clock stands still while the ad is up; the snapshot lists it.
/// </summary>
public sealed class HouseAdInGameTests : IDisposable
{
    const string Link = "https://lanternpairs.example.org/house";
    readonly GameHarness _h = new();
    readonly LocalAdsService _ads;

    public HouseAdInGameTests()
    {
        _ads = new LocalAdsService(_h.Engine, Link);
        _h.Engine.SetService<IAdsService>(_ads);
        // A menu before the game carries the ad manager, so the first ad has loaded by the game's start.
        _h.Engine.RegisterScene("Lobby", SceneCommon.AddKeptManagers);
        _h.Prefs.SetInt(PrefKeys.AdsCounter, 1);
    }

    public void Dispose()
    {
        ADSManager.GetInstance()?.Element.Destroy();
        _h.Dispose();
    }

    GameScene StartUnderTheAd()
    {
        _h.Engine.LoadSceneNow("Lobby");
        Assert.True(_h.Host.RunUntil(() => ADSManager.GetInstance()?.InterstitialLoaded() == true, 60));
        var game = _h.StartDealt();
        Assert.NotNull(_ads.ShownOverlay);
        Assert.True(ADSManager.GetInstance()!.InterstitialShown);
        return game;
    }

    public static TheoryData<string, float, float> PlacesBesideTheButton => new()
    {
        // What, and where: fractions of the window from its lower left corner.
        { "the dimmed board outside the picture", 0.02f, 0.5f },
        { "the picture's middle, away from its button", 0.5f, 0.5f },
        { "the picture's koi", 0.8f, 0.45f },
        { "the picture's title", 0.3f, 0.7f },
    };

    [Theory]
    [MemberData(nameof(PlacesBesideTheButton))]
    public void A_click_beside_the_button_opens_nothing_and_the_ad_stays(string what, float fx, float fy)
    {
        var game = StartUnderTheAd();
        int taken = game.history.Cursor;
        for (int i = 0; i < 5; i++) _h.Host.Tap(fx * _h.Engine.Screen.Width, fy * _h.Engine.Screen.Height);
        Assert.True(_h.Opener.Opened.Count == 0, $"a click on {what} opened {string.Join(", ", _h.Opener.Opened)}");
        Assert.NotNull(_ads.ShownOverlay);
        Assert.Null(game.first);
        Assert.Equal(taken, game.history.Cursor);
    }

    [Fact]
    public void The_button_opens_the_link_once_and_closes_the_ad()
    {
        StartUnderTheAd();
        var button = _ads.ShownOverlay!.ButtonRect.ScreenRect;
        Assert.True(button.Width > 100f && button.Height > 20f, $"the button is {button}");
        _h.Host.Tap(button.Center);
        Assert.Equal([Link], _h.Opener.Opened);
        Assert.Null(_ads.ShownOverlay);
        Assert.False(ADSManager.GetInstance()!.InterstitialShown);
        // The same place again is the board's now: no second page.
        _h.Host.Tap(button.Center);
        Assert.Equal([Link], _h.Opener.Opened);
    }

    [Fact]
    public void The_clock_stands_still_while_the_ad_is_up_and_runs_once_it_is_closed()
    {
        var game = StartUnderTheAd();
        float before = game.timer;
        _h.Host.Run(5f, GameHarness.Coarse);
        Assert.Equal(before, game.timer);
        Assert.Equal("0:00", game.timerLabel.Text);

        _h.Host.Tap(_ads.ShownOverlay!.CloseRect.ScreenRect.Center);
        Assert.Null(_ads.ShownOverlay);
        _h.Host.Run(2.5f, GameHarness.Coarse);
        Assert.True(game.timer >= 2f, $"the clock shows {game.timer} s after the close");
    }

    [Fact]
    public void The_snapshot_lists_the_ad_among_the_dialogs_while_it_is_up()
    {
        StartUnderTheAd();
        Assert.Contains("HouseAd", Dialogs());
        _h.Host.PressBack();
        Assert.Null(_ads.ShownOverlay);
        Assert.DoesNotContain("HouseAd", Dialogs());
    }

    string[] Dialogs()
    {
        var root = LanternPairs.Platform.Automation.AutomationSnapshot.Build(_h.Engine);
        return root["dialogs"]!.AsArray().Select(n => (string)n!).ToArray();
    }
}

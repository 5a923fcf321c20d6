/*
 * Checks that taps, the game clock and the back key stay with the promotion panel while it is up
 * and return to the game once it is destroyed. The constructor stocks a loopback server with one
 * feed record and puts the tracked HTTP client into the game's engine before dealing. Each test
 * then opens a panel and steps frames through RunUntil, which settles the network before every
 * frame.
 */
using LanternPairs.Ads;
using LanternPairs.Platform.Net;
using LanternPairs.Play;
using LanternPairs.Tests.Game;
using LanternPairs.Tests.Net;

namespace LanternPairs.Tests.Ads;

/// <summary>The promotion panel up over a game in progress, fed by a loopback promotion server.</summary>
public sealed class PromoOverBoardTests : IDisposable
{
    readonly LoopbackServer server = new();
    readonly TrackedHttp http;
    readonly GameHarness h;

    public PromoOverBoardTests()
    {
        http = new TrackedHttp(server, new HttpLimits { Timeout = TimeSpan.FromSeconds(5) });
        server.Bytes("/img/a.png", Pictures.Png(40, 20));
        server.Bytes("/icon/a.png", Pictures.Png(16, 16));
        server.Text("/stats/a", "ok", type: "text/plain");
        // The tag "a" makes the record point at /img/a.png, /icon/a.png and /stats/a, so it must
        // match the three routes above.
        server.Text("/api/feed.php", Feed.Xml(Feed.Record(server, "a")));
        h = new GameHarness();
        h.Engine.SetService<IHttpClient>(http);
        h.StartDealt();
    }

    public void Dispose()
    {
        // Reverse order of creation: the engine goes before the client it uses, and the client
        // before its server.
        h.Dispose();
        http.Dispose();
        server.Dispose();
    }

    CrossPromo Open()
    {
        var promo = PromoPanel.Register(h.Engine.Resources).Instantiate(h.Engine, default).GetComponentInChildren<CrossPromo>()!;
        promo.server = server.Url("/api/feed.php");
        promo.Show("com.tarvik.lanternpairs");
        return promo;
    }

    /// <summary>Steps frames, at most <paramref name="seconds"/> of game time, each once the network has answered, until the condition holds.</summary>
    bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        // Ten seconds is at most 600 frames; the check after the loop counts a condition met by
        // the last one.
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (condition()) return true;
            http.Settle();
            h.Host.Step(1f / 60f);
        }
        return condition();
    }

    [Fact]
    public void A_tap_on_the_panel_does_not_reach_the_tile_beneath_it()
    {
        var game = h.Game;
        var tile = h.SetBoard(("dot_1", 0, 0f, 0f), ("dot_2", 0, 3f, 0f))[0];
        // A board without a free pair: the notice comes on the next frame and the board is fitted below it.
        h.Host.Step();
        var point = h.ScreenPointOf(tile);

        var promo = Open();
        Assert.True(RunUntil(() => promo.IsShown), "the panel did not come up");
        h.Host.Tap(point);
        Assert.Null(game.first);

        promo.Close();
        Assert.True(RunUntil(() => promo.IsDestroyed));
        // The same point now selects the tile, which proves the first tap was stopped by the panel
        // and did not simply miss.
        h.Host.Tap(point);
        Assert.Same(tile, game.first);
    }

    [Fact]
    public void The_clock_stands_still_while_the_panel_is_up_and_runs_on_once_it_is_gone()
    {
        var game = h.Game;
        var promo = Open();
        Assert.True(RunUntil(() => promo.IsShown), "the panel did not come up");
        float before = game.timer;
        h.Host.Run(5f);
        Assert.Equal(before, game.timer);

        promo.Close();
        Assert.True(RunUntil(() => promo.IsDestroyed));
        h.Host.Run(2f);
        // Measured from before the five-second wait, so time counted under the panel would give
        // about 7 and fail.
        Assert.InRange(game.timer - before, 1.9f, 2.1f);
    }

    [Fact]
    public void The_back_key_over_the_panel_closes_it_and_nothing_more()
    {
        var promo = Open();
        Assert.True(RunUntil(() => promo.IsShown), "the panel did not come up");
        h.Host.PressBack();
        Assert.True(promo.Closing);
        Assert.True(RunUntil(() => promo.IsDestroyed));
        // A further second lets a wrongly requested scene change show, either as done or as
        // pending.
        h.Host.Run(1f);
        Assert.Equal(GameScene.SceneName, h.Engine.CurrentScene!.Name);
        Assert.Null(h.Engine.PendingScene);

        // With the panel gone the key is the game's again.
        h.Host.PressBack();
        Assert.True(h.Host.RunUntil(() => h.Engine.PendingScene != null || h.Engine.CurrentScene!.Name != GameScene.SceneName, 60));
    }
}

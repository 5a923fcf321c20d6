using LanternPairs.Platform.Net;
using LanternPairs.Platform.Rendering;
using LanternPairs.Tests.Game;

namespace LanternPairs.Tests.Ads;

/// <summary>The promotion panel up over a game in progress.</summary>
[Collection("GameStatics")]
public sealed class PromoOverBoardTests : IDisposable
{
    /// <summary>Answers at once: the feed for the feed address, a small picture for the rest.</summary>
    sealed class ScriptedHttp : IHttpClient
    {
        public HttpRequest Get(string url, HttpBody body)
        {
            var r = new HttpRequest(url);
            if (body == HttpBody.Text)
                r.Succeed(Feed.Xml(new Dictionary<string, string?>
                {
                    ["clickURL"] = "https://store.example.org/a",
                    ["imageURL"] = "https://promo.example.org/img.png",
                    ["iconURL"] = "https://promo.example.org/icon.png",
                    ["title"] = "Title",
                    ["statsURL"] = "https://promo.example.org/stats",
                    ["description"] = "Description",
                    ["animateImage"] = "false",
                    ["animateButton"] = "false",
                    ["storeButton"] = "false",
                }));
            else r.Succeed(picture: new Texture(40, 20));
            return r;
        }
    }

    readonly GameHarness h;

    public PromoOverBoardTests()
    {
        GameStaticsCollection.Reset();
        h = new GameHarness();
        h.Engine.SetService<IHttpClient>(new ScriptedHttp());
        h.StartDealt();
    }

    public void Dispose()
    {
        h.Dispose();
        GameStaticsCollection.Reset();
    }

    [Fact]
    public void A_tap_on_the_panel_does_not_reach_the_tile_beneath_it()
    {
        var game = h.Game;
        var tile = h.SetBoard(("dot_1", 0, 0f, 0f), ("dot_2", 0, 3f, 0f))[0];
        var point = h.ScreenPointOf(tile);

        var promo = PromoPanel.Register(h.Engine.Resources).Instantiate(h.Engine, default).GetComponentInChildren<CrossPromo>()!;
        promo.Show("com.tarvik.lanternpairs");
        Assert.True(h.Host.RunUntil(() => promo.IsShown, 200), "the panel did not come up");
        h.Host.Tap(point);
        Assert.Null(game.first);

        promo.Close();
        Assert.True(h.Host.RunUntil(() => promo.IsDestroyed, 200));
        h.Host.Tap(point);
        Assert.Same(tile, game.first);
    }
}

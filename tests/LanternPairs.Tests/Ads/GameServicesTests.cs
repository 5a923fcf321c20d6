/*
 * Checks how the game is wired: GameServices.AddServices is run on an engine with empty resources
 * and an offline client, and the services are then read back from the engine. The other tests call
 * CrossPromo.ServerFrom directly to pin the feed address for a blank and for a given setting.
 */
using LanternPairs.Ads;
using LanternPairs.Platform.Ads;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Ads;

public sealed class GameServicesTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("  ", false)]
    [InlineData("urls.txt", true)]
    public void The_game_gets_the_local_ads_and_an_opener_that_records_only_when_asked(string? urlLog, bool records)
    {
        var log = new Log();
        var engine = new Engine(ResourceLoader.Empty(log), log);
        var http = new OfflineHttp();
        GameServices.AddServices(engine, log, http, urlLog);

        var ads = Assert.IsType<LocalAdsService>(engine.GetService<IAdsService>());
        Assert.Equal(GameServices.HouseAdLink, ads.ClickLink);
        // The house link has to resolve even on a device without a store handler.
        Assert.NotNull(LinkPolicy.Resolve(ads.ClickLink, storeHandlerAvailable: false, out _));
        Assert.Same(http, engine.GetService<IHttpClient>());
        Assert.NotNull(engine.GetService<IDeviceInfo>());
        var opener = engine.GetService<IUrlOpener>();
        // The log path is compared in full form, so a relative "urls.txt" counts from the current
        // directory.
        if (records) Assert.Equal(Path.GetFullPath(urlLog!), Assert.IsType<FileUrlOpener>(opener).FilePath);
        else Assert.IsType<SystemUrlOpener>(opener);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_promotion_server_the_panel_asks_an_address_that_never_resolves(string? setting)
    {
        var server = new Uri(CrossPromo.ServerFrom(setting));
        // ".invalid" is reserved never to resolve: the request fails at once and nothing shows.
        Assert.EndsWith(".invalid", server.Host, StringComparison.Ordinal);
        Assert.Equal("/api/feed.php", server.AbsolutePath);
    }

    [Fact]
    public void A_promotion_server_setting_is_used_as_given_without_blanks()
    {
        // The leading space and the trailing newline go; scheme, port and path stay as written.
        Assert.Equal("http://127.0.0.1:5071/api/feed.php", CrossPromo.ServerFrom(" http://127.0.0.1:5071/api/feed.php\n"));
    }
}

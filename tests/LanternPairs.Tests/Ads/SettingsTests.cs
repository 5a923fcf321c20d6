using System.Text.RegularExpressions;
using LanternPairs.Platform.Device;

namespace LanternPairs.Tests.Ads;

public sealed class SettingsTests
{
    [Fact]
    public void The_build_constants_keep_their_values_and_forms()
    {
        Assert.Equal((1, 7, false), (Settings.ADS_FREQUENCY, Settings.RATE_FREQUENCY, Settings.AMAZON_VERSION));
        Assert.Equal("com.tarvik.lanternpairs", Settings.PACKAGE_ID);
        Assert.Equal("market://details?id=com.tarvik.lanternpairs", Settings.GOOGLEPLAY_RATE_URL);
        var amazon = new Uri(Settings.AMAZON_RATE_URL);
        Assert.Equal("/gp/mas/dl/android", amazon.AbsolutePath);
        Assert.Equal("?p=com.tarvik.lanternpairs", amazon.Query);
        Assert.Matches(new Regex(@"^[a-z-]+-\d{16}/\d{10}$"), Settings.ANDROID_INTERSTITIAL_ID);
    }

    [Theory]
    [InlineData(false, "https://play.google.com/store/apps/details?id=com.tarvik.lanternpairs")]
    [InlineData(true, "market://details?id=com.tarvik.lanternpairs")]
    public void The_rate_link_passes_the_opener_on_any_desktop(bool storeApp, string opened)
    {
        Assert.Equal(opened, LinkPolicy.Resolve(Settings.GOOGLEPLAY_RATE_URL, storeApp, out _));
        Assert.Equal(Settings.AMAZON_RATE_URL, LinkPolicy.Resolve(Settings.AMAZON_RATE_URL, storeApp, out _));
    }
}

using System.Text.RegularExpressions;
using LanternPairs.Ads;
using LanternPairs.Platform.Device;

namespace LanternPairs.Tests.Ads;

// The schedule that the frequencies drive is tested in AdsManagerTests; here, the links and the
// ad unit that the build's constants hand to the opener and the ads service.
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

    [Fact]
    public void The_interstitial_unit_has_the_form_the_ads_service_expects()
    {
        Assert.Matches(new Regex(@"^[a-z-]+-\d{16}/\d{10}$"), Settings.ANDROID_INTERSTITIAL_ID);
    }
}

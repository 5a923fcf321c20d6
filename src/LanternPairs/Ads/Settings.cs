namespace LanternPairs.Ads;

/// <summary>The build's constants: ad and rate frequencies, the store, the package and the ad unit.</summary>
public static class Settings
{
    /// <summary>An interstitial start needs the schedule's counter to be a multiple of this.</summary>
    public static readonly int ADS_FREQUENCY = 1;

    /// <summary>The rate prompt comes every this many checks; the schedule shows no promotion on its multiples.</summary>
    public static readonly int RATE_FREQUENCY = 7;

    /// <summary>Which store this build is for: false (as it stands) is Google Play.</summary>
    public static readonly bool AMAZON_VERSION;

    public static readonly string PACKAGE_ID = "com.tarvik.lanternpairs";

    public static readonly string GOOGLEPLAY_RATE_URL = "market://details?id=" + PACKAGE_ID;

    public static readonly string AMAZON_RATE_URL = "https://www.amazon.com/gp/mas/dl/android?p=" + PACKAGE_ID;

    /// <summary>Our interstitial unit: prefix, 16-digit publisher number, slash, 10-digit unit number.</summary>
    public static readonly string ANDROID_INTERSTITIAL_ID = "lp-app-pub-4417093826150372/7302958164";
}

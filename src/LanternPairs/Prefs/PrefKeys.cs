namespace LanternPairs.Prefs;

/// <summary>Every key the game keeps in the preference store, with the defaults its readers use.</summary>
public static class PrefKeys
{
    /// <summary>string: the chosen layout, "Shape" followed by its number.</summary>
    public const string Shape = "shape";

    /// <summary>float: the layout grid's scroll position, 0 = bottom, 1 = top.</summary>
    public const string ScrollPosition = "scrollposition";

    /// <summary>int: the chosen tile set.</summary>
    public const string Tiles = "Tiles";

    /// <summary>int: the chosen background theme.</summary>
    public const string Background = "Background";

    /// <summary>float: the effects volume.</summary>
    public const string SoundVolume = "SoundVolume";

    /// <summary>float: the music volume.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>int: game starts counted towards the rate prompt; -1 means never prompt again.</summary>
    public const string Rate = "Rate";

    /// <summary>int: game starts counted by the ad schedule.</summary>
    public const string AdsCounter = "AdsCounter";

    /// <summary>string: the install identifier sent with cross-promotion requests.</summary>
    public const string Uid = "UID";

    /// <summary>string: the language picked on the main menu ("en", "ru", "es", "fr", "it"); unset, the system's language decides.</summary>
    public const string Language = "Language";

    /// <summary>int: 1 when each game is dealt afresh so that it can always be cleared, 0 (the default) when the layout's names decide.</summary>
    public const string FreshDeals = "FreshDeals";

    public const string DefaultShape = "Shape0";
    public const float DefaultScrollPosition = 1f;
    public const int DefaultTiles = 0;
    public const int DefaultBackground = 0;
    public const float DefaultBestTime = 0f;
    public const int DefaultPlayed = 0;
    public const int DefaultRate = 0;
    public const int DefaultAdsCounter = 0;
    public const string DefaultUid = "";
    public const int DefaultFreshDeals = 0;

    /// <summary>The "Rate" value after the player accepted the prompt.</summary>
    public const int RateNever = -1;

    // One default per volume for both readers: the main menu plays effects at full volume and
    // music at half on a first launch, and the game's sliders show just that. With two defaults
    // the sliders showed 0.7 over what played, and the first drag jumped the volume.
    public const float DefaultSoundVolume = 1f;
    public const float DefaultMusicVolume = 0.5f;

    /// <summary>float: the best time in seconds on a layout ("Shape7" gives "Shape7BST"); 0 means none yet.</summary>
    public static string BestTime(string layoutName) => layoutName + "BST";

    /// <summary>int: games finished on a layout ("Shape7" gives "Shape7PLD").</summary>
    public static string Played(string layoutName) => layoutName + "PLD";
}

namespace LanternPairs.Platform.Runtime;

/// <summary>
/// The names the program goes by on this machine: its data folder, its environment variables,
/// the first line of its preference file, its user agent. The engine layer serves any game, so it
/// never spells them itself: the program that starts it hands this record over.
/// </summary>
/// <param name="Name">The product in the user agent ("Name/Version").</param>
/// <param name="Version">The product's version in the user agent.</param>
/// <param name="FolderName">The data folder's name, and the word that opens the preference file.</param>
/// <param name="EnvironmentPrefix">What every environment variable of the program starts with, for instance "GAME_".</param>
public sealed record AppIdentity(string Name, string Version, string FolderName, string EnvironmentPrefix)
{
    public string UserAgent => Name + "/" + Version;

    /// <summary>Moves the data folder (tests and a second profile keep away from the real one).</summary>
    public string HomeVariable => EnvironmentPrefix + "HOME";

    /// <summary>Names the automation snapshot file; unset, no snapshot is written.</summary>
    public string AutomationVariable => EnvironmentPrefix + "AUTOMATION";

    /// <summary>Names a file that records the links the program would open, instead of opening them.</summary>
    public string UrlLogVariable => EnvironmentPrefix + "URL_LOG";

    /// <summary>"1" turns off the partial present and swaps the whole window every frame.</summary>
    public string FullPresentVariable => EnvironmentPrefix + "FULL_PRESENT";

    /// <summary>"1" adds to each frame of "--frame-stats" what it drew again and which draw commands made it.</summary>
    public string FrameDamageVariable => EnvironmentPrefix + "FRAME_DAMAGE";

    /// <summary>"1" writes the detailed lines of the log too (see <see cref="Log.Detailed"/>).</summary>
    public string DetailedLogVariable => EnvironmentPrefix + "DETAILED_LOG";

    /// <summary>The preference file's first line, before its version number.</summary>
    public string PreferenceFileKind => FolderName + "-prefs";
}

using LanternPairs.Platform.Device;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// Where the player's data lives: the preferences and the log. <c>LANTERNPAIRS_HOME</c> moves it,
/// which is how tests and a second profile keep away from the real one.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "lantern-pairs";
    public const string HomeVariable = "LANTERNPAIRS_HOME";

    /// <summary>Resolves the folder from the process environment and creates it.</summary>
    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable);

    /// <summary>Resolves the folder from <paramref name="environment"/> (a variable lookup) and creates it.</summary>
    public static string Resolve(Func<string, string?> environment) =>
        Resolve(environment, DesktopSystems.Current);

    internal static string Resolve(Func<string, string?> environment, DesktopSystem system)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var folder = Path.GetFullPath(Choose(environment, system));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs without a data folder: the preference store logs each save it
            // cannot make and keeps the values in memory, so the path is returned all the same.
        }
        return folder;
    }

    static string Choose(Func<string, string?> environment, DesktopSystem system)
    {
        var home = environment(HomeVariable);
        if (!string.IsNullOrEmpty(home)) return home;

        if (system == DesktopSystem.Windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, AppFolderName);
        }

        var user = environment("HOME");
        if (string.IsNullOrEmpty(user))
            user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // A Mac keeps an application's own files in the user's Library, where backups and the
        // Finder expect them.
        if (system == DesktopSystem.MacOS)
            return Path.Combine(user, "Library", "Application Support", AppFolderName);

        // A relative XDG_DATA_HOME is invalid by the freedesktop rules and is to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, AppFolderName);

        return Path.Combine(user, ".local", "share", AppFolderName);
    }
}

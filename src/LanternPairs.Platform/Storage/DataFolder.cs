using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// Where the player's data lives: the preferences and the log. The identity's home variable
/// moves it, which is how tests and a second profile keep away from the real one.
/// </summary>
public static class DataFolder
{
    /// <summary>Resolves the folder from the process environment and creates it.</summary>
    public static string Resolve(AppIdentity identity) => Resolve(identity, Environment.GetEnvironmentVariable);

    /// <summary>Resolves the folder from <paramref name="environment"/> (a variable lookup) and creates it.</summary>
    public static string Resolve(AppIdentity identity, Func<string, string?> environment) =>
        Resolve(identity, environment, DesktopSystems.Current);

    internal static string Resolve(AppIdentity identity, Func<string, string?> environment, DesktopSystem system)
    {
        ArgumentNullException.ThrowIfNull(identity);
        ArgumentNullException.ThrowIfNull(environment);
        var folder = Path.GetFullPath(Choose(identity, environment, system));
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

    static string Choose(AppIdentity identity, Func<string, string?> environment, DesktopSystem system)
    {
        var home = environment(identity.HomeVariable);
        if (!string.IsNullOrEmpty(home)) return home;

        if (system == DesktopSystem.Windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, identity.FolderName);
        }

        var user = environment("HOME");
        if (string.IsNullOrEmpty(user))
            user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        // A Mac keeps an application's own files in the user's Library, where backups and the
        // Finder expect them.
        if (system == DesktopSystem.MacOS)
            return Path.Combine(user, "Library", "Application Support", identity.FolderName);

        // A relative XDG_DATA_HOME is invalid by the freedesktop rules and is to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, identity.FolderName);

        return Path.Combine(user, ".local", "share", identity.FolderName);
    }
}

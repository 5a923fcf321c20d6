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

/// <summary>
/// The folders of the player's files. On Linux and the other freedesktop systems they follow the
/// XDG base directories: the preferences (settings and best times, one store) in the config
/// folder, what the game keeps for itself (window place, kept games, the log, the record of
/// picks) in the state folder, the player's own layouts in the data folder, and the lock of the
/// running copy in the runtime folder, which the system empties at logout. The identity's home
/// variable, Windows and macOS keep everything in the one folder <see cref="DataFolder"/> names.
/// </summary>
public sealed record GameFolders(string Config, string Data, string State, string Runtime)
{
    /// <summary>Everything in one folder: the home variable, Windows, macOS.</summary>
    public bool OneFolder => Config == Data && State == Data && Runtime == Data;

    /// <summary>The folders for this process's environment, created.</summary>
    public static GameFolders Resolve(AppIdentity identity) => Resolve(identity, Environment.GetEnvironmentVariable);

    public static GameFolders Resolve(AppIdentity identity, Func<string, string?> environment) =>
        Resolve(identity, environment, DesktopSystems.Current);

    internal static GameFolders Resolve(AppIdentity identity, Func<string, string?> environment, DesktopSystem system)
    {
        var data = DataFolder.Resolve(identity, environment, system);
        if (!string.IsNullOrEmpty(environment(identity.HomeVariable)) || system is DesktopSystem.Windows or DesktopSystem.MacOS)
            return new GameFolders(data, data, data, data);

        var user = environment("HOME");
        if (string.IsNullOrEmpty(user)) user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, params string[] fallback)
        {
            // A relative value is invalid by the freedesktop rules and is to be ignored.
            var value = environment(variable);
            return Path.GetFullPath(Path.Combine(!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)
                ? value : Path.Combine([user, .. fallback]), identity.FolderName));
        }
        var config = Xdg("XDG_CONFIG_HOME", ".config");
        var state = Xdg("XDG_STATE_HOME", ".local", "state");
        var runtimeDir = environment("XDG_RUNTIME_DIR");
        var runtime = !string.IsNullOrEmpty(runtimeDir) && Path.IsPathFullyQualified(runtimeDir) && Directory.Exists(runtimeDir)
            ? Path.GetFullPath(Path.Combine(runtimeDir, identity.FolderName))
            : state;
        foreach (var folder in new[] { config, state, runtime })
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // As with the data folder: the game runs on, and each save it cannot make is logged.
            }
        }
        return new GameFolders(config, data, state, runtime);
    }

    /// <summary>
    /// Moves what an earlier version kept in the one data folder to where it lives now, once, at
    /// the first start: <paramref name="toConfig"/> (with their backups and set-aside copies) to
    /// the config folder, <paramref name="toState"/> files and folders to the state folder; the
    /// player's own layouts stay. A file already in its new place is left where it was, never
    /// overwritten, so nothing a player has is lost. Lock files named in
    /// <paramref name="staleLocks"/> go: the caller holds the folder's lock, so no earlier copy
    /// runs on it. Returns a line for each file that could not be moved.
    /// </summary>
    public IReadOnlyList<string> MoveEarlierFiles(IReadOnlyList<string> toConfig, IReadOnlyList<string> toState, IReadOnlyList<string> staleLocks)
    {
        ArgumentNullException.ThrowIfNull(toConfig);
        ArgumentNullException.ThrowIfNull(toState);
        ArgumentNullException.ThrowIfNull(staleLocks);
        var faults = new List<string>();
        if (OneFolder || !Directory.Exists(Data)) return faults;
        foreach (var (name, target) in toConfig.Select(n => (n, Config)).Concat(toState.Select(n => (n, State))))
        {
            try
            {
                var from = Path.Combine(Data, name);
                if (Directory.Exists(from)) MoveFolder(from, Path.Combine(target, name));
                else
                    foreach (var file in Directory.EnumerateFiles(Data, name + "*"))
                    {
                        var fileName = Path.GetFileName(file);
                        // The file and its companions (backup, older log, set-aside copies), not its lock or a half-written one.
                        if (fileName != name && !fileName.StartsWith(name + ".", StringComparison.Ordinal)) continue;
                        if (Unfinished(fileName)) continue;
                        MoveFile(file, Path.Combine(target, fileName));
                    }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                faults.Add($"{Path.Combine(Data, name)} not moved to {target}: {e.Message}");
            }
        }
        foreach (var name in staleLocks)
        {
            try
            {
                File.Delete(Path.Combine(Data, name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return faults;
    }

    static bool Unfinished(string fileName) =>
        fileName.EndsWith(".lock", StringComparison.Ordinal) || fileName.Contains(".tmp-", StringComparison.Ordinal);

    static void MoveFile(string from, string to)
    {
        if (File.Exists(to) || Directory.Exists(to)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        // A rename where both are on one disk; across disks a copy, then the original removed.
        File.Move(from, to, overwrite: false);
    }

    static void MoveFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(file);
            // A lock beside a file is stale once no earlier copy runs: it goes with the move.
            if (name.EndsWith(".lock", StringComparison.Ordinal)) File.Delete(file);
            else if (!Unfinished(name)) MoveFile(file, Path.Combine(to, name));
        }
        try
        {
            // Emptied, the old folder goes; anything left in it (a game kept twice) stays for the player.
            if (!Directory.EnumerateFileSystemEntries(from).Any()) Directory.Delete(from);
        }
        catch (IOException)
        {
        }
    }
}

using System.Globalization;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// A file the game cannot use is moved out of the way under a name that says so
/// ("name.damaged-STAMP"), never deleted, so what it held can still be rescued by hand, and the
/// next start does not stumble on it again.
/// </summary>
public static class DamagedFile
{
    /// <param name="what">How the log names the file, as in "Kept game".</param>
    public static void SetAside(string path, string what, string reason, Log log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            log.Warn($"{what} {path} is damaged ({reason}); kept as {aside}");
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            log.Warn($"{what} {path} is damaged ({reason}) and could not be set aside: {e.Message}");
        }
    }
}

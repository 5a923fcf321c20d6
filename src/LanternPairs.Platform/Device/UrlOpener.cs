using System.Diagnostics;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Device;

/// <summary>Hands a link to the system (browser or store app). The game is not told the outcome.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the link if it is allowed; false when it was refused or could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>
/// Which links may leave the game, and in what form. Links come from the network (the promotion
/// feed), so anything but a plain web address or a store page is refused.
/// </summary>
public static class LinkPolicy
{
    public const string StoreScheme = "market";
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";
    const int MaxLength = 2048;

    /// <summary>
    /// The link to hand to the system, or none with the reason. A store link becomes the store's
    /// web page for the same app when the system has no handler for the store scheme.
    /// </summary>
    public static string? Resolve(string? url, bool storeHandlerAvailable, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(url)) return Refuse("empty link", out refusal);
        if (url.Length > MaxLength) return Refuse("link too long", out refusal);
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return Refuse("link holds blanks or control characters", out refusal);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Refuse("not an absolute link", out refusal);

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host)) return Refuse("web link without a host", out refusal);
            if (!string.IsNullOrEmpty(uri.UserInfo)) return Refuse("web link with credentials", out refusal);
            return uri.AbsoluteUri;
        }
        if (uri.Scheme == StoreScheme)
        {
            string? app = StoreAppId(uri);
            if (app == null) return Refuse("store link without an app id", out refusal);
            return storeHandlerAvailable ? StoreScheme + "://details?id=" + app : StoreWebPage + app;
        }
        return Refuse("scheme not allowed: " + uri.Scheme, out refusal);
    }

    /// <summary>The id of "market://details?id=X", or none.</summary>
    static string? StoreAppId(Uri uri)
    {
        if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&'))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0 || pair[..eq] != "id") continue;
            var id = Uri.UnescapeDataString(pair[(eq + 1)..]);
            // Package ids are dotted names: letters, digits, underscores.
            if (id.Length == 0 || id.Length > 255) return null;
            foreach (char c in id)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return null;
            return id;
        }
        return null;
    }

    static string? Refuse(string why, out string? refusal)
    {
        refusal = why;
        return null;
    }
}

/// <summary>
/// Opens links with the desktop's own opener: xdg-open on Linux, open on macOS, the shell's
/// open verb on Windows. The link is one argument of the opener's process, never part of a
/// command line that a shell would parse.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    readonly Log _log;
    readonly Func<string, bool> _hasSchemeHandler;
    readonly Action<ProcessStartInfo> _start;

    public SystemUrlOpener(Log log, Func<string, bool>? hasSchemeHandler = null, Action<ProcessStartInfo>? start = null)
    {
        _log = log;
        _hasSchemeHandler = hasSchemeHandler ?? HasSchemeHandler;
        _start = start ?? (psi => Process.Start(psi)?.Dispose());
    }

    public bool Open(string url)
    {
        bool store = url != null && url.StartsWith(LinkPolicy.StoreScheme + ":", StringComparison.OrdinalIgnoreCase);
        var link = LinkPolicy.Resolve(url, store && _hasSchemeHandler(LinkPolicy.StoreScheme), out var refusal);
        if (link == null)
        {
            _log.Write($"URL refused ({refusal}): {url}");
            return false;
        }
        try
        {
            _start(StartInfoFor(link));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warn($"URL could not be opened: {link}: {e.Message}");
            return false;
        }
    }

    /// <summary>The process that opens <paramref name="link"/> on this system.</summary>
    public static ProcessStartInfo StartInfoFor(string link) => StartInfoFor(link, DesktopSystems.Current);

    /// <summary>The process that opens <paramref name="link"/> on <paramref name="system"/>.</summary>
    public static ProcessStartInfo StartInfoFor(string link, DesktopSystem system)
    {
        // The link has passed the policy, so the shell's open verb sees only a web or store address.
        if (system == DesktopSystem.Windows)
            return new ProcessStartInfo(link) { UseShellExecute = true };
        var psi = new ProcessStartInfo(system == DesktopSystem.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(link);
        return psi;
    }

    /// <summary>Whether the desktop has an application for links of <paramref name="scheme"/>.</summary>
    static bool HasSchemeHandler(string scheme)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var psi = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("query");
            psi.ArgumentList.Add("default");
            psi.ArgumentList.Add("x-scheme-handler/" + scheme);
            using var p = Process.Start(psi);
            if (p == null) return false;
            var outputTask = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(1000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return false;
            }
            return p.ExitCode == 0 && outputTask.Result.Trim().Length > 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}

/// <summary>For tests: applies the same rules as the real opener and records what would have been opened.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> _opened = new();
    readonly List<string> _refused = new();
    readonly Log? _log;

    public RecordingUrlOpener(Log? log = null, bool storeHandlerAvailable = false)
    {
        _log = log;
        StoreHandlerAvailable = storeHandlerAvailable;
    }

    public bool StoreHandlerAvailable { get; set; }

    /// <summary>The links handed to the system, in order, after the rules rewrote them.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>The links as asked for, in order, that the rules refused.</summary>
    public IReadOnlyList<string> Refused => _refused;

    public bool Open(string url)
    {
        var link = LinkPolicy.Resolve(url, StoreHandlerAvailable, out var refusal);
        if (link == null)
        {
            _refused.Add(url ?? "");
            _log?.Write($"URL refused ({refusal}): {url}");
            return false;
        }
        _opened.Add(link);
        return true;
    }
}

/// <summary>
/// Opens nothing: under the same rules as the real opener, each link that would have gone to
/// the system is appended to a text file, one a line. Window tests and demos read that file
/// instead of watching for a browser. A file that cannot be written costs the line, never the game.
/// </summary>
public sealed class FileUrlOpener : IUrlOpener
{
    readonly Log _log;

    public FileUrlOpener(string path, Log log, bool storeHandlerAvailable = false)
    {
        FilePath = path;
        _log = log;
        StoreHandlerAvailable = storeHandlerAvailable;
    }

    public string FilePath { get; }

    public bool StoreHandlerAvailable { get; }

    public bool Open(string url)
    {
        var link = LinkPolicy.Resolve(url, StoreHandlerAvailable, out var refusal);
        if (link == null)
        {
            _log.Write($"URL refused ({refusal}): {url}");
            return false;
        }
        try
        {
            File.AppendAllText(FilePath, link + "\n");
            _log.Write("URL recorded: " + link);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Warn($"URL not recorded: {link}: {e.Message}");
            return false;
        }
    }
}

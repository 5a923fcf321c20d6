namespace LanternPairs.WindowTests;

/// <summary>
/// What the window tests need from the machine: an X server to draw on (our own Xvfb, or the
/// display the tests were started from), xdotool for real input and xwd for screenshots
/// (decoded here, so ImageMagick is not needed).
/// </summary>
public static class WindowEnvironment
{
    static readonly Lazy<string?> Reason = new(FindReason);

    /// <summary>Why the window tests cannot run here, or none when they can.</summary>
    public static string? UnavailableReason => Reason.Value;

    public static string? Xvfb { get; } = Which("Xvfb");

    /// <summary>The display the tests were started from, used only when there is no Xvfb.</summary>
    public static string? ExistingDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    /// <summary>The folder the built game was copied to by the project reference.</summary>
    public static string GameFolder => AppContext.BaseDirectory;

    static string? FindReason()
    {
        if (!OperatingSystem.IsLinux()) return "window tests drive an X server and run on Linux only";
        if (Xvfb == null && ExistingDisplay == null)
            return Which("xvfb-run") == null
                ? "no X display and no Xvfb or xvfb-run found (install xvfb, or run .ci/run)"
                : "no X display, and xvfb-run is there without Xvfb on the PATH (install xvfb)";
        foreach (var (tool, package) in new[] { ("xdotool", "xdotool"), ("xwd", "x11-apps") })
            if (Which(tool) == null) return $"'{tool}' not found (install {package}, or run .ci/run)";
        if (!File.Exists(Path.Combine(GameFolder, "LanternPairs.dll"))) return "the built game is not beside the tests";
        return null;
    }

    public static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs a real window; skipped, with the reason, where none can be made.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowEnvironment.UnavailableReason is string reason) Skip = reason;
    }
}

/// <summary>A table of window cases; skipped, with the reason, where no window can be made.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowEnvironment.UnavailableReason is string reason) Skip = reason;
    }
}

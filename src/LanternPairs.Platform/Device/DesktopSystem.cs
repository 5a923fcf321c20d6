namespace LanternPairs.Platform.Device;

/// <summary>
/// The family of desktop the game runs on, for the few places that differ between them (the data
/// folder, the link opener). Linux stands for every freedesktop system.
/// </summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

public static class DesktopSystems
{
    /// <summary>The system this process runs on.</summary>
    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;
}

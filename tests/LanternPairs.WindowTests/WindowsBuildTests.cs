using Xunit.Abstractions;

namespace LanternPairs.WindowTests;

/// <summary>
/// The Windows build as a Windows player runs it, under Wine: the main menu drawn, one pair taken
/// off, and quit with Escape. Runs when LANTERNPAIRS_WINDOWS_BUILD names the published .exe and
/// LANTERNPAIRS_WINE the wine64 loader (packaging/ci-wine.sh sets both, and WINEPREFIX).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowsBuildTests(ITestOutputHelper output)
{
    public const string BuildVariable = "LANTERNPAIRS_WINDOWS_BUILD";
    public const string WineVariable = "LANTERNPAIRS_WINE";

    [WindowsBuildFact]
    public void The_Windows_build_under_Wine_plays_a_pair_and_quits_from_the_keys()
    {
        var exe = Environment.GetEnvironmentVariable(BuildVariable)!;
        var wine = Environment.GetEnvironmentVariable(WineVariable)!;
        string home = Path.Combine(Path.GetTempPath(), "lp-wine-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            // The game sees its folder through Wine's drive Z:, the Unix root.
            using var game = GameWindow.Start(new GameLaunch
            {
                Command = [wine, exe],
                Size = null,
                Home = home,
                Environment = new Dictionary<string, string?>
                {
                    ["LANTERNPAIRS_HOME"] = WindowsPath(home),
                    ["LANTERNPAIRS_AUTOMATION"] = WindowsPath(Path.Combine(home, "automation.json")),
                    ["WINEDEBUG"] = "-all",
                },
            }, output);

            InstalledGameTests.PlayAPairAndQuit(game, "windows-first-scene", TimeSpan.FromSeconds(30));
            Assert.DoesNotContain("Fatal error", game.Output, StringComparison.Ordinal);
            Assert.Contains("First frame drawn", game.Log, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A Unix path as a Windows program under Wine names it.</summary>
    internal static string WindowsPath(string unixPath) => "Z:" + Path.GetFullPath(unixPath).Replace('/', '\\');

    [Theory]
    [InlineData("/tmp/lp-wine-1", @"Z:\tmp\lp-wine-1")]
    [InlineData("/tmp/a b/automation.json", @"Z:\tmp\a b\automation.json")]
    public void Unix_paths_are_seen_through_drive_Z(string unix, string windows) =>
        Assert.Equal(windows, WindowsPath(unix));
}

/// <summary>Runs only when a Windows build and Wine are named; else skipped with the reason.</summary>
public sealed class WindowsBuildFactAttribute : FactAttribute
{
    public WindowsBuildFactAttribute()
    {
        if (WindowEnvironment.UnavailableReason is string reason) Skip = reason;
        else if (Environment.GetEnvironmentVariable(WindowsBuildTests.BuildVariable) is not { Length: > 0 } exe)
            Skip = $"no Windows build: {WindowsBuildTests.BuildVariable} is not set (packaging/ci-wine.sh sets it)";
        else if (!File.Exists(exe)) Skip = $"{WindowsBuildTests.BuildVariable} names {exe}, which does not exist";
        else if (Environment.GetEnvironmentVariable(WindowsBuildTests.WineVariable) is not { Length: > 0 } wine || !File.Exists(wine))
            Skip = $"no Wine: {WindowsBuildTests.WineVariable} does not name the wine64 loader";
    }
}

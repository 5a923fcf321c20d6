/*
 * Checks which folder DataFolder.Resolve picks from environment variables and the desktop system,
 * and that it creates it. The game's own home variable wins if it is not empty; after that Linux
 * uses an absolute XDG_DATA_HOME or falls back to .local/share under HOME, Windows uses APPDATA
 * and macOS uses Library/Application Support. The variables come from a dictionary passed in as a
 * lookup, so the real environment is neither read nor changed, and all paths lie under one
 * temporary root.
 */
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    readonly TestFolder _root = new();

    public void Dispose() => _root.Dispose();

    // "~" in a row stands for this test's own root folder, so nothing touches the real home.
    [Theory]
    [InlineData("~/custom", "~/xdg", "~/home", DesktopSystem.Linux, null, "~/custom")]
    [InlineData("", "~/xdg", "~/home", DesktopSystem.Linux, null, "~/xdg/lantern-pairs")]
    [InlineData(null, "~/xdg", "~/home", DesktopSystem.Linux, null, "~/xdg/lantern-pairs")]
    [InlineData(null, "relative/xdg", "~/home", DesktopSystem.Linux, null, "~/home/.local/share/lantern-pairs")]
    [InlineData(null, "", "~/home", DesktopSystem.Linux, null, "~/home/.local/share/lantern-pairs")]
    [InlineData(null, null, "~/home", DesktopSystem.Linux, null, "~/home/.local/share/lantern-pairs")]
    [InlineData(null, "~/xdg", "~/home", DesktopSystem.Windows, "~/appdata", "~/appdata/lantern-pairs")]
    [InlineData("~/custom", null, null, DesktopSystem.Windows, "~/appdata", "~/custom")]
    [InlineData(null, "~/xdg", "~/home", DesktopSystem.MacOS, null, "~/home/Library/Application Support/lantern-pairs")]
    [InlineData(null, null, "~/home", DesktopSystem.MacOS, "~/appdata", "~/home/Library/Application Support/lantern-pairs")]
    [InlineData("~/custom", null, "~/home", DesktopSystem.MacOS, null, "~/custom")]
    public void The_data_folder_is_chosen_from_the_environment_and_created(
        string? lanternPairsHome, string? xdgDataHome, string? home, DesktopSystem system, string? appData, string expected)
    {
        // A null entry and a missing name look the same to the lookup, so null in a row means that
        // the variable is not set.
        var variables = new Dictionary<string, string?>
        {
            ["LANTERNPAIRS_HOME"] = Rooted(lanternPairsHome),
            ["XDG_DATA_HOME"] = Rooted(xdgDataHome),
            ["HOME"] = Rooted(home),
            ["APPDATA"] = Rooted(appData),
        };

        var folder = DataFolder.Resolve(GameIdentity.Value, name => variables.GetValueOrDefault(name), system);

        Assert.Equal(Path.GetFullPath(Rooted(expected)!), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void Another_identity_names_another_folder_and_home_variable()
    {
        // The third argument gives the folder name and the fourth the variable prefix:
        // "OTHERGAME_" leads to OTHERGAME_HOME. LANTERNPAIRS_HOME is set below and must be
        // ignored.
        var other = new AppIdentity("OtherGame", "1.0", "other-game", "OTHERGAME_");
        var variables = new Dictionary<string, string?>
        {
            ["LANTERNPAIRS_HOME"] = Rooted("~/lantern"),
            ["HOME"] = Rooted("~/home"),
        };

        Assert.Equal(Path.GetFullPath(Rooted("~/home/.local/share/other-game")!),
            DataFolder.Resolve(other, name => variables.GetValueOrDefault(name), DesktopSystem.Linux));
        // The lookup reads the dictionary at call time, so the second Resolve sees this entry.
        variables["OTHERGAME_HOME"] = Rooted("~/other");
        Assert.Equal(Path.GetFullPath(Rooted("~/other")!),
            DataFolder.Resolve(other, name => variables.GetValueOrDefault(name), DesktopSystem.Linux));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_still_returned()
    {
        // No directory can be made beneath a plain file, so creation fails whatever rights the
        // test runs with.
        var file = _root.File("plain-file");
        File.WriteAllText(file, "");
        var wanted = Path.Combine(file, "data");

        var folder = DataFolder.Resolve(GameIdentity.Value, name => name == "LANTERNPAIRS_HOME" ? wanted : null);

        Assert.Equal(wanted, folder);
    }

    /// <summary>
    /// With root /tmp/x, "~/home" becomes /tmp/x/home. Null, empty and relative values pass
    /// unchanged, which the fallback rows rely on.
    /// </summary>
    string? Rooted(string? value) =>
        value is not null && value.StartsWith('~') ? _root.Path + value[1..] : value;
}

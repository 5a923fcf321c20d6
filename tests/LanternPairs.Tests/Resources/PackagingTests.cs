namespace LanternPairs.Tests.Resources;

/// <summary>The desktop entry and its icon stay in step with the game they launch.</summary>
public class PackagingTests
{
    static string Linux(string name) => Path.Combine(ResourceFiles.RepoRoot, "packaging", "linux", name);

    [Fact]
    public void The_menu_icon_is_the_icon_the_window_shows()
    {
        Assert.Equal(File.ReadAllBytes(ResourceFiles.PathOf("UI/Icon/icon_256.png")), File.ReadAllBytes(Linux("lantern-pairs.png")));
    }

    [Fact]
    public void The_desktop_entry_names_the_game_its_icon_and_the_command()
    {
        var lines = File.ReadAllLines(Linux("lantern-pairs.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        var entry = lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Lantern Pairs", entry["Name"]);
        Assert.Equal(Path.GetFileNameWithoutExtension(Linux("lantern-pairs.png")), entry["Icon"]);
        Assert.Equal("lantern-pairs", entry["Exec"]);
        Assert.Equal("false", entry["Terminal"]);
        Assert.EndsWith(";", entry["Categories"]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
    }
}

using System.Buffers.Binary;
using System.Xml.Linq;

namespace LanternPairs.Tests.Resources;

/// <summary>The menu entry, its icons and the store metainfo stay in step with the game they install.</summary>
public class PackagingTests
{
    const string AppId = "com.tarvik.lanternpairs";

    static string Linux(string name) => Path.Combine(ResourceFiles.RepoRoot, "packaging", "linux", name);

    [Fact]
    public void The_desktop_entry_names_the_game_its_icon_and_the_command()
    {
        var lines = File.ReadAllLines(Linux(AppId + ".desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        var entry = lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Lantern Pairs", entry["Name"]);
        // Flatpak exports only icons named by the app id; the package uses the same name.
        Assert.Equal(AppId, entry["Icon"]);
        // The package build turns this into /usr/games/lantern-pairs; the Flatpak keeps it.
        Assert.Equal("lantern-pairs", entry["Exec"]);
        Assert.Equal("false", entry["Terminal"]);
        Assert.EndsWith(";", entry["Categories"]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
    }

    [Theory]
    [InlineData(256)]
    [InlineData(128)]
    [InlineData(64)]
    [InlineData(48)]
    public void Each_installed_icon_size_is_a_picture_of_that_size(int size)
    {
        // The packages copy UI/Icon/icon_N into hicolor/NxN: a wrong size there shows blurred or not at all.
        var png = File.ReadAllBytes(ResourceFiles.PathOf($"UI/Icon/icon_{size}.png"));
        Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    [Fact]
    public void The_metainfo_names_the_app_its_menu_entry_and_the_screenshots_the_build_takes()
    {
        var doc = XDocument.Load(Linux(AppId + ".metainfo.xml"));
        var component = doc.Root!;
        Assert.Equal(AppId, (string?)component.Element("id"));
        Assert.Equal(AppId + ".desktop", (string?)component.Element("launchable"));
        Assert.Equal("lantern-pairs", (string?)component.Element("provides")?.Element("binary"));

        var shots = component.Element("screenshots")!.Elements("screenshot").Select(s => (string)s.Element("image")!).ToList();
        var script = File.ReadAllText(Linux("screenshots.sh"));
        Assert.NotEmpty(shots);
        foreach (var image in shots)
        {
            Assert.StartsWith("@SCREENSHOT_URL@/", image);
            var name = Path.GetFileNameWithoutExtension(image);
            Assert.Contains($"\nshot {name} ", script);
        }
    }
}

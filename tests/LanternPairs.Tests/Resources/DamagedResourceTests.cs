/*
 * Checks GameServices.MissingResources against a small package built in a temporary folder.
 * Package copies real resources into it, a test then overwrites or replaces one of them, and the
 * returned message is checked for the file's name and the reason. An untouched package must give
 * null, which shows that the later messages come from the damage alone. Each test builds and
 * disposes its own folder, so no damage carries over.
 */
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Resources;

/// <summary>A package whose files are all there but one of them is damaged: the start names it and stops.</summary>
public class DamagedResourceTests
{
    /// <summary>
    /// The intact-package test holds only while this list has what the check asks for; a newly
    /// required file must be added here too.
    /// </summary>
    static readonly string[] Copied =
    [
        "Shapes/Shape0.xml", "Sprites/Tileset0/_sprites.json", "Fonts/DejaVuSans.ttf", "Fonts/DejaVuSans-Bold.ttf",
        "XML/Strings/EN.xml", "XML/Strings/RU.xml", "XML/Strings/SP.xml", "XML/Strings/FR.xml", "XML/Strings/IT.xml",
        "UI/white.png", "UI/Backgrounds/theme0.png",
    ];

    static TestFolder Package()
    {
        var folder = new TestFolder();
        foreach (var file in Copied)
        {
            var target = folder.File(file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(ResourceFiles.Root, file), target);
        }
        return folder;
    }

    [Fact]
    public void A_whole_package_passes()
    {
        using var package = Package();
        Assert.Null(GameServices.MissingResources(package.Path));
    }

    /// <summary>
    /// Each row gives the file to spoil, the kind of damage, which the switch in the test turns
    /// into bytes, and a fragment of the expected message.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "Fonts/DejaVuSans.ttf", "empty", "not a font (0 bytes)" },
        { "Fonts/DejaVuSans-Bold.ttf", "garbage", "not a TrueType or OpenType font" },
        { "Fonts/DejaVuSans.ttf", "cut short", "runs past the end" },
        { "XML/Strings/FR.xml", "garbage", "not well-formed XML" },
        { "XML/Strings/IT.xml", "wrong root", "its root element is not <strings>" },
        { "UI/Backgrounds/theme0.png", "huge", "picture too large: 16384x16384" },
        { "UI/white.png", "empty", "not a PNG picture" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_font_string_file_or_picture_is_named_with_its_fault(string file, string damage, string problem)
    {
        using var package = Package();
        string path = package.File(file);
        // The cut keeps the first 4096 bytes, so the font still starts correctly but refers to
        // data beyond its new end. The wrong root is well-formed XML, so it gets past the parser
        // and fails on the element name.
        byte[] bytes = damage switch
        {
            "empty" => [],
            "garbage" => System.Text.Encoding.ASCII.GetBytes("this is not what the name says it is, not at all"),
            "cut short" => File.ReadAllBytes(path)[..4096],
            "wrong root" => System.Text.Encoding.UTF8.GetBytes("<set layers=\"1\" />"),
            "huge" => ResourceLimitsTests.PngHeader(16384, 16384),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(path, bytes);

        var message = GameServices.MissingResources(package.Path);

        Assert.NotNull(message);
        Assert.Contains("is damaged: " + file + " is unusable", message);
        Assert.Contains(problem, message);
    }

    /// <summary>
    /// Opening a FIFO to read normally blocks until a writer appears, so a check that simply opened
    /// the file would hang here instead of failing.
    /// </summary>
    [Fact]
    public void A_fifo_in_place_of_a_picture_is_named_and_never_waited_on()
    {
        using var package = Package();
        File.Delete(package.File("UI/white.png"));
        Planted.Fifo(package.File("UI/white.png"));
        var message = GameServices.MissingResources(package.Path);
        Assert.Contains("UI/white.png", message);
        Assert.Contains("not a regular file", message);
    }
}

/*
 * Tests GameServices.MissingResources, which returns null for a complete resource folder and
 * otherwise a message naming what is missing. One test checks the folder in the test output, the
 * others a temporary one.
 */
namespace LanternPairs.Tests.Runtime;

public sealed class MissingResourcesTests : IDisposable
{
    /// <summary>
    /// Only a path at first: the missing-folder test relies on it not existing, so Dispose checks
    /// before deleting.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "lp-res-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void The_packed_resources_beside_the_tests_are_complete()
    {
        Assert.Null(GameServices.MissingResources(Path.Combine(AppContext.BaseDirectory, "resources")));
    }

    [Fact]
    public void A_missing_folder_is_named_with_what_to_do()
    {
        var message = GameServices.MissingResources(_root);
        Assert.NotNull(message);
        Assert.Contains(_root, message);
        Assert.Contains("dotnet build", message);
    }

    [Fact]
    public void An_incomplete_folder_names_the_files_it_lacks()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Shapes"));
        // One needed file is present and must stay out of the message, while absent ones must
        // still be listed.
        File.WriteAllText(Path.Combine(_root, "Shapes", "Shape0.xml"), "<set layers=\"1\" />");
        var message = GameServices.MissingResources(_root)!;
        Assert.DoesNotContain("Shapes/Shape0.xml", message);
        Assert.Contains("Fonts/DejaVuSans.ttf", message);
        Assert.Contains("XML/Strings/EN.xml", message);
    }
}

namespace LanternPairs.Tests.Runtime;

public class GameOptionsTests
{
    [Theory]
    [InlineData(new[] { "--size", "1280x800" }, 1280, 800, null)]
    [InlineData(new[] { "--size", "480X480", "--scene", "GameScene" }, 480, 480, "GameScene")]
    [InlineData(new[] { "--scene", "MainScene", "--windowed" }, 0, 0, "MainScene")]
    public void Good_arguments_are_read(string[] args, int w, int h, string? scene)
    {
        var o = GameOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(w == 0 ? null : (w, h), o.Size);
        Assert.Equal(scene, o.FirstScene);
    }

    [Theory]
    [InlineData("en", "en")]
    [InlineData("RU", "ru")]
    [InlineData("es", "es")]
    [InlineData("Fr", "fr")]
    [InlineData("it", "it")]
    public void A_language_is_read_by_its_two_letter_code(string given, string read)
    {
        var o = GameOptions.Parse(new[] { "--language", given }, out var error);
        Assert.Null(error);
        Assert.Equal(read, o.Language);
    }

    [Theory]
    [InlineData(new[] { "--size", "479x800" }, "--size")]
    [InlineData(new[] { "--size", "1280x800x2" }, "--size")]
    [InlineData(new[] { "--size", "-1280x800" }, "--size")]
    [InlineData(new[] { "--size" }, "--size")]
    [InlineData(new[] { "--scene" }, "--scene")]
    [InlineData(new[] { "--scene", "--windowed" }, "--scene")]
    [InlineData(new[] { "--frame-stats" }, "--frame-stats")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "--language" }, "--language")]
    [InlineData(new[] { "--language", "de" }, "'de'")]
    [InlineData(new[] { "--language", "SP" }, "'SP'")]
    public void Bad_arguments_are_an_error_that_names_them(string[] args, string named)
    {
        GameOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(named, error);
    }
}

public sealed class MissingResourcesTests : IDisposable
{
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
        File.WriteAllText(Path.Combine(_root, "Shapes", "Shape0.xml"), "<set layers=\"1\" />");
        var message = GameServices.MissingResources(_root)!;
        Assert.DoesNotContain("Shapes/Shape0.xml", message);
        Assert.Contains("Fonts/DejaVuSans.ttf", message);
        Assert.Contains("XML/Strings/EN.xml", message);
    }
}

/*
 * Tests how GameOptions.Parse turns command-line arguments into a window size, a first scene and a
 * language. Success is a null error, while a bad argument must give an error text that names it.
 */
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
        // A width of 0 in the rows stands for no size given, which must read as null. The 480X480
        // row is the smallest side accepted here, with 479 refused below, and shows that a capital
        // X works.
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
        // Case is ignored on input and the code comes back in lower case.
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
        // "--scene --windowed" must fail because the next option is not taken as the missing
        // value. An unsupported language is quoted as typed, so 'SP' keeps its capitals.
        GameOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(named, error);
    }
}

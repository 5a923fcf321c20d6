/*
 * Checks the command line at two levels. GameOptionsTests calls Parse directly and looks at the
 * options read or the error text. CommandLineTests goes through GameOptions.Settle, which turns
 * arguments and the state of the resources into an exit code and output, or into no code when the
 * game is to start. Its private Settle helper captures both output streams in memory, so no
 * process is launched.
 */
namespace LanternPairs.Tests.Runtime;

public class GameOptionsTests
{
    /// <summary>
    /// Covers both spellings of a value, after a space and after an equals sign, also mixed in one
    /// call. In the data a width of 0 means that no size was given, and a null scene that none was
    /// named.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "1280x800" }, 1280, 800, null)]
    [InlineData(new[] { "--size", "480X480", "--scene", "GameScene" }, 480, 480, "GameScene")]
    [InlineData(new[] { "--scene", "MainScene", "--windowed" }, 0, 0, "MainScene")]
    [InlineData(new[] { "--size=800x600" }, 800, 600, null)]
    [InlineData(new[] { "--size=800x600", "--scene=GameScene" }, 800, 600, "GameScene")]
    [InlineData(new[] { "--scene=GameScene", "--size", "1024x768" }, 1024, 768, "GameScene")]
    public void Good_arguments_are_read(string[] args, int w, int h, string? scene)
    {
        var o = GameOptions.Parse(args, out var error);
        Assert.Null(error);
        // The size is null when the option is absent, not a pair of zeros.
        Assert.Equal(w == 0 ? null : (w, h), o.Size);
        Assert.Equal(scene, o.FirstScene);
    }

    /// <summary>
    /// Case is ignored and the result is lower case. Spanish is "es" here, although its string file
    /// is named SP; the error cases below make sure that "SP" is refused.
    /// </summary>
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

    /// <summary>
    /// Among the edges: 479 lies just under the smallest accepted side, which the good case 480X480
    /// shows; an option followed by another option has no value; and a switch such as --windowed
    /// refuses one.
    /// </summary>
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
    [InlineData(new[] { "--size=" }, "--size")]
    [InlineData(new[] { "--size=800" }, "--size")]
    [InlineData(new[] { "--scene=" }, "--scene")]
    [InlineData(new[] { "--windowed=yes" }, "--windowed takes no value")]
    [InlineData(new[] { "--sizes=800x600" }, "unknown option '--sizes=800x600'")]
    [InlineData(new[] { "-x" }, "unknown option '-x'")]
    public void Bad_arguments_are_an_error_that_names_them(string[] args, string named)
    {
        // The returned options are ignored: on bad input the error is what counts, and it must
        // quote the option or value at fault.
        GameOptions.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(named, error);
    }
}

/// <summary>A start as the terminal sees it: the exit code, what stdout and stderr say.</summary>
public class CommandLineTests
{
    const string Command = "lantern-pairs";

    /// <summary>
    /// The last two columns are fragments to be found in the output, except that an empty one
    /// demands an empty stream. A null code stands for a start that goes on into the game, which
    /// must print nothing.
    /// </summary>
    public static TheoryData<string[], int?, string, string> Starts => new()
    {
        // arguments, exit code (none: the game starts), stdout holds, stderr holds
        { [], null, "", "" },
        { ["--size=800x600", "--windowed"], null, "", "" },
        { ["--version"], 0, "lantern-pairs 1.0.0\n", "" },
        { ["-v"], 0, "lantern-pairs 1.0.0\n", "" },
        { ["--help"], 0, "Usage: lantern-pairs [OPTION...]", "" },
        { ["-h"], 0, "--size=WxH", "" },
        { ["--help-all"], 0, "Options for testing and measuring:", "" },
        { ["--fast"], 2, "", "lantern-pairs: unknown option '--fast'\nTry 'lantern-pairs --help' for more information.\n" },
        { ["--size=10x10"], 2, "", "lantern-pairs: --size needs WIDTHxHEIGHT" },
        { ["--language", "de"], 2, "", "lantern-pairs: --language needs en, ru, es, fr or it, not 'de'" },
        // A bad option is told before the help it comes with is shown.
        { ["--help", "--fast"], 2, "", "unknown option '--fast'" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_ends_with_its_documented_code_and_words(string[] args, int? code, string stdout, string stderr)
    {
        var (exit, output, errors) = Settle(args, missing: null);
        Assert.Equal(code, exit);
        // Every string contains the empty string, so a plain Contains would accept any output
        // here; silence needs its own equality check.
        if (stdout.Length == 0) Assert.Equal("", output);
        else Assert.Contains(stdout, output, StringComparison.Ordinal);
        if (stderr.Length == 0) Assert.Equal("", errors);
        else Assert.Contains(stderr, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Damaged_resources_end_the_start_with_3_and_say_what_is_wrong()
    {
        // The text given as missing plays the part of the resource check's finding. It must come
        // back on stderr with the command's name before it and a line break after it.
        var (exit, output, errors) = Settle([], missing: "the game's resources folder is missing: /x/resources.");
        Assert.Equal(ExitStatus.DamagedResources, exit);
        Assert.Equal("", output);
        Assert.Equal("lantern-pairs: the game's resources folder is missing: /x/resources.\n", errors);
        // Help and version need no resources.
        Assert.Equal(0, Settle(["--version"], missing: "gone").Exit);
    }

    [Fact]
    public void The_players_help_keeps_the_testing_options_for_help_all_and_lists_the_exit_codes()
    {
        string help = GameOptions.Usage(Command), all = GameOptions.UsageAll(Command);
        Assert.DoesNotContain("--scene", help, StringComparison.Ordinal);
        Assert.DoesNotContain("--frame-stats", help, StringComparison.Ordinal);
        Assert.DoesNotContain("LANTERNPAIRS_AUTOMATION", help, StringComparison.Ordinal);
        // The full help begins with the whole of the players' help, so a text added to the short
        // one appears in both.
        Assert.StartsWith(help, all, StringComparison.Ordinal);
        foreach (var option in new[] { "--scene=NAME", "--frame-stats=FILE", "LANTERNPAIRS_AUTOMATION", "LANTERNPAIRS_PROMO_SERVER", "LANTERNPAIRS_URL_LOG" })
            Assert.Contains(option, all, StringComparison.Ordinal);
        // Looks for each code between double spaces, as the help's table sets it; a bare digit
        // could match elsewhere in the text.
        foreach (int code in new[] { ExitStatus.Ended, ExitStatus.Failed, ExitStatus.BadUsage, ExitStatus.DamagedResources, ExitStatus.AlreadyRunning })
            Assert.Contains($"  {code}  ", help, StringComparison.Ordinal);
        // The spaced title is taken out first; what remains must not hold the joined name, so
        // usage lines have to use the command passed in.
        Assert.DoesNotContain("LanternPairs", help.Replace("Lantern Pairs", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // Fits a terminal of 80 columns.
        Assert.All(all.Split('\n'), line => Assert.True(line.Length <= 80, $"longer than 80 columns: {line}"));
    }

    /// <summary>
    /// Directory and .exe are dropped. When the host is dotnet, or the name is empty or null, the
    /// fixed command name is used instead.
    /// </summary>
    [Theory]
    [InlineData("/usr/games/lantern-pairs", "lantern-pairs")]
    [InlineData("lantern-pairs", "lantern-pairs")]
    [InlineData("./LanternPairs", "LanternPairs")]
    [InlineData(@"C:\Games\Lantern Pairs\LanternPairs.exe", "LanternPairs")]
    [InlineData("/usr/share/dotnet/dotnet", "lantern-pairs")]
    [InlineData("dotnet.exe", "lantern-pairs")]
    [InlineData("", "lantern-pairs")]
    [InlineData(null, "lantern-pairs")]
    public void Messages_name_the_command_as_it_was_typed(string? startedAs, string name)
    {
        // Outside Windows a backslash is an ordinary character in a file name, so the whole path
        // counts as the name. The expected value is then that text less the four characters of
        // ".exe".
        if (!OperatingSystem.IsWindows() && startedAs?.Contains('\\', StringComparison.Ordinal) == true) name = Path.GetFileName(startedAs)[..^4];
        Assert.Equal(name, GameOptions.CommandName(startedAs));
    }

    /// <summary>
    /// Runs GameOptions.Settle with captured output. A null for missing means that the resources
    /// are complete. Fixed "\n" line ends let the expected texts match on all platforms.
    /// </summary>
    static (int? Exit, string Output, string Errors) Settle(string[] args, string? missing)
    {
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        int? exit = GameOptions.Settle(args, Command, "1.0.0", () => missing, output, errors, out _);
        return (exit, output.ToString(), errors.ToString());
    }
}

/*
 * Feeds text with unpaired surrogates to the log, the text cutters, the font layout and the
 * parsers' error messages, and checks that no half comes out. The tests write through a strict
 * UTF-8 encoder and read the bytes back with it, so a half that slipped through throws instead of
 * turning into a replacement character unnoticed. WholeText does the cleaning and cutting, and
 * HasLonePart uses its Clean method as the measure. Log files go to a temporary folder that lives
 * as long as the test instance.
 */
using System.Text;
using LanternPairs.Ads;
using LanternPairs.Board;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Runtime;

/// <summary>
/// Half of a surrogate pair reaches the log from outside (an exception quoting a feed or a
/// layout file) or from a cut made by UTF-16 units: no line may throw, and no cut may make one.
/// </summary>
public sealed class HalfPairTests : IDisposable
{
    const string Emoji = "\U0001F600";
    /// <summary>
    /// The two UTF-16 halves of the emoji above: High followed by Low is that emoji, either alone
    /// is invalid.
    /// </summary>
    const char High = '\uD83D';
    const char Low = '\uDE00';

    // An encoder as strict as the one that aborted the game: it throws on half a pair.
    static readonly Encoding Strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// xUnit makes a new instance for each case, so the random name gives each its own folder and
    /// equal log names do not collide.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lp-halfpair-" + Guid.NewGuid().ToString("N"));

    public HalfPairTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Line written, line expected, and whether the log batches. The fourth case mixes two halves
    /// with a whole emoji, which must survive. The first three are repeated with batching on.
    /// </summary>
    public static TheoryData<string, string, bool> HalfPairLines => new()
    {
        { High + " at the start", "\uFFFD at the start", false },
        { "in the mid" + Low + "dle", "in the mid\uFFFDdle", false },
        { "at the end " + High, "at the end \uFFFD", false },
        { Low + "both" + High + " ends and " + Emoji + " whole", "\uFFFDboth\uFFFD ends and " + Emoji + " whole", false },
        { High + " at the start", "\uFFFD at the start", true },
        { "in the mid" + Low + "dle", "in the mid\uFFFDdle", true },
        { "at the end " + High, "at the end \uFFFD", true },
    };

    [Theory]
    [MemberData(nameof(HalfPairLines))]
    public void A_line_with_half_a_pair_reaches_the_file_the_terminal_and_the_readers_with_the_half_replaced(string line, string shown, bool batching)
    {
        string path = Path.Combine(_folder, "game.log");
        using var echo = new MemoryStream();
        // The log is declared last and so disposed first, while its echo writer is still open.
        // Both are closed before the file and the echo are read.
        using (var terminal = new StreamWriter(echo, Strict, leaveOpen: true) { AutoFlush = true })
        using (var log = new Log { EchoToStderr = true, EchoWriter = terminal, Batching = batching })
        {
            log.OpenFile(path);
            log.Warn(line);
            log.Write("after it");
            log.Flush();
            Assert.Equal([shown, "after it"], log.Lines);
        }

        // Read back strictly: a byte sequence that is not UTF-8 would throw here.
        Assert.Equal(shown + "\nafter it\n", Strict.GetString(File.ReadAllBytes(path)));
        // The echo holds the warning alone; the line passed to Write goes to the file and to Lines
        // but not to the terminal. The terminal uses the platform's line end, the file "\n".
        Assert.Equal(shown + Environment.NewLine, Strict.GetString(echo.ToArray()));
    }

    /// <summary>
    /// The limit counts characters as a reader sees them, and the ellipsis comes on top: "a", an
    /// emoji and "bc" cut at 2 keep the first two and gain "…". Text within the limit gets no
    /// ellipsis.
    /// </summary>
    [Theory]
    [InlineData("plain", 10, "plain")]
    [InlineData("exactly ten", 11, "exactly ten")]
    [InlineData(Emoji + Emoji + Emoji, 3, Emoji + Emoji + Emoji)]
    [InlineData(Emoji + Emoji + Emoji, 2, Emoji + Emoji + "…")]
    [InlineData("a" + Emoji + "bc", 2, "a" + Emoji + "…")]
    // A letter and its accent are one character to a reader.
    [InlineData("e\u0301e\u0301e\u0301", 2, "e\u0301e\u0301…")]
    [InlineData("ab\uD83Dcd", 3, "ab\uFFFD…")]
    [InlineData("", 0, "")]
    public void A_cut_keeps_whole_characters(string text, int max, string expected) =>
        Assert.Equal(expected, WholeText.Cut(text, max));

    /// <summary>
    /// Here the limit counts UTF-16 units and nothing is appended. "abc" and an emoji take 5 units,
    /// so a cap of 4 would split the emoji and the result stops at "abc".
    /// </summary>
    [Theory]
    [InlineData("abcdef", 4, "abcd")]
    [InlineData("abc" + Emoji, 4, "abc")]
    [InlineData("abc" + Emoji, 5, "abc" + Emoji)]
    [InlineData("abe\u0301", 3, "ab")]
    [InlineData("ab\uDE00cd", 3, "ab\uFFFD")]
    // One letter under more accents than the cap: cut inside it, on a code point.
    [InlineData("e\u0301\u0301\u0301\u0301", 3, "e\u0301\u0301")]
    public void A_cap_by_units_ends_on_a_whole_character(string text, int maxUnits, string expected) =>
        Assert.Equal(expected, WholeText.Prefix(text, maxUnits));

    [Theory]
    [InlineData("a label " + "\uD83D" + " with half a pair", false)]
    [InlineData("\uDE00", false)]
    [InlineData("ends in half \uD83D", true)]
    public void A_label_with_half_a_pair_is_measured_and_laid_out(string text, bool wrap)
    {
        using var fonts = new Platform.MonoGame.FontRenderer(new Platform.Resources.ResourceLoader(Resources.ResourceFiles.Root, new Log()), new Log());
        Assert.True(fonts.Width(text, 20f, bold: false) > 0f);
        var laid = Platform.MonoGame.LineBreaker.Layout(text, 20f, 90f, 400f, Platform.Ui.TextAlignment.Center, wrap, shrinkToFit: true, bold: false, fonts);
        // Wrapping and shrinking may break a line anywhere, so each resulting line is checked, not
        // the input.
        Assert.All(laid.Lines, l => Assert.False(HasLonePart(l.Text)));
    }

    [Fact]
    public void Clean_text_is_the_same_string()
    {
        string text = "board " + Emoji;
        // Same, not Equal: text without halves comes back as the same object, with no copy made.
        Assert.Same(text, WholeText.Clean(text));
    }

    // Reasons that quote what they refuse, from the two surfaces that read text from outside.
    public static TheoryData<string, Func<string>, bool> QuotedReasons => new()
    {
        {
            "a text grid header with an emoji across the cut",
            () => Refusal(() => TextGridLayout.Parse(TextGridLayout.Header + "\nw" + new string('x', 38) + Emoji + Emoji + "\nh2\nd1\n12\n43\n")),
            false
        },
        {
            "an XML layout with an emoji before an attribute's value",
            () => Refusal(() => LayoutFile.Parse("<set layers=\"1\"><layer id=\"0\"><tile x=" + Emoji + "\"0\"/></layer></set>")),
            true
        },
        {
            "a feed with an emoji before an attribute's value",
            () => Refusal(() => CrossPromo.ParseFeed("<promo><record clickURL=" + Emoji + "\"x\"/></promo>")),
            true
        },
    };

    /// <summary>
    /// Returns the message of whatever exception the reader throws, derived types included; a
    /// reader that accepts the text fails the test.
    /// </summary>
    static string Refusal(Action read)
    {
        var e = Assert.ThrowsAny<Exception>(read);
        return e.Message;
    }

    [Theory]
    [MemberData(nameof(QuotedReasons))]
    public void A_refusal_that_quotes_hostile_text_is_logged_without_throwing(string what, Func<string> reason, bool quotesHalf)
    {
        // The parser runs here and not while the theory data is built, so a reader that does not
        // refuse fails this case alone.
        string message = reason();
        // The XML reader quotes the first half of the emoji it stopped at: the fixture is hostile.
        Assert.Equal(quotesHalf, HasLonePart(message));
        string path = Path.Combine(_folder, "game.log");
        using var echo = new MemoryStream();
        using (var terminal = new StreamWriter(echo, Strict, leaveOpen: true) { AutoFlush = true })
        using (var log = new Log { EchoToStderr = true, EchoWriter = terminal })
        {
            log.OpenFile(path);
            log.Warn("Layout not loaded: " + message);
        }
        string written = Strict.GetString(File.ReadAllBytes(path));
        Assert.StartsWith("Layout not loaded: ", written, StringComparison.Ordinal);
        // Apart from line ends, file and terminal must hold the same text.
        Assert.Equal(written.Replace("\n", Environment.NewLine, StringComparison.Ordinal), Strict.GetString(echo.ToArray()));
        Assert.False(HasLonePart(written), what);
    }

    [Fact]
    public void The_text_grid_header_is_shortened_on_a_whole_emoji()
    {
        var e = Assert.Throws<LayoutFormatException>(() =>
            TextGridLayout.Parse(TextGridLayout.Header + "\nw" + new string('x', 38) + Emoji + Emoji + "\nh2\nd1\n"));
        // The letter w, 38 x and one emoji make 40 characters but 41 UTF-16 units. A cut at 40
        // units would have left half the emoji.
        Assert.Contains("\"w" + new string('x', 38) + Emoji + "…\"", e.Message, StringComparison.Ordinal);
        Assert.False(HasLonePart(e.Message));
    }

    /// <summary>
    /// Clean changes a text only where it finds a half, so any difference from the input shows that
    /// one was there.
    /// </summary>
    static bool HasLonePart(string text) => text != WholeText.Clean(text);
}

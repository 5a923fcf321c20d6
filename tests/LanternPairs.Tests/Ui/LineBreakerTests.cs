/*
 * Runs LineBreaker.Layout with a made-up font whose widths are plain arithmetic, so each expected
 * break can be worked out by hand. Lay fixes size 10 with wrapping on, and Texts reduces the
 * result to its strings; the last test calls Layout itself because it needs wrapping off. Cost is
 * bounded by counting measured characters instead of timing, so a slow machine cannot fail a test.
 */
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Ui;

public class LineBreakerTests
{
    /// <summary>Every glyph 10 px wide at size 10 (scaling with the size), lines 12 px per 10; counts the characters it is asked to measure.</summary>
    sealed class Monospace : ITextMeasure
    {
        /// <summary>
        /// Grows by the whole string's UTF-16 length on each Width call, so measuring the same
        /// prefix twice counts twice. A test that reads it must hand Lay its own instance.
        /// </summary>
        public long CharactersMeasured;

        public float Width(string text, float sizePx, bool bold)
        {
            CharactersMeasured += text.Length;
            int glyphs = 0;
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1) glyphs++;
            return glyphs * sizePx;
        }

        public float LineHeight(float sizePx, bool bold) => sizePx * 1.2f;
    }

    static LabelLines Lay(string text, float width, float height = 1000f, bool shrink = false, Monospace? measure = null) =>
        LineBreaker.Layout(text, 10f, width, height, TextAlignment.TopLeft, wrap: true, shrinkToFit: shrink, bold: false, measure ?? new Monospace());

    static string[] Texts(LabelLines r) => r.Lines.Select(l => l.Text).ToArray();

    /// <summary>
    /// A line may fill its box exactly: "aa bb" is 5 glyphs, 50 px in 50. In "ab cdefg" at 45 px
    /// the long word starts on a new line, though "ab c" would fit at 40. A box narrower than one
    /// glyph still takes one a line, so the layout moves on.
    /// </summary>
    [Theory]
    [InlineData("aa bb cc", 50f, new[] { "aa bb", "cc" })]
    [InlineData("abcdefgh", 35f, new[] { "abc", "def", "gh" })]
    [InlineData("x abcdefgh y", 35f, new[] { "x", "abc", "def", "gh", "y" })]
    [InlineData("abc", 5f, new[] { "a", "b", "c" })]
    [InlineData("ab cdefg", 45f, new[] { "ab", "cdef", "g" })]
    [InlineData("ab\n\ncd", 100f, new[] { "ab", "", "cd" })]
    public void Words_wrap_and_an_over_long_word_is_cut_after_the_last_glyph_that_fits(string text, float width, string[] expected) =>
        Assert.Equal(expected, Texts(Lay(text, width)));

    [Fact]
    public void A_cut_never_splits_a_character_outside_the_basic_plane()
    {
        var word = string.Concat(Enumerable.Repeat("\U0001F600", 5));
        var lines = Texts(Lay(word, 20f));
        Assert.Equal(new[] { "\U0001F600\U0001F600", "\U0001F600\U0001F600", "\U0001F600" }, lines);
    }

    [Fact]
    public void Work_grows_with_the_length_of_a_word_not_its_square()
    {
        // 4,000 glyphs in a box of 40: the old cut measured every prefix of every rest, some
        // eight million characters; now each glyph is measured a small number of times.
        var measure = new Monospace();
        var word = new string('w', 4000);
        var layout = Lay(word, 400f, measure: measure);
        // 100 lines of 12 px make 1,200 px, more than Lay's default height of 1,000: without
        // shrinking, lines past the bottom must be kept.
        Assert.Equal(100, layout.Lines.Count);
        Assert.All(layout.Lines, l => Assert.Equal(40, l.Text.Length));
        Assert.True(measure.CharactersMeasured < 10 * word.Length, $"{measure.CharactersMeasured} characters measured");
    }

    [Fact]
    public void A_feed_length_word_is_capped_and_what_is_shown_stays_inside_its_box()
    {
        var measure = new Monospace();
        var word = new string('m', 250_000);
        var layout = Lay(word, 300f, 120f, shrink: true, measure: measure);

        Assert.True(measure.CharactersMeasured < 20L * LineBreaker.MaxLaidOutChars, $"{measure.CharactersMeasured} characters measured");
        // Shrinking stops at half the asked size. At 5 px a line holds 300 / 5 = 60 glyphs and is
        // 6 px high, so 20 lines fit in 120 px and the rest gives way to the ellipsis.
        Assert.Equal(5f, layout.SizePx);
        Assert.True(layout.Lines.Count * layout.LineHeight <= 120.5f);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 300.5f, $"line {l.Width} px wide"));
        Assert.EndsWith("\u2026", layout.Lines[^1].Text);
        Assert.Equal(60, layout.Lines[0].Text.Length);
    }

    [Fact]
    public void Text_beyond_the_cap_is_not_laid_out_and_a_pair_at_the_cut_stays_whole()
    {
        // The pair's first half is the last character inside the cap and its second half the first
        // one outside, so the whole pair must go.
        var text = new string('a', LineBreaker.MaxLaidOutChars - 1) + "\U0001F600" + "tail";
        var layout = LineBreaker.Layout(text, 10f, 1e9f, 100f, TextAlignment.TopLeft, wrap: false, shrinkToFit: false, bold: false, new Monospace());
        Assert.Equal(LineBreaker.MaxLaidOutChars - 1, layout.Lines.Single().Text.Length);
    }
}

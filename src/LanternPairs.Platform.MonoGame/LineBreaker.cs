using System.Text;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.MonoGame;

/// <summary>How wide a run of text is and how tall a line is, at a pixel size.</summary>
public interface ITextMeasure
{
    float Width(string text, float sizePx, bool bold);
    float LineHeight(float sizePx, bool bold);
}

/// <summary>One laid-out line: its text and its top-left corner inside the box (pixels, y downwards).</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>A label's text as placed in its box: the size it is drawn at, the line height and the lines.</summary>
public sealed record LabelLines(float SizePx, float LineHeight, IReadOnlyList<TextLine> Lines);

/// <summary>
/// Places a label's text in its box: the size rounded to whole pixels (glyphs are rasterized
/// at the size they are drawn, so they stay sharp), word wrap when asked, shrinking down to
/// half size when the text does not fit, and the nine alignments.
/// </summary>
public static class LineBreaker
{
    public static LabelLines Layout(string text, float sizePx, float boxWidth, float boxHeight,
        TextAlignment alignment, bool wrap, bool shrinkToFit, bool bold, ITextMeasure measure)
    {
        text = Capped(text ?? "");
        float size = MathF.Max(1f, MathF.Round(sizePx));
        var lines = Break(text, size, boxWidth, wrap, bold, measure);

        if (shrinkToFit && !Fits(lines, size, boxWidth, boxHeight, bold, measure))
        {
            float smallest = MathF.Max(1f, MathF.Ceiling(size / 2f));
            // Widths grow with the size, so the largest fitting size is found by halving the range.
            float lo = smallest, hi = size - 1f;
            float best = smallest;
            while (lo <= hi)
            {
                float mid = MathF.Floor((lo + hi) / 2f);
                var trial = Break(text, mid, boxWidth, wrap, bold, measure);
                if (Fits(trial, mid, boxWidth, boxHeight, bold, measure))
                {
                    best = mid;
                    lo = mid + 1f;
                }
                else hi = mid - 1f;
            }
            size = best;
            lines = Break(text, size, boxWidth, wrap, bold, measure);
            // Even half size is too large: show what the box holds and mark the cut.
            if (wrap) KeepLinesThatFit(lines, size, boxWidth, boxHeight, bold, measure);
        }

        float lineHeight = measure.LineHeight(size, bold);
        float total = lineHeight * lines.Count;
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => boxHeight - total,
            _ => (boxHeight - total) / 2f,
        };
        var placed = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = measure.Width(lines[i], size, bold);
            float x = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => boxWidth - w,
                _ => (boxWidth - w) / 2f,
            };
            placed.Add(new TextLine(lines[i], x, top + i * lineHeight, w));
        }
        return new LabelLines(size, lineHeight, placed);
    }

    /// <summary>
    /// The most characters a label lays out. No text of the game comes near it; a longer one can
    /// only come from outside (a promotion feed), and no box could show it anyway.
    /// </summary>
    public const int MaxLaidOutChars = 4096;

    const string Ellipsis = "\u2026";

    // On a whole character, so the cut never leaves half an emoji or an accent without its letter.
    static string Capped(string text) => WholeText.Prefix(text, MaxLaidOutChars);

    static void KeepLinesThatFit(List<string> lines, float size, float boxWidth, float boxHeight, bool bold, ITextMeasure measure)
    {
        float lineHeight = measure.LineHeight(size, bold);
        int room = Math.Max(1, (int)MathF.Floor((boxHeight + 0.5f) / MathF.Max(1f, lineHeight)));
        if (lines.Count <= room) return;
        lines.RemoveRange(room, lines.Count - room);
        string last = lines[^1];
        // Glyphs come off the end until the mark fits after them.
        while (last.Length > 0 && measure.Width(last + Ellipsis, size, bold) > boxWidth + 0.5f)
            last = last[..^(last.Length > 1 && char.IsLowSurrogate(last[^1]) ? 2 : 1)];
        lines[^1] = last + Ellipsis;
    }

    static bool Fits(List<string> lines, float size, float boxWidth, float boxHeight, bool bold, ITextMeasure measure)
    {
        // Half a pixel of slack: a text measured exactly as wide as its box fits.
        foreach (var l in lines)
            if (measure.Width(l, size, bold) > boxWidth + 0.5f) return false;
        return measure.LineHeight(size, bold) * lines.Count <= boxHeight + 0.5f;
    }

    /// <summary>
    /// Splits at line breaks and, when wrapping, between words; a word wider than the box is cut
    /// after the last glyph that fits. Each glyph is measured once per call and line widths are
    /// summed as words join them, so the work grows with the length of the text, never with the
    /// square of a word's length (a feed can send a description that is one endless word).
    /// </summary>
    static List<string> Break(string text, float size, float boxWidth, bool wrap, bool bold, ITextMeasure measure)
    {
        var result = new List<string>();
        var widths = new GlyphWidths(measure, size, bold);
        float limit = boxWidth + 0.5f;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap)
            {
                result.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                result.Add("");
                continue;
            }
            float space = widths.Of(" ");
            var line = new StringBuilder();
            float lineWidth = 0f;
            foreach (var word in words)
            {
                float wordWidth = widths.OfRun(word);
                if (line.Length > 0 && lineWidth + space + wordWidth <= limit)
                {
                    line.Append(' ').Append(word);
                    lineWidth += space + wordWidth;
                    continue;
                }
                if (line.Length > 0)
                {
                    result.Add(line.ToString());
                    line.Clear();
                    lineWidth = 0f;
                }
                if (wordWidth <= limit)
                {
                    line.Append(word);
                    lineWidth = wordWidth;
                    continue;
                }
                // The word alone is too wide: cut it after the last glyph that fits, and again
                // on every following line, keeping at least one glyph per line.
                int start = 0;
                float run = 0f;
                int i = 0;
                while (i < word.Length)
                {
                    int step = char.IsSurrogatePair(word, i) ? 2 : 1;
                    float glyph = widths.Of(word.AsSpan(i, step));
                    if (run + glyph > limit && i > start)
                    {
                        result.Add(word[start..i]);
                        start = i;
                        run = 0f;
                    }
                    run += glyph;
                    i += step;
                }
                line.Append(word, start, word.Length - start);
                lineWidth = run;
            }
            result.Add(line.ToString());
        }
        return result;
    }

    /// <summary>Glyph widths at one size, each asked of the font once.</summary>
    sealed class GlyphWidths(ITextMeasure measure, float size, bool bold)
    {
        readonly Dictionary<int, float> _known = new();

        public float Of(ReadOnlySpan<char> glyph)
        {
            int key = glyph.Length == 2 ? char.ConvertToUtf32(glyph[0], glyph[1]) : glyph[0];
            if (!_known.TryGetValue(key, out var width))
            {
                width = measure.Width(glyph.ToString(), size, bold);
                _known[key] = width;
            }
            return width;
        }

        // A short word is measured whole, so kerning inside it counts; a long one as the sum of
        // its glyphs, which is linear and differs from the whole by a kerning pair or so per glyph.
        public float OfRun(string word)
        {
            if (word.Length <= ShortWord) return measure.Width(word, size, bold);
            float sum = 0f;
            for (int i = 0; i < word.Length; i += char.IsSurrogatePair(word, i) ? 2 : 1)
                sum += Of(word.AsSpan(i, char.IsSurrogatePair(word, i) ? 2 : 1));
            return sum;
        }

        const int ShortWord = 64;
    }
}

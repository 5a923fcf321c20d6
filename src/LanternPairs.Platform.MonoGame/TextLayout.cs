using System.Text;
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

public sealed record TextLayoutResult(float SizePx, float LineHeight, IReadOnlyList<TextLine> Lines);

/// <summary>
/// Places a label's text in its box: the size rounded to whole pixels (glyphs are rasterized
/// at the size they are drawn, so they stay sharp), word wrap when asked, shrinking down to
/// half size when the text does not fit, and the nine alignments.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(string text, float sizePx, float boxWidth, float boxHeight,
        TextAlignment alignment, bool wrap, bool shrinkToFit, bool bold, ITextMeasure measure)
    {
        text ??= "";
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
        return new TextLayoutResult(size, lineHeight, placed);
    }

    static bool Fits(List<string> lines, float size, float boxWidth, float boxHeight, bool bold, ITextMeasure measure)
    {
        // Half a pixel of slack: a text measured exactly as wide as its box fits.
        foreach (var l in lines)
            if (measure.Width(l, size, bold) > boxWidth + 0.5f) return false;
        return measure.LineHeight(size, bold) * lines.Count <= boxHeight + 0.5f;
    }

    /// <summary>Splits at line breaks and, when wrapping, between words; a word wider than the box is cut between letters.</summary>
    static List<string> Break(string text, float size, float boxWidth, bool wrap, bool bold, ITextMeasure measure)
    {
        var result = new List<string>();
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
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure.Width(candidate, size, bold) <= boxWidth + 0.5f)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0)
                {
                    result.Add(line.ToString());
                    line.Clear();
                }
                // The word alone may still be too wide: cut it where it leaves the box.
                string rest = word;
                while (measure.Width(rest, size, bold) > boxWidth + 0.5f && rest.Length > 1)
                {
                    int cut = 1;
                    while (cut < rest.Length && measure.Width(rest[..(cut + 1)], size, bold) <= boxWidth + 0.5f) cut++;
                    result.Add(rest[..cut]);
                    rest = rest[cut..];
                }
                line.Append(rest);
            }
            result.Add(line.ToString());
        }
        return result;
    }
}

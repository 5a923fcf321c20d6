using System.Globalization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// The answers of <see cref="ITextFit"/> from a font's widths, through the same
/// <see cref="LineBreaker"/> the renderer lays labels out with, so what a screen is told is what
/// the renderer then draws.
/// </summary>
public sealed class MeasuredTextFit(ITextMeasure measure) : ITextFit
{
    const string Ellipsis = "\u2026";

    const int MaxKnown = 4096;

    readonly record struct Question(string Text, float Size, float W, float H, bool Wrap, bool Bold);

    // A grid of cards asks the same texts again whenever the window changes size; each answer is
    // a search over sizes, so the answers are kept.
    readonly Dictionary<Question, float> known = new();

    public float DrawnSize(string text, float sizePx, float boxWidth, float boxHeight, bool wrap, bool bold)
    {
        var question = new Question(text ?? "", sizePx, boxWidth, boxHeight, wrap, bold);
        if (known.TryGetValue(question, out float size)) return size;
        if (known.Count >= MaxKnown) known.Clear();
        size = LineBreaker.Layout(WholeText.Clean(question.Text), sizePx, boxWidth, boxHeight, TextAlignment.Center, wrap, shrinkToFit: true, bold, measure).SizePx;
        known[question] = size;
        return size;
    }

    public string Cut(string text, float sizePx, float boxWidth, bool bold)
    {
        text = WholeText.Prefix(text ?? "", LineBreaker.MaxLaidOutChars);
        float size = MathF.Max(1f, MathF.Round(sizePx));
        float limit = boxWidth + 0.5f;
        if (measure.Width(text, size, bold) <= limit) return text;
        // The ends of the text elements: a cut there never splits an emoji or a letter from its accents.
        var ends = new List<int>();
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext()) ends.Add(elements.ElementIndex + ((string)elements.Current).Length);
        int lo = 0, hi = ends.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure.Width(string.Concat(text.AsSpan(0, ends[mid - 1]), Ellipsis), size, bold) <= limit) lo = mid;
            else hi = mid - 1;
        }
        return lo == 0 ? Ellipsis : string.Concat(text.AsSpan(0, ends[lo - 1]).TrimEnd(), Ellipsis);
    }
}

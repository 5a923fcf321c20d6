using System.Globalization;
using System.Text;

namespace LanternPairs.Platform.Runtime;

/// <summary>
/// Text from outside (a feed, a layout file, an exception quoting either) may hold half of a
/// surrogate pair, and a cut by UTF-16 units makes one out of a whole emoji. Every encoder that
/// refuses such text would end the game, so what the game shows or logs goes through here.
/// </summary>
public static class WholeText
{
    /// <summary>What stands in for half a pair: the replacement character.</summary>
    public const char Replacement = '\uFFFD';

    /// <summary><paramref name="text"/> with every lone surrogate replaced; the same string when it has none.</summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int bad = FirstLoneSurrogate(text);
        if (bad < 0) return text;
        var clean = new StringBuilder(text.Length);
        clean.Append(text, 0, bad);
        for (int i = bad; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                clean.Append(c).Append(text[++i]);
            }
            else clean.Append(char.IsSurrogate(c) ? Replacement : c);
        }
        return clean.ToString();
    }

    /// <summary>
    /// At most <paramref name="maxElements"/> text elements (what a reader takes for one
    /// character: an emoji, a letter with its accents) of <paramref name="text"/>, cleaned, with
    /// <paramref name="more"/> after it when something was cut.
    /// </summary>
    public static string Cut(string text, int maxElements, string more = "…")
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(maxElements);
        text = Clean(text);
        if (text.Length <= maxElements) return text;
        var elements = StringInfo.GetTextElementEnumerator(text);
        for (int n = 0; n < maxElements; n++)
            if (!elements.MoveNext()) return text;
        if (!elements.MoveNext()) return text;
        return string.Concat(text.AsSpan(0, elements.ElementIndex), more);
    }

    /// <summary>
    /// The longest start of <paramref name="text"/> that ends on a whole text element and takes at
    /// most <paramref name="maxUnits"/> UTF-16 units, cleaned: a cap on the work a text can cause.
    /// A first element longer than the cap (a letter under thousands of accents) is cut after its
    /// last whole code point that fits.
    /// </summary>
    public static string Prefix(string text, int maxUnits)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(maxUnits);
        text = Clean(text);
        if (text.Length <= maxUnits) return text;
        int end = 0;
        var elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            int next = elements.ElementIndex + ((string)elements.Current).Length;
            if (next > maxUnits) break;
            end = next;
        }
        if (end == 0)
        {
            end = maxUnits;
            if (end > 0 && char.IsHighSurrogate(text[end - 1])) end--;
        }
        return text[..end];
    }

    static int FirstLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return i;
        }
        return -1;
    }
}

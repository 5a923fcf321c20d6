using System.Globalization;
using System.Text;
using LanternPairs.Localization;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Menus;

/// <summary>
/// The names the layout cards show: a packed layout by its number, counted from 1 as a player
/// counts, and one of the player's folder by its file name without the extension. A file name
/// (and a loader's reason that quotes a file) is outside text: it is shown only cleaned, so no
/// line break, tab, direction mark or half of an emoji in it reaches a label.
/// </summary>
internal static class LayoutNames
{
    /// <summary>The most characters of an outside text a card or a notice shows; the labels cut it further to their boxes.</summary>
    public const int MaxShown = 160;

    /// <summary>The name of packed layout <paramref name="index"/> (0 for "Shape0").</summary>
    public static string Packed(int index) =>
        Strings.Get("layout_number").Replace("{0}", (index + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The name of a layout of the player's folder, from its file name.</summary>
    public static string Own(string fileName)
    {
        string bare = Path.GetFileNameWithoutExtension(fileName);
        string shown = Shown(bare);
        // A name that is only blanks ("  .xml") is no name: the whole file name says more.
        return shown.Trim().Length > 0 ? shown : Shown(fileName);
    }

    /// <summary>
    /// <paramref name="text"/> fit to show: every control, direction or other invisible format
    /// character in it replaced by a plain stand-in, lone surrogates too, and at most
    /// <see cref="MaxShown"/> characters, cut on a whole character.
    /// </summary>
    public static string Shown(string text)
    {
        text = WholeText.Cut(text ?? "", MaxShown);
        var shown = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            bool hidden = category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned;
            // The joiner inside an emoji family or flag is part of the picture, not a hidden mark.
            if (hidden && rune.Value != 0x200D) shown.Append(WholeText.Replacement);
            else shown.Append(rune.ToString());
        }
        return shown.ToString();
    }
}

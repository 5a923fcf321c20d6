using System.Globalization;
using LanternPairs.Board;

namespace LanternPairs.Record;

/// <summary>
/// How the statistics name a layout from its record name: a packed one ("Shape7") by its
/// place in the chooser, counted from 1; one of the player's ("layouts/name.txt") by its file
/// name without the extension.
/// </summary>
public static class LayoutName
{
    const string PackedPrefix = "Shape";

    /// <summary>The packed layout's index (Shape7 gives 7), or none for any other name.</summary>
    public static int? PackedIndex(string layout)
    {
        if (!layout.StartsWith(PackedPrefix, StringComparison.Ordinal)) return null;
        var digits = layout.AsSpan(PackedPrefix.Length);
        if (digits.IsEmpty || digits.Length > 4) return null;
        foreach (char c in digits)
            if (c is < '0' or > '9') return null;
        return int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>The player's file name without its extension, or the record name itself for a name of no known kind.</summary>
    public static string OwnName(string layout)
    {
        string name = LayoutFolder.IsFolderKey(layout) ? layout[LayoutFolder.Prefix.Length..] : layout;
        string bare = Path.GetFileNameWithoutExtension(name);
        return bare.Length > 0 ? bare : name;
    }

    /// <summary>The chooser's order: the packed layouts by number, then the player's by name.</summary>
    public static IComparer<string> Order { get; } = Comparer<string>.Create((a, b) =>
    {
        int? x = PackedIndex(a), y = PackedIndex(b);
        if (x is { } i && y is { } j) return i.CompareTo(j);
        if (x != null) return -1;
        if (y != null) return 1;
        int c = string.Compare(OwnName(a), OwnName(b), StringComparison.OrdinalIgnoreCase);
        return c != 0 ? c : string.CompareOrdinal(a, b);
    });
}

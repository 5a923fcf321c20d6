namespace LanternPairs.Board;

/// <summary>
/// The deal on the board: its layout, its number, and the day when it is that day's deal.
/// A game kept by a version that gave deals no numbers has none.
/// </summary>
public sealed record DealId(string Layout, int? Number, DateOnly? Daily);

/// <summary>The faces of a deal in layout-file order, and whether it was dealt afresh (played backwards).</summary>
internal sealed record DealtFaces(string[] Faces, bool Fresh, bool FellBack);

/// <summary>
/// How a deal's number becomes its faces; docs/deals.md writes the same steps out for anyone who
/// reads or checks a game. The number seeds a <see cref="DealGenerator"/>; the face map is drawn
/// first, then, for a deal made afresh, the pairs and the order the layout is played backwards
/// in. Changing any of it changes every numbered deal: the golden table in the tests pins it.
/// </summary>
internal static class NumberedDeal
{
    public const int Lowest = 1;
    public const int Highest = 999_999;

    public static bool IsNumber(long n) => n is >= Lowest and <= Highest;

    /// <summary>A number for a deal nobody asked for by number.</summary>
    public static int Draw() => Random.Shared.Next(Lowest, Highest + 1);

    public static DealGenerator StreamOf(int number) => new((ulong)number);

    /// <summary>The first draws of deal <paramref name="number"/>: every face name mapped one-to-one onto a face name.</summary>
    public static Dictionary<string, string> FaceMap(int number) => FaceMap(StreamOf(number));

    /// <summary>
    /// The map drawn from <paramref name="random"/>: the face names in their fixed order, reordered
    /// by drawing an index below the count left and taking that name out, then paired off with the
    /// names in order.
    /// </summary>
    public static Dictionary<string, string> FaceMap(Random random)
    {
        var pool = TileFaces.Names.ToList();
        var map = new Dictionary<string, string>(pool.Count, StringComparer.Ordinal);
        foreach (var name in TileFaces.Names)
        {
            int index = random.Next(pool.Count);
            map.Add(name, pool[index]);
            pool.RemoveAt(index);
        }
        return map;
    }

    /// <summary>
    /// The faces of deal <paramref name="number"/> on a layout: as the file names them through the
    /// face map, or, when <paramref name="fresh"/> (or the file names no faces), dealt afresh by
    /// <see cref="FreshDeal"/> from the same stream, which leaves a way to clear the board.
    /// </summary>
    /// <param name="names">The face name of each place as the file gives it; none for a file without them.</param>
    /// <param name="places">Each place's home and layer, in file order.</param>
    public static DealtFaces Faces(IReadOnlyList<string>? names, IReadOnlyList<TilePlace> places, int number, bool fresh)
    {
        var random = StreamOf(number);
        var map = FaceMap(random);
        var named = names?.Select(n => map[n]).ToArray();
        if (named != null && !fresh) return new DealtFaces(named, false, false);

        var pairs = named != null ? FreshDeal.PairsOf(named) : FreshDeal.FullSetPairs(places.Count / 2, random);
        var dealt = FreshDeal.Deal(FreeRelations.Of(places), pairs, random);
        if (dealt != null) return new DealtFaces(dealt, true, false);

        // No way to take the places two by two to the end (a layout ending in a lone stack):
        // the file's own faces, or the pairs as they come.
        return new DealtFaces(named ?? pairs.SelectMany(p => new[] { p.A, p.B }).Take(places.Count).ToArray(), false, true);
    }
}

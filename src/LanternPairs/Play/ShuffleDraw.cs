using LanternPairs.Board;

namespace LanternPairs.Play;

/// <summary>
/// The random draws of a shuffle, without a view: the faces on the board are dealt onto the same
/// places in a new order, draw after draw, until one has a free pair or the draws run out. A draw
/// only moves faces between the same places, so the places are judged once and each draw only
/// searches the faces.
/// </summary>
internal static class ShuffleDraw
{
    /// <summary>
    /// Draws orders of <paramref name="faces"/> onto <paramref name="places"/> until one has a free
    /// pair, at most <paramref name="maxDraws"/> times, each draw reordering the last one with
    /// <paramref name="reorder"/>. Answers the order of the last draw (for each place, the index of
    /// the face now on it), whether it has a free pair, and how many draws were made.
    /// </summary>
    /// <param name="places">The board's homes and layers, index by index.</param>
    /// <param name="judged">The free-tile rule on those places.</param>
    /// <param name="faces">The faces on the places before the shuffle, index by index.</param>
    /// <param name="met">Told of every blocked tile each draw's search meets.</param>
    public static (int[] Order, bool Found, int Draws) Draw(
        IReadOnlyList<TilePlace> places, IReadOnlyList<Openness> judged, IReadOnlyList<string> faces, int maxDraws,
        Func<List<int>, List<int>> reorder, Action<Openness>? met = null)
    {
        int count = places.Count;
        var order = Enumerable.Range(0, count).ToList();
        var board = new TilePlace[count];
        bool found = false;
        int draws = 0;
        for (int draw = 1; draw <= maxDraws && !found; draw++)
        {
            order = reorder(order);
            for (int k = 0; k < count; k++) board[k] = places[k] with { Face = faces[order[k]] };
            found = BoardRules.FirstFreePair(board, judged, met) != null;
            draws = draw;
        }
        return (order.ToArray(), found, draws);
    }
}

namespace LanternPairs.Board;

/// <summary>
/// A deal made by playing the layout backwards: pairs of places that are free together are
/// taken from the full board one after another, and each pair gets one pair of faces. Playing
/// those pairs in that order clears the board, so every such deal can be won, and since the
/// pairs are drawn at random, two games on one layout pair different places.
/// </summary>
internal static class FreshDeal
{
    /// <summary>
    /// Room for a search that has lost its way near the end of a crowded layout, counted in
    /// positions only: a deal's number must give the same board on a slow machine as on a fast one.
    /// </summary>
    static SolveBudget Budget => SolveBudget.Steps(200_000);

    /// <summary>
    /// The faces for every place of <paramref name="board"/>, index by index, taking the face
    /// pairs in <paramref name="facePairs"/> (as many as the board has pairs); none when the
    /// places cannot be taken two by two to the end (a layout ending in a single stack).
    /// </summary>
    public static string[]? Deal(FreeRelations board, IReadOnlyList<(string A, string B)> facePairs, Random random)
    {
        if (board.Count % 2 != 0 || facePairs.Count < board.Count / 2) return null;
        var order = BoardSolver.SolveAtRandom(board, new int[board.Count], Budget, random);
        if (order.Outcome != SolveOutcome.Clearable) return null;

        var pairs = facePairs.Take(board.Count / 2).ToList();
        BoardSolver.Shuffle(pairs, random);
        var faces = new string[board.Count];
        for (int i = 0; i < order.Moves.Count; i++)
        {
            var (a, b) = order.Moves[i];
            var (fa, fb) = pairs[i];
            if (random.Next(2) == 0) (fa, fb) = (fb, fa);
            faces[a] = fa;
            faces[b] = fb;
        }
        return faces;
    }

    /// <summary>
    /// The faces of a deal, put in pairs that the pair rule accepts: the same faces a named deal
    /// shows, so a fresh deal looks like the layout's own. A face left without a partner (a
    /// layout with an odd count of a face) is paired with another such face.
    /// </summary>
    public static List<(string A, string B)> PairsOf(IEnumerable<string> faces)
    {
        var pairs = new List<(string, string)>();
        var single = new List<string>();
        foreach (var kind in faces.GroupBy(BoardSolver.PairKind, StringComparer.Ordinal))
        {
            var list = kind.ToList();
            for (int i = 0; i + 1 < list.Count; i += 2) pairs.Add((list[i], list[i + 1]));
            if (list.Count % 2 != 0) single.Add(list[^1]);
        }
        for (int i = 0; i + 1 < single.Count; i += 2) pairs.Add((single[i], single[i + 1]));
        return pairs;
    }

    /// <summary>
    /// Face pairs for a layout that names no faces: the faces of a full set (four of each, one
    /// of each flower and season) in sets of four, a whole face at a time in random order,
    /// starting a new set when one is used up.
    /// </summary>
    public static List<(string A, string B)> FullSetPairs(int count, Random random)
    {
        var pairs = new List<(string, string)>(count);
        while (pairs.Count < count)
        {
            var kinds = TileFaces.Names.GroupBy(BoardSolver.PairKind, StringComparer.Ordinal).ToList();
            BoardSolver.Shuffle(kinds, random);
            foreach (var kind in kinds)
            {
                var faces = kind.ToList();
                if (faces.Count == 1) faces = [faces[0], faces[0], faces[0], faces[0]];
                BoardSolver.Shuffle(faces, random);
                for (int i = 0; i + 1 < faces.Count && pairs.Count < count; i += 2) pairs.Add((faces[i], faces[i + 1]));
                if (pairs.Count == count) break;
            }
        }
        return pairs;
    }
}

using System.Numerics;
using LanternPairs.Board;

namespace LanternPairs.Play;

/// <summary>
/// Where the keyboard frame goes among a board's tiles, judged by their homes alone (never by
/// where a view sways or flies): the nearest candidate in a direction, the reading order that
/// Tab walks, the candidate nearest a point.
/// </summary>
internal static class KeyFocus
{
    /// <summary>A candidate lies ahead when it is at least this far along the direction (a third of a half step).</summary>
    const float Ahead = 0.15f;

    /// <summary>How much a step off the line of the direction counts against a candidate, per unit.</summary>
    const float OffLine = 2f;

    /// <summary>
    /// From tile <paramref name="from"/> towards <paramref name="direction"/> (a unit vector):
    /// the candidate ahead of it that is nearest, a step off the line counting double; when none
    /// lies ahead, the one on the far side, as if the board wrapped round. <paramref name="from"/>
    /// itself when it is the only candidate.
    /// </summary>
    public static int Step(IReadOnlyList<TilePlace> board, IReadOnlyList<int> candidates, int from, Vector2 direction)
    {
        var origin = board[from].Home;
        int best = -1, wrap = -1;
        float bestScore = float.MaxValue, wrapScore = float.MaxValue;
        foreach (int c in candidates)
        {
            if (c == from) continue;
            var d = board[c].Home - origin;
            float along = Vector2.Dot(d, direction);
            float off = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + OffLine * off;
            if (along >= Ahead)
            {
                if (score < bestScore || (score == bestScore && Before(board, c, best))) (best, bestScore) = (c, score);
            }
            else if (score < wrapScore || (score == wrapScore && Before(board, c, wrap)))
            {
                (wrap, wrapScore) = (c, score);
            }
        }
        return best >= 0 ? best : wrap >= 0 ? wrap : from;
    }

    /// <summary>
    /// The candidates in reading order: the higher rows first, left to right within a row, and
    /// of two tiles in one place the upper one first. Rows are half a tile high, as the homes are.
    /// </summary>
    public static List<int> ReadingOrder(IReadOnlyList<TilePlace> board, IEnumerable<int> candidates)
    {
        var list = candidates.ToList();
        list.Sort((a, b) => Before(board, a, b) ? -1 : Before(board, b, a) ? 1 : a.CompareTo(b));
        return list;
    }

    /// <summary>The next candidate after <paramref name="from"/> in reading order (<paramref name="step"/> +1) or before it (−1), round the end.</summary>
    public static int Walk(IReadOnlyList<TilePlace> board, IReadOnlyList<int> candidates, int from, int step)
    {
        var order = ReadingOrder(board, candidates);
        if (order.Count == 0) return -1;
        int at = order.IndexOf(from);
        if (at < 0) return order[step > 0 ? 0 : order.Count - 1];
        return order[((at + step) % order.Count + order.Count) % order.Count];
    }

    /// <summary>The candidate whose home is nearest <paramref name="point"/>, or −1 when there is none.</summary>
    public static int Nearest(IReadOnlyList<TilePlace> board, IReadOnlyList<int> candidates, Vector2 point)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        foreach (int c in candidates)
        {
            float d = Vector2.DistanceSquared(board[c].Home, point);
            if (d < bestDistance || (d == bestDistance && Before(board, c, best))) (best, bestDistance) = (c, d);
        }
        return best;
    }

    static int Row(TilePlace p) => (int)MathF.Round(p.Home.Y * 2f);

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in reading order; nothing comes before a missing one.</summary>
    static bool Before(IReadOnlyList<TilePlace> board, int a, int b)
    {
        if (b < 0) return true;
        var pa = board[a];
        var pb = board[b];
        int ra = Row(pa), rb = Row(pb);
        if (ra != rb) return ra > rb;
        if (MathF.Abs(pa.Home.X - pb.Home.X) > 0.1f) return pa.Home.X < pb.Home.X;
        return pa.Layer > pb.Layer;
    }
}

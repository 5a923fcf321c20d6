using System.Numerics;
using LanternPairs.Board;

namespace LanternPairs.Play;

/// <summary>
/// The keyboard's frame over the free tiles of a board: which tile it marks and whether it is
/// on show. The first key (or the first after the mouse moved) shows it where it is; the arrows
/// then move it to the nearest free tile that way, Tab walks the free tiles in reading order,
/// and Enter hands the framed tile back to be taken as a tap would. Where it goes is judged by
/// the tiles' homes alone (never by where a view sways or flies).
/// </summary>
internal sealed class KeyFocus
{
    /// <summary>What a key asks of the frame.</summary>
    public enum Move
    {
        Left,
        Right,
        Up,
        Down,
        /// <summary>The next free tile in reading order (Tab).</summary>
        Next,
        /// <summary>The one before it (Shift+Tab).</summary>
        Previous,
        /// <summary>Take the framed tile (Enter).</summary>
        Take,
    }

    /// <summary>The tile the frame marks, on show or not.</summary>
    public Tile? Focused { get; private set; }

    /// <summary>Whether the frame is on show.</summary>
    public bool Shown { get; private set; }

    /// <summary>The mouse moved: the frame hides, and keeps its tile for the next key.</summary>
    public void Hide() => Shown = false;

    /// <summary>
    /// A key of play by keyboard over <paramref name="tiles"/> (<paramref name="places"/> are
    /// their places, in the same order). Returns the tile to take when the key was Enter on a
    /// frame on show; otherwise none.
    /// </summary>
    public Tile? Press(Move move, IReadOnlyList<Tile> tiles, IReadOnlyList<TilePlace> places)
    {
        var free = FreeIndices(places);
        int at = Focused != null ? IndexOf(tiles, Focused) : -1;
        if (at < 0 || !free.Contains(at))
        {
            // The frame starts on the first free tile, or goes to the free tile nearest the one it marked.
            at = Focused != null ? Nearest(places, free, HomeOf(Focused))
                : ReadingOrder(places, free).DefaultIfEmpty(-1).First();
            Focused = at >= 0 ? tiles[at] : null;
        }
        if (Focused == null)
        {
            Shown = false;
            return null;
        }
        // The first key after the mouse moved (or the first of all) shows the frame where it is.
        if (!Shown)
        {
            Shown = true;
            return null;
        }

        switch (move)
        {
            case Move.Left: Focused = tiles[Step(places, free, at, -Vector2.UnitX)]; break;
            case Move.Right: Focused = tiles[Step(places, free, at, Vector2.UnitX)]; break;
            case Move.Up: Focused = tiles[Step(places, free, at, Vector2.UnitY)]; break;
            case Move.Down: Focused = tiles[Step(places, free, at, -Vector2.UnitY)]; break;
            case Move.Next: Focused = tiles[Walk(places, free, at, 1)]; break;
            case Move.Previous: Focused = tiles[Walk(places, free, at, -1)]; break;
            case Move.Take: return Focused;
        }
        return null;
    }

    /// <summary>
    /// The framed tile left the board or stopped being free: the frame goes to the free tile
    /// nearest its home, or marks none when no tile is free.
    /// </summary>
    public void MoveOff(IReadOnlyList<Tile> tiles, IReadOnlyList<TilePlace> places)
    {
        if (Focused == null) return;
        int next = Nearest(places, FreeIndices(places), HomeOf(Focused));
        Focused = next >= 0 ? tiles[next] : null;
    }

    static Vector2 HomeOf(Tile tile) => new(tile.normal_position.X, tile.normal_position.Y);

    static int IndexOf(IReadOnlyList<Tile> tiles, Tile tile)
    {
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i] == tile) return i;
        return -1;
    }

    static List<int> FreeIndices(IReadOnlyList<TilePlace> places)
    {
        var judged = BoardRules.JudgeAll(places);
        var free = new List<int>();
        for (int i = 0; i < judged.Length; i++)
            if (judged[i] == Openness.Open) free.Add(i);
        return free;
    }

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

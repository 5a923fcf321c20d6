using System.Numerics;

namespace LanternPairs.Board;

/// <summary>
/// A tile as the board rules see it: its home (the centre of its box on the table, in world
/// units), the layer it lies in, and the face it shows. Where a view happens to stand while it
/// sways, glides or flies never enters the rules.
/// </summary>
internal readonly record struct TilePlace(Vector2 Home, int Layer, string Face = "");

/// <summary>What the free-tile rule says of a tile.</summary>
internal enum Openness
{
    /// <summary>Free: nothing covers it and one side at least is clear.</summary>
    Open,

    /// <summary>A tile of the layer directly above overlaps it.</summary>
    ClosedAbove,

    /// <summary>It has a neighbour in its own layer on the left and on the right.</summary>
    ClosedAtSide,
}

/// <summary>
/// The board rules, as plain functions of homes, layers and faces: which tile is free, which
/// tile lies at a point, which two tiles pair, the first free pair. The game and the layout
/// tool compile this same file, so whatever the designer's tool calls free the game calls free;
/// its types stay internal so that the two copies never meet in one program.
/// </summary>
internal static class BoardRules
{
    /// <summary>
    /// The box the rules and taps use, smaller than the 0.82 × 1 picture on purpose. The side
    /// probes sit 0.492 from the centre, so the box must be wider than 2 × (0.82 − 0.492) = 0.656
    /// to catch a neighbour one step away. The layouts lean each layer by (−0.05, +0.06) (see
    /// <see cref="BoardGeometry"/>), which puts a tile one full step away on the next layer at
    /// 0.77 across or 0.94 up or down; the box has to stay below those, or it would count as
    /// covering a tile it only touches on screen. Half a step (0.36 or 0.46 across, 0.44 or 0.56
    /// up) must still overlap.
    /// </summary>
    public static readonly Vector2 BoxSize = new(0.72f, 0.90f);

    /// <summary>How far beside the centre the side probes look: 0.6 of a tile width.</summary>
    public const float SideProbeDx = 0.6f * BoardGeometry.TileWidth;

    /// <summary>
    /// How far above and below the centre line the side probes look, so that a neighbour in the
    /// same row and one shifted half a row both close that side, while one a full row away does not.
    /// </summary>
    public const float SideProbeRise = 0.3f;

    public const string FlowerGroup = "flower";
    public const string SeasonGroup = "season";

    /// <summary>Whether the box of a tile at <paramref name="home"/> holds <paramref name="point"/>; edges count as inside.</summary>
    public static bool BoxContains(Vector2 home, Vector2 point)
    {
        Vector2 half = BoxSize / 2f;
        return point.X >= home.X - half.X && point.X <= home.X + half.X
            && point.Y >= home.Y - half.Y && point.Y <= home.Y + half.Y;
    }

    /// <summary>Whether the boxes of tiles at two homes overlap; boxes that only touch overlap too.</summary>
    public static bool BoxesOverlap(Vector2 a, Vector2 b)
    {
        Vector2 d = Vector2.Abs(a - b);
        return d.X <= BoxSize.X && d.Y <= BoxSize.Y;
    }

    /// <summary>Whether <paramref name="upper"/> lies exactly one layer above <paramref name="lower"/> and overlaps it.
    /// A tile two or more layers up never covers by itself.</summary>
    public static bool Covers(TilePlace upper, TilePlace lower) =>
        upper.Layer - lower.Layer == 1 && BoxesOverlap(upper.Home, lower.Home);

    /// <summary>Whether <paramref name="neighbour"/>, in the layer of <paramref name="tile"/>, closes
    /// the given side of it: <paramref name="side"/> −1 is the left, +1 the right.</summary>
    public static bool ClosesSide(TilePlace neighbour, TilePlace tile, int side)
    {
        if (neighbour.Layer != tile.Layer) return false;
        float x = tile.Home.X + side * SideProbeDx;
        return BoxContains(neighbour.Home, new Vector2(x, tile.Home.Y + SideProbeRise))
            || BoxContains(neighbour.Home, new Vector2(x, tile.Home.Y - SideProbeRise));
    }

    /// <summary>True when no tile of <paramref name="others"/> lies exactly one layer above <paramref name="tile"/> and overlaps it.</summary>
    public static bool IsOpenAbove(TilePlace tile, IReadOnlyList<TilePlace> others)
    {
        for (int i = 0; i < others.Count; i++)
            if (Covers(others[i], tile)) return false;
        return true;
    }

    /// <summary>
    /// The free-tile rule: free when no tile of the layer directly above overlaps the tile and
    /// at least one of its sides has no neighbour in its own layer. The tile itself may be on
    /// <paramref name="board"/>: its own box lies inside the probes and in its own layer.
    /// </summary>
    public static Openness Judge(TilePlace tile, IReadOnlyList<TilePlace> board)
    {
        bool left = false, right = false;
        for (int i = 0; i < board.Count; i++)
        {
            var t = board[i];
            if (Covers(t, tile)) return Openness.ClosedAbove;
            if (t.Layer != tile.Layer || (left && right)) continue;
            left = left || ClosesSide(t, tile, -1);
            right = right || ClosesSide(t, tile, +1);
        }
        return left && right ? Openness.ClosedAtSide : Openness.Open;
    }

    /// <summary>The rule for every tile of <paramref name="board"/>, index by index.</summary>
    public static Openness[] JudgeAll(IReadOnlyList<TilePlace> board)
    {
        var judged = new Openness[board.Count];
        for (int i = 0; i < judged.Length; i++) judged[i] = Judge(board[i], board);
        return judged;
    }

    /// <summary>The index of the first tile of <paramref name="board"/> in <paramref name="layer"/> whose box holds <paramref name="point"/>, or −1.</summary>
    public static int TileAt(Vector2 point, int layer, IReadOnlyList<TilePlace> board)
    {
        for (int i = 0; i < board.Count; i++)
            if (board[i].Layer == layer && BoxContains(board[i].Home, point)) return i;
        return -1;
    }

    /// <summary>The family of a face name: everything before its last "_".</summary>
    public static string GroupOf(string face)
    {
        var group = GroupSpan(face);
        return group.Length == face.Length ? face : group.ToString();
    }

    /// <summary>
    /// The pair rule on two faces: the same face, or both flowers, or both seasons. That the two
    /// are different tiles, and both free, is the caller's business.
    /// </summary>
    public static bool IsPair(string a, string b)
    {
        if (string.Equals(a, b, StringComparison.Ordinal)) return true;
        var ga = GroupSpan(a);
        var gb = GroupSpan(b);
        return (ga.SequenceEqual(FlowerGroup) && gb.SequenceEqual(FlowerGroup))
            || (ga.SequenceEqual(SeasonGroup) && gb.SequenceEqual(SeasonGroup));
    }

    /// <summary>The family of a face without making a string: the pair rule runs inside the searches over every pair of tiles.</summary>
    static ReadOnlySpan<char> GroupSpan(string face)
    {
        int cut = face.LastIndexOf('_');
        return cut < 0 ? face : face.AsSpan(0, cut);
    }

    /// <summary>The first free pair in board order, as two indices, or none.</summary>
    /// <param name="met">Told of every blocked tile the search meets, in the order it meets them
    /// (the game writes a log line for each).</param>
    public static (int A, int B)? FirstFreePair(IReadOnlyList<TilePlace> board, Action<Openness>? met = null) =>
        FirstFreePair(board, JudgeAll(board), met);

    /// <summary>
    /// The first free pair with the rule already judged for every index, as a shuffle needs it:
    /// a draw only moves faces between the same places, so the places are judged once and each
    /// draw searches the faces alone. The faces are read from <paramref name="board"/>; its homes
    /// and layers are not looked at. Each free tile, in board order, is paired with the first
    /// partner by face, in board order, that is free; partners by face that are blocked are met.
    /// </summary>
    public static (int A, int B)? FirstFreePair(IReadOnlyList<TilePlace> board, IReadOnlyList<Openness> judged, Action<Openness>? met = null)
    {
        for (int a = 0; a < board.Count; a++)
        {
            if (judged[a] != Openness.Open)
            {
                met?.Invoke(judged[a]);
                continue;
            }
            string face = board[a].Face;
            for (int b = 0; b < board.Count; b++)
            {
                if (b == a || !IsPair(face, board[b].Face)) continue;
                if (judged[b] == Openness.Open) return (a, b);
                met?.Invoke(judged[b]);
            }
        }
        return null;
    }

    /// <summary>
    /// Two tiles that pair and two free places to put them on, for a shuffle whose random draws
    /// found no free pair: faces are read from <paramref name="board"/>, the places' freedom from
    /// <paramref name="judged"/>. None when no arrangement at all has a free pair: fewer than two
    /// free places, or no two faces that pair.
    /// </summary>
    public static (int TileA, int TileB, int PlaceA, int PlaceB)? PlacesForFreePair(IReadOnlyList<TilePlace> board, IReadOnlyList<Openness> judged)
    {
        int placeA = -1, placeB = -1;
        for (int k = 0; k < judged.Count && placeB < 0; k++)
        {
            if (judged[k] != Openness.Open) continue;
            if (placeA < 0) placeA = k;
            else placeB = k;
        }
        if (placeB < 0) return null;
        for (int a = 0; a < board.Count; a++)
            for (int b = a + 1; b < board.Count; b++)
                if (IsPair(board[a].Face, board[b].Face)) return (a, b, placeA, placeB);
        return null;
    }

    /// <summary>
    /// How many moves the board offers now: the pairs of two free tiles that pair by face,
    /// each pair counted once. Four free tiles of one face are six moves, as a player who
    /// counts the ways to take two of them would say.
    /// </summary>
    public static int CountFreePairs(IReadOnlyList<TilePlace> board)
    {
        // One copy, so the n² judging reads plain array elements, not a view built per read.
        board = board.ToArray();
        var judged = JudgeAll(board);
        int moves = 0;
        for (int a = 0; a < board.Count; a++)
        {
            if (judged[a] != Openness.Open) continue;
            for (int b = a + 1; b < board.Count; b++)
                if (judged[b] == Openness.Open && IsPair(board[a].Face, board[b].Face)) moves++;
        }
        return moves;
    }
}

/// <summary>The 42 faces, in the order in which the face map lists them (the deal depends on it).</summary>
internal static class TileFaces
{
    public const string FlowerGroup = BoardRules.FlowerGroup;
    public const string SeasonGroup = BoardRules.SeasonGroup;

    public static readonly IReadOnlyList<string> Names = Build();

    static readonly HashSet<string> NameSet = new(Names, StringComparer.Ordinal);

    public static bool IsFace(string name) => NameSet.Contains(name);

    static string[] Build()
    {
        var names = new List<string>(42);
        void Add(string group, int count)
        {
            for (int i = 1; i <= count; i++) names.Add(group + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Add("bamboo", 9);
        Add("dot", 9);
        Add("dragon", 3);
        Add(FlowerGroup, 4);
        Add(SeasonGroup, 4);
        Add("simbol", 9);
        Add("wind", 4);
        return names.ToArray();
    }
}

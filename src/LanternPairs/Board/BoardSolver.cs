using System.Diagnostics;

namespace LanternPairs.Board;

/// <summary>
/// What the free-tile rule says about the places of one board, worked out once: for every
/// place, the places that cover it and those that close its left and its right side. The rule
/// judges homes, which never change during a search, and taking tiles away can only open
/// others, so the rule on any part of the board is these lists filtered by what is left.
/// </summary>
internal sealed class FreeRelations
{
    FreeRelations(int[][] coverers, int[][] left, int[][] right)
    {
        Coverers = coverers;
        Left = left;
        Right = right;
    }

    public int Count => Coverers.Length;

    /// <summary>For each place, the places one layer up whose boxes overlap it.</summary>
    public int[][] Coverers { get; }

    /// <summary>For each place, the places of its layer that its left probes meet.</summary>
    public int[][] Left { get; }

    /// <summary>For each place, the places of its layer that its right probes meet.</summary>
    public int[][] Right { get; }

    /// <summary>
    /// The relations of <paramref name="count"/> places, asking the rule about every ordered
    /// pair: <paramref name="covers"/>(k, t) when k covers t, and <paramref name="closesLeft"/>
    /// and <paramref name="closesRight"/>(k, t) when k closes that side of t.
    /// </summary>
    public static FreeRelations Of(int count, Func<int, int, bool> covers, Func<int, int, bool> closesLeft, Func<int, int, bool> closesRight)
    {
        var c = new int[count][];
        var l = new int[count][];
        var r = new int[count][];
        var lc = new List<int>();
        var ll = new List<int>();
        var lr = new List<int>();
        for (int t = 0; t < count; t++)
        {
            lc.Clear();
            ll.Clear();
            lr.Clear();
            for (int k = 0; k < count; k++)
            {
                if (k == t) continue;
                if (covers(k, t)) lc.Add(k);
                if (closesLeft(k, t)) ll.Add(k);
                if (closesRight(k, t)) lr.Add(k);
            }
            c[t] = lc.ToArray();
            l[t] = ll.ToArray();
            r[t] = lr.ToArray();
        }
        return new FreeRelations(c, l, r);
    }

    /// <summary>The relations the board rules give the tiles at <paramref name="places"/>, judged at their homes.</summary>
    public static FreeRelations Of(IReadOnlyList<TilePlace> places) =>
        Of(places.Count,
            (k, t) => BoardRules.Covers(places[k], places[t]),
            (k, t) => BoardRules.ClosesSide(places[k], places[t], -1),
            (k, t) => BoardRules.ClosesSide(places[k], places[t], +1));

    /// <summary>The rule on the places still <paramref name="present"/>.</summary>
    public bool IsOpen(int t, IReadOnlyList<bool> present)
    {
        foreach (int k in Coverers[t])
            if (present[k]) return false;
        return !Any(Left[t], present) || !Any(Right[t], present);
    }

    static bool Any(int[] places, IReadOnlyList<bool> present)
    {
        foreach (int k in places)
            if (present[k]) return true;
        return false;
    }
}

internal enum SolveOutcome
{
    Clearable,
    NotClearable,

    /// <summary>The budget ran out before either was proven.</summary>
    Unknown,
}

/// <summary>The answer of a search: for a clearable board, the pairs to take in order.</summary>
internal sealed record SolveResult(SolveOutcome Outcome, IReadOnlyList<(int A, int B)> Moves, int Nodes);

/// <summary>How far a search may go: positions looked at, time spent, or until the caller gives up.
/// The default answers within a quarter of a second, the time checks included.</summary>
internal readonly record struct SolveBudget(int MaxNodes, TimeSpan MaxTime, CancellationToken Cancel = default)
{
    public static SolveBudget Default => new(400_000, TimeSpan.FromMilliseconds(240));

    /// <summary>A budget of positions alone: the answer is the same on every machine, however fast.</summary>
    public static SolveBudget Steps(int maxNodes) => new(maxNodes, TimeSpan.MaxValue);
}

/// <summary>
/// Says whether the tiles on a board can all be taken, pair by pair, each pair free when it
/// is taken. A depth-first search over the tiles left, remembering every position it has
/// proven hopeless. Taking away never closes a tile, so a face whose every remaining tile is
/// free can be cleared at once without a choice; the search branches only where a face
/// offers a choice of partners. A search that wanders long in a hopeless corner starts again
/// with a larger allowance and the moves in another order, keeping what it has proven.
/// </summary>
internal sealed class BoardSolver
{
    readonly FreeRelations board;
    readonly int[] kind;
    readonly int kinds;
    readonly bool[] present;
    readonly int[] covered, closedLeft, closedRight;
    readonly int[][] opensCover, opensLeft, opensRight;
    readonly int[] remaining;
    readonly ulong[] keyA, keyB;
    readonly HashSet<(ulong, ulong)> dead = new();
    readonly List<(int A, int B)> moves = new();
    readonly SolveBudget budget;
    readonly Stopwatch clock = Stopwatch.StartNew();

    // Reused lists of one node: the free and the remaining tiles of each face.
    readonly List<int>[] freeOf, leftOf;

    ulong hashA, hashB;
    int left;
    int nodes;
    int runLimit;
    bool stopped, outOfBudget;
    Random? order;

    /// <summary>How much later runs may blur a move's promise: about two freed tiles.</summary>
    const int Blur = 9;

    /// <summary>When set, moves are tried in random order from the first run on, without weighing their promise.</summary>
    readonly Random? blind;

    /// <summary>
    /// When set, the restarts draw from the deals' own generator, whose sequence is fixed for
    /// good: with a budget of positions alone the answer is then the same in every version, as
    /// the daily deal's check needs.
    /// </summary>
    readonly bool stable;

    BoardSolver(FreeRelations board, int[] kind, bool[]? present, SolveBudget budget, Random? blind, bool stable = false)
    {
        this.stable = stable;
        this.board = board;
        this.budget = budget;
        this.blind = blind;
        int n = board.Count;
        var ids = new Dictionary<int, int>();
        this.kind = new int[n];
        for (int t = 0; t < n; t++)
        {
            if (!ids.TryGetValue(kind[t], out int id)) ids.Add(kind[t], id = ids.Count);
            this.kind[t] = id;
        }
        kinds = ids.Count;
        this.present = new bool[n];
        covered = new int[n];
        closedLeft = new int[n];
        closedRight = new int[n];
        remaining = new int[kinds];
        keyA = new ulong[n];
        keyB = new ulong[n];
        opensCover = Reverse(board.Coverers);
        opensLeft = Reverse(board.Left);
        opensRight = Reverse(board.Right);
        freeOf = new List<int>[kinds];
        leftOf = new List<int>[kinds];
        for (int k = 0; k < kinds; k++)
        {
            freeOf[k] = new List<int>();
            leftOf[k] = new List<int>();
        }
        for (int t = 0; t < n; t++)
        {
            keyA[t] = Mix((ulong)t * 2 + 1);
            keyB[t] = Mix(((ulong)t * 2 + 2) ^ 0x5bd1e995UL);
        }
        for (int t = 0; t < n; t++)
        {
            if (present != null && !present[t]) continue;
            this.present[t] = true;
            left++;
            remaining[this.kind[t]]++;
            hashA ^= keyA[t];
            hashB ^= keyB[t];
        }
        for (int t = 0; t < n; t++)
        {
            if (!this.present[t]) continue;
            foreach (int k in board.Coverers[t]) if (this.present[k]) covered[t]++;
            foreach (int k in board.Left[t]) if (this.present[k]) closedLeft[t]++;
            foreach (int k in board.Right[t]) if (this.present[k]) closedRight[t]++;
        }
    }

    /// <summary>
    /// Whether the tiles <paramref name="present"/> (all when none is given) can be cleared.
    /// <paramref name="kind"/> gives each place a number that it shares with exactly the
    /// places it pairs with (see <see cref="PairKind"/>).
    /// </summary>
    public static SolveResult Solve(FreeRelations board, int[] kind, bool[]? present, SolveBudget budget) =>
        new BoardSolver(board, kind, present, budget, blind: null).Run();

    /// <summary>As <see cref="Solve"/>, with restarts whose order never changes from version to version.</summary>
    public static SolveResult SolveStable(FreeRelations board, int[] kind, SolveBudget budget) =>
        new BoardSolver(board, kind, null, budget, blind: null, stable: true).Run();

    /// <summary>
    /// A clearing found by trying the moves in an order drawn from <paramref name="random"/>:
    /// with one kind for every place, any way of taking free places two by two to the end.
    /// </summary>
    public static SolveResult SolveAtRandom(FreeRelations board, int[] kind, SolveBudget budget, Random random) =>
        new BoardSolver(board, kind, null, budget, random).Run();

    /// <summary>
    /// A number per face, shared by exactly the faces it pairs with, numbered in order of first
    /// appearance. Built from the pair rule itself, so the search pairs what the player may pair.
    /// </summary>
    public static int[] PairKinds(IReadOnlyList<string> faces)
    {
        // One face of each kind found so far: a face joins the first kind whose face it pairs with.
        var firsts = new List<string>();
        var result = new int[faces.Count];
        for (int i = 0; i < faces.Count; i++)
        {
            int id = firsts.FindIndex(f => BoardRules.IsPair(f, faces[i]));
            if (id < 0)
            {
                id = firsts.Count;
                firsts.Add(faces[i]);
            }
            result[i] = id;
        }
        return result;
    }

    /// <summary>
    /// The face that stands for every face <paramref name="face"/> pairs with: the first of them
    /// in the face list (for a flower, the first flower), or the face itself when no face of the
    /// list pairs with it.
    /// </summary>
    public static string PairKind(string face)
    {
        foreach (var name in TileFaces.Names)
            if (BoardRules.IsPair(name, face)) return name;
        return face;
    }

    SolveResult Run()
    {
        for (int k = 0; k < kinds; k++)
            if (remaining[k] % 2 != 0) return new SolveResult(SolveOutcome.NotClearable, [], 0);

        // Runs are short and now and then long (1, 1, 2, 1, 1, 2, 4, … times a base): a wrong
        // early choice costs one short run, and a hard board still gets long ones. The first
        // run keeps the moves in order of promise, later ones blur it.
        runLimit = 0;
        for (int run = 0; ; run++)
        {
            runLimit = nodes + RunBase * Luby(run + 1);
            order = blind ?? (run == 0 ? null : stable ? new DealGenerator((ulong)run) : new Random(run));
            stopped = false;
            if (Search())
                return new SolveResult(SolveOutcome.Clearable, moves.ToArray(), nodes);
            if (!stopped) return new SolveResult(SolveOutcome.NotClearable, [], nodes);
            if (outOfBudget) return new SolveResult(SolveOutcome.Unknown, [], nodes);
        }
    }

    const int RunBase = 100;

    /// <summary>The i-th term (from 1) of the sequence 1, 1, 2, 1, 1, 2, 4, 1, 1, 2, 1, 1, 2, 4, 8, …</summary>
    static int Luby(int i)
    {
        int k = 1;
        while ((1 << k) - 1 < i) k++;
        if ((1 << k) - 1 == i) return 1 << (k - 1);
        return Luby(i - (1 << (k - 1)) + 1);
    }

    bool Spent()
    {
        if (nodes >= budget.MaxNodes) return outOfBudget = true;
        if ((nodes & 31) == 1 && (clock.Elapsed > budget.MaxTime || budget.Cancel.IsCancellationRequested)) return outOfBudget = true;
        return nodes >= runLimit;
    }

    bool Search()
    {
        if (left == 0) return true;
        nodes++;
        if (Spent())
        {
            stopped = true;
            return false;
        }

        int mark = moves.Count;
        // Faces whose remaining tiles are all free go at once: nothing is lost by taking them.
        while (true)
        {
            Tally();
            int sure = -1;
            for (int k = 0; k < kinds; k++)
                if (remaining[k] > 0 && freeOf[k].Count == remaining[k]) { sure = k; break; }
            if (sure < 0) break;
            var f = freeOf[sure];
            if (blind != null) Shuffle(f, blind);
            for (int i = 0; i + 1 < f.Count; i += 2) Take(f[i], f[i + 1]);
        }

        if (left == 0) return true;
        var key = (hashA, hashB);
        bool ok = !dead.Contains(key) && !Hopeless() && Branch();
        if (ok) return true;
        if (!stopped) dead.Add(key);
        while (moves.Count > mark) Undo();
        return false;
    }

    bool Branch()
    {
        if (blind != null) return BranchBlind(blind);
        var candidates = new List<(int A, int B, int Score)>();
        for (int k = 0; k < kinds; k++)
        {
            var f = freeOf[k];
            for (int i = 0; i < f.Count; i++)
                for (int j = i + 1; j < f.Count; j++) candidates.Add((f[i], f[j], Promise(f[i], f[j])));
        }
        if (order != null)
        {
            Shuffle(candidates, order);
            // Later runs blur the promise, so they leave the paths the first run went down.
            for (int i = 0; i < candidates.Count; i++) candidates[i] = candidates[i] with { Score = candidates[i].Score + order.Next(Blur) };
        }
        foreach (var (a, b, _) in candidates.OrderByDescending(c => c.Score).ToList())
        {
            Take(a, b);
            if (Search()) return true;
            Undo();
            if (stopped) return false;
        }
        return false;
    }

    /// <summary>
    /// Every move in a random order, made as it is tried: a board of many free tiles has
    /// thousands of pairs, and a deal almost always goes on with the first.
    /// </summary>
    bool BranchBlind(Random random)
    {
        var kindOrder = Enumerable.Range(0, kinds).Where(k => freeOf[k].Count >= 2).ToList();
        Shuffle(kindOrder, random);
        var free = kindOrder.Select(k => freeOf[k].ToList()).ToList();
        foreach (var f in free)
        {
            Shuffle(f, random);
            for (int i = 0; i < f.Count; i++)
                for (int j = i + 1; j < f.Count; j++)
                {
                    Take(f[i], f[j]);
                    if (Search()) return true;
                    Undo();
                    if (stopped) return false;
                }
        }
        return false;
    }

    /// <summary>How much a move opens: tiles it frees count most, then every tile it stands on or beside.</summary>
    int Promise(int a, int b)
    {
        int score = 0;
        Remove(a);
        Remove(b);
        foreach (int t in opensCover[a]) score += Weigh(t);
        foreach (int t in opensCover[b]) score += Weigh(t);
        foreach (int t in opensLeft[a]) score += Weigh(t);
        foreach (int t in opensLeft[b]) score += Weigh(t);
        foreach (int t in opensRight[a]) score += Weigh(t);
        foreach (int t in opensRight[b]) score += Weigh(t);
        Restore(b);
        Restore(a);
        return score;

        int Weigh(int t) => !present[t] ? 0 : IsOpen(t) ? 4 : 1;
    }

    /// <summary>The last two tiles of a face, one lying somewhere under the other: the upper one can never leave first.</summary>
    bool Hopeless()
    {
        for (int k = 0; k < kinds; k++)
        {
            var r = leftOf[k];
            if (r.Count == 2 && (Under(r[0], r[1], 0) || Under(r[1], r[0], 0))) return true;
        }
        return false;
    }

    bool Under(int low, int high, int depth)
    {
        if (depth > 64) return false;
        foreach (int u in board.Coverers[low])
        {
            if (!present[u]) continue;
            if (u == high || Under(u, high, depth + 1)) return true;
        }
        return false;
    }

    void Tally()
    {
        for (int k = 0; k < kinds; k++)
        {
            freeOf[k].Clear();
            leftOf[k].Clear();
        }
        for (int t = 0; t < present.Length; t++)
        {
            if (!present[t]) continue;
            leftOf[kind[t]].Add(t);
            if (IsOpen(t)) freeOf[kind[t]].Add(t);
        }
    }

    bool IsOpen(int t) => covered[t] == 0 && (closedLeft[t] == 0 || closedRight[t] == 0);

    void Take(int a, int b)
    {
        Remove(a);
        Remove(b);
        moves.Add((a, b));
    }

    void Undo()
    {
        var (a, b) = moves[^1];
        moves.RemoveAt(moves.Count - 1);
        Restore(b);
        Restore(a);
    }

    void Remove(int t)
    {
        present[t] = false;
        left--;
        remaining[kind[t]]--;
        hashA ^= keyA[t];
        hashB ^= keyB[t];
        foreach (int u in opensCover[t]) covered[u]--;
        foreach (int u in opensLeft[t]) closedLeft[u]--;
        foreach (int u in opensRight[t]) closedRight[u]--;
    }

    void Restore(int t)
    {
        present[t] = true;
        left++;
        remaining[kind[t]]++;
        hashA ^= keyA[t];
        hashB ^= keyB[t];
        foreach (int u in opensCover[t]) covered[u]++;
        foreach (int u in opensLeft[t]) closedLeft[u]++;
        foreach (int u in opensRight[t]) closedRight[u]++;
    }

    internal static void Shuffle<T>(IList<T> list, Random random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int m = random.Next(i + 1);
            (list[i], list[m]) = (list[m], list[i]);
        }
    }

    /// <summary>For each place, the places whose list holds it: whom it covers or closes.</summary>
    static int[][] Reverse(int[][] lists)
    {
        var result = new List<int>[lists.Length];
        for (int t = 0; t < lists.Length; t++) result[t] = new List<int>();
        for (int t = 0; t < lists.Length; t++)
            foreach (int k in lists[t]) result[k].Add(t);
        return result.Select(l => l.ToArray()).ToArray();
    }

    /// <summary>A well-spread 64-bit value per tile, so a set of tiles hashes by exclusive or.</summary>
    static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

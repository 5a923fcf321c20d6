namespace AssetForge.Layouts;

/// <summary>
/// Looks for a way to clear a written layout by its names alone, independently of the order
/// the names were dealt from. Removing tiles never blocks another tile, so a pair that is the
/// last of its name, or a name whose every remaining place is free, can be taken at once.
/// Other choices are searched, higher tiles first, and a position is given up early when the
/// last two places of a name lie one under the other.
/// </summary>
public static class Solver
{
    /// <summary>
    /// A depth-first search gets lost for a long time when an early choice of partners was
    /// wrong, so it is run with a modest budget several times, each time trying the moves of
    /// equal height in another (seeded) order. Positions proved hopeless stay known between runs.
    /// </summary>
    public static bool CanClear(Board board, IReadOnlyList<string> names, int budget = 20_000, int runs = 40)
    {
        var dead = new HashSet<string>();
        for (int run = 0; run < runs; run++)
        {
            var search = new Search(board, names, budget, dead, run == 0 ? null : new Random(run));
            try
            {
                return search.Run();
            }
            catch (SearchBudgetSpent)
            {
            }
        }
        return false;
    }

    sealed class SearchBudgetSpent : Exception;

    sealed class Search
    {
        readonly Board board;
        readonly int[] name;
        readonly int names;
        readonly List<int>[] coveredBy;
        readonly bool[] present;
        readonly HashSet<string> dead;
        readonly Random? order;
        int budget;
        int left;

        public Search(Board board, IReadOnlyList<string> tileNames, int budget, HashSet<string> dead, Random? order)
        {
            this.board = board;
            this.budget = budget;
            this.dead = dead;
            this.order = order;
            var ids = tileNames.Distinct().Order(StringComparer.Ordinal).Select((n, k) => (n, k)).ToDictionary(p => p.n, p => p.k);
            name = tileNames.Select(n => ids[n]).ToArray();
            names = ids.Count;
            coveredBy = new List<int>[board.Count];
            for (int t = 0; t < board.Count; t++)
            {
                coveredBy[t] = [];
                for (int u = 0; u < board.Count; u++)
                {
                    if (board.Places[u].Layer == board.Places[t].Layer + 1 && board.Overlaps(u, t)) coveredBy[t].Add(u);
                }
            }
            present = Enumerable.Repeat(true, board.Count).ToArray();
            left = board.Count;
        }

        public bool Run() => Step();

        bool Step()
        {
            if (--budget < 0) throw new SearchBudgetSpent();
            var taken = new List<int>();
            try
            {
                while (true)
                {
                    if (left == 0) return true;
                    var (free, remaining) = Tally();
                    int sure = -1;
                    for (int n = 0; n < names; n++)
                    {
                        if (free[n].Count >= 2 && free[n].Count == remaining[n].Count) { sure = n; break; }
                    }
                    if (sure < 0) break;
                    foreach (int t in free[sure]) Take(t, taken);
                }
                var (freeNow, remainingNow) = Tally();
                if (Hopeless(remainingNow)) return false;
                string key = new(present.Select(p => p ? '1' : '0').ToArray());
                if (dead.Contains(key)) return false;
                var moves = new List<(int A, int B)>();
                for (int n = 0; n < names; n++)
                {
                    var f = freeNow[n];
                    for (int a = 0; a < f.Count; a++)
                        for (int b = a + 1; b < f.Count; b++) moves.Add((f[a], f[b]));
                }
                if (order != null)
                {
                    for (int k = moves.Count - 1; k > 0; k--)
                    {
                        int m = order.Next(k + 1);
                        (moves[k], moves[m]) = (moves[m], moves[k]);
                    }
                }
                foreach (var (a, b) in moves.OrderByDescending(m => board.Places[m.A].Layer + board.Places[m.B].Layer))
                {
                    present[a] = present[b] = false;
                    left -= 2;
                    bool ok = Step();
                    present[a] = present[b] = true;
                    left += 2;
                    if (ok) return true;
                }
                dead.Add(key);
                return false;
            }
            finally
            {
                foreach (int t in taken) present[t] = true;
                left += taken.Count;
            }
        }

        void Take(int t, List<int> taken)
        {
            present[t] = false;
            taken.Add(t);
            left--;
        }

        (List<int>[] Free, List<int>[] Remaining) Tally()
        {
            var free = new List<int>[names];
            var remaining = new List<int>[names];
            for (int n = 0; n < names; n++)
            {
                free[n] = [];
                remaining[n] = [];
            }
            for (int t = 0; t < board.Count; t++)
            {
                if (!present[t]) continue;
                remaining[name[t]].Add(t);
                if (board.IsFree(t, present)) free[name[t]].Add(t);
            }
            return (free, remaining);
        }

        /// <summary>The last two places of a name, one lying somewhere under the other.</summary>
        bool Hopeless(List<int>[] remaining)
        {
            foreach (var r in remaining)
            {
                if (r.Count == 2 && (Under(r[0], r[1]) || Under(r[1], r[0]))) return true;
            }
            return false;
        }

        bool Under(int low, int high)
        {
            foreach (int u in coveredBy[low])
            {
                if (!present[u]) continue;
                if (u == high || Under(u, high)) return true;
            }
            return false;
        }
    }
}

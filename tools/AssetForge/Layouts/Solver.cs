namespace AssetForge.Layouts;

/// <summary>
/// Looks for a way to clear a written layout by its names alone, independently of the order
/// the names were dealt from. Removing tiles never blocks another tile, so a pair that is the
/// last of its name, or a name whose every remaining place is free, can be taken at once;
/// only the other choices are searched, with dead positions remembered.
/// </summary>
public static class Solver
{
    public static bool CanClear(Board board, IReadOnlyList<string> names)
    {
        var present = Enumerable.Repeat(true, board.Count).ToArray();
        var dead = new HashSet<string>();
        return Search(board, names, present, board.Count, dead);
    }

    static bool Search(Board board, IReadOnlyList<string> names, bool[] present, int left, HashSet<string> dead)
    {
        var taken = new List<int>();
        try
        {
            while (true)
            {
                if (left == 0) return true;
                var byName = FreeByName(board, names, present);
                var sure = byName.FirstOrDefault(g => g.Value.Free.Count >= 2 && g.Value.Free.Count == g.Value.Left);
                if (sure.Value.Free == null) break;
                foreach (int t in sure.Value.Free)
                {
                    present[t] = false;
                    taken.Add(t);
                    left--;
                }
            }
            string key = new(present.Select(p => p ? '1' : '0').ToArray());
            if (dead.Contains(key)) return false;
            var groups = FreeByName(board, names, present);
            foreach (var g in groups.Values.Where(g => g.Free.Count >= 2))
            {
                for (int a = 0; a < g.Free.Count; a++)
                {
                    for (int b = a + 1; b < g.Free.Count; b++)
                    {
                        present[g.Free[a]] = present[g.Free[b]] = false;
                        bool ok = Search(board, names, present, left - 2, dead);
                        present[g.Free[a]] = present[g.Free[b]] = true;
                        if (ok) return true;
                    }
                }
            }
            dead.Add(key);
            return false;
        }
        finally
        {
            foreach (int t in taken) present[t] = true;
        }
    }

    static SortedDictionary<string, (List<int> Free, int Left)> FreeByName(Board board, IReadOnlyList<string> names, bool[] present)
    {
        var result = new SortedDictionary<string, (List<int> Free, int Left)>(StringComparer.Ordinal);
        for (int t = 0; t < board.Count; t++)
        {
            if (!present[t]) continue;
            if (!result.TryGetValue(names[t], out var g)) g = ([], 0);
            if (board.IsFree(t, present)) g.Free.Add(t);
            result[names[t]] = (g.Free, g.Left + 1);
        }
        return result;
    }
}

using System.Text;
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

/// <summary>
/// A depth-first search over the tiles left, remembering positions that cannot be cleared.
/// Freedom only grows as tiles leave, so removing a name's last free tiles together (all that
/// is left of that name) can never hurt; the search takes such moves without branching and
/// branches only where a name has a choice of partners.
/// </summary>
internal sealed class LayoutSolver(GameScene scene, List<Tile> all, int nodeBudget)
{
    readonly bool[] removed = new bool[all.Count];
    readonly Dictionary<Tile, int> index = all.Select((t, i) => (t, i)).ToDictionary(p => p.t, p => p.i);
    readonly HashSet<string> dead = new(StringComparer.Ordinal);
    readonly List<(Tile, Tile)> order = new();

    public int Nodes { get; private set; }
    public bool OutOfBudget { get; private set; }

    public List<(Tile, Tile)>? Solve() => Search() ? order : null;

    bool Search()
    {
        var left = all.Where((_, i) => !removed[i]).ToList();
        if (left.Count == 0) return true;
        string key = Key();
        if (dead.Contains(key)) return false;
        if (++Nodes > nodeBudget) { OutOfBudget = true; return false; }

        scene.tiles = left;
        var free = left.Where(t => scene.IsOpen(t)).ToList();
        var freeByName = free.GroupBy(t => t.type).ToDictionary(g => g.Key, g => g.ToList());
        var leftByName = left.GroupBy(t => t.type).ToDictionary(g => g.Key, g => g.Count());

        var safe = freeByName.FirstOrDefault(g => g.Value.Count == leftByName[g.Key]);
        if (safe.Value != null)
        {
            var g = safe.Value;
            for (int i = 0; i < g.Count; i += 2) Take(g[i], g[i + 1]);
            if (Search()) return true;
            for (int i = g.Count - 2; i >= 0; i -= 2) Undo(g[i], g[i + 1]);
            if (!OutOfBudget) dead.Add(key);
            return false;
        }

        // Try the pairs high on the board first: they free the most below them.
        var candidates = freeByName.Values.Where(g => g.Count >= 2)
            .SelectMany(g => g.SelectMany((a, i) => g.Skip(i + 1).Select(b => (a, b))))
            .OrderByDescending(p => p.a.layer + p.b.layer)
            .ToList();
        foreach (var (a, b) in candidates)
        {
            Take(a, b);
            if (Search()) return true;
            Undo(a, b);
            if (OutOfBudget) return false;
        }
        dead.Add(key);
        return false;
    }

    void Take(Tile a, Tile b)
    {
        removed[index[a]] = removed[index[b]] = true;
        order.Add((a, b));
    }

    void Undo(Tile a, Tile b)
    {
        removed[index[a]] = removed[index[b]] = false;
        order.RemoveAt(order.Count - 1);
    }

    string Key()
    {
        var sb = new StringBuilder(removed.Length);
        foreach (bool r in removed) sb.Append(r ? '1' : '0');
        return sb.ToString();
    }
}

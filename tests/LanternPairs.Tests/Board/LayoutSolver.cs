using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Board;

/// <summary>
/// The game's own solver over a list of tiles, pairing tiles by their exact face names (so a
/// clearing it finds holds whatever face map a game draws onto the names), judged at the homes.
/// </summary>
internal sealed class LayoutSolver(GameScene scene, List<Tile> all, int nodeBudget)
{
    public int Nodes { get; private set; }
    public bool OutOfBudget { get; private set; }

    public List<(Tile, Tile)>? Solve()
    {
        _ = scene;
        var relations = FreeRelations.Of(all.Select(t => t.TilePlace).ToList());
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var kinds = all.Select(t => ids.TryGetValue(t.type, out int id) ? id : ids[t.type] = ids.Count).ToArray();
        var result = BoardSolver.Solve(relations, kinds, null, new SolveBudget(nodeBudget, TimeSpan.FromMinutes(1)));
        Nodes = result.Nodes;
        OutOfBudget = result.Outcome == SolveOutcome.Unknown;
        return result.Outcome == SolveOutcome.Clearable ? result.Moves.Select(m => (all[m.A], all[m.B])).ToList() : null;
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml.Linq;
using LanternPairs.Board;
using Xunit.Abstractions;

namespace LanternPairs.Tests.Board;

/// <summary>
/// Every layout shipped with the game, read straight from the resources folder copied beside
/// the tests: it loads without a fault, every name occurs an even number of times, and a search
/// that judges freedom with the game's own rule at the homes clears it pair by pair, pairing
/// places by the names the file gives them (so a winning order exists whatever face map a
/// game draws).
/// </summary>
public class ShippedLayoutTests(ITestOutputHelper output)
{
    const string NoLayouts = "(no layouts shipped yet)";

    static string ShapesFolder => Path.Combine(AppContext.BaseDirectory, "resources", "Shapes");

    public static TheoryData<string> Layouts
    {
        get
        {
            var data = new TheoryData<string>();
            var names = Directory.Exists(ShapesFolder)
                ? Directory.EnumerateFiles(ShapesFolder, "*.xml").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                    .OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal).ToList()
                : [];
            if (names.Count == 0) data.Add(NoLayouts);
            foreach (var n in names) data.Add(n);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_layout_loads_through_the_game_loader_with_every_place_on_the_board(string name)
    {
        if (name == NoLayouts) { output.WriteLine(NoLayouts); return; }
        string text = File.ReadAllText(Path.Combine(ShapesFolder, name + ".xml"));
        using var h = BoardHarness.Create(text);
        var load = h.LoadUntilDealt();

        Assert.DoesNotContain(h.Log, l => l.StartsWith("Layout ", StringComparison.Ordinal));
        Assert.Equal(ReadPlaces(text).Count, h.Scene.tiles.Count);
        // Half a second before the glide, at most a second of glide.
        h.Host.Run(1.6f);
        Assert.True(load.HasEnded);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_layout_can_be_cleared_pairing_places_by_their_names(string name)
    {
        if (name == NoLayouts) { output.WriteLine(NoLayouts); return; }
        var places = ReadPlaces(File.ReadAllText(Path.Combine(ShapesFolder, name + ".xml")));
        Assert.NotEmpty(places);

        var odd = places.GroupBy(p => p.Name).Where(g => g.Count() % 2 != 0).Select(g => $"{g.Key} × {g.Count()}").ToList();
        Assert.True(odd.Count == 0, $"{name}: names used an odd number of times: {string.Join(", ", odd)}");

        using var h = BoardHarness.Create(null, faces: []);
        // The rule logs every blocked tile it meets; thousands of lines are of no use here.
        h.Engine.Log.MemoryCapacity = 8;
        var tiles = places.Select(p => h.AddTile(p.Name, p.Layer, new Vector3(p.X, p.Y, 0f))).ToList();

        var solver = new Solver(h.Scene, tiles, nodeBudget: 100_000);
        var order = solver.Solve();
        Assert.True(order != null, $"{name}: no order of pairs clears the board (searched {solver.Nodes} positions{(solver.OutOfBudget ? ", budget spent" : "")})");
        Assert.Equal(tiles.Count, order!.Count * 2);
        output.WriteLine($"{name}: {tiles.Count} tiles cleared after {solver.Nodes} positions");
    }

    internal readonly record struct Place(int Layer, float X, float Y, string Name);

    /// <summary>The places of a layout file, read without the game's parser.</summary>
    internal static List<Place> ReadPlaces(string text)
    {
        var root = XDocument.Parse(text).Root!;
        return root.Elements("layer").SelectMany(layer => layer.Elements("tile").Select(t => new Place(
            int.Parse((string)layer.Attribute("id")!, CultureInfo.InvariantCulture),
            float.Parse((string)t.Attribute("x")!, CultureInfo.InvariantCulture),
            float.Parse((string)t.Attribute("y")!, CultureInfo.InvariantCulture),
            (string)t.Attribute("type")!))).ToList();
    }

    /// <summary>
    /// A depth-first search over the tiles left, remembering positions that cannot be cleared.
    /// Freedom only grows as tiles leave, so removing a name's last free tiles together (all that
    /// is left of that name) can never hurt; the search takes such moves without branching and
    /// branches only where a name has a choice of partners.
    /// </summary>
    sealed class Solver(GameScene scene, List<Tile> all, int nodeBudget)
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
            var free = left.Where(t => scene.IsOpen(t, TileBoxPlace.Home)).ToList();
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
}

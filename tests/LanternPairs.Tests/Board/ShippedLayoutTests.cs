using System.Globalization;
using System.Numerics;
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

        var solver = new LayoutSolver(h.Scene, tiles, nodeBudget: 100_000);
        var order = solver.Solve();
        Assert.True(order != null, $"{name}: no order of pairs clears the board (searched {solver.Nodes} positions{(solver.OutOfBudget ? ", budget spent" : "")})");
        Assert.Equal(tiles.Count, order!.Count * 2);
        output.WriteLine($"{name}: {tiles.Count} tiles cleared after {solver.Nodes} positions");
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_view_starts_out_of_sight_and_reaches_its_home_in_either_orientation(string name)
    {
        if (name == NoLayouts) { output.WriteLine(NoLayouts); return; }
        string text = File.ReadAllText(Path.Combine(ShapesFolder, name + ".xml"));
        foreach (var (width, height) in new[] { (1280, 800), (800, 1280), (2560, 1080), (720, 1600) })
        {
            using var h = BoardHarness.Create(text, width, height);
            var load = h.LoadUntilDealt();
            Assert.NotEmpty(h.Scene.tiles);
            var view = h.Scene.CameraBounds();
            // Half a tile high each side of its centre: a view wholly above the top or below the bottom is out of sight.
            Assert.All(h.Scene.tiles, t => Assert.True(t.view.Position.Y - 0.5f > view.Top || t.view.Position.Y + 0.5f < view.Bottom,
                $"{name} at {width} × {height}: {t} waits in sight at {t.view.Position}"));
            h.Host.Run(2f, 0.1f);
            Assert.True(load.HasEnded);
            Assert.All(h.Scene.tiles, t => Assert.Equal(t.normal_position, t.view.Position));
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_layout_is_centred_and_within_the_sizes_the_chooser_offers(string name)
    {
        if (name == NoLayouts) { output.WriteLine(NoLayouts); return; }
        string text = File.ReadAllText(Path.Combine(ShapesFolder, name + ".xml"));
        var places = ReadPlaces(text);
        Assert.InRange(places.Count, 36, 144);
        Assert.InRange(places.Max(p => p.Layer) + 1, 2, 6);
        Assert.Equal(places.Max(p => p.Layer) + 1, int.Parse((string)XDocument.Parse(text).Root!.Attribute("layers")!, CultureInfo.InvariantCulture));
        // The camera fit measures from the origin, so the ground layer must straddle it.
        var ground = places.Where(p => p.Layer == 0).ToList();
        Assert.InRange((ground.Min(p => p.X) + ground.Max(p => p.X)) / 2f, -0.42f, 0.42f);
        Assert.InRange((ground.Min(p => p.Y) + ground.Max(p => p.Y)) / 2f, -0.51f, 0.51f);
        // Every home on the half-step grid, leaning up and to the left by its layer.
        Assert.All(places, p =>
        {
            Assert.True(OnGrid((p.X + 0.05f * p.Layer) / 0.41f), $"{name}: x {p.X} in layer {p.Layer} is off the grid");
            Assert.True(OnGrid((p.Y - 0.06f * p.Layer) / 0.5f), $"{name}: y {p.Y} in layer {p.Layer} is off the grid");
        });
    }

    static bool OnGrid(float steps) => MathF.Abs(steps - MathF.Round(steps)) < 0.001f;

    [Fact]
    public void The_shipped_layouts_are_42_distinct_designs_each_named_in_its_file()
    {
        var names = new List<string>();
        var shapes = new HashSet<string>(StringComparer.Ordinal);
        for (int n = 0; n < 42; n++)
        {
            string path = Path.Combine(ShapesFolder, $"Shape{n}.xml");
            Assert.True(File.Exists(path), $"Shape{n} is missing");
            string text = File.ReadAllText(path);
            var comment = XDocument.Parse(text).Nodes().OfType<XComment>().FirstOrDefault();
            Assert.True(comment != null, $"Shape{n} names no design");
            Assert.StartsWith($" Shape{n}: ", comment!.Value, StringComparison.Ordinal);
            names.Add(comment.Value.Trim());
            // The same places in another file would be the same design under another name.
            string key = string.Join(";", ReadPlaces(text).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Layer},{p.X},{p.Y}")).Order(StringComparer.Ordinal));
            Assert.True(shapes.Add(key), $"Shape{n} repeats the places of an earlier layout");
        }
        Assert.Equal(names.Count, names.Select(n => n[(n.IndexOf(':', StringComparison.Ordinal) + 1)..]).Distinct().Count());
    }

    /// <summary>
    /// Small boards as "column,row,layer,name" places (a column is 0.41 across, a row 0.5 up, each
    /// layer leaning as the shipped layouts do). The search below is what proves the shipped
    /// layouts winnable, so it must never call a board clearable that is not, and it must back up
    /// out of a wrong choice of partners.
    /// </summary>
    public static TheoryData<string, string, bool> SmallBoards => new()
    {
        { "a pair side by side", "0,0,0,a; 2,0,0,a", true },
        { "a pair, one on the other", "0,0,0,a; 0,0,1,a", false },
        { "two stacks, each name under the other", "0,0,0,a; 0,0,1,b; 6,0,0,b; 6,0,1,a", false },
        { "a row a b b a", "0,0,0,a; 2,0,0,b; 4,0,0,b; 6,0,0,a", true },
        { "a row a b a b: only the ends are free", "0,0,0,a; 2,0,0,b; 4,0,0,a; 6,0,0,b", false },
        { "neighbours half a row up and down close the middle tiles' sides", "0,0,0,a; 2,1,0,a; 2,-1,0,b; 4,0,0,b", false },
        {
            "four of a name: the first pair tried strands the last two, one on the other",
            "0,0,0,b; 0,0,1,a; 12,0,0,c; 12,0,1,a; 6,0,0,a; 6,0,1,a; 18,0,0,b; 24,0,0,c", true
        },
    };

    [Theory]
    [MemberData(nameof(SmallBoards))]
    public void The_clearing_search_tells_a_clearable_board_from_one_that_is_not(string _, string board, bool clearable)
    {
        using var h = BoardHarness.Create(null, faces: []);
        var tiles = ParseBoard(board).Select(p => h.AddTile(p.Name, p.Layer, new Vector3(p.X, p.Y, 0f))).ToList();
        var solver = new LayoutSolver(h.Scene, tiles, nodeBudget: 1000);
        var order = solver.Solve();
        Assert.False(solver.OutOfBudget);
        Assert.Equal(clearable, order != null);
        if (order == null) return;

        // Replayed on the board, every pair of the order is free when its turn comes.
        h.Scene.tiles = [.. tiles];
        foreach (var (a, b) in order)
        {
            Assert.Equal(a.type, b.type);
            Assert.True(h.Scene.IsOpen(a) && h.Scene.IsOpen(b));
            h.Scene.tiles.Remove(a);
            h.Scene.tiles.Remove(b);
        }
        Assert.Empty(h.Scene.tiles);
    }

    internal static List<Place> ParseBoard(string board) =>
        board.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(part => part.Split(','))
            .Select(v =>
            {
                int col = int.Parse(v[0], CultureInfo.InvariantCulture), row = int.Parse(v[1], CultureInfo.InvariantCulture);
                int layer = int.Parse(v[2], CultureInfo.InvariantCulture);
                return new Place(layer, col * 0.41f - 0.05f * layer, row * 0.5f + 0.06f * layer, v[3]);
            })
            .ToList();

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
}

using System.Numerics;
using AssetForge.Layouts;
using LanternPairs.Board;
using LanternPairs.Tests.Resources;

namespace LanternPairs.Tests.Board;

/// <summary>
/// The layout designer of tools/AssetForge: it writes the committed layout files byte for byte,
/// the free-tile judge it deals the names with agrees with the game's own rule on every shipped
/// layout, and its clearing check tells a clearable board from one that is not.
/// </summary>
[Collection("AssetForge")]
public class LayoutForgeTests
{
    [Fact]
    public void The_layouts_forge_writes_the_committed_layout_files_byte_for_byte()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lp-layouts-" + Guid.NewGuid().ToString("N"));
        var console = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null);
            Assert.Equal(0, AssetForge.Program.Main(["--out", dir, "layouts"]));
            Console.SetOut(console);

            var made = Directory.GetFiles(Path.Combine(dir, "Shapes")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            var committed = Directory.GetFiles(ResourceFiles.PathOf("Shapes")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(Enumerable.Range(0, 42).Select(n => $"Shape{n}.xml").Order(StringComparer.Ordinal), made);
            Assert.Equal(made, committed);
            foreach (var name in made)
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir, "Shapes", name!));
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(ResourceFiles.PathOf("Shapes/" + name))),
                    $"{name} differs from the committed file: run AssetForge and commit");
            }
        }
        finally
        {
            Console.SetOut(console);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    public static TheoryData<string> Layouts => ShippedLayoutTests.Layouts;

    /// <summary>
    /// The designer's judge on the full board and on boards thinned out at random must call
    /// free exactly the tiles the game calls free; otherwise a layout dealt "winnable" by the
    /// designer need not be winnable in the game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_designers_free_tile_judge_agrees_with_the_game_on_the_layout(string name)
    {
        string path = ResourceFiles.PathOf($"Shapes/{name}.xml");
        if (!File.Exists(path)) return;
        var places = ShippedLayoutTests.ReadPlaces(File.ReadAllText(path));
        var isFree = LayoutForge.FreeJudge(places.Select(ToGrid).ToList());

        using var h = BoardHarness.Create(null, faces: []);
        h.Engine.Log.MemoryCapacity = 8;
        var tiles = places.Select(p => h.AddTile(p.Name, p.Layer, new Vector3(p.X, p.Y, 0f))).ToList();

        var random = new Random(name.Length * 31 + places.Count);
        for (int round = 0; round < 6; round++)
        {
            // Round 0 is the full board; later rounds keep a shrinking share of the tiles.
            var present = tiles.Select(_ => round == 0 || random.NextDouble() > round * 0.14).ToArray();
            h.Scene.tiles = tiles.Where((_, k) => present[k]).ToList();
            for (int k = 0; k < tiles.Count; k++)
            {
                if (!present[k]) continue;
                bool game = h.Scene.IsOpen(tiles[k]);
                Assert.True(game == isFree(k, present),
                    $"{name}: the designer calls {places[k]} {(game ? "blocked" : "free")} in round {round}, the game does not");
            }
        }
    }

    static Place ToGrid(ShippedLayoutTests.Place p)
    {
        int i = (int)Math.Round((p.X - (double)Place.LayerDx * p.Layer) / (double)Place.CellX);
        int j = (int)Math.Round((p.Y - (double)Place.LayerDy * p.Layer) / (double)Place.CellY);
        return new Place(i, j, p.Layer);
    }

    [Theory]
    [MemberData(nameof(ShippedLayoutTests.SmallBoards), MemberType = typeof(ShippedLayoutTests))]
    public void The_designers_clearing_check_tells_a_clearable_board_from_one_that_is_not(string _, string boardText, bool clearable)
    {
        var places = ShippedLayoutTests.ParseBoard(boardText);
        Assert.Equal(clearable, LayoutForge.CanClear(places.Select(ToGrid).ToList(), places.Select(p => p.Name).ToList()));
    }

    [Fact]
    public void A_design_with_an_odd_tile_count_or_a_tile_resting_on_nothing_is_refused()
    {
        var odd = new Design("Odd").Layer(0, "# # # #").Layer(1, "  #");
        Assert.Contains("an odd number of tiles (5)", Assert.Throws<InvalidOperationException>(() => LayoutForge.Build(0, odd)).Message, StringComparison.Ordinal);

        var floating = new Design("Floating").Layer(0, "# #").Layer(1, "        # #");
        Assert.Contains("rests on nothing", Assert.Throws<InvalidOperationException>(() => LayoutForge.Build(0, floating)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_design_with_tiles_on_each_other_is_refused_in_the_words_the_game_refuses_such_a_file_with()
    {
        // Half a tile apart in one layer: the game's folder would refuse the file the same way.
        var crowded = new Design("Crowded").Layer(0, "##").Layer(1, "#");
        Assert.Contains("lie on each other in layer 0", Assert.Throws<InvalidOperationException>(() => LayoutForge.Build(0, crowded)).Message, StringComparison.Ordinal);
    }
}

using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Board;

/// <summary>
/// The shuffle judges the places once and then only searches pairs draw by draw. Whatever the
/// arrangement, that must answer as the free-tile rule judged anew would, and write the same
/// "Closed above" / "Closed at side" lines in the same order.
/// </summary>
public sealed class ShuffleSearchTests
{
    static string ShapesFolder => Path.Combine(AppContext.BaseDirectory, "resources", "Shapes");

    static BoardHarness Dealt(string layout)
    {
        var h = BoardHarness.Create(File.ReadAllText(Path.Combine(ShapesFolder, layout + ".xml")));
        h.LoadUntilDealt();
        h.Scene.StopAllTasks();
        foreach (var t in h.Scene.tiles) t.view.Position = t.normal_position;
        return h;
    }

    /// <summary>The tiles of the list put on the places in a new order, as one draw of the shuffle does.</summary>
    static void Draw(GameScene scene, Random random)
    {
        var tiles = scene.tiles;
        var layers = tiles.Select(t => t.layer).ToArray();
        var homes = tiles.Select(t => t.normal_position).ToArray();
        var order = tiles.OrderBy(_ => random.Next()).ToList();
        tiles.Clear();
        tiles.AddRange(order);
        for (int k = 0; k < tiles.Count; k++)
        {
            tiles[k].layer = layers[k];
            tiles[k].normal_position = homes[k];
        }
    }

    static (bool Found, string[] Lines) Judged(BoardHarness h, Func<bool> search)
    {
        int before = h.Log.Count;
        bool found = search();
        return (found, h.Log.Skip(before).ToArray());
    }

    [Theory]
    [InlineData("Shape0", 0)]
    [InlineData("Shape0", 100)]
    [InlineData("Shape33", 0)]
    [InlineData("Shape33", 130)]
    [InlineData("Shape33", 141)]
    public void The_search_over_judged_places_answers_and_logs_as_the_full_rule_does(string layout, int removed)
    {
        using var h = Dealt(layout);
        var scene = h.Scene;
        var random = new Random(7 + removed);
        // Fewer tiles leave arrangements without a free pair, where the whole board is walked.
        for (int i = 0; i < removed && scene.tiles.Count > 2; i++) scene.tiles.RemoveAt(random.Next(scene.tiles.Count));
        scene.tiles.Sort(GameScene.CompareByLayer);
        if (removed >= 140)
        {
            // The deal's faces are random; on a board this small they must not pair at all, so
            // that every arrangement walks the whole board without finding a pair.
            for (int i = 0; i < scene.tiles.Count; i++)
            {
                scene.tiles[i].type = TileFaces.Names[i];
                scene.tiles[i].group = Tile.GroupOf(scene.tiles[i].type);
            }
        }

        var judged = BoardRules.JudgeAll(GameScene.PlacesOf(scene.tiles).ToArray());
        int withoutPair = 0;
        for (int draw = 0; draw < 40; draw++)
        {
            Draw(scene, random);
            var fast = Judged(h, () => BoardRules.FirstFreePair(GameScene.PlacesOf(scene.tiles), judged, o => h.Engine.Log.Write(Line(o))) != null);
            var full = Judged(h, () => scene.SearchOpenPair().Count == 2);
            Assert.Equal(full.Found, fast.Found);
            Assert.Equal(full.Lines, fast.Lines);
            if (!full.Found) withoutPair++;
        }
        if (removed >= 140) Assert.True(withoutPair > 0, "no arrangement without a free pair was tried");
    }

    [Fact]
    public void Faces_that_pair_with_flowers_and_seasons_by_group_are_found_as_the_rule_finds_them()
    {
        using var h = BoardHarness.Create(null, faces: []);
        var scene = h.Scene;
        // One row, free at both ends only: flower_1 meets its blocked partner flower_2 first,
        // then flower_3 at the far end.
        string[] faces = ["flower_1", "flower_2", "season_2", "dot_1", "season_4", "flower_3"];
        for (int i = 0; i < faces.Length; i++) h.AddTile(faces[i], 0, new Vector3(i * 0.82f, 0f, 0f));

        var judged = BoardRules.JudgeAll(GameScene.PlacesOf(scene.tiles).ToArray());
        var fast = Judged(h, () => BoardRules.FirstFreePair(GameScene.PlacesOf(scene.tiles), judged, o => h.Engine.Log.Write(Line(o))) != null);
        var full = Judged(h, () => scene.SearchOpenPair().Count == 2);
        Assert.True(full.Found);
        Assert.Equal(["Closed at side"], full.Lines);
        Assert.Equal(full.Found, fast.Found);
        Assert.Equal(full.Lines, fast.Lines);
    }

    static string Line(Openness o) => o == Openness.ClosedAbove ? "Closed above" : "Closed at side";

    static Dictionary<(int Layer, float X, float Y), string> FacesByPlace(GameScene scene) =>
        scene.tiles.ToDictionary(t => (t.layer, t.normal_position.X, t.normal_position.Y), t => t.type);

    [Fact]
    public void A_board_without_a_free_pair_in_any_arrangement_is_dealt_anew_and_no_pair_is_made_up()
    {
        using var h = Dealt("Shape0");
        var scene = h.Scene;
        int n = 0;
        foreach (var t in scene.tiles)
        {
            t.type = "odd_" + n++;
            t.group = null;
        }
        var before = FacesByPlace(scene);

        int logged = h.Log.Count;
        scene.StartTask(scene.ShuffleCorotine(false));
        var lines = h.Log.Skip(logged).ToList();
        var after = FacesByPlace(scene);

        // Every place still holds one tile, the same faces are on the board, and they moved.
        Assert.Equal(before.Count, scene.tiles.Count);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.Equal(before.Values.Order(), after.Values.Order());
        Assert.NotEqual(before, after);

        // No pair was put on free places by hand: there is none to put.
        var full = Judged(h, () => scene.SearchOpenPair().Count == 2);
        Assert.False(full.Found);

        // The draws were judged by the free-tile rule: the last one wrote what the rule writes for
        // the board as it now lies, and nothing but the rule's lines was written.
        Assert.NotEmpty(full.Lines);
        Assert.Equal(full.Lines, lines.TakeLast(full.Lines.Length));
        Assert.All(lines, l => Assert.True(l is "Closed above" or "Closed at side", l));
    }
}

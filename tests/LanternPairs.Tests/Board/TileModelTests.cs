/*
 * Checks the rules behind the deal: which tiles pair, the order of the 42 faces, the random map
 * from faces to faces, and the shuffle of a list. The pair tests need real tiles, so they make
 * them through a BoardHarness; the other tests call static members of GameScene and TileFaces
 * directly. The random parts are tested by properties that hold for any draw, or by bounds that a
 * fair draw practically cannot miss.
 */
using System.Numerics;
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

public sealed class PairRuleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// harness and disposes of it.
    /// </summary>
    readonly BoardHarness h = BoardHarness.Create(null, faces: []);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Flowers pair with any flower and seasons with any season; the other faces need the same
    /// name, and upper and lower case count as different.
    /// </summary>
    [Theory]
    [InlineData("dot_5", "dot_5", true)]
    [InlineData("flower_1", "flower_3", true)]
    [InlineData("flower_4", "flower_4", true)]
    [InlineData("season_2", "season_4", true)]
    [InlineData("flower_1", "season_1", false)]
    [InlineData("season_3", "flower_3", false)]
    [InlineData("dragon_1", "dragon_2", false)]
    [InlineData("bamboo_1", "dot_1", false)]
    [InlineData("wind_1", "wind_4", false)]
    [InlineData("simbol_9", "simbol_9", true)]
    [InlineData("Dot_5", "dot_5", false)]
    public void Tiles_pair_by_face_or_as_flowers_or_as_seasons(string a, string b, bool pair)
    {
        var ta = NewTile(a);
        var tb = NewTile(b);
        Assert.Equal(pair, Tile.IsPair(ta, tb));
        // Asked both ways round, since the answer must not depend on which tile was picked first.
        Assert.Equal(pair, Tile.IsPair(tb, ta));
    }

    [Fact]
    public void A_tile_never_pairs_with_itself()
    {
        var t = NewTile("dot_5");
        // Two separate dot_5 tiles do pair, so it is the identity of the object that decides here,
        // not the face.
        Assert.False(Tile.IsPair(t, t));
    }

    [Theory]
    [InlineData("bamboo_9", "bamboo")]
    [InlineData("simbol_1", "simbol")]
    [InlineData("season_4", "season")]
    public void The_group_is_the_face_up_to_its_last_underscore(string type, string group) =>
        Assert.Equal(group, Tile.GroupOf(type));

    [Fact]
    public void The_42_faces_come_in_the_order_of_the_deal()
    {
        var names = TileFaces.Names;
        Assert.Equal(42, names.Count);
        Assert.Equal(42, names.Distinct().Count());
        // Pins the first and last index of each group: bamboo 0 to 8, dot 9 to 17, dragon 18 to
        // 20, flower 21 to 24, season 25 to 28, simbol 29 to 37, wind 38 to 41.
        Assert.Equal(["bamboo_1", "bamboo_9", "dot_1", "dot_9", "dragon_1", "dragon_3", "flower_1", "flower_4", "season_1", "season_4", "simbol_1", "simbol_9", "wind_1", "wind_4"],
            new[] { 0, 8, 9, 17, 18, 20, 21, 24, 25, 28, 29, 37, 38, 41 }.Select(i => names[i]));
    }

    /// <summary>
    /// Tiles share one spot in layer 0, so position plays no part in the expected answers.
    /// </summary>
    Tile NewTile(string type) => h.AddTile(type, 0, Vector3.Zero);
}

public class FaceMapTests
{
    [Fact]
    public void The_face_map_takes_the_42_faces_in_order_onto_the_42_faces_one_to_one()
    {
        var map = GameScene.ChangeTypes();
        Assert.Equal(TileFaces.Names, map.Keys);
        // Sorted values equal to the sorted names mean that no face is missing or used twice.
        // Ordinal sorting keeps the culture of the machine out of it.
        Assert.Equal(TileFaces.Names.OrderBy(n => n, StringComparer.Ordinal), map.Values.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Two_games_get_different_face_maps()
    {
        // Two uniform draws of 42 faces agree with chance 1 / 42!; a fixed or repeated seed would agree.
        var a = GameScene.ChangeTypes();
        var b = GameScene.ChangeTypes();
        // The keys come in the same order in both maps, so comparing the values in sequence
        // compares the maps.
        Assert.NotEqual(a.Values, b.Values);
    }
}

public class ShuffleListTests
{
    [Fact]
    public void An_empty_list_gives_an_empty_list()
    {
        var list = new List<int>();
        var result = GameScene.ShuffleList(list);
        Assert.Empty(result);
        Assert.NotSame(list, result);
    }

    [Fact]
    public void A_single_element_comes_back_and_the_list_passed_in_is_left_empty()
    {
        var tile = new object();
        var list = new List<object> { tile };
        var result = GameScene.ShuffleList(list);
        Assert.Same(tile, Assert.Single(result));
        // The shuffle takes the elements out of the list it is given, so a caller that still needs
        // the list must pass a copy.
        Assert.Empty(list);
    }

    [Fact]
    public void Every_element_comes_back_once_and_the_list_passed_in_is_left_empty()
    {
        var list = Enumerable.Range(0, 144).ToList();
        var result = GameScene.ShuffleList(list);
        Assert.Empty(list);
        // Sorting the result back to 0 to 143 shows that nothing was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 144), result.Order());
    }

    [Fact]
    public void Reorders_made_back_to_back_within_a_millisecond_are_independent()
    {
        // The shuffle of a stuck board makes up to 200 reorders in one frame. A generator seeded
        // from the millisecond tick count gives them all the same order.
        var orders = new List<string>();
        for (int i = 0; i < 200; i++)
            orders.Add(string.Join(",", GameScene.ShuffleList(Enumerable.Range(0, 42).ToList())));
        // With 42! possible orders, a chance repeat among 200 fair draws is practically
        // impossible.
        Assert.Equal(orders.Count, orders.Distinct().Count());
    }

    [Fact]
    public void Every_order_of_three_elements_is_about_equally_likely()
    {
        // 6000 draws: each of the six orders is expected 1000 times, with a spread of about 29.
        // The bounds lie seven spreads out, so only a biased draw (an index that never reaches
        // the last element, or a fixed first pick) fails here.
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            // The list is built anew for each draw because the shuffle empties it.
            string key = string.Concat(GameScene.ShuffleList(new List<char> { 'a', 'b', 'c' }));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // An order that never came up has no entry, so the range check below would not notice it;
        // this count does.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 800, 1200));
    }
}

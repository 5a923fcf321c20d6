/*
 * Checks which two tiles may be taken together, both by the rule on tile objects and by the
 * solver's kinds, which are worked out from the face strings alone. NewTile puts real tiles on a
 * harness board created without a layout or faces, because Tile.IsPair compares tiles. The other
 * cases fix how a group is cut from a face name and the order of the face list.
 */
using System.Numerics;
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

public sealed class PairRuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no tile from one case is on
    /// another's board.
    /// </summary>
    readonly BoardHarness h = BoardHarness.Create(null, faces: []);

    public void Dispose() => h.Dispose();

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
        // Asked both ways round, so a rule that depends on the order of its arguments fails.
        Assert.Equal(pair, Tile.IsPair(tb, ta));
        // The solver's kinds and the deal's grouping must pair exactly what the player may pair.
        var kinds = BoardSolver.PairKinds([a, b]);
        // These numbers only have meaning within one call, so both faces go in together;
        // PairKind's results are compared across two calls.
        Assert.Equal(pair, kinds[0] == kinds[1]);
        Assert.Equal(pair, BoardSolver.PairKind(a) == BoardSolver.PairKind(b));
    }

    [Fact]
    public void The_solvers_kinds_are_numbered_in_order_of_first_appearance()
    {
        // flower_3 reuses the 1 opened by flower_2, and season_4 goes back to the 2 of season_1
        // although wind_2 has opened 3 in between.
        Assert.Equal([0, 1, 0, 1, 2, 3, 2], BoardSolver.PairKinds(["dot_1", "flower_2", "dot_1", "flower_3", "season_1", "wind_2", "season_4"]));
        Assert.Empty(BoardSolver.PairKinds([]));
    }

    [Fact]
    public void A_tile_never_pairs_with_itself()
    {
        // Two separate dot_5 tiles do pair, so the refusal must come from being the same object,
        // not from the face.
        var t = NewTile("dot_5");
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
        // The positions picked are the first and last of each group, so a group that grows,
        // shrinks or moves shifts at least one of them.
        Assert.Equal(["bamboo_1", "bamboo_9", "dot_1", "dot_9", "dragon_1", "dragon_3", "flower_1", "flower_4", "season_1", "season_4", "simbol_1", "simbol_9", "wind_1", "wind_4"],
            new[] { 0, 8, 9, 17, 18, 20, 21, 24, 25, 28, 29, 37, 38, 41 }.Select(i => names[i]));
    }

    Tile NewTile(string type) => h.AddTile(type, 0, Vector3.Zero);
}

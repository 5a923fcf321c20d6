using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;
using LanternPairs.Tests.Board;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The shuffle still draws and tests as before, and then prefers a draw the solver proves
/// clearable. The board used: eight stacks of two, far apart, eight faces twice each. Only the
/// tops are free, so most orders strand a face under itself or two faces under each other.
/// </summary>
public sealed class ClearableShuffleTests : IDisposable
{
    readonly GameHarness h = new();

    public void Dispose()
    {
        h.Dispose();
    }

    static readonly string[] Faces = ["dot_1", "dot_2", "dot_3", "dot_4", "bamboo_1", "bamboo_2", "bamboo_3", "bamboo_4"];

    static (string Face, int Layer, float X, float Y)[] Stacks()
    {
        var places = new List<(string, int, float, float)>();
        for (int i = 0; i < 8; i++)
        {
            places.Add((Faces[i], 0, (i - 3.5f) * 2f, 0f));
            places.Add((Faces[(i + 1) % 8], 1, (i - 3.5f) * 2f - 0.05f, 0.06f));
        }
        return places.ToArray();
    }

    /// <summary>The game's budget of positions without its time limit, so a busy machine cannot turn an answer into unknown.</summary>
    static readonly SolveBudget Judged = SolveBudget.Steps(SolveBudget.Default.MaxNodes);

    static SolveOutcome Solve(List<Tile> tiles)
    {
        var places = GameScene.PlacesOf(tiles).ToList();
        return BoardSolver.Solve(FreeRelations.Of(places), BoardSolver.PairKinds(tiles.Select(t => t.type).ToList()), null,
            SolveBudget.Steps(1_000_000)).Outcome;
    }

    [Fact]
    public void Among_draws_with_a_free_pair_the_search_finds_one_that_clears_though_most_do_not()
    {
        var places = Stacks().Select(p => new TilePlace(new Vector2(p.X, p.Y), p.Layer)).ToArray();
        var judged = BoardRules.JudgeAll(places);
        var relations = FreeRelations.Of(places);
        var faces = Stacks().Select(p => p.Face).ToArray();
        var random = new Random(11);
        int hopeless = 0, tried = 0;
        while (tried < 40)
        {
            BoardSolver.Shuffle(faces, random);
            var board = places.Select((p, k) => p with { Face = faces[k] }).ToArray();
            if (BoardRules.FirstFreePair(board, judged) == null) continue;
            tried++;
            if (BoardSolver.Solve(relations, BoardSolver.PairKinds(faces), null, Judged).Outcome != SolveOutcome.Clearable) hopeless++;

            var order = new ClearableShuffle(places, judged, faces, 199).Find(TimeSpan.MaxValue, CancellationToken.None, perDraw: TimeSpan.MaxValue);
            Assert.NotNull(order);
            Assert.Equal(Enumerable.Range(0, faces.Length), order!.Order());
            var found = order.Select(i => faces[i]).ToArray();
            Assert.NotNull(BoardRules.FirstFreePair(places.Select((p, k) => p with { Face = found[k] }).ToArray(), judged));
            Assert.Equal(SolveOutcome.Clearable, BoardSolver.Solve(relations, BoardSolver.PairKinds(found), null, Judged).Outcome);
        }
        Assert.True(hopeless >= 10, $"only {hopeless} of {tried} draws were hopeless: the board does not show the search at work");
    }

    [Fact]
    public void A_draw_that_clears_already_is_kept_as_it_is()
    {
        // Two free tiles of one face side by side: the only arrangement is clearable at once.
        var places = new[] { new TilePlace(new Vector2(0f, 0f), 0), new TilePlace(new Vector2(3f, 0f), 0) };
        var order = new ClearableShuffle(places, BoardRules.JudgeAll(places), ["dot_1", "dot_1"], 199).Find(TimeSpan.MaxValue, CancellationToken.None, perDraw: TimeSpan.MaxValue);
        Assert.Equal([0, 1], order!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_shuffle_of_the_stacks_leaves_a_board_that_can_be_cleared(bool offFrame)
    {
        var game = h.StartDealt();
        game.hints.searchOffFrame = offFrame;
        // Frames here outrun the clock and the machine is shared: the worker gets all the time it needs.
        game.hints.searchWait = TimeSpan.FromSeconds(60);
        for (int round = 0; round < 8; round++)
        {
            var tiles = h.SetBoard(Stacks());
            game.OnShuffle();
            Assert.True(h.Host.RunUntil(() => !game.shuffling, 10_000_000));
            Assert.Equal(SolveOutcome.Clearable, Solve(game.tiles));
            // The shuffle's promises hold: every place filled once, higher layers first, views home.
            Assert.Equal(tiles.Select(t => t.type).Order(), game.tiles.Select(t => t.type).Order());
            Assert.Equal(Enumerable.Repeat(1, 8).Concat(Enumerable.Repeat(0, 8)), game.tiles.Select(t => t.layer));
            Assert.All(game.tiles, t => Assert.Equal(t.normal_position, t.view.Position));
        }
    }

    [Fact]
    public void When_no_draw_can_be_cleared_the_shuffle_keeps_a_draw_with_a_free_pair()
    {
        var game = h.StartDealt();
        // A column of three and one tile apart: whenever the top and the single tile pair, the
        // two left lie one on the other.
        h.SetBoard(("dot_1", 0, 0f, 0f), ("dot_2", 1, -0.05f, 0.06f), ("dot_1", 2, -0.1f, 0.12f), ("dot_2", 0, 4f, 0f));
        for (int round = 0; round < 4; round++)
        {
            game.OnShuffle();
            Assert.True(h.Host.RunUntil(() => !game.shuffling, 600));
            Assert.Equal(SolveOutcome.NotClearable, Solve(game.tiles));
            Assert.Equal(2, game.SearchOpenPair().Count);
        }
    }
}

using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>The moves label under the clock follows every change of the board.</summary>
public sealed class MovesLabelTests : IDisposable
{
    readonly GameHarness h;

    public MovesLabelTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    string Shown => h.Game.movesLabel!.Text;

    [Fact]
    public void The_dealt_board_shows_its_count_and_a_take_and_a_shuffle_count_again()
    {
        var game = h.StartDealt();
        int dealt = BoardRules.CountFreePairs(GameScene.PlacesOf(game.tiles));
        Assert.Equal(dealt == 1 ? "1 move" : dealt + " moves", Shown);

        // Two pairs and a lone dot: one move, then none after the take.
        var b = h.SetBoard(("wind_1", 0, -6f, 0f), ("wind_1", 0, -3f, 0f), ("dot_1", 0, 0f, 0f), ("dot_2", 0, 3f, 0f));
        h.Host.Step();
        Assert.Equal("1 move", Shown);
        h.Tap(b[0]);
        h.Tap(b[1]);
        h.Host.Step();
        Assert.Equal("No moves", Shown);
        Assert.Equal(0, game.movesLeft);

        // A shuffle changes faces at places without a tile leaving: the count is taken again.
        h.SetBoard(("dot_1", 0, -0.82f, 0f), ("dot_1", 0, 0f, 0f), ("dot_2", 0, 0.82f, 0f), ("dot_2", 0, 5f, 0f));
        h.Host.Step();
        game.OnShuffle();
        Assert.True(h.Host.RunUntil(() => !game.shuffling, 200, GameHarness.Coarse));
        h.Host.Step();
        Assert.Equal(BoardRules.CountFreePairs(GameScene.PlacesOf(game.tiles)), game.movesLeft);
    }
}

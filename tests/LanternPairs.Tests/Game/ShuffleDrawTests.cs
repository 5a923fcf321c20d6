using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>The shuffle's draws on their own: they stop at the first draw with a free pair, and tell of every blocked tile they meet.</summary>
public sealed class ShuffleDrawTests
{
    const float W = BoardGeometry.TileWidth;

    /// <summary>A row of four: only the ends are free.</summary>
    static readonly TilePlace[] Row = Enumerable.Range(0, 4).Select(i => new TilePlace(new Vector2(i * W, 0f), 0)).ToArray();

    /// <summary>Turns the order one step, the last index first: a draw that can be followed by hand.</summary>
    static List<int> Rotate(List<int> order) => [order[^1], .. order[..^1]];

    [Theory]
    // The two dots start in the middle; the first turn puts one on an end, the second both.
    [InlineData(new[] { "wind_1", "dot_1", "dot_1", "wind_2" }, 200, true, 2, new[] { 2, 3, 0, 1 })]
    // No two faces pair: every draw is made and none is found.
    [InlineData(new[] { "wind_1", "dot_1", "dot_2", "wind_2" }, 5, false, 5, new[] { 3, 0, 1, 2 })]
    public void The_draws_stop_at_the_first_with_a_free_pair(string[] faces, int maxDraws, bool found, int draws, int[] order)
    {
        var judged = BoardRules.JudgeAll(Row);
        var result = ShuffleDraw.Draw(Row, judged, faces, maxDraws, Rotate);
        Assert.Equal(found, result.Found);
        Assert.Equal(draws, result.Draws);
        Assert.Equal(order, result.Order);
        if (found)
        {
            var dealt = result.Order.Select(i => faces[i]).ToArray();
            Assert.True(BoardRules.IsPair(dealt[0], dealt[3]));
        }
    }

    [Fact]
    public void Each_draw_tells_of_the_blocked_tiles_its_search_meets()
    {
        var met = new List<Openness>();
        var judged = BoardRules.JudgeAll(Row);
        ShuffleDraw.Draw(Row, judged, ["wind_1", "dot_1", "dot_2", "wind_2"], 3, Rotate, met.Add);
        // Per draw: the two middle tiles are met as the walk passes them; no partner is ever met.
        Assert.Equal(Enumerable.Repeat(Openness.ClosedAtSide, 6), met);
    }
}

using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>Where the keyboard frame goes, judged by the homes of the tiles.</summary>
public class KeyFocusTests
{
    // A 3 × 3 block in one layer; index = row × 3 + column, the top row first.
    static readonly TilePlace[] Grid = Enumerable.Range(0, 9)
        .Select(i => new TilePlace(new Vector2((i % 3 - 1) * 0.82f, 1f - i / 3), 0)).ToArray();

    static readonly int[] All = Enumerable.Range(0, 9).ToArray();

    [Theory]
    [InlineData(4, "right", 5)]
    [InlineData(4, "left", 3)]
    [InlineData(4, "up", 1)]
    [InlineData(4, "down", 7)]
    [InlineData(5, "right", 3)] // nothing further right: round to the far side of the same row
    [InlineData(0, "left", 2)]
    [InlineData(1, "up", 7)]
    [InlineData(8, "down", 2)]
    [InlineData(3, "up", 0)]
    public void Arrows_go_to_the_nearest_tile_that_way_and_wrap_round_the_board(int from, string way, int expected)
    {
        Assert.Equal(expected, KeyFocus.Step(Grid, All, from, Direction(way)));
    }

    [Theory]
    [InlineData(new[] { 0, 2, 6, 8 }, 0, "right", 2)]
    [InlineData(new[] { 0, 2, 6, 8 }, 0, "down", 6)]
    [InlineData(new[] { 0, 8 }, 0, "right", 8)]  // only one other: it is ahead, if off the line
    [InlineData(new[] { 4 }, 4, "left", 4)]      // alone: the frame stays
    public void Only_the_candidates_count(int[] candidates, int from, string way, int expected)
    {
        Assert.Equal(expected, KeyFocus.Step(Grid, candidates, from, Direction(way)));
    }

    [Fact]
    public void A_tile_half_a_row_off_is_nearer_than_one_a_whole_row_off()
    {
        TilePlace[] board =
        [
            new(new Vector2(0f, 0f), 0),
            new(new Vector2(0.82f, 0.5f), 0),
            new(new Vector2(0.82f, -1f), 0),
            new(new Vector2(1.64f, -1f), 0),
        ];
        Assert.Equal(1, KeyFocus.Step(board, [0, 1, 2, 3], 0, Vector2.UnitX));
    }

    [Fact]
    public void Tab_order_reads_rows_from_the_top_left_to_right_the_upper_of_a_stack_first_and_goes_round()
    {
        TilePlace[] board =
        [
            new(new Vector2(0.82f, 0f), 0),
            new(new Vector2(-0.82f, 0f), 0),
            new(new Vector2(0f, 1f), 0),
            new(new Vector2(-0.87f, 0.06f), 1), // on top of tile 1, leaning up and left
        ];
        int[] all = [0, 1, 2, 3];
        Assert.Equal(new[] { 2, 3, 1, 0 }, KeyFocus.ReadingOrder(board, all));
        Assert.Equal(2, KeyFocus.Walk(board, all, 0, +1));
        Assert.Equal(0, KeyFocus.Walk(board, all, 2, -1));
        Assert.Equal(1, KeyFocus.Walk(board, all, 3, +1));
        Assert.Equal(2, KeyFocus.Walk(board, [1, 2], 0, +1)); // from a tile that is no candidate: the first
    }

    static Vector2 Direction(string way) => way switch
    {
        "right" => Vector2.UnitX,
        "left" => -Vector2.UnitX,
        "up" => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };
}

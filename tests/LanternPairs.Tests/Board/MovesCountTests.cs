/*
 * Counts the free matching pairs on tiny boards typed as text. Board turns the layout of a case
 * into a list of TilePlace values, BoardRules.CountFreePairs works on that list alone, and the
 * result is compared with the number in the case. No scene is built, and the cases share no state.
 */
using System.Numerics;
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

/// <summary>The moves a board offers, on small boards counted by hand.</summary>
public sealed class MovesCountTests
{
    /// <summary>Tiles as "face col,row,layer" (a column is half a tile across, a row half a tile up), parted by ";".</summary>
    static List<TilePlace> Board(string layout)
    {
        // An empty layout leaves this list empty, since blank parts are dropped, and the count
        // expected for it is 0.
        var board = new List<TilePlace>();
        foreach (var part in layout.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = part.Split(' ');
            var n = words[1].Split(',').Select(int.Parse).ToArray();
            // Each layer leans left and up: "wind_1 0,0,1" lands at (-0.05, 0.06), while "dot_1
            // 2,0,0" lands at (0.82, 0), a whole tile from column 0.
            board.Add(new TilePlace(new Vector2(n[0] * 0.41f - 0.05f * n[2], n[1] * 0.5f + 0.06f * n[2]), n[2], words[0]));
        }
        return board;
    }

    [Theory]
    [InlineData("empty", "", 0)]
    [InlineData("one free pair far apart", "dot_1 0,0,0; dot_1 10,0,0", 1)]
    [InlineData("two faces that do not pair", "dot_1 0,0,0; dot_2 10,0,0", 0)]
    [InlineData("four free tiles of one face: six ways to take two", "dot_1 0,0,0; dot_1 10,0,0; dot_1 20,0,0; dot_1 30,0,0", 6)]
    [InlineData("any two flowers, any two seasons, never a flower with a season", "flower_1 0,0,0; flower_3 10,0,0; season_2 20,0,0; season_4 30,0,0", 2)]
    [InlineData("a row of three: the middle one is hemmed in", "dot_1 0,0,0; dot_1 2,0,0; dot_1 4,0,0", 1)]
    [InlineData("a covered tile is no move", "dot_1 0,0,0; wind_1 0,0,1; dot_1 10,0,0", 0)]
    [InlineData("the tile on top pairs with a free one", "dot_1 0,0,0; wind_1 0,0,1; wind_1 10,0,0", 1)]
    [InlineData("two stacked tiles of one face", "dot_1 0,0,0; dot_1 0,0,1", 0)]
    public void The_count_is_every_pair_of_free_tiles_that_match_counted_once(string _, string board, int moves)
    {
        Assert.Equal(moves, BoardRules.CountFreePairs(Board(board)));
    }
}

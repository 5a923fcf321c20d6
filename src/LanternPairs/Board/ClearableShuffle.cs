using System.Diagnostics;

namespace LanternPairs.Board;

/// <summary>
/// Looks for a shuffle the player can still win. The draws are made as the shuffle makes them
/// and tested the same way (a free pair exists); of those that pass, starting with the one the
/// shuffle has already settled on, the first that the solver proves clearable is taken. Pure:
/// it runs on a worker while the frames go on.
/// </summary>
internal sealed class ClearableShuffle
{
    /// <summary>One draw's solving time at most, so a hard draw leaves time for the next.</summary>
    static readonly TimeSpan PerDraw = TimeSpan.FromMilliseconds(60);

    readonly TilePlace[] places;
    readonly IReadOnlyList<Openness> judged;
    readonly string[] faces;
    readonly int moreDraws;

    /// <param name="places">The places of the board (homes and layers), index by index.</param>
    /// <param name="judged">The free-tile rule on those places.</param>
    /// <param name="faces">The faces as the shuffle dealt them onto the places.</param>
    /// <param name="moreDraws">How many further draws the shuffle may make.</param>
    public ClearableShuffle(IReadOnlyList<TilePlace> places, IReadOnlyList<Openness> judged, IReadOnlyList<string> faces, int moreDraws)
    {
        this.places = places.ToArray();
        this.judged = judged.ToArray();
        this.faces = faces.ToArray();
        this.moreDraws = moreDraws;
    }

    /// <summary>
    /// For each place, the index (into the dealt faces) of the tile to put there; the identity
    /// when the shuffle's own draw is proven clearable; none when no draw was proven in time.
    /// <paramref name="perDraw"/> bounds one draw's solving time (tests that want the same
    /// answer on a busy machine lift it).
    /// </summary>
    public int[]? Find(TimeSpan time, CancellationToken cancel, TimeSpan? perDraw = null)
    {
        var drawTime = perDraw ?? PerDraw;
        var clock = Stopwatch.StartNew();
        int n = faces.Length;
        var relations = FreeRelations.Of(places);
        var order = Enumerable.Range(0, n).ToArray();
        var board = new TilePlace[n];

        for (int draw = 0; draw <= moreDraws; draw++)
        {
            if (draw > 0)
            {
                // A fresh generator per draw, as every reorder of the game has.
                var random = new Random();
                BoardSolver.Shuffle(order, random);
            }
            for (int k = 0; k < n; k++) board[k] = places[k] with { Face = faces[order[k]] };
            if (BoardRules.FirstFreePair(board, judged) == null) continue;

            var left = time - clock.Elapsed;
            if (left <= TimeSpan.Zero || cancel.IsCancellationRequested) return null;
            var kinds = BoardSolver.PairKinds(board.Select(p => p.Face).ToArray());
            var budget = new SolveBudget(SolveBudget.Default.MaxNodes, left < drawTime ? left : drawTime, cancel);
            if (BoardSolver.Solve(relations, kinds, null, budget).Outcome == SolveOutcome.Clearable) return order.ToArray();
        }
        return null;
    }
}

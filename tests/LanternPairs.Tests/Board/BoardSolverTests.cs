using System.Globalization;
using LanternPairs.Board;

namespace LanternPairs.Tests.Board;

public class BoardSolverTests
{
    /// <summary>
    /// A board of single rows, one per layer, written from the table up and separated by "/":
    /// a letter is a tile of that kind, "." an empty cell. A tile covers the tile under it in the
    /// layer below and is closed at a side by a tile in the next cell of its own row.
    /// </summary>
    internal sealed record RowBoard(FreeRelations Relations, int[] Kinds, List<(int Layer, int Column)> Cells);

    internal static RowBoard Rows(string text)
    {
        var cells = new List<(int Layer, int Column)>();
        var kinds = new List<int>();
        var layers = text.Split('/');
        for (int l = 0; l < layers.Length; l++)
            for (int c = 0; c < layers[l].Length; c++)
                if (layers[l][c] != '.')
                {
                    cells.Add((l, c));
                    kinds.Add(layers[l][c]);
                }
        var relations = FreeRelations.Of(cells.Count,
            (k, t) => cells[k].Layer == cells[t].Layer + 1 && cells[k].Column == cells[t].Column,
            (k, t) => cells[k].Layer == cells[t].Layer && cells[k].Column == cells[t].Column - 1,
            (k, t) => cells[k].Layer == cells[t].Layer && cells[k].Column == cells[t].Column + 1);
        return new RowBoard(relations, kinds.ToArray(), cells);
    }

    static SolveBudget Plenty => new(1_000_000, TimeSpan.FromSeconds(30));

    /// <summary>Plays the moves and fails unless each pair is of one kind and free when taken, and the board ends empty.</summary>
    internal static void AssertClears(FreeRelations board, int[] kinds, bool[]? start, IReadOnlyList<(int A, int B)> moves)
    {
        var present = start?.ToArray() ?? Enumerable.Repeat(true, board.Count).ToArray();
        foreach (var (a, b) in moves)
        {
            Assert.True(a != b && present[a] && present[b], $"({a}, {b}) is not two tiles on the board");
            Assert.Equal(kinds[a], kinds[b]);
            Assert.True(board.IsOpen(a, present) && board.IsOpen(b, present), $"({a}, {b}) is not a free pair");
            present[a] = present[b] = false;
        }
        Assert.DoesNotContain(true, present);
    }

    public static TheoryData<string, string, bool> Boards => new()
    {
        { "one free pair", "AA", true },
        { "two pairs side by side, outer ones first", "ABBA", true },
        { "two pairs crossed: only the ends are free and they differ", "ABAB", false },
        { "a pair one over the other", "A/A", false },
        { "a pair buried two layers deep", "A./B./A.", false },
        { "an odd count of a kind", "AAA", false },
        { "the last two of a kind under one another after a choice", "A.A.A/A....", true },
        { "an empty board", "", true },
        { "stacks taken from the top", "ABBA/CDDC", true },
        { "two stacks crossed", "AB/BA", false },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_solver_tells_clearable_boards_from_hopeless_ones_and_its_moves_clear_the_board(string _, string rows, bool clearable)
    {
        var b = Rows(rows);
        var result = BoardSolver.Solve(b.Relations, b.Kinds, null, Plenty);
        Assert.Equal(clearable ? SolveOutcome.Clearable : SolveOutcome.NotClearable, result.Outcome);
        if (clearable) AssertClears(b.Relations, b.Kinds, null, result.Moves);
        else Assert.Empty(result.Moves);
    }

    /// <summary>
    /// Four A: the two in the open row look best to take together, since each frees a C, but
    /// that leaves the last two one over the other; the way out takes the top of the stack with
    /// one of them, though the A it uncovers is still closed between the two B.
    /// </summary>
    [Fact]
    public void A_first_choice_that_leads_nowhere_is_taken_back()
    {
        var b = Rows("BAB.ACCA/.A......");
        var result = BoardSolver.Solve(b.Relations, b.Kinds, null, Plenty);
        Assert.Equal(SolveOutcome.Clearable, result.Outcome);
        AssertClears(b.Relations, b.Kinds, null, result.Moves);
    }

    [Fact]
    public void A_part_of_the_board_is_solved_as_it_stands()
    {
        // With the middle pair gone, the ends pair.
        var b = Rows("ABBA");
        var present = new[] { true, false, false, true };
        var result = BoardSolver.Solve(b.Relations, b.Kinds, present, Plenty);
        Assert.Equal(SolveOutcome.Clearable, result.Outcome);
        Assert.Equal([(0, 3)], result.Moves);
    }

    [Fact]
    public void A_budget_too_small_to_decide_gives_unknown()
    {
        // Hopeless, but the proof takes a few hundred positions.
        var b = Rows("GD.A.FDAEDFBGB/.D..EBFGHHCCAC/A.EH..GBHCE.F.");
        var full = BoardSolver.Solve(b.Relations, b.Kinds, null, Plenty);
        Assert.Equal(SolveOutcome.NotClearable, full.Outcome);
        Assert.True(full.Nodes > 100, full.Nodes.ToString(CultureInfo.InvariantCulture));

        var cut = BoardSolver.Solve(b.Relations, b.Kinds, null, new SolveBudget(50, TimeSpan.FromSeconds(30)));
        Assert.Equal(SolveOutcome.Unknown, cut.Outcome);
        Assert.Empty(cut.Moves);

        var cancelled = BoardSolver.Solve(b.Relations, b.Kinds, null, new SolveBudget(int.MaxValue, TimeSpan.FromSeconds(30), new CancellationToken(true)));
        Assert.Equal(SolveOutcome.Unknown, cancelled.Outcome);

        var timedOut = BoardSolver.Solve(b.Relations, b.Kinds, null, new SolveBudget(int.MaxValue, TimeSpan.Zero));
        Assert.Equal(SolveOutcome.Unknown, timedOut.Outcome);
    }

    /// <summary>Every way of taking free pairs, tried to the end: slow, plainly right.</summary>
    static bool Exhaustive(FreeRelations board, int[] kinds, bool[] present)
    {
        if (!present.Contains(true)) return true;
        for (int a = 0; a < present.Length; a++)
        {
            if (!present[a] || !board.IsOpen(a, present)) continue;
            for (int b = a + 1; b < present.Length; b++)
            {
                if (!present[b] || kinds[a] != kinds[b] || !board.IsOpen(b, present)) continue;
                present[a] = present[b] = false;
                bool ok = Exhaustive(board, kinds, present);
                present[a] = present[b] = true;
                if (ok) return true;
            }
        }
        return false;
    }

    [Fact]
    public void On_random_small_boards_the_solver_agrees_with_trying_every_way()
    {
        var random = new Random(12345);
        int clearable = 0, hopeless = 0;
        for (int n = 0; n < 300; n++)
        {
            // Up to 12 tiles of up to 3 kinds in pairs, on up to three rows of five.
            int pairs = random.Next(1, 7);
            var kinds = new List<char>();
            for (int p = 0; p < pairs; p++)
            {
                char k = (char)('A' + random.Next(3));
                kinds.Add(k);
                kinds.Add(k);
            }
            BoardSolver.Shuffle(kinds, random);
            var cells = Enumerable.Range(0, 15).ToList();
            BoardSolver.Shuffle(cells, random);
            var grid = Enumerable.Repeat('.', 15).ToArray();
            for (int i = 0; i < kinds.Count; i++) grid[cells[i]] = kinds[i];
            string rows = new string(grid, 0, 5) + "/" + new string(grid, 5, 5) + "/" + new string(grid, 10, 5);

            var b = Rows(rows);
            var result = BoardSolver.Solve(b.Relations, b.Kinds, null, Plenty);
            bool truth = Exhaustive(b.Relations, b.Kinds, Enumerable.Repeat(true, b.Kinds.Length).ToArray());
            Assert.True(result.Outcome == (truth ? SolveOutcome.Clearable : SolveOutcome.NotClearable), rows);
            if (truth)
            {
                AssertClears(b.Relations, b.Kinds, null, result.Moves);
                clearable++;
            }
            else hopeless++;
        }
        Assert.True(clearable > 30 && hopeless > 30, $"{clearable} clearable, {hopeless} hopeless: the sample says little");
    }
}

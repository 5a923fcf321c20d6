using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The judge on its own: answers come back on the caller's thread, a newer board cancels the
/// judgement of an older one and only the newest answer is shown; and the pair it offers keeps
/// a board of the largest layout clearable, on a thousand random mid-game boards.
/// </summary>
public sealed class ClearJudgeTests
{
    static ClearJudge.Board Board(params string[] faces) =>
        new(faces.Select((f, i) => new TilePlace(new Vector2(i * 3f, 0f), 0, f)).ToArray(), faces.Select(_ => true).ToArray());

    [Fact]
    public void A_newer_board_cancels_the_judgement_of_an_older_one_whose_late_answer_is_never_shown()
    {
        var judge = new ClearJudge();
        using var olderStarted = new ManualResetEventSlim();
        using var releaseOlder = new ManualResetEventSlim();
        using var olderLooked = new ManualResetEventSlim();
        CancellationToken olderToken = default;
        bool olderSawCancel = false;
        int calls = 0;
        judge.solve = (board, _, budget) =>
        {
            if (Interlocked.Increment(ref calls) == 1)
            {
                olderToken = budget.Cancel;
                olderStarted.Set();
                releaseOlder.Wait(TimeSpan.FromSeconds(60));
                olderSawCancel = budget.Cancel.IsCancellationRequested;
                olderLooked.Set();
                // A stale answer that must not reach the mark.
                return new ClearJudge.Verdict(Clearability.Clearable, [(0, 1)]);
            }
            return new ClearJudge.Verdict(Clearability.NotClearable, []);
        };
        var heard = new List<Clearability>();
        judge.Judged += heard.Add;

        judge.Judge(Board("dot_1", "dot_1"), step: null);
        Assert.True(olderStarted.Wait(TimeSpan.FromSeconds(60)));
        judge.Poll();
        Assert.Equal(Clearability.Judging, judge.Current);

        judge.Judge(Board("dot_1", "dot_2"), step: new PlayStep.Take(0, 1));
        Assert.True(olderToken.IsCancellationRequested);
        releaseOlder.Set();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            judge.Poll();
            return judge.Current != Clearability.Judging;
        }, TimeSpan.FromSeconds(60)));
        // The newer judgement may finish on its own worker before the older one has looked.
        Assert.True(olderLooked.Wait(TimeSpan.FromSeconds(60)));
        Assert.True(olderSawCancel);
        Assert.Equal(Clearability.NotClearable, judge.Current);
        Assert.Empty(judge.Pairs);
        Thread.Sleep(50);
        judge.Poll();
        Assert.Equal([Clearability.NotClearable], heard);
    }

    [Fact]
    public void Answers_come_back_only_through_poll_on_the_callers_thread()
    {
        var judge = new ClearJudge();
        int thread = Environment.CurrentManagedThreadId;
        var heardOn = new List<int>();
        judge.Judged += _ => heardOn.Add(Environment.CurrentManagedThreadId);
        judge.Judge(Board("dot_1", "dot_1"), step: null);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            judge.Poll();
            return judge.Current != Clearability.Judging;
        }, TimeSpan.FromSeconds(60)));
        Assert.Equal(Clearability.Clearable, judge.Current);
        Assert.Equal([(0, 1)], judge.Pairs);
        Assert.Equal([thread], heardOn);
    }

    [Theory]
    [InlineData(400_000, "Clearable")]
    // One position and the budget is spent: the judge cannot tell.
    [InlineData(1, "Unknown")]
    public void The_budget_decides_between_an_answer_and_unknown(int nodes, string answer)
    {
        var expected = Enum.Parse<Clearability>(answer);
        var judge = new ClearJudge { offFrame = false, budget = SolveBudget.Steps(nodes) };
        judge.Judge(Board("dot_1", "dot_2", "dot_2", "dot_1"), step: null);
        Assert.Equal(expected, judge.Current);
    }

    [Fact]
    public void The_last_clearable_position_is_found_along_the_line_of_play_and_not_on_one_left_behind()
    {
        var judge = new ClearJudge { offFrame = false };
        var answers = new Queue<Clearability>([Clearability.Clearable, Clearability.Clearable, Clearability.NotClearable, Clearability.Unknown]);
        judge.solve = (_, _, _) => new ClearJudge.Verdict(answers.Dequeue(), []);
        var history = new PlayHistory();
        var board = Board("dot_1", "dot_1");
        judge.Judge(board, null);
        foreach (var step in new[] { new PlayStep.Take(0, 1), new PlayStep.Take(2, 3), new PlayStep.Take(4, 5) })
        {
            history.Record(step);
            judge.Judge(board, step);
        }
        // Clearable after the first take; not after the second; unknown after the third.
        Assert.Equal(2, judge.StepsBackToClearable(history, history.Cursor));
        Assert.Equal(0, judge.StepsBackToClearable(history, 1));

        // Back to the deal, and the same pair taken again: a new line of play, whose position
        // after one step has not been judged. The deal is the last clearable position on it.
        history.Undo();
        history.Undo();
        history.Undo();
        history.Record(new PlayStep.Take(0, 1));
        Assert.Equal(1, judge.StepsBackToClearable(history, history.Cursor));
    }

    static string ShapesFolder => Path.Combine(AppContext.BaseDirectory, "resources", "Shapes");

    static List<TilePlace> LargestLayout() =>
        Directory.EnumerateFiles(ShapesFolder, "*.xml")
            .Select(f => LayoutFile.Parse(File.ReadAllText(f)).Places
                .Select(p => new TilePlace(new Vector2(p.X, p.Y), int.Parse(p.LayerId, CultureInfo.InvariantCulture), p.Type)).ToList())
            .OrderByDescending(p => p.Count).First();

    /// <summary>
    /// A thousand boards of the largest layout, each a fresh deal played on by random free pairs
    /// for a random while: where the judge finds the board clearable, the first pair of its
    /// clearing is free, pairs by the rule, and leaves a board the solver still clears.
    /// </summary>
    [Fact]
    public void The_pair_that_keeps_the_board_clearable_keeps_it_so_on_a_thousand_mid_game_boards()
    {
        var layout = LargestLayout();
        var relations = FreeRelations.Of(layout);
        var random = new Random(2028);
        // A budget of positions alone: which boards are found clearable must not hang on how busy the machine is.
        var judge = new ClearJudge { offFrame = false, budget = SolveBudget.Steps(SolveBudget.Default.MaxNodes) };
        int clearable = 0, checkedBoards = 0;
        for (int n = 0; n < 1000; n++)
        {
            var map = GameScene.ChangeTypes(random);
            var faces = FreshDeal.Deal(relations, FreshDeal.PairsOf(layout.Select(p => map[p.Face]).ToList()), random)!;
            var present = Enumerable.Repeat(true, layout.Count).ToArray();
            int steps = random.Next(layout.Count / 2 - 1);
            for (int s = 0; s < steps; s++)
            {
                var free = Enumerable.Range(0, layout.Count).Where(t => present[t] && relations.IsOpen(t, present)).ToList();
                var pairs = free.SelectMany(a => free.Where(b => b > a && BoardRules.IsPair(faces[a], faces[b])).Select(b => (a, b))).ToList();
                if (pairs.Count == 0) break;
                var (x, y) = pairs[random.Next(pairs.Count)];
                present[x] = present[y] = false;
            }
            if (!present.Contains(true)) continue;
            checkedBoards++;
            judge.Judge(new ClearJudge.Board(layout.Select((p, t) => p with { Face = faces[t] }).ToArray(), (bool[])present.Clone()), null);
            if (judge.Current != Clearability.Clearable) continue;
            clearable++;
            var (a, b) = judge.Pairs[0];
            Assert.True(present[a] && present[b] && relations.IsOpen(a, present) && relations.IsOpen(b, present), $"board {n}: the pair {a}, {b} is not free");
            Assert.True(BoardRules.IsPair(faces[a], faces[b]), $"board {n}: {faces[a]} and {faces[b]} do not pair");
            present[a] = present[b] = false;
            var kinds = BoardSolver.PairKinds(faces);
            var after = BoardSolver.Solve(relations, kinds, present, SolveBudget.Steps(4_000_000));
            Assert.True(after.Outcome == SolveOutcome.Clearable, $"board {n}: after the pair {a}, {b} the solver says {after.Outcome}");
        }
        // Random play spoils many boards, but far from all.
        Assert.True(checkedBoards >= 990 && clearable >= 100, $"{clearable} clearable of {checkedBoards}");
    }
}

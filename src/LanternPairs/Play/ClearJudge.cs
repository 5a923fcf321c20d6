using LanternPairs.Board;

namespace LanternPairs.Play;

/// <summary>What the judge last said about the board on show.</summary>
internal enum Clearability
{
    /// <summary>No board, or none judged yet.</summary>
    None,

    /// <summary>The board changed and its judgement is still being worked out.</summary>
    Judging,

    Clearable,
    NotClearable,

    /// <summary>The solver's budget ran out before it could tell.</summary>
    Unknown,
}

/// <summary>
/// Whether the board can still be cleared, asked after every change of it and worked out off
/// the frame: each board goes to a worker with the solver's budget, a newer board cancels the
/// judgement of an older one, and the answer is picked up on the frame thread by
/// <see cref="Poll"/>, so no frame ever waits for the solver. Every position of the game's line
/// of play that was judged keeps its answer, so the last one that could still be cleared is
/// known when a take has spoilt the board.
/// </summary>
internal sealed class ClearJudge
{
    /// <summary>
    /// A board to judge: every place of the layout with its home, layer and face, and which of
    /// them are still on the board. The homes never change within a game, so the free-tile
    /// relations between them are worked out once, by the first judgement of the game.
    /// </summary>
    internal readonly record struct Board(TilePlace[] Places, bool[] Present);

    /// <summary>The answer for a board: for a clearable one, the pairs (places) that clear it, in order.</summary>
    internal readonly record struct Verdict(Clearability Outcome, IReadOnlyList<(int A, int B)> Pairs);

    /// <summary>How far each judgement may go; the cancellation of a newer board is added to it.</summary>
    internal SolveBudget budget = SolveBudget.Default;

    /// <summary>
    /// Whether judging runs on a worker while frames go on. Off, it runs within the call that
    /// asks for it, which headless tests use to keep their frames in step with the answers.
    /// </summary>
    internal bool offFrame = true;

    /// <summary>Off, no board is judged and the answer stays <see cref="Clearability.None"/>: for scenes that show no mark.</summary>
    internal bool on = true;

    /// <summary>The search itself; the tests put a slow or counted one in its place.</summary>
    internal Func<Board, Lazy<FreeRelations>, SolveBudget, Verdict> solve = Solve;

    /// <summary>The relations of this game's places, once the first judgement has needed them.</summary>
    Lazy<FreeRelations>? relations;

    /// <summary>Positions by the step that led to them (<see cref="Start"/> for the deal) and what was found for each.</summary>
    readonly Dictionary<object, Clearability> positions = new(ReferenceEqualityComparer.Instance);

    /// <summary>Stands for the position before the first step, which no step leads to.</summary>
    static readonly object Start = new();

    Job? running;

    /// <summary>The answer for the board as it stands, or <see cref="Clearability.Judging"/> while it is worked out.</summary>
    public Clearability Current { get; private set; }

    /// <summary>For a clearable board, the pairs that clear it from here, in order; empty otherwise.</summary>
    public IReadOnlyList<(int A, int B)> Pairs { get; private set; } = [];

    /// <summary>Raised on the frame thread when the answer for the board on show has come.</summary>
    public event Action<Clearability>? Judged;

    /// <summary>The board has changed to <paramref name="board"/>, the position after <paramref name="step"/> (none for the deal): judging starts over.</summary>
    public void Judge(Board board, PlayStep? step)
    {
        running?.Cancel.Cancel();
        running = null;
        Pairs = [];
        object key = step ?? Start;
        if (!board.Present.Contains(true) || !on)
        {
            Current = Clearability.None;
            return;
        }
        Current = Clearability.Judging;
        var places = board.Places;
        var layout = relations ??= new Lazy<FreeRelations>(() => FreeRelations.Of(places), LazyThreadSafetyMode.ExecutionAndPublication);
        var job = new Job(key, new CancellationTokenSource());
        var jobBudget = budget with { Cancel = job.Cancel.Token };
        if (!offFrame)
        {
            job.Answer = solve(board, layout, jobBudget);
            running = job;
            Poll();
            return;
        }
        var search = solve;
        job.Work = Task.Run(() => search(board, layout, jobBudget));
        running = job;
    }

    /// <summary>Takes up the answer for the board on show once the worker has it; call once a frame.</summary>
    public void Poll()
    {
        if (running is not { } job) return;
        if (job.Work != null)
        {
            if (!job.Work.IsCompleted) return;
            job.Answer = job.Work.IsCompletedSuccessfully ? job.Work.Result : new Verdict(Clearability.Unknown, []);
        }
        running = null;
        job.Cancel.Dispose();
        var verdict = job.Answer;
        Current = verdict.Outcome;
        Pairs = verdict.Pairs;
        positions[job.Key] = verdict.Outcome;
        Judged?.Invoke(Current);
    }

    /// <summary>Forgets every position: a new game has a line of play of its own.</summary>
    public void Forget()
    {
        running?.Cancel.Cancel();
        running = null;
        relations = null;
        positions.Clear();
        Current = Clearability.None;
        Pairs = [];
    }

    /// <summary>
    /// How many steps back from <paramref name="cursor"/> along <paramref name="history"/> the
    /// last position lies that was found clearable; none when no position there was.
    /// </summary>
    public int? StepsBackToClearable(PlayHistory history, int cursor)
    {
        for (int c = Math.Min(cursor, history.Steps.Count); c >= 0; c--)
        {
            object key = c == 0 ? Start : history.Steps[c - 1];
            if (positions.TryGetValue(key, out var found) && found == Clearability.Clearable) return cursor - c;
        }
        return null;
    }

    /// <summary>The solver on one board of the layout whose relations are <paramref name="layout"/>.</summary>
    static Verdict Solve(Board board, Lazy<FreeRelations> layout, SolveBudget budget)
    {
        var kinds = BoardSolver.PairKinds(board.Places.Select(p => p.Face).ToArray());
        var result = BoardSolver.Solve(layout.Value, kinds, board.Present, budget);
        return result.Outcome switch
        {
            SolveOutcome.Clearable => new Verdict(Clearability.Clearable, result.Moves),
            SolveOutcome.NotClearable => new Verdict(Clearability.NotClearable, []),
            _ => new Verdict(Clearability.Unknown, []),
        };
    }

    sealed class Job(object key, CancellationTokenSource cancel)
    {
        public object Key { get; } = key;
        public CancellationTokenSource Cancel { get; } = cancel;
        public Task<Verdict>? Work { get; set; }
        public Verdict Answer { get; set; }
    }
}

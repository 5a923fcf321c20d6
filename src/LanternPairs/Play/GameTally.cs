using LanternPairs.Record;

namespace LanternPairs.Play;

/// <summary>
/// What the journal will say of the game on the board: its layout, deal, start and what the
/// player did, counted from the play session. A take is a move, and so is a redo of one (the pair
/// leaves the board again); every undo is an undo; a shuffle counts once however many draws it
/// makes, and a redo of one counts again; every hint asked for is a hint, whatever kind. No
/// engine types: the game scene starts it at each deal and ends it once, with the game clock.
/// </summary>
internal sealed class GameTally
{
    string layout = "";
    long deal;
    string? daily;
    DateTime startedUtc;
    int moves, undos, hints, shuffles;
    bool resumed;

    /// <summary>True from <see cref="Start"/> to <see cref="End"/>.</summary>
    public bool Running { get; private set; }

    /// <summary>Grows with every count: the kept game is written again when it has changed.</summary>
    public int Version { get; private set; }

    public int Moves => moves;

    public int Undos => undos;

    public int Hints => hints;

    public int Shuffles => shuffles;

    /// <summary>True once the player has done anything on the board, or the game came from a kept one.</summary>
    public bool Played => resumed || moves + undos + hints + shuffles > 0;

    /// <summary>Counts what <paramref name="session"/> reports, for every game it plays.</summary>
    public void Listen(PlaySession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        session.Stepped += Count;
        session.Hinted += () => Add(ref hints);
    }

    /// <summary>
    /// A game begins on the board: a fresh deal at <paramref name="startedUtc"/>, or a kept game
    /// (<paramref name="kept"/> is its tally, none from a file of an earlier version) going on.
    /// </summary>
    public void Start(string layoutName, long dealNumber, string? dailyDate, DateTime startedUtc, bool resuming, KeptTally? kept = null)
    {
        ArgumentNullException.ThrowIfNull(layoutName);
        layout = layoutName;
        deal = dealNumber;
        daily = dailyDate;
        this.startedUtc = kept?.StartedUtc ?? startedUtc;
        moves = kept?.Moves ?? 0;
        undos = kept?.Undos ?? 0;
        hints = kept?.Hints ?? 0;
        shuffles = kept?.Shuffles ?? 0;
        resumed = resuming;
        Running = true;
        Version++;
    }

    /// <summary>The tally as the kept game holds it; none when no game runs.</summary>
    public KeptTally? Kept() => Running ? new KeptTally(startedUtc, moves, undos, hints, shuffles) : null;

    /// <summary>
    /// The game ends as <paramref name="end"/> after <paramref name="played"/> on the game clock:
    /// its journal entry, once. None when no game runs, or for a game left before the player did
    /// anything on it (a deal looked at and dealt again is no game).
    /// </summary>
    public JournalEntry? End(GameEnd end, TimeSpan played)
    {
        if (!Running) return null;
        Running = false;
        if (!Played && end != GameEnd.Won) return null;
        return new JournalEntry(layout, deal, startedUtc, played, moves, undos, hints, shuffles, end, daily);
    }

    /// <summary>The entry of a kept game that ends without coming back onto the board.</summary>
    public static JournalEntry EntryOf(string layoutName, long dealNumber, string? dailyDate, float clock, KeptTally? kept, DateTime nowUtc, GameEnd end) =>
        new(layoutName, dealNumber, kept?.StartedUtc ?? nowUtc, TimeSpan.FromSeconds(clock),
            kept?.Moves ?? 0, kept?.Undos ?? 0, kept?.Hints ?? 0, kept?.Shuffles ?? 0, end, dailyDate);

    void Count(SessionStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Take:
            case StepKind.Redo when step.Step is Board.PlayStep.Take:
                Add(ref moves);
                break;
            case StepKind.Undo:
                Add(ref undos);
                break;
            case StepKind.Shuffle when !step.Again:
            case StepKind.Redo when step.Step is Board.PlayStep.Shuffle:
                Add(ref shuffles);
                break;
        }
    }

    void Add(ref int count)
    {
        if (!Running) return;
        if (count < int.MaxValue) count++;
        Version++;
    }
}

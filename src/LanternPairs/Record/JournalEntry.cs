namespace LanternPairs.Record;

/// <summary>How a game left the board.</summary>
public enum GameEnd
{
    /// <summary>Every tile taken by the player.</summary>
    Won,

    /// <summary>Left for a new deal of the same layout.</summary>
    NewDeal,

    /// <summary>Played again from its first position.</summary>
    Restarted,

    /// <summary>Left for a different deal or layout from the chooser (or a deal by number).</summary>
    OtherDeal,

    /// <summary>Cleared by the game's own solver: neither a win nor a time.</summary>
    Solved,
}

/// <summary>
/// One finished game in the journal. <see cref="Layout"/> is the layout's record name (the
/// built-ins' "Shape7", a player's file as "layouts/name.txt"); <see cref="Deal"/> is the deal's
/// number on that layout; <see cref="Daily"/> is the local date (yyyy-MM-dd) when the game was
/// that day's daily deal, otherwise null.
/// </summary>
public sealed record JournalEntry(
    string Layout,
    long Deal,
    DateTime StartedUtc,
    TimeSpan Played,
    int Moves,
    int Undos,
    int Hints,
    int Shuffles,
    GameEnd End,
    string? Daily = null)
{
    public bool IsWin => End == GameEnd.Won;
}

/// <summary>
/// What older journal lines fold into when the journal is capped: per layout, the games
/// started and won, the time played and the best winning time.
/// </summary>
public sealed record LayoutTotals(string Layout, int Started, int Won, TimeSpan TimePlayed, TimeSpan? Best);

/// <summary>
/// The journal as read: the folded totals of lines capped away, the best run of wins among
/// them, the run of wins they end with (so a run that spans the fold keeps counting), and the
/// lines kept, oldest first.
/// </summary>
public sealed record JournalContents(
    IReadOnlyList<LayoutTotals> Folded,
    int FoldedBestRun,
    int FoldedTrailingRun,
    IReadOnlyList<JournalEntry> Entries)
{
    public static JournalContents Empty { get; } = new([], 0, 0, []);
}

/// <summary>Reads the journal for the statistics screen; implemented by the journal's store.</summary>
public interface IJournalSource
{
    /// <summary>The journal as it stands; never throws for a damaged or missing file.</summary>
    JournalContents Read();

    /// <summary>The journal read off the frame; a screen asks for it when it opens and shows it once the task is done.</summary>
    Task<JournalContents> ReadAsync() => Task.Run(Read);

    /// <summary>Empties the journal and its folded totals (the layouts' records stay).</summary>
    void Reset();
}

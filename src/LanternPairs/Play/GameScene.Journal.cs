using LanternPairs.Board;
using LanternPairs.Record;

namespace LanternPairs.Play;

/// <summary>
/// The game's line in the journal: the tally counts what the player does from the deal on, the
/// kept game carries it over a leave, and the line is written when the game ends (won, dealt
/// again, or given up for another deal). A game left unfinished is not in the journal until it ends.
/// </summary>
public partial class GameScene
{
    /// <summary>What the journal will say of the game on the board.</summary>
    internal readonly GameTally tally = new();

    /// <summary>The wall clock of the journal's start times; tests set their own.</summary>
    internal Func<DateTime> utcNow = () => DateTime.UtcNow;

    /// <summary>The tally as the kept game last wrote it: a hint alone changes no history, but the kept game holds it too.</summary>
    int keptTallyVersion;

    GameJournal? JournalService() => Engine.GetService<GameJournal>();

    /// <summary>
    /// The number and the day of a deal: a kept game that gives way ends as the file has it;
    /// the game on the board is what the loader dealt (its day from what was asked for).
    /// </summary>
    (long Deal, string? Daily) DealOf(KeptGame? giving)
    {
        int? number = giving != null ? giving.Deal : session.Id?.Number;
        DateOnly? day = giving != null ? giving.Daily : session.Id?.Daily;
        return (number ?? 0, day is DateOnly d ? DailyDeal.Key(d) : null);
    }

    /// <summary>The deal is on the board: a fresh game begins, or a kept one goes on with its tally.</summary>
    void StartTally(string layoutName, KeptGame? kept)
    {
        var (deal, daily) = DealOf(null);
        tally.Start(layoutName, deal, daily, utcNow(), resuming: kept != null, kept?.Tally);
        keptTallyVersion = tally.Version;
    }

    /// <summary>
    /// The game on the board ends as <paramref name="end"/>: the layout keeps it no more, and its
    /// line goes to the journal with the clock as it stands. Only the first end of a game counts;
    /// a game the player did nothing on leaves no line.
    /// </summary>
    internal void End(GameEnd end)
    {
        DropKept();
        if (tally.End(end, TimeSpan.FromSeconds(timer)) is not { } entry) return;
        JournalService()?.Append(entry, KeptGone());
        NoteDailyEnd(end, session.Id?.Daily);
    }

    /// <summary>The layout's kept game gives way to another deal: it ends without coming onto the board, and is kept no more.</summary>
    void EndKept(string slot, string layoutName, KeptGame kept, GameEnd end)
    {
        var (deal, daily) = DealOf(kept);
        KeptService()?.Drop(slot);
        JournalService()?.Append(GameTally.EntryOf(layoutName, deal, daily, kept.Clock, kept.Tally, utcNow(), end), KeptGone());
        NoteDailyEnd(end, kept.Daily);
    }

    /// <summary>A game of a day's deal that ends without a win leaves the day's card saying so.</summary>
    void NoteDailyEnd(GameEnd end, DateOnly? day)
    {
        if (end != GameEnd.Won && day is DateOnly d) Prefs.DailyRecords.CountEnd(Engine.GetService<Platform.Storage.PreferenceStore>(), d);
    }

    /// <summary>
    /// The removal of the game's kept file, which its line waits for: a kill between the two
    /// loses the line, and never leaves a game that comes back to end a second time.
    /// </summary>
    Task? KeptGone() => KeptService()?.WrittenSoFar();
}

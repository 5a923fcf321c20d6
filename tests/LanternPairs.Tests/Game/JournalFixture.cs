using LanternPairs.Prefs;
using LanternPairs.Record;
using LanternPairs.Tests.Storage;

namespace LanternPairs.Tests.Game;

/// <summary>
/// A game harness with a journal and kept games of its own, in a folder removed after the test:
/// for the tests that read the lines ended games write.
/// </summary>
public abstract class JournalFixture : IDisposable
{
    readonly TestFolder folder = new();
    internal readonly GameHarness h = new();
    internal readonly KeptGames kept;
    internal readonly GameJournal journal;

    protected JournalFixture()
    {
        kept = new KeptGames(folder.Path, h.Engine.Log);
        journal = new GameJournal(folder.Path, h.Engine.Log);
        h.Engine.SetService(kept);
        h.Engine.SetService(journal);
    }

    /// <summary>The journal's lines once everything handed to it is written.</summary>
    internal IReadOnlyList<JournalEntry> Lines()
    {
        Assert.True(journal.WaitForWrites(TimeSpan.FromSeconds(10)));
        return journal.Read().Entries;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        journal.Dispose();
        kept.Dispose();
        h.Dispose();
        folder.Dispose();
    }
}

using System.Text;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Record;

namespace LanternPairs.PrefsCrashChild;

/// <summary>
/// Plays whole games of the real game scene without a window until killed, with the journal in
/// the data folder: takes free pairs (shuffling when none is free) to the end of the board, and
/// now and then leaves the board to come back to it or deals again. Before each append goes to
/// the disk its lines are appended to the lines file, the append closed by an empty line, so the
/// test knows every line the journal was given and which were written together.
/// </summary>
static class JournalChild
{
    public static int Play(string dataFolder, string linesFile, int seed, int cap)
    {
        var host = EndlessPlay.OpenHost(out var log);
        var engine = host.Engine;
        using var lines = new FileStream(linesFile, FileMode.Append, FileAccess.Write, FileShare.Read);
        engine.SetService(new KeptGames(dataFolder, log));
        var journal = new GameJournal(dataFolder, log, cap);
        journal.Appending += appended =>
        {
            lines.Write(Encoding.ASCII.GetBytes(string.Concat(appended.Select(l => l + "\n")) + "\n"));
            lines.Flush(flushToDisk: false);
        };
        engine.SetService(journal);
        return EndlessPlay.Run(host, seed, new PlayStyle(5, 40, ShuffleOneIn: 0, HintOneIn: 12, AfterMoves));
    }

    static void AfterMoves(HeadlessHost host, GameScene game, Random random)
    {
        if (game.finish)
        {
            host.Run(1f, 0.1f);
        }
        else if (random.Next(4) == 0)
        {
            game.OnNewDeal();
            if (game.mode.Current == Mode.AskNewDeal) game.OnNewDealYes();
        }
    }
}

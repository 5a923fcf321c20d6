using System.Security.Cryptography;
using System.Text;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.PrefsCrashChild;

/// <summary>
/// Plays the real game scene without a window until killed: takes free pairs one after the
/// other, shuffles now and then, leaves the board and comes back to it (which reads the kept
/// game as a start of the game does), and deals afresh when the board is done. Before each
/// state of the game goes to the writer, its hash is appended to the states file, so the test
/// can tell a state the game wrote from any other.
/// </summary>
static class KeptChild
{
    public static int Play(string dataFolder, string statesFile, int seed)
    {
        var host = EndlessPlay.OpenHost(out var log);
        using var states = new FileStream(statesFile, FileMode.Append, FileAccess.Write, FileShare.Read);
        var kept = new KeptGames(dataFolder, log);
        kept.Keeping += body =>
        {
            states.Write(Encoding.ASCII.GetBytes(HashOf(body) + "\n"));
            states.Flush(flushToDisk: false);
        };
        host.Engine.SetService(kept);
        return EndlessPlay.Run(host, seed, new PlayStyle(1, 8, ShuffleOneIn: 10, HintOneIn: 0, AfterMoves));
    }

    static void AfterMoves(HeadlessHost host, GameScene game, Random random)
    {
        if (game.finish || game.tiles.Count == 0 || random.Next(6) == 0)
            game.OnNewDeal();
    }

    public static string HashOf(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
}

using System.Security.Cryptography;
using System.Text;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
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
        var log = new Log { EchoToStderr = true };
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "resources"), 1280, 800, log);
        var engine = host.Engine;
        Strings.SystemLanguage = () => "en";
        Strings.Init();
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.Shape, "Shape0");
        engine.SetService(prefs);
        using var states = new FileStream(statesFile, FileMode.Append, FileAccess.Write, FileShare.Read);
        var kept = new KeptGames(dataFolder, log);
        kept.Keeping += body =>
        {
            states.Write(Encoding.ASCII.GetBytes(HashOf(body) + "\n"));
            states.Flush(flushToDisk: false);
        };
        engine.SetService(kept);
        GameServices.RegisterScenes(engine);
        engine.RegisterScene(ShapesScene.Name, s => s.CreateElement("ShapesMarker"));
        engine.RegisterScene(MainScene.Name, s => s.CreateElement("MainMarker"));

        var random = new Random(seed);
        bool said = false;
        while (true)
        {
            engine.LoadSceneNow(GameScene.SceneName);
            host.Step();
            var game = engine.FindComponent<GameScene>()!;
            game.hints.searchOffFrame = false;
            host.RunUntil(() => !game.Dealing, 200, 0.1f);
            if (!said)
            {
                Console.Out.WriteLine("playing");
                Console.Out.Flush();
                said = true;
            }
            for (int move = random.Next(1, 8); move > 0 && !game.finish; move--)
            {
                var pair = game.SearchOpenPair();
                if (pair.Count < 2 || random.Next(10) == 0)
                {
                    game.OnShuffle();
                    host.Run(2f, 0.1f);
                    continue;
                }
                game.TouchTile(pair[0]);
                game.TouchTile(pair[1]);
                host.Run(0.3f, 0.1f);
            }
            if (game.finish || game.tiles.Count == 0 || random.Next(6) == 0)
                game.OnNewDeal();
            engine.LoadSceneNow(ShapesScene.Name);
            host.Step();
        }
    }

    public static string HashOf(string body) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body)));
}

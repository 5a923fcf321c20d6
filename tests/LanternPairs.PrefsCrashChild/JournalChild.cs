using System.Text;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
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
        var log = new Log { EchoToStderr = true };
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "resources"), 1280, 800, log);
        var engine = host.Engine;
        Strings.SystemLanguage = () => "en";
        Strings.Init();
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.Shape, "Shape0");
        engine.SetService(prefs);
        using var lines = new FileStream(linesFile, FileMode.Append, FileAccess.Write, FileShare.Read);
        engine.SetService(new KeptGames(dataFolder, log));
        var journal = new GameJournal(dataFolder, log, cap);
        journal.Appending += appended =>
        {
            lines.Write(Encoding.ASCII.GetBytes(string.Concat(appended.Select(l => l + "\n")) + "\n"));
            lines.Flush(flushToDisk: false);
        };
        engine.SetService(journal);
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
            for (int move = random.Next(5, 40); move > 0 && !game.finish; move--)
            {
                var pair = game.SearchOpenPair();
                if (pair.Count < 2)
                {
                    game.OnShuffle();
                    host.Run(2f, 0.1f);
                    continue;
                }
                if (random.Next(12) == 0) game.OnHint();
                game.TouchTile(pair[0]);
                game.TouchTile(pair[1]);
                host.Run(0.3f, 0.1f);
            }
            if (game.finish)
            {
                host.Run(1f, 0.1f);
            }
            else if (random.Next(4) == 0)
            {
                game.OnNewDeal();
                if (game.mode.Current == Mode.AskNewDeal) game.OnNewDealYes();
            }
            engine.LoadSceneNow(ShapesScene.Name);
            host.Step();
        }
    }
}

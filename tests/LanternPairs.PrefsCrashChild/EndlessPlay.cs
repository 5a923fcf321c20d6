using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.PrefsCrashChild;

/// <summary>
/// How one round of endless play goes: how many moves it takes at the most (drawn from
/// <see cref="FewestMoves"/> up to but not including <see cref="MostMoves"/>), how often a move
/// shuffles though a pair is free and how often it asks for a hint first (one in so many; 0 for
/// never), and what happens to the board when the moves are done.
/// </summary>
sealed record PlayStyle(
    int FewestMoves,
    int MostMoves,
    int ShuffleOneIn,
    int HintOneIn,
    Action<HeadlessHost, GameScene, Random> AfterMoves);

/// <summary>
/// The headless game the killed children play until they are killed: the same host, strings,
/// preferences and scenes for each, and the same round of opening the board, taking free pairs
/// and leaving it again. Each child brings the services it watches the disk through and its own
/// <see cref="PlayStyle"/>.
/// </summary>
static class EndlessPlay
{
    public static HeadlessHost OpenHost(out Log log)
    {
        log = new Log { EchoToStderr = true };
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "resources"), 1280, 800, log);
        Strings.SystemLanguage = () => "en";
        Strings.Init();
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.Shape, "Shape0");
        host.Engine.SetService(prefs);
        return host;
    }

    /// <summary>Registers the scenes and plays round after round; returns only by being killed.</summary>
    public static int Run(HeadlessHost host, int seed, PlayStyle style)
    {
        var engine = host.Engine;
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
                // The test starts its clock for the kill once the first board is up.
                Console.Out.WriteLine("playing");
                Console.Out.Flush();
                said = true;
            }
            for (int move = random.Next(style.FewestMoves, style.MostMoves); move > 0 && !game.finish; move--)
            {
                var pair = game.SearchOpenPair();
                if (pair.Count < 2 || (style.ShuffleOneIn > 0 && random.Next(style.ShuffleOneIn) == 0))
                {
                    game.OnShuffle();
                    host.Run(2f, 0.1f);
                    continue;
                }
                if (style.HintOneIn > 0 && random.Next(style.HintOneIn) == 0) game.OnHint();
                game.TouchTile(pair[0]);
                game.TouchTile(pair[1]);
                host.Run(0.3f, 0.1f);
            }
            style.AfterMoves(host, game, random);
            engine.LoadSceneNow(ShapesScene.Name);
            host.Step();
        }
    }
}

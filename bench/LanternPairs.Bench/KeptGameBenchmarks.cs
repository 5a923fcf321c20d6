using BenchmarkDotNet.Attributes;
using LanternPairs.Board;
using LanternPairs.Platform.Backend;
using LanternPairs.Play;

namespace LanternPairs.Bench;

/// <summary>
/// What a change of the board costs for the kept game: on the frame, a copy of the history for
/// the writer thread; there, the board at the history's cursor replayed from the deal, and its
/// text. On the largest layout with a long history: twenty takes and a hundred shuffles.
/// </summary>
[MemoryDiagnoser]
public class KeptGameBenchmarks
{
    HeadlessHost host = null!;
    GameScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchBoards.GameHost(BenchBoards.LargestLayout.Name, 1280, 800);
        host.Engine.LoadSceneNow(GameScene.SceneName);
        host.Step();
        scene = host.Engine.FindComponent<GameScene>()!;
        scene.hints.searchOffFrame = false;
        host.RunUntil(() => !scene.Dealing, 200, 0.1f);
        for (int i = 0; i < 100; i++)
        {
            var faces = scene.FacesByPlace();
            scene.history.Record(new PlayStep.Shuffle(faces, faces));
        }
        for (int i = 0; i < 20; i++)
        {
            var pair = scene.SearchOpenPair();
            if (pair.Count < 2) break;
            scene.TouchTile(pair[0]);
            scene.TouchTile(pair[1]);
            host.Run(0.5f, 0.1f);
        }
        if (scene.KeptSnapshot() == null) throw new InvalidOperationException("no kept game to write");
    }

    /// <summary>The frame's part: the history's steps and the clock copied for the writer thread.</summary>
    [Benchmark]
    public object OnTheFrame() => scene.KeptMaker()!;

    /// <summary>The writer thread's part before the disk: the replay and the text.</summary>
    [Benchmark]
    public int OnTheWriter() => scene.KeptSnapshot()!.Write().Length;
}

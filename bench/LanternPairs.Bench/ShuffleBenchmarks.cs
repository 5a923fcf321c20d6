using BenchmarkDotNet.Attributes;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Rendering;
using LanternPairs.Play;

namespace LanternPairs.Bench;

/// <summary>
/// The worst shuffle: the largest board on which no arrangement has a free pair, so every one
/// of the 200 draws is judged in full, with the "Closed above" / "Closed at side" line the
/// free-tile rule writes for every blocked tile it meets. What is measured is the step of the
/// shuffle that runs at once (draws, judging, starting the glides); the glides themselves are
/// frame tasks of the frames that follow. The lines are batched and flushed as at the end of a
/// game frame.
/// </summary>
[MemoryDiagnoser]
public class ShuffleBenchmarks
{
    HeadlessHost host = null!;
    GameScene scene = null!;
    string folder = null!;
    int lines;

    /// <summary>Where the log lines go besides memory: nowhere, the log file, or the file and
    /// stderr (here the null device) as in the game.</summary>
    [Params("memory", "file", "file+stderr")]
    public string Log { get; set; } = "memory";

    /// <summary>Log lines one shuffle wrote, to show that all draws ran.</summary>
    public int LinesPerShuffle { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "lp-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var layout = BenchBoards.LargestLayout;
        host = BenchBoards.GameHost(layout.Name, 1920, 1080, Log == "memory" ? null : Path.Combine(folder, "lantern-pairs.log"));
        if (Log == "file+stderr")
        {
            Console.SetError(new StreamWriter(new FileStream("/dev/null", FileMode.Open, FileAccess.Write)) { AutoFlush = true });
            host.Engine.Log.EchoToStderr = true;
        }
        host.Engine.RegisterScene("Shuffle", s =>
        {
            s.CreateElement("Main Camera").AddComponent<Camera>();
            scene = s.CreateElement("GameScene").AddComponent<StillGameScene>();
        });
        host.Engine.LoadSceneNow("Shuffle");
        scene.LoadSprites();
        scene.UpdateCameraSize();
        scene.StartTask(scene.LoadXML());
        host.Engine.EndFrame();
        scene.StopAllTasks();
        foreach (var t in scene.tiles) t.view.Position = t.normal_position;

        // Faces that pair with nothing: no arrangement of this board has a free pair.
        int n = 0;
        foreach (var t in scene.tiles)
        {
            t.type = "odd_" + n++;
            t.group = null;
        }
        host.Engine.Log.LineWritten += _ => lines++;

        int blocked = scene.tiles.Count(t => !scene.IsOpen(t, log: false));
        LinesPerShuffle = Shuffle();
        Console.WriteLine($"// {layout.Name}: {scene.tiles.Count} tiles, {blocked} blocked; one shuffle wrote {LinesPerShuffle} log lines ({LinesPerShuffle / (double)Math.Max(1, blocked):0.#} draws)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Engine.Log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int Shuffle()
    {
        lines = 0;
        var log = host.Engine.Log;
        log.Batching = true;
        scene.StartTask(scene.ShuffleCorotine(false));
        log.Flush();
        log.Batching = false;
        // Ready for the next call: the glides stop where they are, the board stays as drawn,
        // and the stopped shuffle no longer holds its key.
        scene.StopAllTasks();
        return lines;
    }
}

/// <summary>The game scene without its start-up and frame step: only what a benchmark calls runs.</summary>
public sealed class StillGameScene : GameScene
{
    protected override void OnStarted() { }
    protected override void OnFrame() { }
}

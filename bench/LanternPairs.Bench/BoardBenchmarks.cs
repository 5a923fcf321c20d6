using System.Xml.Linq;
using BenchmarkDotNet.Attributes;
using LanternPairs.Board;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Resources;
using LanternPairs.Platform.Storage;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Bench;

/// <summary>
/// The board rules on the largest shipped layout: loading it (parse, face map, one view per
/// place, sort, camera fit) and judging every tile of the full board with the free-tile rule.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    HeadlessHost host = null!;
    GameScene scene = null!;
    Dictionary<string, Sprite> faces = null!;
    string root = null!;

    /// <summary>The layout with the most places, found among the shipped ones.</summary>
    public string Layout { get; private set; } = "";

    public int TileCount { get; private set; }

    /// <summary>How many log lines the engine keeps in memory; the rule writes one for every blocked tile.</summary>
    [Params(10_000, 0)]
    public int LogMemory { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string shapes = Path.Combine(ResourceLoader.DefaultRoot, "Shapes");
        var largest = Directory.EnumerateFiles(shapes, "*.xml")
            .Select(f => (File: f, Count: XDocument.Load(f).Descendants("tile").Count()))
            .OrderByDescending(p => p.Count).First();
        Layout = Path.GetFileNameWithoutExtension(largest.File);
        TileCount = largest.Count;

        // A resources folder of its own: the layout, and a tile set of PNG headers (the headless
        // host decodes no pictures).
        root = Path.Combine(Path.GetTempPath(), "lp-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Shapes"));
        File.Copy(largest.File, Path.Combine(root, "Shapes", Layout + ".xml"));
        Directory.CreateDirectory(Path.Combine(root, "Sprites", "Tileset0"));
        byte[] png =
        [
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 0, 246, 0, 0, 1, 44, 8, 6, 0, 0, 0, 0, 0, 0, 0,
        ];
        foreach (var face in TileFaces.Names) File.WriteAllBytes(Path.Combine(root, "Sprites", "Tileset0", face + ".png"), png);

        host = new HeadlessHost(root, 1280, 800);
        host.Engine.Log.MemoryCapacity = LogMemory;
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(PrefKeys.Shape, Layout);
        host.Engine.SetService(prefs);
        TilePrefab.Register(host.Engine);
        host.Engine.RegisterScene("GameScene", s =>
        {
            s.CreateElement("Main Camera").AddComponent<Camera>();
            scene = s.CreateElement("GameScene").AddComponent<BenchGameScene>();
        });
        NewScene();
        scene.LoadSprites();
        faces = scene.sprites;
        LoadXML();
        foreach (var t in scene.tiles) t.view.Position = t.normal_position;
        Console.WriteLine($"// {Layout}: {scene.tiles.Count} tiles, {scene.tiles.Count(t => scene.IsOpen(t))} free");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    void NewScene()
    {
        host.Engine.LoadSceneNow("GameScene");
        scene.UpdateCameraSize();
    }

    /// <summary>A fresh game scene (which drops the board of the previous call, as a replay
    /// does), then the loader up to the start of the deal-in.</summary>
    [Benchmark]
    public int LoadXML()
    {
        NewScene();
        scene.sprites = faces;
        scene.StartTask(scene.LoadXML());
        // The loader waits for the end of the first frame, then builds the whole board there.
        host.Engine.EndFrame();
        return scene.tiles.Count;
    }

    /// <summary>The free-tile rule for every tile of the full board, views at rest.</summary>
    [Benchmark]
    public int IsOpenEveryTile()
    {
        int free = 0;
        foreach (var t in scene.tiles)
            if (scene.IsOpen(t)) free++;
        return free;
    }

    /// <summary>The same, judged at the homes, as the shuffle judges an arrangement.</summary>
    [Benchmark]
    public int IsOpenEveryTileAtHomes()
    {
        int free = 0;
        foreach (var t in scene.tiles)
            if (scene.IsOpen(t)) free++;
        return free;
    }

    /// <summary>The moves label's count on the full board: every free tile judged, every free pair counted.</summary>
    [Benchmark]
    public int CountMoves() => BoardRules.CountFreePairs(GameScene.PlacesOf(scene.tiles));

    /// <summary>The game scene without its start-up and frame step: only the board runs here.</summary>
    sealed class BenchGameScene : GameScene
    {
        protected override void OnStarted() { }
        protected override void OnFrame() { }
    }
}

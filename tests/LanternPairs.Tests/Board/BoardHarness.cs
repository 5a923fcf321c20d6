using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Board;

/// <summary>
/// The game scene controller with its start-up and frame step silenced: the board tests drive
/// the loader and the rules themselves, on a scene that has nothing but a camera and the board.
/// </summary>
internal sealed class BoardOnlyGameScene : GameScene
{
    protected override void OnStarted() { }
    protected override void OnFrame() { }
}

/// <summary>
/// A headless engine on a throw-away resources folder (layouts and a tile set of tiny PNG
/// files), with a camera at the origin, the tile template and an in-memory preference store.
/// </summary>
internal sealed class BoardHarness : IDisposable
{
    public const string LayoutName = "Test";

    BoardHarness(string root, int width, int height)
    {
        Root = root;
        Host = new HeadlessHost(root, width, height);
        // The rule's verdicts are among what the tests read; the game writes them only when asked.
        Engine.Log.Detailed = true;
        Prefs = PreferenceStore.InMemory();
        Prefs.SetString(PrefKeys.Shape, LayoutName);
        Engine.SetService(Prefs);
        TilePrefab.Register(Engine);
        Engine.RegisterScene("GameScene", s =>
        {
            var cameraElement = s.CreateElement("Main Camera");
            cameraElement.Position = new Vector3(0f, 0f, -10f);
            Camera = cameraElement.AddComponent<Camera>();
            Scene = s.CreateElement("GameScene").AddComponent<BoardOnlyGameScene>();
            Scene.hints.searchOffFrame = false;
            // These tests drive the loader and the rules; nobody reads the judge's answers.
            Scene.judge.on = false;
        });
        Engine.LoadSceneNow("GameScene");
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PreferenceStore Prefs { get; }
    public Camera Camera { get; private set; } = null!;
    public GameScene Scene { get; private set; } = null!;
    public IReadOnlyList<string> Log => Engine.Log.Lines;

    /// <summary>A harness whose layout "Shapes/Test" holds <paramref name="layoutXml"/> (none: no layout)
    /// and whose tile set has a sprite for each of <paramref name="faces"/> (default: all 42).</summary>
    public static BoardHarness Create(string? layoutXml, int width = 1280, int height = 800, IEnumerable<string>? faces = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "lp-board-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Shapes"));
        if (layoutXml != null) File.WriteAllText(Path.Combine(root, "Shapes", LayoutName + ".xml"), layoutXml);
        foreach (var face in faces ?? TileFaces.Names) WriteSprite(root, "Sprites/Tileset0/" + face);
        return new BoardHarness(root, width, height);
    }

    /// <summary>A PNG file of which the engine reads only the header (the headless host decodes nothing).</summary>
    public static void WriteSprite(string root, string path)
    {
        string file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        byte[] png =
        [
            0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
            0, 0, 0, 246, 0, 0, 1, 44, 8, 6, 0, 0, 0, 0, 0, 0, 0,
        ];
        File.WriteAllBytes(file, png);
    }

    /// <summary>What the start-up does before the loader: faces, provisional camera size; then the loader.</summary>
    public TaskHandle StartLoad()
    {
        Scene.LoadSprites();
        Scene.UpdateCameraSize();
        return Scene.StartTask(Scene.LoadXML());
    }

    /// <summary>Starts the loader and runs the first frame: the board is built, the deal-in waits.</summary>
    public TaskHandle LoadUntilDealt()
    {
        var handle = StartLoad();
        Host.Step();
        return handle;
    }

    /// <summary>A view from the real tile template, resting at <paramref name="home"/>, as a tile of <paramref name="layer"/>.</summary>
    public Tile AddTile(string type, int layer, Vector3 home)
    {
        var view = Engine.Resources.LoadTemplate(TilePrefab.Path)!.Instantiate(Engine, home);
        var tile = new Tile(type, layer, view) { normal_position = home, group = Tile.GroupOf(type) };
        Scene.tiles.Add(tile);
        return tile;
    }

    public static string Xml(string body, int layers = 1) =>
        $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<set layers=\"{layers.ToString(CultureInfo.InvariantCulture)}\">\n{body}\n</set>\n";

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Board;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Audio;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The real game scene, built by its scene builder from the packed resources, without a
/// window: an in-memory preference store, a recording audio device and URL opener, English
/// texts, and two stand-in scenes for the layout chooser and the main menu. Every sound asked
/// for on the event hub is recorded.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>A long frame that every animation of the game takes in its stride (the clock caps frames at a third of a second).</summary>
    public const float Coarse = 0.1f;

    public GameHarness(string shape = "Shape0", int width = 1280, int height = 800)
    {
        Host = new HeadlessHost(ResourcesRoot, width, height);
        Engine.Log.MemoryCapacity = 4000;
        // The rule's verdicts are among what the tests read; the game writes them only when asked.
        Engine.Log.Detailed = true;
        Strings.SystemLanguage = () => "en";
        Strings.Init();
        Prefs.SetString(PrefKeys.Shape, shape);
        Engine.SetService(Prefs);
        Engine.SetService<IAudioDevice>(Audio);
        Engine.SetService<IUrlOpener>(Opener);
        GameServices.RegisterScenes(Engine);
        Engine.RegisterScene(ShapesScene.Name, s => s.CreateElement("ShapesMarker"));
        Engine.RegisterScene(MainScene.Name, s => s.CreateElement("MainMarker"));
        EventManager.OnSoundEvent += Sounds.Add;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PreferenceStore Prefs { get; } = PreferenceStore.InMemory();
    public RecordingAudioDevice Audio { get; } = new();
    public RecordingUrlOpener Opener { get; } = new();
    public List<string> Sounds { get; } = new();
    public IReadOnlyList<string> Log => Engine.Log.Lines;

    /// <summary>The game scene's controller of the moment.</summary>
    public GameScene Game => Engine.FindComponent<GameScene>() ?? throw new InvalidOperationException("no game scene");

    public Camera Camera => Camera.Main(Engine)!;

    public string? SceneName => Engine.CurrentScene?.Name;

    /// <summary>Loads the game scene and runs its first frame: start-up done, the loader waits for the frame's end.</summary>
    public GameScene Start()
    {
        Engine.LoadSceneNow(GameScene.SceneName);
        Host.Step();
        // Frames here run far faster than the clock, so a search on a worker would stretch the
        // shuffle in game time by however many frames it took.
        Game.hints.searchOffFrame = false;
        Game.judge.offFrame = false;
        // The game's budget of positions without its quarter of a second: on a busy machine the
        // time would run out first, and the mark a test reads would say unknown.
        Game.judge.budget = SolveBudget.Steps(SolveBudget.Default.MaxNodes);
        return Game;
    }

    /// <summary>Starts a game and runs until the deal-in is over and the dimming has run.</summary>
    public GameScene StartDealt()
    {
        var game = Start();
        WaitDealt();
        return game;
    }

    public void WaitDealt()
    {
        Assert.True(Host.RunUntil(() => !Game.Dealing, 100, Coarse), "the deal-in did not end");
        Host.Step(Coarse); // the dimming pass that follows the glide
        // The deal was judged on a worker before the judge was turned to the frame, on the game's
        // own budget: again, within the step, unless that gave an answer.
        if (Game.judge.Current is Clearability.Judging or Clearability.Unknown) Game.JudgeBoard();
    }

    /// <summary>
    /// Replaces the dealt board by <paramref name="places"/> (face, layer, x, y), each view made
    /// from the tile template and resting at its home, in the board order (higher layers first,
    /// the given order within a layer), refits the camera and dims the blocked tiles.
    /// </summary>
    public List<Tile> SetBoard(params (string Face, int Layer, float X, float Y)[] places)
    {
        var game = Game;
        foreach (var t in game.tiles) t.view.Destroy();
        game.hintTiles[0] = game.hintTiles[1] = null;
        var template = Engine.Resources.LoadTemplate(TilePrefab.Path)!;
        var made = new List<Tile>();
        int order = 0;
        foreach (var (face, layer, x, y) in places)
        {
            var home = new Vector3(x, y, 0f);
            var view = template.Instantiate(Engine, home);
            view.GetComponent<SpriteRenderer>()!.SortingOrder = order++;
            var tile = new Tile(face, layer, view) { normal_position = home, group = Tile.GroupOf(face), place = made.Count };
            made.Add(tile);
        }
        game.DealBoard(made);
        game.CameraAutoSize();
        game.StartTask(game.Fogging());
        return made;
    }

    /// <summary>The session's board is the board the views show: the same places in the same order, each with its tile's home, layer and face.</summary>
    public void AssertSessionFollowsBoard()
    {
        var game = Game;
        Assert.Equal(game.tiles.Select(t => t.place), game.session.Board);
        Assert.All(game.tiles, t => Assert.Equal(t.TilePlace, game.session[t.place]));
    }

    /// <summary>A screen point (pixels, bottom left) on which a tap hits <paramref name="tile"/> first and no interface control.</summary>
    public Vector2 ScreenPointOf(Tile tile)
    {
        var game = Game;
        var bounds = tile.view.GetComponent<BoxCollider2D>()!.Bounds;
        for (int i = 0; i < 25; i++)
        {
            // The centre first, then a grid over the box.
            float fx = i == 0 ? 0.5f : 0.1f + 0.2f * ((i - 1) % 5);
            float fy = i == 0 ? 0.5f : 0.1f + 0.2f * ((i - 1) / 5 % 5);
            var world = new Vector2(bounds.Min.X + fx * (bounds.Max.X - bounds.Min.X), bounds.Min.Y + fy * (bounds.Max.Y - bounds.Min.Y));
            var top = game.tiles.FirstOrDefault(t => t.view.GetComponent<BoxCollider2D>()!.Bounds.Contains(world));
            if (top != tile) continue;
            var screen = Camera.WorldToScreen(new Vector3(world, 0f));
            if (screen.X < 0 || screen.Y < 0 || screen.X > Engine.Screen.Width || screen.Y > Engine.Screen.Height) continue;
            if (IsOnControl(screen)) continue;
            return screen;
        }
        throw new InvalidOperationException($"{tile} cannot be tapped on its own");
    }

    /// <summary>The screen point of <paramref name="tile"/>'s centre, whatever lies over it (the cover of a dialog, say).</summary>
    public Vector2 ScreenPointOfWhileCovered(Tile tile)
    {
        var bounds = tile.view.GetComponent<BoxCollider2D>()!.Bounds;
        return Camera.WorldToScreen(new Vector3((bounds.Min + bounds.Max) / 2f, 0f));
    }

    /// <summary>True when a press at <paramref name="screen"/> would land on a button or slider.</summary>
    public bool IsOnControl(Vector2 screen)
    {
        for (var e = UiSystem.For(Engine).Raycast(screen); e != null; e = e.Parent)
            if (e.GetComponent<Selectable>() != null) return true;
        return false;
    }

    /// <summary>A tap on <paramref name="tile"/> through the pointer, as a player makes it.</summary>
    public void Tap(Tile tile, float delta = 1f / 60f) => Host.Tap(ScreenPointOf(tile), delta);

    /// <summary>The centre of the screen rectangle where the named control catches taps.</summary>
    public Vector2 ControlCentre(string name)
    {
        return UiSystem.TapTargets(Engine).Last(t => t.Element.Name == name).Rect.Center;
    }

    /// <summary>Takes a free pair (there must be one) straight through the scene, and lets its flight end.</summary>
    public void TouchFreePair(GameScene game)
    {
        var pair = game.SearchOpenPair();
        Assert.Equal(2, pair.Count);
        game.TouchTile(pair[0]);
        game.TouchTile(pair[1]);
        Host.Run(1.5f, Coarse);
    }

    /// <summary>Takes a free pair (there must be one) by two taps, as a player does, and lets its flight end.</summary>
    public void TapFreePair(GameScene game)
    {
        var pair = game.SearchOpenPair();
        Assert.Equal(2, pair.Count);
        Tap(pair[0]);
        Tap(pair[1]);
        Host.Run(1.5f, Coarse);
    }

    /// <summary>The last pair: a board of two free tiles of one face, both taken by taps.</summary>
    public List<Tile> TakeLastPair()
    {
        var b = SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 3f, 0f));
        Tap(b[0]);
        Tap(b[1]);
        return b;
    }

    /// <summary>
    /// Runs until the finish dialog has come up and popped in: half a second's pause, then
    /// three legs of 0.2 s in all, each noticing its end a frame later.
    /// </summary>
    public void WaitFinishDialog()
    {
        Assert.True(Host.RunUntil(() => Game.finishDialog.ActiveSelf, 200, Coarse), "the finish dialog did not come up");
        Host.Run(2f, Coarse);
    }

    public TextLabel Label(string name) => Engine.Find(name)!.GetComponent<TextLabel>()!;

    public Slider Slider(string name) => Engine.Find(name)!.GetComponent<Slider>()!;

    public void Dispose()
    {
        EventManager.OnSoundEvent -= Sounds.Add;
    }
}

using System.Numerics;
using LanternPairs.Ads;
using LanternPairs.Audio;
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;
using LanternPairs.Tests.Resources;

namespace LanternPairs.Tests.Menus;

/// <summary>
/// The game's own scenes on the packed resources, headless, with an in-memory preference
/// store and a recording analytics service. "GameScene" is an empty stand-in, so a pick in the
/// layout chooser ends in a scene switch and nothing more. Every sound and volume raised on
/// the event hub is recorded.
/// </summary>
sealed class MenuHarness : IDisposable
{
    public MenuHarness(int width = 1280, int height = 800, PreferenceStore? prefs = null)
    {
        Host = new HeadlessHost(ResourceFiles.Root, width, height);
        // The texts the tests compare with are the English ones, whatever the machine's language.
        Strings.SystemLanguage = () => "en";
        Prefs = prefs ?? PreferenceStore.InMemory();
        Engine.SetService(Prefs);
        Engine.SetService<IAnalytics>(Analytics);
        SceneCatalog.RegisterAll(Engine);
        Engine.RegisterScene("GameScene", _ => { });
        EventManager.OnSoundEvent += name => Sounds.Add(name);
        EventManager.OnSoundVolumeEvent += v => SoundVolumes.Add(v);
        EventManager.OnMusicVolumeEvent += v => MusicVolumes.Add(v);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PreferenceStore Prefs { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public List<string> Sounds { get; } = new();
    public List<float> SoundVolumes { get; } = new();
    public List<float> MusicVolumes { get; } = new();

    /// <summary>Builds <paramref name="scene"/> now; its start-up runs with the next frame.</summary>
    public void Load(string scene) => Engine.LoadSceneNow(scene);

    /// <summary>Builds the scene and runs its first frame (the start-up).</summary>
    public void Start(string scene)
    {
        Load(scene);
        Host.Step();
    }

    public T Controller<T>() where T : Controller => Engine.FindComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public Element Element(string name) => Engine.Find(name) ?? throw new InvalidOperationException("no element " + name);

    public Canvas Canvas => Element("Canvas").GetComponent<Canvas>()!;

    /// <summary>Pins the interface root's scale factor (the menu's own fit rule stops adjusting it).</summary>
    public void PinCanvasScale(float s)
    {
        Element("Canvas").GetComponent<MenuCanvasFit>()!.Enabled = false;
        Canvas.ConstantScaleFactor = s;
    }

    /// <summary>Runs until the scene has switched to <paramref name="name"/>; false when it did not within two seconds.</summary>
    public bool RunUntilScene(string name) => Host.RunUntil(() => Engine.CurrentScene?.Name == name, 120);

    /// <summary>Taps the middle of an element as the pointer would.</summary>
    public void TapOn(Element element) => Host.Tap(element.Rect!.ScreenRect.Center);

    /// <summary>Lets every entrance and the cover fade finish.</summary>
    public void Settle() => Host.Run(1.5f);

    /// <summary>Builds <paramref name="scene"/>, runs its start-up and lets its entrances finish.</summary>
    public void StartSettled(string scene)
    {
        Start(scene);
        Settle();
    }

    /// <summary>Steps the chooser until the worker has judged the whole layout folder and every thumbnail is made.</summary>
    public void ShowFolder()
    {
        var chooser = Controller<ShapesScene>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!chooser.FolderShown)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the layout folder was not shown within a minute");
            Thread.Sleep(1);
            Host.Step();
        }
        Host.Step();
    }

    /// <summary>The sprite the element's image shows.</summary>
    public static string? Shown(Element element) => element.GetComponent<Image>()!.ActiveSprite?.Name;

    /// <summary>The name of the background picture of the current scene.</summary>
    public string? BackgroundShown => Shown(Element("Background"));

    /// <summary>The expected world x of thumbnail <paramref name="i"/> of a centred row of <paramref name="n"/>.</summary>
    public float RowX(int i, int n, float width)
    {
        float b = Canvas.ScaleFactor * (width + 40f);
        return Engine.Screen.Width / 2 + b * (n - 1) * -0.5f + b * i;
    }

    public void Dispose()
    {
        ADSManager.GetInstance()?.Element.Destroy();
        SoundManager.GetInstance()?.Element.Destroy();
    }
}

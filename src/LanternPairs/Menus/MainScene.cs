using LanternPairs.Audio;
using LanternPairs.Localization;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs;

/// <summary>
/// The main menu: the chosen background and three thumbnails in a row (play, tiles, themes)
/// that drop in from above. A tap makes the thumbnail jump, fades the cover in and opens the
/// matching screen; the back key quits the game.
/// </summary>
public sealed class MainScene : Controller
{
    public const string Name = "MainScene";

    /// <summary>The screen cover, opaque when the scene starts.</summary>
    public Image fade = null!;

    /// <summary>The element that shows the background picture.</summary>
    public Element background = null!;

    /// <summary>Play, tiles, themes; each with a rectangle and a button.</summary>
    public Element[] thumbs = new Element[3];

    /// <summary>The scene that thumbnail i opens.</summary>
    public readonly string[] scenes = { ShapesScene.Name, TilesScene.Name, ThemesScene.Name };

    /// <summary>The keyboard frame over the thumbnails; set by the scene.</summary>
    public ThumbFocus? focus;

    /// <summary>The help page, opened by its button or F1; set by the scene.</summary>
    public HelpPanel? help;

    /// <summary>The language button and its list; set by the scene.</summary>
    public LanguageMenu? language;

    MenuRow row = null!;

    public TaskHandle? showCorotine => row.Entrance;
    public Orientation orientation => row.Orientation;

    protected override void OnCreated() => row = new MenuRow(this, thumbs);

    protected override void OnStarted()
    {
        Strings.Init();
        row.Place(2 * Engine.Screen.Height);

        SetTitles();

        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, SceneCommon.StoredTheme(Engine));

        EventManager.Sound("shuh");
        row.Enter(0.5f, 0.25f);
        StartTask(UIHelpers.Owned.FadeTo(fade, 1f, 0f, 0.2f));

        var prefs = Engine.RequireService<PreferenceStore>();
        EventManager.SoundVolume(prefs.GetFloat(PrefKeys.SoundVolume, PrefKeys.DefaultSoundVolume));
        EventManager.MusicVolume(prefs.GetFloat(PrefKeys.MusicVolume, PrefKeys.DefaultMusicVolume));
    }

    void SetTitles()
    {
        SetTitle("Title1", "play");
        SetTitle("Title2", "tiles");
        SetTitle("Title3", "themes");
        language?.Refresh();
    }

    void SetTitle(string labelName, string id) =>
        Engine.Find(labelName)!.GetComponent<TextLabel>()!.Text = Strings.Get(id);

    protected override void OnFrame()
    {
        if (Engine.Input.BackPressed && language is { IsOpen: true })
        {
            language.Close();
            return;
        }
        if (Engine.Input.BackPressed && help is not { IsOpen: true })
        {
            Engine.Quit();
            return;
        }

        if (row.Watch()) row.Place(Engine.Screen.Height * 0.5f);

        // The help page takes the keys and taps while it is up: its Escape closes it, not the game.
        if (help is { IsOpen: true })
        {
            if (help.CloseAsked(Engine.Input)) help.Close();
            return;
        }
        if (Engine.Input.IsKeyDown(Key.F1))
        {
            OnHelp();
            return;
        }

        row.PickByKeys(focus, () => 0, OnThumb);
    }

    /// <summary>The player picked <paramref name="picked"/>: stored, and the menu speaks it at once.</summary>
    public void OnLanguage(Language picked)
    {
        EventManager.Sound("touch");
        language?.Close();
        Languages.Choose(Engine, picked);
        SetTitles();
    }

    public void OnHelp()
    {
        if (help == null || help.IsOpen) return;
        EventManager.Sound("touch");
        help.Open();
    }

    /// <summary>Thumbnail <paramref name="i"/> jumps, the cover turns opaque, and its screen replaces the menu.</summary>
    public void OnThumb(int i)
    {
        EventManager.Sound("shuh");
        EventManager.Sound("touch");
        // The hop and the cover fade own what they move, so a second tap (or Enter pressed
        // twice) takes them over instead of holding the first one off for ever; the way out
        // that reaches an opaque cover first opens its screen.
        row.Settle();
        row.Leave(fade, scenes[i], row.Hop(i));
    }
}

using LanternPairs.Audio;
using LanternPairs.Localization;
using LanternPairs.Platform.Device;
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

    public TaskHandle? showCorotine;

    public Orientation orientation;

    /// <summary>The keyboard frame over the thumbnails; set by the scene.</summary>
    public ThumbFocus? focus;

    // The drops that the entrance started: an orientation change stops those still running.
    readonly List<TaskHandle> showMoves = new();

    // The window size seen last; see MenuRow.Resized.
    (int W, int H) screenSize;

    protected override void OnCreated()
    {
        orientation = Engine.Screen.Orientation;
        screenSize = (Engine.Screen.Width, Engine.Screen.Height);
    }

    protected override void OnStarted()
    {
        Strings.Init();
        MenuRow.Place(Engine, thumbs, 2 * Engine.Screen.Height);

        SetTitle("Title1", "play");
        SetTitle("Title2", "tiles");
        SetTitle("Title3", "themes");

        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, SceneCommon.StoredTheme(Engine));

        EventManager.Sound("shuh");
        showCorotine = StartTask(Show());
        StartTask(UIHelpers.FadeTo(fade, 1f, 0f, 0.2f));

        var prefs = Engine.RequireService<PreferenceStore>();
        EventManager.SoundVolume(prefs.GetFloat(PrefKeys.SoundVolume, PrefKeys.MenuDefaultSoundVolume));
        EventManager.MusicVolume(prefs.GetFloat(PrefKeys.MusicVolume, PrefKeys.MenuDefaultMusicVolume));
    }

    void SetTitle(string labelName, string id) =>
        Engine.Find(labelName)!.GetComponent<TextLabel>()!.Text = Strings.Get(id);

    /// <summary>The entrance: the thumbnails drop to the middle of the screen, 0.25 s apart, each in 0.5 s.</summary>
    IEnumerator<Wait> Show() => MenuRow.Show(this, thumbs, 0.5f, 0.25f, showMoves);

    protected override void OnFrame()
    {
        if (Engine.Input.BackPressed)
        {
            Engine.Quit();
            return;
        }

        bool resized = MenuRow.Resized(Engine, ref screenSize);
        var now = Engine.Screen.Orientation;
        if (now != orientation || (resized && MenuRow.EntranceRunning(showCorotine, showMoves)))
        {
            orientation = now;
            MenuRow.StopEntrance(this, ref showCorotine, showMoves);
            MenuRow.Place(Engine, thumbs, Engine.Screen.Height * 0.5f);
        }

        if (focus != null)
        {
            int picked = focus.Update(Engine.Input, thumbs, thumbs.Length, () => 0);
            if (picked >= 0) OnThumb(picked);
        }
    }

    /// <summary>Thumbnail <paramref name="i"/> jumps, the cover turns opaque, and its screen replaces the menu.</summary>
    public void OnThumb(int i)
    {
        EventManager.Sound("shuh");
        EventManager.Sound("touch");
        MenuRow.SettleForTap(this, ref showCorotine, showMoves, thumbs);
        StartTask(UIHelpers.Sequence(this,
            UIHelpers.ThumbJumpEffect(this, thumbs[i].Rect!),
            UIHelpers.FadeTo(fade, 0f, 1f, 0.2f),
            UIHelpers.RunSceneWithDelay(scenes[i], 0f)));
    }
}

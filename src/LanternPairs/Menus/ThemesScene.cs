using LanternPairs.Audio;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs;

/// <summary>
/// The background chooser: one thumbnail per theme in a row, the current one framed. A tap
/// shows the theme behind the chooser at once and stores it; every other screen shows it from
/// its next start.
/// </summary>
public sealed class ThemesScene : Controller
{
    public const string Name = "ThemesScene";

    public Image fade = null!;
    public Element border = null!;
    public Element backButton = null!;
    public Element background = null!;

    /// <summary>Thumbnail i is background theme i.</summary>
    public Element[] thumbs = new Element[5];

    public TaskHandle? showCorotine1;
    public TaskHandle? showCorotine2;

    public Orientation orientation;

    /// <summary>The keyboard frame over the thumbnails; set by the scene.</summary>
    public ThumbFocus? focus;

    // The drops and the back button's slide that the entrances started.
    readonly List<TaskHandle> showMoves = new();
    readonly List<TaskHandle> backMoves = new();

    // The window size seen last; see MenuRow.Resized.
    (int W, int H) screenSize;

    protected override void OnCreated()
    {
        orientation = Engine.Screen.Orientation;
        screenSize = (Engine.Screen.Width, Engine.Screen.Height);
    }

    int Stored => SceneCommon.StoredTheme(Engine);

    public void UpdateControllsSize() => Chooser.UpdateControllsSize(Engine, backButton);

    protected override void OnStarted()
    {
        UpdateControllsSize();
        Chooser.StartUp(Engine, thumbs, border, background, backButton, Stored);
        Chooser.Open(this, fade);
        showCorotine1 = StartTask(Show());
        showCorotine2 = StartTask(ShowBack());
    }

    /// <summary>The thumbnails drop in a little quicker than the tile sets: 0.15 s apart, each in 0.45 s.</summary>
    IEnumerator<Wait> Show() => MenuRow.Show(this, thumbs, 0.45f, 0.15f, showMoves);

    IEnumerator<Wait> ShowBack() => Chooser.ShowBack(this, backButton, backMoves);

    protected override void OnFrame()
    {
        if (Engine.Input.BackPressed) OnBack();

        Chooser.WatchScreen(this, ref orientation, ref screenSize, ref showCorotine1, ref showCorotine2, showMoves, backMoves, thumbs, backButton);
        Chooser.Keys(Engine, focus, thumbs, () => Stored, OnThumb);
    }

    /// <summary>Theme <paramref name="i"/> becomes the choice and the background at once.</summary>
    public void OnThumb(int i)
    {
        EventManager.Sound("touch");
        MenuRow.SettleForTap(this, ref showCorotine1, showMoves, thumbs);
        StartTask(UIHelpers.ThumbJumpEffect(this, thumbs[i].Rect!));
        StartTask(Chooser.BorderFade(border));
        var prefs = Engine.RequireService<PreferenceStore>();
        prefs.SetInt(PrefKeys.Background, i);
        prefs.Save();
        MenuRow.MoveBorder(border, thumbs[i]);
        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, i);
    }

    public void OnBack()
    {
        EventManager.Sound("touch");
        StartTask(Chooser.Leave(this, fade));
    }
}

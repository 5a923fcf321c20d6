using System.Numerics;
using LanternPairs.Audio;
using LanternPairs.Localization;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;
using LanternPairs.UiAnim;

namespace LanternPairs;

/// <summary>
/// What the tile-set chooser and the theme chooser share: a row of thumbnails with the current
/// choice framed, the entrance, the back button, the keyboard and the turn of the screen. Each
/// chooser says what it stores and does on a tap, and how quickly its row drops in.
/// </summary>
public abstract class Chooser : Controller
{
    public Image fade = null!;
    public Element border = null!;
    public Element backButton = null!;
    public Element background = null!;

    /// <summary>Thumbnail i is choice i.</summary>
    public Element[] thumbs;

    public TaskHandle? showCorotine1;
    public TaskHandle? showCorotine2;

    public Orientation orientation;

    /// <summary>The keyboard frame over the thumbnails; set by the scene.</summary>
    public ThumbFocus? focus;

    readonly float dropTime;
    readonly float dropGap;

    // The drops and the back button's slide that the entrances started.
    readonly List<TaskHandle> showMoves = new();
    readonly List<TaskHandle> backMoves = new();

    // The window size seen last; see MenuRow.Resized.
    (int W, int H) screenSize;

    /// <param name="choices">How many thumbnails the row has.</param>
    /// <param name="dropTime">Seconds each thumbnail takes to drop in.</param>
    /// <param name="dropGap">Seconds between the starts of two drops.</param>
    protected Chooser(int choices, float dropTime, float dropGap)
    {
        thumbs = new Element[choices];
        this.dropTime = dropTime;
        this.dropGap = dropGap;
    }

    /// <summary>The stored choice.</summary>
    protected abstract int Stored { get; }

    /// <summary>Choice <paramref name="i"/> is tapped.</summary>
    public abstract void OnThumb(int i);

    protected override void OnCreated()
    {
        orientation = Engine.Screen.Orientation;
        screenSize = (Engine.Screen.Width, Engine.Screen.Height);
    }

    /// <summary>The back button's size for the screen shape: smaller in landscape.</summary>
    public void UpdateControllsSize()
    {
        float k = Engine.Screen.Height < Engine.Screen.Width ? 0.8f : 0.9f;
        backButton.LocalScale = new Vector3(k, k, k);
    }

    /// <summary>
    /// Start-up from the border to the row above the screen: the border onto the stored choice
    /// (hidden when the stored value names no thumbnail), the stored background, the back label,
    /// the back button below the screen, the row two screens up; then the cover clears, the
    /// whoosh plays and both entrances begin.
    /// </summary>
    protected override void OnStarted()
    {
        UpdateControllsSize();

        int choice = Stored;
        if (choice >= 0 && choice < thumbs.Length) MenuRow.MoveBorder(border, thumbs[choice]);
        else border.SetActive(false);

        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, SceneCommon.StoredTheme(Engine));

        float s = MenuRow.CanvasScale(Engine);
        Engine.Find("BackLabel")!.GetComponent<TextLabel>()!.Text = Strings.Get("back");
        MenuRow.HideBelowScreen(backButton, s);

        MenuRow.Place(Engine, thumbs, 2 * Engine.Screen.Height);

        StartTask(UIHelpers.FadeTo(fade, 1f, 0f, 0.2f));
        EventManager.Sound("shuh");

        showCorotine1 = StartTask(Show());
        showCorotine2 = StartTask(ShowBack());
    }

    IEnumerator<Wait> Show() => MenuRow.Show(this, thumbs, dropTime, dropGap, showMoves);

    /// <summary>The back button's entrance: after 0.4 s it slides up over 0.5 s, not waited for.</summary>
    IEnumerator<Wait> ShowBack()
    {
        yield return Wait.Seconds(0.4f);
        backMoves.Add(StartTask(MenuRow.SlideUp(backButton, 0.5f)));
    }

    protected override void OnFrame()
    {
        if (Engine.Input.BackPressed) OnBack();
        WatchScreen();
        if (focus != null)
        {
            int picked = focus.Update(Engine.Input, thumbs, thumbs.Length, () => Stored);
            if (picked >= 0) OnThumb(picked);
        }
    }

    /// <summary>
    /// The frame's look at the screen: a new orientation ends both entrances and puts everything
    /// at its final place for the new screen, and so does a resize while an entrance still runs.
    /// </summary>
    void WatchScreen()
    {
        bool resized = MenuRow.Resized(Engine, ref screenSize);
        var now = Engine.Screen.Orientation;
        if (now == orientation
            && !(resized && (MenuRow.EntranceRunning(showCorotine1, showMoves) || MenuRow.EntranceRunning(showCorotine2, backMoves))))
            return;
        orientation = now;
        MenuRow.StopEntrance(this, ref showCorotine1, showMoves);
        MenuRow.StopEntrance(this, ref showCorotine2, backMoves);
        MenuRow.Place(Engine, thumbs, Engine.Screen.Height * 0.5f);
        UpdateControllsSize();
        MenuRow.PlaceBackButton(Engine, backButton);
    }

    /// <summary>
    /// The look of a tap: the row is put at its place first (a drop still running would undo
    /// the jump), the thumbnail jumps, and the border comes back from transparent, also on the
    /// choice it already framed.
    /// </summary>
    protected void JumpAndFadeInBorder(int i)
    {
        MenuRow.SettleForTap(this, ref showCorotine1, showMoves, thumbs);
        StartTask(UIHelpers.ThumbJumpEffect(this, thumbs[i].Rect!));
        border.SetActive(true);
        StartTask(UIHelpers.FadeTo(border.GetComponent<Image>()!, 0f, 1f, 0.15f));
    }

    /// <summary>Back to the main menu behind the cover; the choice was stored by the last tap.</summary>
    public void OnBack()
    {
        EventManager.Sound("touch");
        StartTask(UIHelpers.Sequence(this,
            UIHelpers.FadeTo(fade, 0f, 1f, 0.2f),
            UIHelpers.RunSceneWithDelay(MainScene.Name, 0f)));
    }
}

using System.Globalization;
using LanternPairs.Audio;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.UiAnim;

namespace LanternPairs;

/// <summary>
/// The tile-set chooser: one thumbnail per tile set in a row, the current one framed. A tap
/// stores the set at once, makes its thumbnail jump and moves the frame onto it; there is no
/// confirm step, back simply returns to the main menu.
/// </summary>
public sealed class TilesScene : Controller
{
    public const string Name = "TilesScene";

    public Image fade = null!;
    public Element border = null!;
    public Element backButton = null!;
    public Element background = null!;

    /// <summary>Thumbnail i is tile set i.</summary>
    public Element[] thumbs = new Element[3];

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

    int Stored => Engine.RequireService<PreferenceStore>().GetInt(PrefKeys.Tiles, PrefKeys.DefaultTiles);

    public void UpdateControllsSize() => Chooser.UpdateControllsSize(Engine, backButton);

    protected override void OnStarted()
    {
        UpdateControllsSize();
        Chooser.StartUp(Engine, thumbs, border, background, backButton, Stored);
        Chooser.Open(this, fade);
        showCorotine1 = StartTask(Show());
        showCorotine2 = StartTask(ShowBack());
    }

    /// <summary>The thumbnails drop in, 0.25 s apart, each in 0.5 s.</summary>
    IEnumerator<Wait> Show() => MenuRow.Show(this, thumbs, 0.5f, 0.25f, showMoves);

    IEnumerator<Wait> ShowBack() => Chooser.ShowBack(this, backButton, backMoves);

    protected override void OnFrame()
    {
        if (Engine.Input.BackPressed) OnBack();

        Chooser.WatchScreen(this, ref orientation, ref screenSize, ref showCorotine1, ref showCorotine2, showMoves, backMoves, thumbs, backButton);
        Chooser.Keys(Engine, focus, thumbs, () => Stored, OnThumb);
    }

    /// <summary>Tile set <paramref name="i"/> becomes the choice: stored first, then shown and reported.</summary>
    public void OnThumb(int i)
    {
        EventManager.Sound("touch");
        var prefs = Engine.RequireService<PreferenceStore>();
        prefs.SetInt(PrefKeys.Tiles, i);
        prefs.Save();
        MenuRow.SettleForTap(this, ref showCorotine1, showMoves, thumbs);
        StartTask(UIHelpers.ThumbJumpEffect(this, thumbs[i].Rect!));
        StartTask(Chooser.BorderFade(border));
        MenuRow.MoveBorder(border, thumbs[i]);
        Engine.GetService<IAnalytics>()?.CustomEvent("TILES_SELECT",
            new Dictionary<string, string> { ["id"] = i.ToString(CultureInfo.InvariantCulture) });
    }

    public void OnBack()
    {
        EventManager.Sound("touch");
        StartTask(Chooser.Leave(this, fade));
    }
}

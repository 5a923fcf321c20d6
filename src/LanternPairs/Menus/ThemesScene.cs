using LanternPairs.Audio;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Menus;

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

    /// <summary>Thumbnail i is theme i.</summary>
    public Element[] thumbs = new Element[5];

    /// <summary>The keyboard frame over the thumbnails; set by the scene.</summary>
    public ThumbFocus? focus;

    MenuRow row = null!;

    public TaskHandle? showCorotine1 => row.Entrance;
    public TaskHandle? showCorotine2 => row.BackEntrance;
    public Orientation orientation => row.Orientation;

    int Stored => SceneCommon.StoredTheme(Engine);

    protected override void OnCreated() => row = new MenuRow(this, thumbs, backButton);

    /// <summary>The thumbnails drop in a little quicker than the tile sets: 0.15 s apart, each in 0.45 s.</summary>
    protected override void OnStarted() => row.OpenChooser(fade, border, background, Stored, dropTime: 0.45f, dropGap: 0.15f);

    protected override void OnFrame() => row.ChooserFrame(focus, () => Stored, OnThumb, OnBack);

    public void UpdateControllsSize() => row.SizeBackButton();

    /// <summary>Theme <paramref name="i"/> becomes the choice and the background at once.</summary>
    public void OnThumb(int i)
    {
        EventManager.Sound("touch");
        row.HopAndFadeInBorder(i, border);
        var prefs = Engine.RequireService<PreferenceStore>();
        prefs.SetInt(PrefKeys.Background, i);
        prefs.Save();
        MenuRow.MoveBorder(border, thumbs[i]);
        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, i);
    }

    /// <summary>Back to the main menu behind the cover; the choice was stored by the last tap.</summary>
    public void OnBack() => row.Back(fade);
}

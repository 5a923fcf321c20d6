using System.Globalization;
using LanternPairs.Audio;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;

namespace LanternPairs.Menus;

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

    /// <summary>The keyboard frame over the thumbnails; set by the scene.</summary>
    public ThumbFocus? focus;

    /// <summary>The sets' names under the thumbnails, read as one row in one size; set by the scene.</summary>
    internal Scenes.LabelRow? names;

    MenuRow row = null!;

    public TaskHandle? showCorotine1 => row.Entrance;
    public TaskHandle? showCorotine2 => row.BackEntrance;
    public Orientation orientation => row.Orientation;

    int Stored => Engine.RequireService<PreferenceStore>().GetInt(PrefKeys.Tiles, PrefKeys.DefaultTiles);

    protected override void OnCreated() => row = new MenuRow(this, thumbs, backButton);

    /// <summary>The thumbnails drop in 0.25 s apart, each in 0.5 s.</summary>
    protected override void OnStarted()
    {
        row.OpenChooser(fade, border, background, Stored, dropTime: 0.5f, dropGap: 0.25f);
        names?.Apply(Engine);
    }

    protected override void OnFrame()
    {
        row.ChooserFrame(focus, () => Stored, OnThumb, OnBack);
        names?.Apply(Engine);
    }

    public void UpdateControllsSize() => row.SizeBackButton();

    /// <summary>Tile set <paramref name="i"/> becomes the choice: stored first, then shown and reported.</summary>
    public void OnThumb(int i)
    {
        EventManager.Sound("touch");
        var prefs = Engine.RequireService<PreferenceStore>();
        prefs.SetInt(PrefKeys.Tiles, i);
        prefs.Save();
        row.HopAndFadeInBorder(i, border);
        MenuRow.MoveBorder(border, thumbs[i]);
        Engine.GetService<IAnalytics>()?.CustomEvent("TILES_SELECT",
            new Dictionary<string, string> { ["id"] = i.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary>Back to the main menu behind the cover; the choice was stored by the last tap.</summary>
    public void OnBack() => row.Back(fade);
}

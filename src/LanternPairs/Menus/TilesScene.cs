using System.Globalization;
using LanternPairs.Audio;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs;

/// <summary>
/// The tile-set chooser: one thumbnail per tile set in a row, the current one framed. A tap
/// stores the set at once, makes its thumbnail jump and moves the frame onto it; there is no
/// confirm step, back simply returns to the main menu.
/// </summary>
public sealed class TilesScene : Chooser
{
    public const string Name = "TilesScene";

    /// <summary>The thumbnails drop in 0.25 s apart, each in 0.5 s.</summary>
    public TilesScene() : base(choices: 3, dropTime: 0.5f, dropGap: 0.25f) { }

    protected override int Stored => Engine.RequireService<PreferenceStore>().GetInt(PrefKeys.Tiles, PrefKeys.DefaultTiles);

    /// <summary>Tile set <paramref name="i"/> becomes the choice: stored first, then shown and reported.</summary>
    public override void OnThumb(int i)
    {
        EventManager.Sound("touch");
        var prefs = Engine.RequireService<PreferenceStore>();
        prefs.SetInt(PrefKeys.Tiles, i);
        prefs.Save();
        JumpAndFadeInBorder(i);
        MenuRow.MoveBorder(border, thumbs[i]);
        Engine.GetService<IAnalytics>()?.CustomEvent("TILES_SELECT",
            new Dictionary<string, string> { ["id"] = i.ToString(CultureInfo.InvariantCulture) });
    }
}

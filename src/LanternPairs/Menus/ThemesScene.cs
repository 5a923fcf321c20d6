using LanternPairs.Audio;
using LanternPairs.Platform.Storage;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs;

/// <summary>
/// The background chooser: one thumbnail per theme in a row, the current one framed. A tap
/// shows the theme behind the chooser at once and stores it; every other screen shows it from
/// its next start.
/// </summary>
public sealed class ThemesScene : Chooser
{
    public const string Name = "ThemesScene";

    /// <summary>The thumbnails drop in a little quicker than the tile sets: 0.15 s apart, each in 0.45 s.</summary>
    public ThemesScene() : base(choices: 5, dropTime: 0.45f, dropGap: 0.15f) { }

    protected override int Stored => SceneCommon.StoredTheme(Engine);

    /// <summary>Theme <paramref name="i"/> becomes the choice and the background at once.</summary>
    public override void OnThumb(int i)
    {
        EventManager.Sound("touch");
        JumpAndFadeInBorder(i);
        var prefs = Engine.RequireService<PreferenceStore>();
        prefs.SetInt(PrefKeys.Background, i);
        prefs.Save();
        MenuRow.MoveBorder(border, thumbs[i]);
        SceneCommon.SetBackground(Engine, background.GetComponent<Image>()!, i);
    }
}

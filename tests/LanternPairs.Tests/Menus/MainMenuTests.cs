/*
 * Drives the main menu from its start-up to the scene switch and checks what it shows, raises and
 * stores. MenuHarness records the sounds and volumes raised on the event hub and counts saves, so
 * tests compare those records before and after a tap or key. Tests that need a resting menu use
 * StartSettled; the back key test uses Start, to catch the entrance under way.
 */
using LanternPairs.Audio;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void First_start_on_an_empty_store_shows_theme_0_and_raises_full_effects_and_half_music()
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);

        Assert.Equal("theme0", h.BackgroundShown);
        // Comparing whole lists also proves that each volume is raised exactly once.
        Assert.Equal(new[] { 1f }, h.SoundVolumes);
        Assert.Equal(new[] { 0.5f }, h.MusicVolumes);
        // The kept sound manager, built by this very scene, took them.
        var sound = SoundManager.GetInstance()!;
        Assert.Equal(1f, sound.audioSound!.Volume);
        Assert.Equal(0.5f, sound.audioMusic!.Volume);
        Assert.Equal(new[] { "Play", "Tiles", "Themes" }, new[] { "Title1", "Title2", "Title3" }.Select(n => h.Element(n).GetComponent<TextLabel>()!.Text));
        Assert.Equal("shuh", Assert.Single(h.Sounds));
        Assert.Equal(0f, h.Element("Fade").GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void Stored_volumes_and_theme_are_applied_at_start()
    {
        using var h = new MenuHarness();
        h.Prefs.SetFloat(PrefKeys.SoundVolume, 0.25f);
        // A stored 0 must survive as silence and not be taken for a missing value, which would
        // give 0.5.
        h.Prefs.SetFloat(PrefKeys.MusicVolume, 0f);
        h.Prefs.SetInt(PrefKeys.Background, 4);
        h.StartSettled(MainScene.Name);

        Assert.Equal("theme4", h.BackgroundShown);
        Assert.Equal(new[] { 0.25f }, h.SoundVolumes);
        Assert.Equal(new[] { 0f }, h.MusicVolumes);
    }

    [Fact]
    public void Every_start_of_the_menu_reloads_the_string_table()
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);
        // Spoils the table in memory, so the title can only read "Play" again if the second start
        // loads it anew.
        LanternPairs.Localization.Strings.hash!["play"] = "changed in memory";
        h.Engine.LoadSceneNow(MainScene.Name);
        h.Host.Step();
        Assert.Equal("Play", h.Element("Title1").GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(0, "ShapesScene")]
    [InlineData(1, "TilesScene")]
    [InlineData(2, "ThemesScene")]
    public void A_tap_jumps_the_thumbnail_covers_the_screen_and_opens_its_screen_storing_nothing(int index, string scene)
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);
        var menu = h.Controller<MainScene>();
        var rest = menu.thumbs[index].Rect!.AnchoredPosition;
        h.Sounds.Clear();
        // Taken after start-up, so only saves caused by the tap would change the count.
        int saves = h.Prefs.SaveCount;

        h.TapOn(menu.thumbs[index]);
        Assert.Equal(new[] { "shuh", "touch" }, h.Sounds);
        float highest = rest.Y;
        // Held from before the switch, because the cover's alpha is read once the next scene is
        // current.
        var fade = menu.fade;
        // Samples the height for at most 12 frames and stops when the scene changes, since the
        // jump is a passing peak that the end position would not show.
        for (int i = 0; i < 12 && h.Engine.CurrentScene!.Name == MainScene.Name; i++)
        {
            highest = MathF.Max(highest, menu.thumbs[index].Rect!.AnchoredPosition.Y);
            h.Host.Step();
        }
        Assert.True(highest > rest.Y + 6f, "the thumbnail did not jump");
        Assert.True(h.RunUntilScene(scene));
        Assert.Equal(saves, h.Prefs.SaveCount);
        Assert.Equal(1f, fade.Color.A);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(2f, false)]
    [InlineData(2f, true)]
    public void The_back_key_quits_at_once_also_during_the_entrance_or_a_switch(float after, bool switching)
    {
        using var h = new MenuHarness();
        h.Start(MainScene.Name);
        h.Host.Run(after);
        // Starts a switch to the tiles screen first, so Escape arrives while that switch is
        // pending.
        if (switching) h.Controller<MainScene>().OnThumb(1);
        h.Host.PressKey(Key.Escape);
        Assert.True(h.Host.QuitCalled);
    }

    /// <summary>
    /// The first key, Enter included, only reveals the frame on thumbnail 0. Right, Left and four
    /// more Rights therefore give 0, 0, 1, 2, 2, 2: the focus stops at the ends. Up and Down leave
    /// it at 0 in this row.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 0)]
    [InlineData(new[] { Key.Right, Key.Right }, 1)]
    [InlineData(new[] { Key.Enter, Key.Right, Key.Right }, 2)]
    [InlineData(new[] { Key.Right, Key.Left, Key.Right, Key.Right, Key.Right, Key.Right }, 2)]
    [InlineData(new[] { Key.Down, Key.Up, Key.Down }, 0)]
    public void Arrows_move_a_visible_focus_and_Enter_opens_the_focused_screen(Key[] keys, int focused)
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);
        var menu = h.Controller<MainScene>();
        Assert.False(menu.focus!.Frame.ActiveInHierarchy);

        foreach (var key in keys) h.Host.PressKey(key);
        Assert.True(menu.focus.Frame.ActiveInHierarchy);
        // The frame is a child of the focused thumbnail, so its parent tells where the focus is.
        Assert.Same(menu.thumbs[focused], menu.focus.Frame.Parent);
        Assert.Equal(MainScene.Name, h.Engine.CurrentScene!.Name);

        h.Host.PressKey(Key.Enter);
        Assert.True(h.RunUntilScene(menu.scenes[focused]));
    }
}

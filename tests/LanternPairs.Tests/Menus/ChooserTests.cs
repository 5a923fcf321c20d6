/*
 * Tests the two chooser screens, tile sets and themes, through a menu harness that starts a scene,
 * taps, presses keys and records preferences, sounds and analytics. Static helpers hide which of
 * the two controllers is running, so one test body can serve both. Most tests settle the scene,
 * act on a thumbnail, and then check the stored index, the number of saves and the thumbnail that
 * holds the border. Where the choosers differ, in analytics and in the background, each has its
 * own test.
 */
using System.Numerics;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Menus;

/// <summary>The tile-set and theme choosers, side by side where they behave alike.</summary>
public class ChooserTests
{
    public static TheoryData<string> Choosers => new() { TilesScene.Name, ThemesScene.Name };

    /// <summary>
    /// Goes by the scene that is current at the moment of the call, and takes anything but the tile
    /// chooser for the theme chooser. Call it only while one of the two is open.
    /// </summary>
    static Element[] Thumbs(MenuHarness h) =>
        h.Engine.CurrentScene!.Name == TilesScene.Name ? h.Controller<TilesScene>().thumbs : h.Controller<ThemesScene>().thumbs;

    static Element Border(MenuHarness h) =>
        h.Engine.CurrentScene!.Name == TilesScene.Name ? h.Controller<TilesScene>().border : h.Controller<ThemesScene>().border;

    static Element BackButton(MenuHarness h) =>
        h.Engine.CurrentScene!.Name == TilesScene.Name ? h.Controller<TilesScene>().backButton : h.Controller<ThemesScene>().backButton;

    /// <summary>
    /// The theme index is stored under the Background key.
    /// </summary>
    static string KeyOf(string scene) => scene == TilesScene.Name ? PrefKeys.Tiles : PrefKeys.Background;

    [Theory]
    [MemberData(nameof(Choosers))]
    public void Empty_store_frames_thumbnail_0_on_theme_0(string scene)
    {
        using var h = new MenuHarness();
        h.StartSettled(scene);
        // The border is re-parented to the thumbnail it frames, so its parent tells which choice
        // is current.
        Assert.Same(Thumbs(h)[0], Border(h).Parent);
        Assert.Equal(Thumbs(h)[0].Position, Border(h).Position);
        Assert.Equal("theme0", h.BackgroundShown);
        Assert.Equal("Back", h.Element("BackLabel").GetComponent<TextLabel>()!.Text);
        Assert.Equal("shuh", Assert.Single(h.Sounds));
    }

    [Theory]
    [InlineData("TilesScene", 3)]
    [InlineData("ThemesScene", 5)]
    public void One_thumbnail_per_packed_choice(string scene, int count)
    {
        using var h = new MenuHarness();
        h.StartSettled(scene);
        var resources = h.Engine.Resources;
        // A tile set counts as packed when its folder holds at least one sprite, a theme when its
        // single background sprite loads.
        bool Packed(int i) => scene == TilesScene.Name
            ? resources.LoadAllSprites("Sprites/Tileset" + i).Count > 0
            : resources.LoadSprite("UI/Backgrounds/theme" + i) != null;
        Assert.Equal(count, Thumbs(h).Length);
        Assert.All(Enumerable.Range(0, count), i => Assert.True(Packed(i), "choice " + i + " is not packed"));
        // The index just past the end must be absent. With 3 tile sets, 0 to 2 exist and 3 does
        // not, so packing another set without a thumbnail fails here.
        Assert.False(Packed(count));
    }

    [Fact]
    public void Tapping_theme_3_stores_and_saves_it_and_shows_it_at_once_and_on_every_screen_after()
    {
        using var h = new MenuHarness();
        h.StartSettled(ThemesScene.Name);
        // Taken after the start, so the difference counts only what the tap saves.
        int saves = h.Prefs.SaveCount;

        h.TapOn(Thumbs(h)[3]);
        Assert.Equal(3, h.Prefs.GetInt(PrefKeys.Background, -1));
        Assert.Equal(saves + 1, h.Prefs.SaveCount);
        Assert.Equal("theme3", h.BackgroundShown);
        // Unlike a tile set, a theme is picked without an analytics event.
        Assert.Empty(h.Analytics.Events);

        // The theme chooser has to come last, because the border check after the loop reads the
        // controller of the scene then open.
        foreach (var scene in new[] { MainScene.Name, ShapesScene.Name, TilesScene.Name, ThemesScene.Name })
        {
            h.Start(scene);
            Assert.Equal("theme3", h.BackgroundShown);
        }
        Assert.Same(Thumbs(h)[3], Border(h).Parent);
    }

    [Fact]
    public void Tapping_tile_set_2_stores_saves_and_reports_it_and_leaves_the_background_alone()
    {
        using var h = new MenuHarness();
        // Theme 1 rather than 0, so a background that was wrongly reset to the default would be
        // noticed.
        h.Prefs.SetInt(PrefKeys.Background, 1);
        h.StartSettled(TilesScene.Name);
        int saves = h.Prefs.SaveCount;
        // Drops the sounds of the entrance so that only the tap's sound is counted.
        h.Sounds.Clear();

        h.TapOn(Thumbs(h)[2]);
        Assert.Equal(2, h.Prefs.GetInt(PrefKeys.Tiles, -1));
        Assert.Equal(saves + 1, h.Prefs.SaveCount);
        var e = Assert.Single(h.Analytics.Events);
        Assert.Equal("TILES_SELECT", e.Name);
        Assert.Equal(new Dictionary<string, string> { ["id"] = "2" }, e.Parameters);
        Assert.Equal("theme1", h.BackgroundShown);
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Background, -1));
        Assert.Equal("touch", Assert.Single(h.Sounds));
        Assert.Same(Thumbs(h)[2], Border(h).Parent);
    }

    [Theory]
    [MemberData(nameof(Choosers))]
    public void Two_quick_taps_end_on_the_second(string scene)
    {
        using var h = new MenuHarness();
        h.StartSettled(scene);
        var thumbs = Thumbs(h);
        h.TapOn(thumbs[1]);
        // Tapped without running time in between, so the second choice has to take over from
        // effects the first one started.
        h.TapOn(thumbs[2]);
        h.Host.Run(0.5f);
        Assert.Equal(2, h.Prefs.GetInt(KeyOf(scene), -1));
        Assert.Same(thumbs[2], Border(h).Parent);
        Assert.Equal(thumbs[2].Position, Border(h).Position);
        Assert.Equal(1f, Border(h).GetComponent<Image>()!.Color.A);
        // Both jumps ended where they began.
        Assert.Equal(thumbs[1].Rect!.AnchoredPosition.Y, thumbs[0].Rect!.AnchoredPosition.Y);
        // Thumbnail 0 was not tapped, so its height serves as the resting height of the row.
        Assert.Equal(thumbs[2].Rect!.AnchoredPosition.Y, thumbs[0].Rect!.AnchoredPosition.Y);
    }

    [Theory]
    [MemberData(nameof(Choosers))]
    public void Tapping_the_current_choice_stores_it_again_and_fades_the_border_in_from_clear(string scene)
    {
        using var h = new MenuHarness();
        h.StartSettled(scene);
        int saves = h.Prefs.SaveCount;
        var border = Border(h).GetComponent<Image>()!;
        var thumb = Thumbs(h)[0];
        var rest = thumb.Rect!.AnchoredPosition;

        h.TapOn(thumb);
        // The fade starts again from clear even though the border already sits on this thumbnail.
        Assert.Equal(0f, border.Color.A);
        Assert.Equal(0, h.Prefs.GetInt(KeyOf(scene), -1));
        Assert.Equal(saves + 1, h.Prefs.SaveCount);
        // One short step lands in the middle of the jump; after the longer run below the thumbnail
        // must be back exactly where it was.
        h.Host.Step(0.05f);
        Assert.True(thumb.Rect.AnchoredPosition.Y > rest.Y, "the thumbnail did not jump");
        h.Host.Run(0.4f);
        Assert.Equal(1f, border.Color.A);
        Assert.Equal(rest, thumb.Rect.AnchoredPosition);
    }

    /// <summary>
    /// One index lies past the three tile sets and the other is negative. Neither is clamped to a
    /// nearby thumbnail.
    /// </summary>
    [Theory]
    [InlineData("TilesScene", 7)]
    [InlineData("ThemesScene", -1)]
    public void A_stored_choice_that_names_no_thumbnail_frames_nothing_until_a_tap(string scene, int stored)
    {
        using var h = new MenuHarness();
        h.Prefs.SetInt(KeyOf(scene), stored);
        h.StartSettled(scene);
        Assert.False(Border(h).ActiveInHierarchy);
        h.TapOn(Thumbs(h)[1]);
        h.Host.Run(0.3f);
        Assert.True(Border(h).ActiveInHierarchy);
        Assert.Same(Thumbs(h)[1], Border(h).Parent);
    }

    [Theory]
    [InlineData("TilesScene", false)]
    [InlineData("TilesScene", true)]
    [InlineData("ThemesScene", false)]
    [InlineData("ThemesScene", true)]
    public void Back_by_button_or_key_returns_to_the_main_menu_storing_nothing(string scene, bool key)
    {
        using var h = new MenuHarness();
        h.StartSettled(scene);
        h.Sounds.Clear();
        if (key) h.Host.PressKey(Key.Escape);
        else h.TapOn(BackButton(h));
        Assert.Equal("touch", Assert.Single(h.Sounds));
        Assert.True(h.RunUntilScene(MainScene.Name));
        // The store is new with the harness, so zero covers the start of the scene as well as the
        // way back.
        Assert.Equal(0, h.Prefs.SaveCount);
    }

    /// <summary>
    /// Only a screen wider than it is high gets 0.8; the square one counts with the upright one and
    /// gets 0.9.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.8f)]
    [InlineData(1080, 1920, 0.9f)]
    [InlineData(1000, 1000, 0.9f)]
    public void The_back_button_is_sized_for_the_screen_shape(int w, int h0, float scale)
    {
        foreach (var scene in new[] { TilesScene.Name, ThemesScene.Name })
        {
            using var h = new MenuHarness(w, h0);
            h.StartSettled(scene);
            Assert.Equal(new Vector3(scale, scale, scale), BackButton(h).LocalScale);
            // The button sits at the middle of the bottom edge, for example at (960, 0) on a 1920
            // wide screen.
            Assert.Equal(new Vector3(w * 0.5f, 0f, 0f), BackButton(h).Position);
        }
    }

    /// <summary>
    /// The first key only shows the frame on the stored choice. From 2, Left Left Enter therefore
    /// moves once and picks 1. Six Rights from 0 make five moves, 1, 2, 3, 4 and 4 again, since the
    /// row stops at its end instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("TilesScene", 2, new[] { Key.Left }, 2)]
    [InlineData("TilesScene", 2, new[] { Key.Left, Key.Left, Key.Enter }, 1)]
    [InlineData("ThemesScene", 0, new[] { Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Right, Key.Enter }, 4)]
    [InlineData("ThemesScene", 3, new[] { Key.Enter, Key.Enter }, 3)]
    public void Arrows_start_from_the_current_choice_and_Enter_picks(string scene, int stored, Key[] keys, int expected)
    {
        using var h = new MenuHarness();
        h.Prefs.SetInt(KeyOf(scene), stored);
        h.StartSettled(scene);
        foreach (var k in keys) h.Host.PressKey(k);
        h.Host.Run(0.3f);
        Assert.Same(Thumbs(h)[expected], h.Engine.Find("KeyFocus")!.Parent);
        // In the case without Enter the expected index equals the stored one, so this shows that
        // moving the frame stores nothing.
        Assert.Equal(expected, h.Prefs.GetInt(KeyOf(scene), -1));
        bool picked = keys[^1] == Key.Enter;
        Assert.Equal(picked ? 1 : 0, h.Prefs.SaveCount);
        // The border marks the stored choice and the key frame the candidate; they part until
        // Enter picks.
        Assert.Same(Thumbs(h)[picked ? expected : stored], Border(h).Parent);
    }
}

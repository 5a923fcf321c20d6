/*
 * Activates the same thumbnail twice, by tap or by Enter, with a varying number of frames in
 * between, and checks how each menu screen ends up. The main menu and the layout chooser must
 * still open their target; the tile and theme choosers must stay open with the thumbnail back at
 * rest. Two further tests disturb a tap in other ways: a resize during the hop, and a double tap
 * while the entrance is still running. Task and owner counts are used to show that nothing is left
 * over.
 */
using System.Numerics;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Menus;

/// <summary>
/// A thumbnail tapped twice, or Enter pressed twice, a few frames apart: a hop, a cover fade
/// or a way out that is still running when the second one starts. Every screen must still
/// open what was asked for or come to rest, with nothing left running.
/// </summary>
public class DoubleActivationTests
{
    public enum Via { Tap, Enter }

    /// <summary>
    /// Four scenes, two ways and six gaps make 48 cases. A gap of 0 sends the second activation
    /// with no extra frame after the first.
    /// </summary>
    public static TheoryData<string, Via, int> Cases()
    {
        var data = new TheoryData<string, Via, int>();
        foreach (var scene in new[] { MainScene.Name, ShapesScene.Name, TilesScene.Name, ThemesScene.Name })
            foreach (var via in new[] { Via.Tap, Via.Enter })
                foreach (int frames in new[] { 0, 1, 3, 5, 8, 12 })
                    data.Add(scene, via, frames);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_double_activation_opens_its_screen_or_settles_its_thumbnail(string scene, Via via, int framesBetween)
    {
        using var h = new MenuHarness();
        h.StartSettled(scene);
        // Taken before anything is activated, because the scene may be replaced; the task count at
        // the end is then that of the controller left behind.
        var controller = (Controller)h.Engine.CurrentScene!.Roots.Select(r => r.GetComponent<Controller>()).First(c => c != null)!;
        var thumb = Target(h, scene);
        // The scene has settled, so this is the true resting place to compare with later.
        var rest = thumb.Rect!.AnchoredPosition;

        if (via == Via.Enter)
        {
            // The first key only shows the keyboard frame; Right moves it onto the target
            // (the layout chooser's frame starts on the first layout in sight, its target).
            h.Host.PressKey(Key.Enter);
            if (scene != ShapesScene.Name) h.Host.PressKey(Key.Right);
        }
        Activate(h, via, thumb);
        for (int i = 0; i < framesBetween; i++) h.Host.Step();
        Activate(h, via, thumb);

        switch (scene)
        {
            case "MainScene":
                Assert.True(h.RunUntilScene(TilesScene.Name), "the main menu never opened the tile-set chooser");
                break;
            case "ShapesScene":
                Assert.True(h.RunUntilScene("GameScene"), "the layout chooser never opened the game");
                // The second activation must not disturb the stored layout: the thumbnail named
                // "0" stores "Shape0".
                Assert.Equal("Shape0", h.Prefs.GetString(PrefKeys.Shape, ""));
                break;
            default:
                h.Host.Run(1f);
                Assert.Equal(scene, h.Engine.CurrentScene!.Name);
                Assert.Equal(rest, thumb.Rect!.AnchoredPosition);
                // Both choosers use the thumbnail at index 1 as target, so 1 is the value stored,
                // under a key that depends on the scene.
                Assert.Equal(1, h.Prefs.GetInt(scene == TilesScene.Name ? PrefKeys.Tiles : PrefKeys.Background, -1));
                Assert.Equal(1f, h.Element("Border").GetComponent<Image>()!.Color.A);
                break;
        }
        Assert.Equal(0, controller.Tasks.Count);
        // Owners are counted engine-wide, so the check is limited to the two choosers that stay
        // open; elsewhere a newly opened scene is running by now.
        if (scene is "TilesScene" or "ThemesScene") Assert.Equal(0, h.Engine.Owners.Count);
    }

    /// <summary>
    /// Index 1 in the main menu is the way to the tile-set chooser. The layout chooser falls to the
    /// default arm, where the thumbnail is found by its element name.
    /// </summary>
    static Element Target(MenuHarness h, string scene) => scene switch
    {
        "MainScene" => h.Controller<MainScene>().thumbs[1],
        "TilesScene" => h.Controller<TilesScene>().thumbs[1],
        "ThemesScene" => h.Controller<ThemesScene>().thumbs[1],
        _ => h.Element("0"),
    };

    static void Activate(MenuHarness h, Via via, Element thumb)
    {
        if (via == Via.Tap) h.TapOn(thumb);
        else h.Host.PressKey(Key.Enter);
    }

    /// <summary>
    /// The resize takes effect in the step numbered by frames: with 1 no step comes before it, with
    /// 6 five do.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_resize_during_the_hop_of_a_tap_still_opens_its_screen(int frames)
    {
        using var h = new MenuHarness();
        h.StartSettled(MainScene.Name);
        var menu = h.Controller<MainScene>();
        // Thumbnail 2 leads to the theme chooser, which the last assertion waits for.
        h.TapOn(menu.thumbs[2]);
        for (int i = 1; i < frames; i++) h.Host.Step();
        h.Host.SetScreenSize(800, 1280);
        h.Host.Step();
        Assert.True(h.RunUntilScene(ThemesScene.Name), "the tap was lost with its hop");
    }

    /// <summary>
    /// The delays are in seconds after an unsettled start, so that the taps arrive while the
    /// thumbnails are still coming in.
    /// </summary>
    [Theory]
    [InlineData(MainScene.Name, 0.05f)]
    [InlineData(TilesScene.Name, 0.3f)]
    [InlineData(ThemesScene.Name, 0.2f)]
    public void A_double_tap_during_the_entrance_settles_the_row_at_its_place(string scene, float after)
    {
        using var h = new MenuHarness();
        h.Start(scene);
        h.Host.Run(after);
        var thumb = Target(h, scene);
        h.TapOn(thumb);
        h.Host.Step();
        h.TapOn(thumb);
        if (scene == MainScene.Name)
        {
            // The main menu is left at this point, so there is no row whose place could be
            // checked.
            Assert.True(h.RunUntilScene(TilesScene.Name));
            return;
        }
        h.Host.Run(1.5f);
        // An entrance and a hop that both move the thumbnail could leave it off its line; it has
        // to end at half the screen height, to three decimals.
        Assert.Equal(h.Engine.Screen.Height * 0.5f, thumb.Position.Y, 3);
        Assert.Equal(0, h.Engine.Owners.Count);
        // The horizontal place depends on how many thumbnails share the row, three tile sets or
        // five themes.
        Assert.Equal(h.RowX(1, scene == TilesScene.Name ? 3 : 5, thumb.Rect!.Width), thumb.Position.X, 3);
    }
}

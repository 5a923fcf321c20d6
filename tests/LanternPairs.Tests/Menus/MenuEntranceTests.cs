/*
 * Pins down the menu entrances by running real scenes headlessly and comparing element positions
 * with hand-worked numbers. Each test builds its own MenuHarness, loads a scene, advances the
 * clock with Step or Run, and reads positions in pixels with y growing upwards from the bottom
 * edge. Thumbs and BackButton fetch the animated elements from whichever scene is current, so one
 * test body can serve several scenes. Loading only builds a scene and the next frame runs its
 * start-up, so anything that must affect the starting positions has to happen between the two.
 */
using System.Numerics;
using LanternPairs.Menus;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Menus;

/// <summary>The drops of the rows, the slide of the back buttons, and what an orientation change does to them.</summary>
public class MenuEntranceTests
{
    /// <summary>
    /// Timing tests step at this length, finer than a sixtieth of a second, so a start or arrival
    /// is located to about 8 ms. Their upper tolerance of 2.5 frames is about 21 ms.
    /// </summary>
    const float Frame = 1f / 120f;

    /// <summary>
    /// ShapesScene is left out because Thumbs has no row to return for it.
    /// </summary>
    public static TheoryData<string> RowScenes => new() { MainScene.Name, TilesScene.Name, ThemesScene.Name };

    /// <summary>
    /// Scenes other than the first two fall through to ThemesScene, so calling this with
    /// ShapesScene loaded throws from Controller instead of returning an empty row.
    /// </summary>
    static Element[] Thumbs(MenuHarness h) => h.Engine.CurrentScene!.Name switch
    {
        "MainScene" => h.Controller<MainScene>().thumbs,
        "TilesScene" => h.Controller<TilesScene>().thumbs,
        _ => h.Controller<ThemesScene>().thumbs,
    };

    /// <summary>
    /// Null means the scene has no back button here, as for MainScene; tests that include that
    /// scene must check before using the result.
    /// </summary>
    static Element? BackButton(MenuHarness h) => h.Engine.CurrentScene!.Name switch
    {
        "TilesScene" => h.Controller<TilesScene>().backButton,
        "ThemesScene" => h.Controller<ThemesScene>().backButton,
        "ShapesScene" => h.Controller<ShapesScene>().backButton,
        _ => null,
    };

    /// <summary>
    /// At scale 1 neighbours stand a width plus 40 apart, centred on x 540. For TilesScene that is
    /// 300 + 40 = 340, giving 200, 540 and 880; for ThemesScene 240, giving 60 up to 1020. Only y
    /// changes during the drop, from 2 * 1920 = 3840 to 1920 / 2 = 960.
    /// </summary>
    [Theory]
    [InlineData("TilesScene", 300f, new[] { 200f, 540f, 880f })]
    [InlineData("ThemesScene", 200f, new[] { 60f, 300f, 540f, 780f, 1020f })]
    public void On_1080x1920_at_scale_1_the_row_starts_two_screens_up_and_ends_in_the_middle(string scene, float width, float[] xs)
    {
        using var h = new MenuHarness(1080, 1920);
        h.Load(scene);
        // Must come after Load, which creates the canvas, and before the first Step, whose
        // start-up places the row using the scale.
        h.PinCanvasScale(1f);
        h.Host.Step();
        var thumbs = Thumbs(h);
        Assert.Equal(width, thumbs[0].Rect!.Width);
        Assert.Equal(xs, thumbs.Select(t => t.Position.X));
        Assert.All(thumbs, t => Assert.Equal(3840f, t.Position.Y));

        h.Settle();
        Assert.Equal(xs, thumbs.Select(t => t.Position.X));
        Assert.All(thumbs, t => Assert.Equal(960f, t.Position.Y));
    }

    /// <summary>
    /// The resting middle card is at 960 - 5 = 955, with its neighbours 410 above and below at 1365
    /// and 545. Each card starts 2880 higher, which is the same distance a row falls (3840 to 960),
    /// so 1365 starts at 4245.
    /// </summary>
    [Fact]
    public void On_1080x1920_at_scale_1_the_main_menu_drops_in_as_a_column_under_its_title()
    {
        using var h = new MenuHarness(1080, 1920);
        h.Load(MainScene.Name);
        h.PinCanvasScale(1f);
        h.Host.Step();
        var thumbs = Thumbs(h);
        Assert.True(h.Controller<MainScene>().InColumn);
        Assert.All(thumbs, t => Assert.Equal(540f, t.Position.X));
        // The column's middle stands 5 units under the screen's, a card and its title 410 units apart.
        Assert.Equal(new[] { 4245f, 3835f, 3425f }, thumbs.Select(t => t.Position.Y));

        h.Settle();
        Assert.All(thumbs, t => Assert.Equal(540f, t.Position.X));
        Assert.Equal(new[] { 1365f, 955f, 545f }, thumbs.Select(t => t.Position.Y));
        var title = h.Element("GameTitleRibbon").Rect!.ScreenRect;
        var top = thumbs[0].Rect!.ScreenRect;
        var lowest = h.Element("Title3Plate").Rect!.ScreenRect;
        var daily = h.Element("DailyCard").Rect!.ScreenRect;
        Assert.True(title.Y > top.YMax, $"the title {title} over the first card {top}");
        Assert.True(lowest.Y > daily.YMax, $"the last title {lowest} clear of the daily card {daily}");
        Assert.True(daily.Y >= 0f, "the daily card stays on the screen");
        foreach (var corner in new[] { "ButtonHelp", "ButtonLanguage" })
        {
            var r = h.Element(corner).Rect!.ScreenRect;
            // Two rectangles are clear of each other when they are separated on at least one axis;
            // touching edges count as apart.
            bool apart = r.XMax <= title.X || r.X >= title.XMax || r.YMax <= title.Y || r.Y >= title.YMax;
            Assert.True(apart, $"the title {title} runs into {corner} {r}");
        }
    }

    [Theory]
    [InlineData(800, 1000, false)] // portrait, but too low for the column: the row as before
    [InlineData(800, 1280, true)]
    [InlineData(480, 800, true)]
    [InlineData(1280, 800, false)]
    public void The_main_menu_stands_in_a_column_only_where_the_window_is_tall_enough(int width, int height, bool column)
    {
        using var h = new MenuHarness(width, height);
        h.StartSettled(MainScene.Name);
        Assert.Equal(column, h.Controller<MainScene>().InColumn);
        var rects = Thumbs(h).Select(t => t.Rect!.ScreenRect).ToArray();
        Assert.All(rects, r => Assert.True(r.X >= 0f && r.XMax <= width && r.Y >= 0f && r.YMax <= height, $"{r} off a {width}x{height} screen"));
        // Cards are indexed from the top down, so each later card must end strictly below the
        // bottom edge of the one before it.
        if (column)
            for (int i = 1; i < rects.Length; i++) Assert.True(rects[i].YMax < rects[i - 1].Y, "one above the other");
    }

    /// <summary>
    /// Card i should leave at i * interval and land moveTime later. For ThemesScene the fifth card
    /// leaves at 4 * 0.15 = 0.6 s and lands at 1.05 s, well inside the 240 frames (2 s) that are
    /// sampled.
    /// </summary>
    [Theory]
    [InlineData("MainScene", 0.5f, 0.25f)]
    [InlineData("TilesScene", 0.5f, 0.25f)]
    [InlineData("ThemesScene", 0.45f, 0.15f)]
    public void Each_thumbnail_drops_in_its_move_time_the_next_one_an_interval_later(string scene, float moveTime, float interval)
    {
        using var h = new MenuHarness();
        h.Start(scene);
        var thumbs = Thumbs(h);
        // Time zero is taken after the start-up frame, because the moves are launched there and
        // not at Load.
        double t0 = h.Engine.Clock.Time;
        float top = 2 * h.Engine.Screen.Height, middle = h.Engine.Screen.Height / 2;
        var left = new double?[thumbs.Length];
        var arrived = new double?[thumbs.Length];
        for (int f = 0; f < 240; f++)
        {
            double t = h.Engine.Clock.Time - t0;
            for (int i = 0; i < thumbs.Length; i++)
            {
                float y = thumbs[i].Position.Y;
                // Only the first frame that meets the condition is kept. Arrival is tested with
                // exact equality, so a move has to finish by writing its precise end value; a near
                // miss leaves null and the test fails at the Value read.
                if (left[i] == null && y < top) left[i] = t;
                if (arrived[i] == null && y == middle) arrived[i] = t;
            }
            h.Host.Step(Frame);
        }
        for (int i = 0; i < thumbs.Length; i++)
        {
            // Each move starts at its own moment and writes its first value one frame later.
            Assert.InRange(left[i]!.Value, i * interval, i * interval + 2.5 * Frame);
            Assert.InRange(arrived[i]!.Value - i * interval, moveTime - Frame, moveTime + 2.5 * Frame);
        }
    }

    /// <summary>
    /// The wait is the delay before the slide, which then takes 0.5 s. With a wait of 0.4 s the
    /// button lands near 0.9 s, within the 180 frames (1.5 s) sampled. Its x stays at half the
    /// screen width and its resting y is exactly 0.
    /// </summary>
    [Theory]
    [InlineData("ShapesScene", 0.01f)]
    [InlineData("TilesScene", 0.4f)]
    [InlineData("ThemesScene", 0.4f)]
    public void The_back_button_waits_below_the_screen_then_slides_up_in_half_a_second(string scene, float wait)
    {
        using var h = new MenuHarness();
        h.Start(scene);
        var back = BackButton(h)!;
        double t0 = h.Engine.Clock.Time;
        float hidden = back.Position.Y;
        Assert.True(back.Rect!.ScreenRect.YMax <= 0.5f, "the back button shows before its entrance");
        Assert.Equal(h.Engine.Screen.Width * 0.5f, back.Position.X);
        double? left = null, arrived = null;
        for (int f = 0; f < 180; f++)
        {
            double t = h.Engine.Clock.Time - t0;
            if (left == null && back.Position.Y > hidden) left = t;
            if (arrived == null && back.Position.Y == 0f) arrived = t;
            h.Host.Step(Frame);
        }
        Assert.InRange(left!.Value, wait, wait + 2.5 * Frame);
        Assert.InRange(arrived!.Value - wait, 0.5 - Frame, 0.5 + 2.5 * Frame);
        Assert.Equal(new Vector3(h.Engine.Screen.Width * 0.5f, 0f, 0f), back.Position);
    }

    /// <summary>
    /// At 0.3 s the choosers' back button is still waiting out its 0.4 s delay, and at 0.6 s it is
    /// already sliding, so both states are interrupted. The frame after the turn must show final
    /// positions, and a further second must not change them, which catches a move that survived the
    /// turn and kept writing.
    /// </summary>
    [Theory]
    [InlineData("MainScene", 0.3f)]
    [InlineData("TilesScene", 0.3f)]
    [InlineData("ThemesScene", 0.3f)]
    [InlineData("TilesScene", 0.6f)]
    [InlineData("ThemesScene", 0.6f)]
    public void An_orientation_change_during_the_entrance_puts_everything_at_its_final_place_and_nothing_moves_on(string scene, float after)
    {
        using var h = new MenuHarness(1280, 800);
        h.Start(scene);
        h.Host.Run(after);
        h.Host.SetScreenSize(800, 1280);
        h.Host.Step();

        var thumbs = Thumbs(h);
        int n = thumbs.Length;
        // Read after the resize has been stepped, since the column offsets depend on the new
        // window's scale. If s were 1, the three cards would stand at y 1045, 635 and 225 around
        // the middle of 640.
        float s = h.Canvas.ScaleFactor;
        var expected = scene == MainScene.Name
            ? Enumerable.Range(0, n).Select(i => new Vector3(400f, 640f - 5f * s + 410f * s * (1 - i), 0f)).ToArray()
            : Enumerable.Range(0, n).Select(i => new Vector3(h.RowX(i, n, thumbs[0].Rect!.Width), 640f, 0f)).ToArray();
        Assert.Equal(expected, thumbs.Select(t => t.Position));
        var back = BackButton(h);
        if (back != null)
        {
            Assert.Equal(new Vector3(400f, 0f, 0f), back.Position);
            Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), back.LocalScale);
        }

        h.Host.Run(1f);
        Assert.Equal(expected, thumbs.Select(t => t.Position));
        if (back != null) Assert.Equal(new Vector3(400f, 0f, 0f), back.Position);
    }

    /// <summary>
    /// The slide starts at about 0.01 s and lasts half a second, so 0.2 s is in the middle of it.
    /// Besides the position, the turn must apply the portrait cell size and clear the stored
    /// coroutine handle.
    /// </summary>
    [Fact]
    public void An_orientation_change_during_the_layout_chooser_entrance_stops_the_back_button_at_the_bottom()
    {
        using var h = new MenuHarness(1280, 800);
        h.Start(ShapesScene.Name);
        h.Host.Run(0.2f);
        h.Host.SetScreenSize(800, 1280);
        h.Host.Step();
        var chooser = h.Controller<ShapesScene>();
        Assert.Equal(new Vector3(400f, 0f, 0f), chooser.backButton.Position);
        Assert.Equal(new Vector2(250f, 250f), chooser.content.GetComponent<Platform.Ui.GridLayout>()!.CellSize);
        Assert.Null(chooser.showCorotine2);
        h.Host.Run(1f);
        Assert.Equal(new Vector3(400f, 0f, 0f), chooser.backButton.Position);
    }

    /// <summary>
    /// Both sizes are landscape. The early times interrupt the drop and 3 s comes after it has
    /// ended; either way the row must stand at y 480 / 2 = 240 one frame after the resize and still
    /// be there after settling.
    /// </summary>
    [Theory]
    [InlineData("MainScene", 0.1f)]
    [InlineData("TilesScene", 0.1f)]
    [InlineData("ThemesScene", 0.5f)]
    [InlineData("MainScene", 3f)]
    [InlineData("ThemesScene", 3f)]
    public void A_resize_that_keeps_the_orientation_leaves_the_row_centred_in_the_middle_of_the_new_window(string scene, float after)
    {
        using var h = new MenuHarness(1280, 800);
        h.Start(scene);
        h.Host.Run(after);
        h.Host.SetScreenSize(1200, 480);
        h.Host.Step();

        var thumbs = Thumbs(h);
        int n = thumbs.Length;
        var expected = Enumerable.Range(0, n).Select(i => new Vector3(h.RowX(i, n, thumbs[0].Rect!.Width), 240f, 0f)).ToArray();
        AssertNear(expected, thumbs.Select(t => t.Position));
        h.Settle();
        AssertNear(expected, thumbs.Select(t => t.Position));
        var back = BackButton(h);
        if (back != null) AssertNear(new[] { new Vector3(600f, 0f, 0f) }, new[] { back.Position });
    }

    /// <summary>
    /// Allows 0.01 pixel of distance for rounding. Lengths are compared first so that a missing
    /// element fails clearly.
    /// </summary>
    static void AssertNear(Vector3[] expected, IEnumerable<Vector3> actual)
    {
        var a = actual.ToArray();
        Assert.Equal(expected.Length, a.Length);
        for (int i = 0; i < a.Length; i++)
            Assert.True(Vector3.Distance(expected[i], a[i]) < 0.01f, $"thumbnail {i} at {a[i]}, expected {expected[i]}");
    }

    [Theory]
    [MemberData(nameof(RowScenes))]
    public void After_the_entrance_the_row_is_centred_on_the_screen_with_gaps_of_40_units(string scene)
    {
        // The sizes cover landscape, portrait and an odd width. At 481 the whole-number half is
        // 240 instead of 240.5, so the left margin comes out one pixel smaller than the right.
        foreach (var (w, hh) in new[] { (1280, 800), (800, 1280), (1920, 1080), (481, 900) })
        {
            using var h = new MenuHarness(w, hh);
            h.StartSettled(scene);
            // A tall window puts the main menu's cards in a column (tested on its own).
            if (scene == MainScene.Name && h.Controller<MainScene>().InColumn) continue;
            var thumbs = Thumbs(h);
            var rects = thumbs.Select(t => t.Rect!.ScreenRect).ToArray();
            float s = h.Canvas.ScaleFactor;
            for (int i = 1; i < rects.Length; i++) Assert.Equal(40f * s, rects[i].X - rects[i - 1].XMax, 2);
            // W div 2 may drop half a pixel.
            Assert.InRange(rects[0].X - (w - rects[^1].XMax), -1.01f, 1.01f);
            // The whole row and its titles stay on the screen.
            Assert.True(rects[0].X > 0f && rects[^1].XMax < w, $"the row leaves a {w}x{hh} screen");
        }
    }

    /// <summary>
    /// Card i falls from i * 0.25 s until half a second later, so each delay lies within its own
    /// card's fall: 0.7 s is between 0.5 and 1.0 for the third. The resting y is 400 on the default
    /// 800-high window.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f)]
    [InlineData(1, 0.45f)]
    [InlineData(2, 0.7f)]
    public void A_tap_on_a_thumbnail_still_dropping_opens_its_screen(int index, float after)
    {
        using var h = new MenuHarness();
        h.Start(MainScene.Name);
        h.Host.Run(after);
        var menu = h.Controller<MainScene>();
        Assert.True(menu.thumbs[index].Position.Y > 400f, "the thumbnail should still be on its way down");
        h.TapOn(menu.thumbs[index]);
        Assert.True(h.RunUntilScene(menu.scenes[index]));
    }

    [Theory]
    [InlineData("TilesScene", 1, 0.5f)]
    [InlineData("ThemesScene", 2, 0.4f)]
    public void A_tap_on_a_chooser_thumbnail_still_dropping_lands_the_row_and_the_choice(string scene, int index, float after)
    {
        using var h = new MenuHarness();
        h.Start(scene);
        h.Host.Run(after);
        var thumbs = Thumbs(h);
        Assert.True(thumbs[index].Position.Y > 400f, "the thumbnail should still be on its way down");
        h.TapOn(thumbs[index]);
        h.Settle();
        Assert.All(thumbs, t => Assert.Equal(400f, t.Position.Y, 3));
        // The fallback of -1 matches no index, so a choice that was not stored fails here.
        Assert.Equal(index, h.Prefs.GetInt(scene == TilesScene.Name ? "Tiles" : "Background", -1));
        Assert.Equal(thumbs[index].Position, h.Engine.Find("Border")!.Position);
        // Nothing keeps animating once everything has landed.
        Assert.DoesNotContain(h.Engine.Controllers, c => c is TilesScene or ThemesScene && c.Tasks.Count > 0);
    }
}

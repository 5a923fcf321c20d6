/*
 * Drives the layout chooser through a MenuHarness, with taps, keys, wheel and drags, and reads the
 * outcome from the scene's controller, named elements, preferences, sounds and analytics. Each
 * test builds and disposes its own harness, so nothing carries over between tests; a second visit
 * inside one test shares that test's preferences. Stored values that the display depends on are
 * set before the scene starts. Save handlers and cleared sound lists come after the start, so that
 * they record only the action under test.
 */
using System.Globalization;
using System.Numerics;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Menus;

public class ShapesSceneTests
{
    /// <summary>
    /// The list follows child order, and the tests use its index as the layout number: cells[7] is
    /// layout 7. That holds because the grid's children are named 0 to 41 in that order, which the
    /// empty-store test checks. Fetch the list again after restarting the scene.
    /// </summary>
    static List<Platform.Runtime.Element> Cells(MenuHarness h) => h.Controller<ShapesScene>().content.Children.ToList();

    [Fact]
    public void Empty_store_shows_theme_0_and_the_top_of_a_grid_of_42_layouts_without_counts()
    {
        using var h = new MenuHarness();
        h.StartSettled(ShapesScene.Name);
        var chooser = h.Controller<ShapesScene>();

        Assert.Equal("theme0", h.BackgroundShown);
        Assert.Equal(1f, chooser.scrollRect.VerticalNormalizedPosition);
        // The scrolling tests rest on this: a grid that fitted its view would have nothing to
        // scroll.
        Assert.True(chooser.scrollRect.ScrollRange > 0f, "the grid should be taller than its view at 1280x800");
        var cells = Cells(h);
        Assert.Equal(Enumerable.Range(0, 42).Select(i => i.ToString(CultureInfo.InvariantCulture)), cells.Select(c => c.Name));
        Assert.All(cells, c => Assert.Equal("Thumb", c.Tag));
        Assert.All(cells, c => Assert.False(c.FindChild("CountLabel")!.ActiveSelf));
        // Assert.Same compares references, so this passes only while loading one path twice hands
        // out the same sprite object.
        for (int i = 0; i < 42; i++)
            Assert.Same(h.Engine.Resources.LoadSprite("ShapesThumbs/ShapeThumb" + i.ToString(CultureInfo.InvariantCulture)),
                cells[i].GetComponent<Image>()!.OverrideSprite);
        Assert.Equal("Back", h.Element("BackLabel").GetComponent<TextLabel>()!.Text);
        Assert.Equal(0f, chooser.backButton.Position.Y);
    }

    /// <summary>
    /// Only the tall screen gets the larger offset and its own font size. The square 900x900 goes
    /// with the wide one here, whereas for cell and button sizes a square goes with the tall one,
    /// so the two choices cannot share one orientation test.
    /// </summary>
    [Theory]
    [InlineData(800, 1280, 18f, ShapeThumbPrefab.CountLabelY + 4f)]
    [InlineData(1280, 800, ShapeThumbPrefab.CountFontSize, ShapeThumbPrefab.CountLabelY)]
    [InlineData(900, 900, ShapeThumbPrefab.CountFontSize, ShapeThumbPrefab.CountLabelY)]
    public void A_played_layout_shows_its_count_in_the_style_of_the_screen_shape(int w, int h0, float fontSize, float y)
    {
        using var h = new MenuHarness(w, h0);
        h.Prefs.SetInt("Shape7PLD", 3);
        h.Prefs.SetInt("Shape12PLD", 1);
        h.StartSettled(ShapesScene.Name);

        var cells = Cells(h);
        var label = cells[7].FindChild("CountLabel")!;
        Assert.True(label.ActiveInHierarchy);
        var text = label.GetComponent<TextLabel>()!;
        Assert.Equal("Games won: 3", text.Text);
        Assert.Equal(fontSize, text.FontSize);
        Assert.Equal(y, label.Rect!.AnchoredPosition.Y);
        Assert.Equal("Games won: 1", cells[12].FindChild("CountLabel")!.GetComponent<TextLabel>()!.Text);
        // Just layouts 7 and 12 have a stored count; the other 40 labels must stay hidden rather
        // than read zero.
        Assert.Equal(2, cells.Count(c => c.FindChild("CountLabel")!.ActiveSelf));
    }

    [Fact]
    public void The_label_style_stays_as_built_when_the_orientation_changes()
    {
        using var h = new MenuHarness(1280, 800);
        h.Prefs.SetInt("Shape7PLD", 3);
        h.StartSettled(ShapesScene.Name);
        // The scene was built wide, then the window turns tall. The run of 0.2 s gives it frames
        // in which it could restyle the label; without them the assertions would pass whatever the
        // scene did on a resize.
        h.Host.SetScreenSize(800, 1280);
        h.Host.Run(0.2f);
        var label = Cells(h)[7].FindChild("CountLabel")!;
        Assert.Equal(ShapeThumbPrefab.CountFontSize, label.GetComponent<TextLabel>()!.FontSize);
        Assert.Equal(ShapeThumbPrefab.CountLabelY, label.Rect!.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(1920, 1080, 185f, 0.8f)]
    [InlineData(1080, 1920, 250f, 0.9f)]
    [InlineData(1000, 1000, 250f, 0.9f)]
    public void Cells_and_back_button_are_sized_for_the_screen_shape(int w, int h0, float cell, float scale)
    {
        using var h = new MenuHarness(w, h0);
        h.StartSettled(ShapesScene.Name);
        var chooser = h.Controller<ShapesScene>();
        Assert.Equal(new Vector2(cell, cell), chooser.content.GetComponent<GridLayout>()!.CellSize);
        Assert.Equal(new Vector3(scale, scale, scale), chooser.backButton.LocalScale);
        // CellSize is only the setting; reading each cell's own size shows that the layout pass
        // applied it.
        Assert.All(Cells(h), c => Assert.Equal(new Vector2(cell, cell), c.Rect!.Size));
    }

    [Fact]
    public void The_fresh_deals_switch_starts_off_and_each_tap_turns_it_over_and_saves_it()
    {
        using var h = new MenuHarness();
        h.StartSettled(ShapesScene.Name);
        var label = h.Element("FreshDealsLabel").GetComponent<TextLabel>()!;
        var pill = h.Element("FreshDealsButton").GetComponent<Image>()!;
        Assert.Equal("Deals: as the layout sets", label.Text);
        Assert.Equal(ShapesScene.FreshDealsOff, pill.Color);
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.FreshDeals, PrefKeys.DefaultFreshDeals));

        // Subscribed after the scene has settled, so a count of 1 means that the tap itself saved
        // exactly once.
        int saves = 0;
        h.Prefs.Saved += () => saves++;
        h.Sounds.Clear();
        h.TapOn(h.Element("FreshDealsButton"));
        // The fallback of -1 tells a stored value from a missing key, which the real default of 0
        // could not do for the off state.
        Assert.Equal(1, h.Prefs.GetInt(PrefKeys.FreshDeals, -1));
        Assert.Equal((1, "Deals: always clearable"), (saves, label.Text));
        Assert.Equal(ShapesScene.FreshDealsOn, pill.Color);
        Assert.Equal("touch", Assert.Single(h.Sounds));
        Assert.Equal(ShapesScene.Name, h.Engine.CurrentScene?.Name);

        // The next visit shows what was kept; a second tap turns it off again.
        h.StartSettled(ShapesScene.Name);
        Assert.Equal("Deals: always clearable", h.Element("FreshDealsLabel").GetComponent<TextLabel>()!.Text);
        h.TapOn(h.Element("FreshDealsButton"));
        Assert.Equal(0, h.Prefs.GetInt(PrefKeys.FreshDeals, -1));
        Assert.Equal("Deals: as the layout sets", h.Element("FreshDealsLabel").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Tapping_the_first_thumbnail_stores_Shape0_with_the_grid_position_in_one_save_and_reports_id_0()
    {
        using var h = new MenuHarness();
        h.StartSettled(ShapesScene.Name);
        var saved = new List<(string Shape, float Scroll)>();
        // The handler copies both preferences at the moment of the save. A save made before either
        // value was set would show "none" or -1, and a second save would add a second entry, so
        // the single ("Shape0", 1) proves that both went out together. The 1 is the top of the
        // grid, as nothing was scrolled.
        h.Prefs.Saved += () => saved.Add((h.Prefs.GetString(PrefKeys.Shape, "none"), h.Prefs.GetFloat(PrefKeys.ScrollPosition, -1f)));
        h.Sounds.Clear();

        h.TapOn(Cells(h)[0]);

        Assert.Equal(("Shape0", 1f), Assert.Single(saved));
        var e = Assert.Single(h.Analytics.Events);
        Assert.Equal("SHAPE_SELECT", e.Name);
        Assert.Equal(new Dictionary<string, string> { ["id"] = "0" }, e.Parameters);
        Assert.Equal("touch", Assert.Single(h.Sounds));
        Assert.True(h.RunUntilScene("GameScene"));
    }

    [Fact]
    public void A_pick_after_scrolling_keeps_the_position_and_the_next_visit_opens_there_while_back_stores_nothing()
    {
        using var h = new MenuHarness();
        h.StartSettled(ShapesScene.Name);
        var chooser = h.Controller<ShapesScene>();
        var view = chooser.scrollRect.Viewport!.ScreenRect;
        h.Host.PointerMove(view.Center);
        h.Host.Wheel(-3f);
        h.Host.Step();
        float scrolled = chooser.scrollRect.VerticalNormalizedPosition;
        // Position 1 is the top and 0 the bottom. The wheel must leave the grid clearly between
        // them, or a restored position could not be told from the opening one or from a clamped
        // end.
        Assert.InRange(scrolled, 0.05f, 0.95f);

        var cell = Cells(h).First(c => c.Name == "20");
        Assert.True(view.Contains(cell.Rect!.ScreenRect.Center), "layout 20 should be in sight after the wheel");
        h.TapOn(cell);
        Assert.Equal("Shape20", h.Prefs.GetString(PrefKeys.Shape, ""));
        Assert.Equal(scrolled, h.Prefs.GetFloat(PrefKeys.ScrollPosition, -1f));
        Assert.True(h.RunUntilScene("GameScene"));
        // Taken after the pick has saved, as the baseline that leaving by back must not raise.
        int saves = h.Prefs.SaveCount;

        h.StartSettled(ShapesScene.Name);
        // The stored value was compared exactly above; here it has been applied to a newly built
        // grid, so three decimals are enough.
        Assert.Equal(scrolled, h.Controller<ShapesScene>().scrollRect.VerticalNormalizedPosition, 3);

        // Scrolled elsewhere and left by back: nothing is stored, the next visit opens at the pick's place again.
        h.Controller<ShapesScene>().scrollRect.VerticalNormalizedPosition = 1f;
        h.TapOn(h.Controller<ShapesScene>().backButton);
        Assert.True(h.RunUntilScene(MainScene.Name));
        Assert.Equal(saves, h.Prefs.SaveCount);
        Assert.Equal("Shape20", h.Prefs.GetString(PrefKeys.Shape, ""));

        h.StartSettled(ShapesScene.Name);
        Assert.Equal(scrolled, h.Controller<ShapesScene>().scrollRect.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_back_key_returns_to_the_main_menu()
    {
        using var h = new MenuHarness();
        // Started without settling and run for only 0.1 s, so the key has to work soon after the
        // scene opens.
        h.Start(ShapesScene.Name);
        h.Host.Run(0.1f);
        h.Sounds.Clear();
        h.Host.PressKey(Key.Escape);
        Assert.Equal("touch", Assert.Single(h.Sounds));
        Assert.True(h.RunUntilScene(MainScene.Name));
        // The harness is new, so zero covers the whole visit: neither opening nor leaving the
        // chooser saves.
        Assert.Equal(0, h.Prefs.SaveCount);
    }

    [Fact]
    public void The_grid_scrolls_by_drag_and_by_wheel()
    {
        using var h = new MenuHarness();
        h.StartSettled(ShapesScene.Name);
        var scroll = h.Controller<ShapesScene>().scrollRect;
        var view = scroll.Viewport!.ScreenRect;

        var from = view.Center;
        h.Host.PointerPress(from);
        h.Host.Step();
        // Ten moves of 30 px with a frame after each make a gradual drag. The release is at the
        // same 300 px as the last move and adds no travel of its own.
        for (int i = 1; i <= 10; i++)
        {
            h.Host.PointerMove(from + new Vector2(0f, 30f * i));
            h.Host.Step();
        }
        h.Host.PointerRelease(from + new Vector2(0f, 300f));
        h.Host.Step();
        float dragged = scroll.VerticalNormalizedPosition;
        Assert.True(dragged < 0.9f, $"a drag up by 300 px should scroll down, at {dragged}");
        // The drag was not a tap: nothing was picked.
        Assert.Null(h.Engine.PendingScene);
        Assert.Empty(h.Analytics.Events);

        h.Host.PointerMove(view.Center);
        h.Host.Wheel(2f);
        h.Host.Step();
        Assert.True(scroll.VerticalNormalizedPosition > dragged);
    }

    [Fact]
    public void Arrows_walk_the_grid_by_rows_keeping_the_focus_in_sight_and_Enter_plays_it()
    {
        using var h = new MenuHarness();
        h.StartSettled(ShapesScene.Name);
        var chooser = h.Controller<ShapesScene>();
        // Read from the grid because the number of columns depends on the cell size and the width.
        // The walk needs at least two columns for Right to stay in the row, and at most eight,
        // since 5 * 8 + 1 = 41 is the last layout.
        int columns = chooser.content.GetComponent<GridLayout>()!.Columns;
        Assert.True(columns > 1);

        h.Host.PressKey(Key.Down); // shows the frame on the first layout in sight
        for (int i = 0; i < 5; i++) h.Host.PressKey(Key.Down);
        h.Host.PressKey(Key.Right);
        // The first Down only shows the frame at index 0, so five more add five rows and Right
        // adds one: with 6 columns that is 31.
        int expected = 5 * columns + 1;
        Assert.Equal(expected, chooser.focus!.Index);
        var cell = Cells(h)[expected];
        Assert.Same(cell, chooser.focus.Frame.Parent);
        var view = chooser.scrollRect.Viewport!.ScreenRect;
        var r = cell.Rect!.ScreenRect;
        // Only the vertical edges are compared, and without tolerance: the whole cell must be
        // inside the view, not just its centre.
        Assert.True(r.Y >= view.Y && r.YMax <= view.YMax, "the focused layout is out of sight");

        h.Host.PressKey(Key.Enter);
        Assert.Equal("Shape" + expected.ToString(CultureInfo.InvariantCulture), h.Prefs.GetString(PrefKeys.Shape, ""));
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), h.Analytics.Events.Single().Parameters["id"]);
    }

    [Fact]
    public void Disabling_the_chooser_removes_every_thumbnail_tap_handler()
    {
        using var h = new MenuHarness();
        h.StartSettled(ShapesScene.Name);
        var cells = Cells(h);
        // Checking for one listener first gives the later zero its meaning; the same cell objects
        // are examined before and after the scene is disabled.
        Assert.All(cells, c => Assert.Equal(1, c.GetComponent<Button>()!.OnClick.ListenerCount));
        h.Controller<ShapesScene>().Enabled = false;
        Assert.All(cells, c => Assert.Equal(0, c.GetComponent<Button>()!.OnClick.ListenerCount));
    }
}

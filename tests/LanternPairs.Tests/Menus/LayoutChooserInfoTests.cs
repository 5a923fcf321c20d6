/*
 * Checks the texts and the geometry of the layout chooser on the game's real scenes, run headless
 * through MenuHarness. Preferences are written before a scene starts, because its start-up reads
 * them, and the finished labels and rectangles are read back by element name. The plural test only
 * needs a started scene to have the string table loaded. The row test repeats the start over many
 * window heights.
 */
using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Menus;

/// <summary>The layout chooser's heading, the tile count and best time on each thumbnail, and the next row in sight.</summary>
public class LayoutChooserInfoTests
{
    /// <summary>
    /// The Russian cases follow the last digits: 1 and 21 take the singular, 42, 44 and 144 the
    /// form for 2 to 4, 48 the form for many. 112 ends in 2 but takes the form for many, since 11
    /// to 14 are exceptions. French uses the singular for 0 as well, and a no-break space.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "1 tile")]
    [InlineData("en", 42, "42 tiles")]
    [InlineData("ru", 1, "1 плитка")]
    [InlineData("ru", 21, "21 плитка")]
    [InlineData("ru", 42, "42 плитки")]
    [InlineData("ru", 44, "44 плитки")]
    [InlineData("ru", 48, "48 плиток")]
    [InlineData("ru", 112, "112 плиток")]
    [InlineData("ru", 144, "144 плитки")]
    [InlineData("es", 1, "1 ficha")]
    [InlineData("es", 72, "72 fichas")]
    [InlineData("fr", 0, "0\u00A0tuile")]
    [InlineData("fr", 1, "1\u00A0tuile")]
    [InlineData("fr", 2, "2\u00A0tuiles")]
    [InlineData("it", 1, "1 tessera")]
    [InlineData("it", 144, "144 tessere")]
    public void Counts_take_the_plural_form_of_their_language(string language, int n, string text)
    {
        using var h = new MenuHarness();
        h.Prefs.SetString(PrefKeys.Language, language);
        h.Start(MainScene.Name);
        Assert.Equal(text, Strings.Plural("tile_count", n));
    }

    [Fact]
    public void Each_thumbnail_shows_its_tiles_and_its_best_time_or_a_dash_and_the_grid_has_a_heading()
    {
        using var h = new MenuHarness();
        h.Prefs.SetFloat(PrefKeys.BestTime("Shape1"), 125.4f);
        h.StartSettled(ShapesScene.Name);
        // Looks inside the one thumbnail, since the label names repeat in every cell.
        string Label(string thumb, string name) => h.Element(thumb).FindChild("InfoBand")!.FindChild(name)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal("42 tiles", Label("0", "TilesLabel"));
        Assert.Equal("\u2014", Label("0", "BestLabel"));
        // 125.4 seconds are 2 minutes and 5.4 seconds, shown without the fraction; layout 0 has no
        // stored time and gets the dash.
        Assert.Equal("\u2605 2:05", Label("1", "BestLabel"));
        var layout = LanternPairs.Board.LayoutFile.Parse(h.Engine.Resources.LoadText("Shapes/Shape41")!);
        Assert.Equal(layout.Places.Count + " tiles", Label("41", "TilesLabel"));
        Assert.Equal("Layouts", h.Element("LayoutsHeading").GetComponent<TextLabel>()!.Text);

        // The heading stands clear of the grid's view.
        var heading = h.Element("LayoutsHeadingRibbon").Rect!.ScreenRect;
        // Screen y grows upwards, so the heading's lower edge is compared with the view's top,
        // with one pixel of tolerance.
        var view = h.Element("Shapes").Rect!.ScreenRect;
        Assert.True(heading.Y >= view.YMax - 1f, $"{heading} over {view}");
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(800, 1280)]
    [InlineData(480, 480)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void The_view_always_shows_part_of_a_further_row(int width, int height)
    {
        // Twenty heights per case, 0 to 228 pixels taller in steps of 12, so that the view's lower
        // edge falls at different places within a row.
        for (int extra = 0; extra < 240; extra += 12)
        {
            using var h = new MenuHarness(width, height + extra);
            h.StartSettled(ShapesScene.Name);
            var peek = h.Element("Shapes").GetComponent<GridPeek>()!;
            Assert.InRange(peek.PartShown, GridPeek.Least - 0.01f, GridPeek.Most + 0.01f);
        }
    }
}

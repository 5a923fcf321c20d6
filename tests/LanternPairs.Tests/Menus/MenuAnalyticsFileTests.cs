/*
 * Runs the choosers with the analytics service that GameServices installs in place of the
 * harness's recording one. One test reads back the JSON lines written to a temporary folder; the
 * other points the service at a folder that cannot be created and checks that the pick still goes
 * through. Both call the pick handlers directly, without a tap.
 */
using System.Globalization;
using System.Numerics;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Menus;

public class MenuAnalyticsFileTests
{
    [Fact]
    public void The_games_analytics_append_each_pick_as_a_json_line_in_the_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("lp-menu-analytics-").FullName;
        try
        {
            // Declared inside the try, so the harness is disposed before the finally block deletes
            // the folder.
            using var h = new MenuHarness();
            GameServices.AddServices(h.Engine, folder, h.Prefs, h.Engine.Log);
            h.StartSettled(ShapesScene.Name);
            h.Controller<ShapesScene>().OnThumbClickListener("7");
            h.StartSettled(TilesScene.Name);
            h.Controller<TilesScene>().OnThumb(2);

            var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            // Two picks in two scenes give two lines, so the second event is appended and does not
            // overwrite the first.
            Assert.Equal(2, lines.Length);
            using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
            Assert.Equal("SHAPE_SELECT", first.RootElement.GetProperty("name").GetString());
            Assert.Equal("7", first.RootElement.GetProperty("params").GetProperty("id").GetString());
            // Only the presence of the time is checked, as its value changes from run to run.
            Assert.True(first.RootElement.TryGetProperty("time", out _));
            using var second = System.Text.Json.JsonDocument.Parse(lines[1]);
            Assert.Equal("TILES_SELECT", second.RootElement.GetProperty("name").GetString());
            Assert.Equal("2", second.RootElement.GetProperty("params").GetProperty("id").GetString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_pick_whose_analytics_cannot_be_written_still_opens_the_game()
    {
        using var h = new MenuHarness();
        // Directories cannot be created under /proc, so the write fails.
        GameServices.AddServices(h.Engine, "/proc/no/such/folder", h.Prefs, h.Engine.Log);
        h.StartSettled(ShapesScene.Name);
        h.Controller<ShapesScene>().OnThumbClickListener("3");
        Assert.Contains(h.Engine.Log.Lines, l => l.StartsWith("Analytics event 'SHAPE_SELECT' not written", StringComparison.Ordinal));
        // The failure is logged, yet the choice is stored and the scene switch follows.
        Assert.Equal("Shape3", h.Prefs.GetString(PrefKeys.Shape, ""));
        Assert.True(h.RunUntilScene("GameScene"));
    }
}

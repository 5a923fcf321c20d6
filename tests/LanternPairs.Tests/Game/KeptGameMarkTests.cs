/*
 * Checks that the chooser shows the kept mark on exactly the layouts whose games are in the store.
 * One KeptGames writes two games and drops one, then a second one on the same folder is handed to
 * the engine before the scene starts.
 */
using System.Text;
using LanternPairs.Board;
using LanternPairs.Menus;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>The layout chooser marks the thumbnails of layouts with a game in progress.</summary>
public class KeptGameMarkTests
{
    [Fact]
    public void Only_the_thumbnails_of_layouts_with_a_kept_game_carry_the_mark()
    {
        string folder = Path.Combine(Path.GetTempPath(), "lp-kept-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var h = new Menus.MenuHarness();
            using var kept = new KeptGames(folder, h.Engine.Log);
            kept.Keep(new KeptGame("Shape3", "2-0123456789abcdef", 12f, ["dot_1", "dot_1"], []));
            kept.Keep(new KeptGame("Shape5", "2-0123456789abcdef", 12f, ["dot_1", "dot_1"], []));
            kept.Drop("Shape5");
            // Writes finish in the background, so the second store may open the folder only after
            // this wait.
            Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
            h.Engine.SetService(new KeptGames(folder, h.Engine.Log));
            h.StartSettled(ShapesScene.Name);

            // Thumbnail elements are named by their layout index, 0 to 41, and the mark is a child
            // that is switched on or off.
            var marked = Enumerable.Range(0, 42)
                .Where(i => h.Element(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).FindChild(Scenes.ShapeThumbPrefab.KeptMark)!.ActiveSelf)
                .ToList();
            Assert.Equal([3], marked);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

using System.Numerics;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>
/// Every shipped layout in windows of every shape: each tile lies on screen and clear of the
/// buttons, the clock and the collection box, also after a resize that changes only the height.
/// </summary>
public sealed class BoardFitTests
{
    const int Layouts = 42;

    /// <summary>The picture of a tile around its home.</summary>
    static readonly Vector2 TileHalf = new(0.41f, 0.5f);

    public static TheoryData<int, int> Windows => new()
    {
        { 480, 480 }, { 800, 1280 }, { 800, 1000 }, { 1280, 600 }, { 1280, 800 }, { 1920, 1080 }, { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_tile_of_every_layout_lies_in_the_free_area_before_and_after_a_change_of_height(int width, int height)
    {
        using var h = new GameHarness(width: width, height: height);
        var failures = new List<string>();
        for (int n = 0; n < Layouts; n++)
        {
            h.Host.SetScreenSize(width, height);
            h.Prefs.SetString(PrefKeys.Shape, "Shape" + n);
            var game = h.Start();
            Assert.True(h.Host.RunUntil(() => game.tiles.Count > 0, 5), $"Shape{n} was not dealt");
            Check(h, game, $"Shape{n} at {width} × {height}", failures);

            foreach (int other in new[] { height * 3 / 2, height * 2 / 3 })
            {
                h.Host.SetScreenSize(width, other);
                h.Host.Step(1f / 60f);
                Check(h, game, $"Shape{n} at {width} × {height}, then {width} × {other}", failures);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static void Check(GameHarness h, GameScene game, string where, List<string> failures)
    {
        var keepClear = game.boardKeepClear.Where(r => r.Element.ActiveInHierarchy).Select(r => r.ScreenRect).ToList();
        // Fifteen buttons (new deal, restart, undo, redo, the step back and the solve among them), the clock, the moves label and the box.
        Assert.Equal(18, keepClear.Count);
        if (!game.BoardCamera.LiesClear(TileHalf, keepClear))
            failures.Add($"{where}: a tile lies off screen or under the buttons, the clock or the box (size {h.Camera.OrthographicSize})");
    }
}

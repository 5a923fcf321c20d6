using System.Numerics;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Game;

/// <summary>
/// Every shipped layout in windows of every shape: each tile lies on screen and clear of the
/// buttons, the clock, the moves label and the collection box, also after a resize that changes
/// only the height; and the board takes as much of the window as it did when the fit was tuned.
/// </summary>
public sealed class BoardFitTests
{
    const int Layouts = 42;

    /// <summary>The picture of a tile around its home.</summary>
    static readonly Vector2 TileHalf = new(0.41f, 0.5f);

    public static TheoryData<int, int> Windows => new()
    {
        { 480, 480 }, { 800, 1280 }, { 800, 1000 }, { 1280, 600 }, { 1280, 760 }, { 1280, 800 }, { 1366, 768 },
        { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 }, { 640, 480 }, { 480, 900 },
    };

    /// <summary>
    /// The share of the window's area inside the box round the tiles' pictures, in whole per
    /// cent, for Shape0 to Shape41 as the fit drew them when it was tuned (with the solver's two
    /// buttons and restart at the top of the right-hand column, which a small square window feels).
    /// </summary>
    public static TheoryData<int, int, string> Shares => new()
    {
        { 1280, 800, "55 47 43 26 59 74 54 58 53 68 47 71 55 63 46 54 38 58 52 56 60 54 52 57 45 50 73 51 65 61 70 54 51 57 69 57 39 66 51 51 53 51" },
        { 1920, 1080, "49 55 39 24 54 72 48 63 47 70 42 57 57 64 41 52 34 53 46 52 52 48 53 57 50 48 65 51 70 58 69 62 47 58 64 55 42 59 61 60 46 50" },
        { 480, 480, "67 68 63 40 71 53 58 49 63 43 57 56 32 52 49 57 45 70 66 49 59 58 50 56 55 58 59 42 55 63 55 46 49 61 40 55 50 59 57 49 45 43" },
        { 1280, 760, "52 48 41 25 56 69 51 63 50 71 45 60 58 60 43 52 36 55 49 51 56 51 55 57 46 51 69 54 72 58 73 58 51 61 66 58 43 62 55 54 49 53" },
    };

    /// <summary>How far below its tuned share a layout may fall before the fit is taken to have lost room.</summary>
    const double ShareMargin = 2.0;

    [Theory]
    [MemberData(nameof(Shares))]
    public void Every_layout_takes_at_least_the_share_of_the_window_it_was_tuned_to(int width, int height, string shares)
    {
        var expected = shares.Split(' ').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Layouts, expected.Length);
        using var h = new GameHarness(width: width, height: height);
        var failures = new List<string>();
        for (int n = 0; n < Layouts; n++)
        {
            h.Prefs.SetString(PrefKeys.Shape, "Shape" + n);
            var game = h.Start();
            Assert.True(h.Host.RunUntil(() => game.tiles.Count > 0, 5), $"Shape{n} was not dealt");
            double share = 100.0 * PictureBox(h, game) / ((double)width * height);
            if (share < expected[n] - ShareMargin) failures.Add($"Shape{n} at {width} × {height}: {share:0.0} % of the window, tuned to {expected[n]} %");
            Check(h, game, $"Shape{n} at {width} × {height}", failures);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The area in pixels of the box round every tile's picture, where each is drawn at home.</summary>
    static double PictureBox(GameHarness h, GameScene game)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var tile in game.tiles)
        {
            var drawn = new Vector2(tile.normal_position.X, tile.normal_position.Y) + tile.view.GetComponent<SpriteRenderer>()!.Offset;
            var a = h.Camera.WorldToScreen(new Vector3(drawn - TileHalf, 0f));
            var b = h.Camera.WorldToScreen(new Vector3(drawn + TileHalf, 0f));
            min = Vector2.Min(min, new Vector2(a.X, a.Y));
            max = Vector2.Max(max, new Vector2(b.X, b.Y));
        }
        return (double)(max.X - min.X) * (max.Y - min.Y);
    }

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
        // The fitted view is one the look-at allows: the first zoom or drag does not jerk it aside.
        var fitted = game.BoardCamera.Centre;
        game.BoardCamera.KeepBoardInView();
        if (Vector2.Distance(fitted, game.BoardCamera.Centre) > 1e-4f)
            failures.Add($"{where}: the look-at moves the fitted view from {fitted} to {game.BoardCamera.Centre}");
    }
}

using LanternPairs.Localization;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Ui;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The notice of a stuck board: a bar beside the board, never over a tile; its pieces inside the
/// panel's inner line; the clock still while it is up; Escape closes it and leaves the game be.
/// </summary>
public sealed class NoMovesNoticeTests
{
    /// <summary>The panel's inner line and its corner diamonds lie within this many layout units of its edge.</summary>
    const float InnerLine = 34f;

    internal static GameScene StuckBoard(GameHarness h, bool shuffleHelps)
    {
        var game = h.StartDealt();
        // Two free dots; once they go, no free pair is left. A row of four can be shuffled into
        // one with a free pair; a stack of four cannot.
        if (shuffleHelps)
            h.SetBoard(("dot_1", 0, -6f, 0f), ("dot_1", 0, 6f, 0f),
                ("bamboo_1", 0, -1.23f, 0f), ("wind_1", 0, -0.41f, 0f), ("wind_1", 0, 0.41f, 0f), ("bamboo_2", 0, 1.23f, 0f));
        else
            h.SetBoard(("dot_1", 0, -6f, 0f), ("dot_1", 0, 6f, 0f),
                ("wind_1", 0, 0f, 0f), ("bamboo_1", 1, 0f, 0f), ("wind_1", 2, 0f, 0f), ("bamboo_1", 3, 0f, 0f));
        h.Host.Run(1f, GameHarness.Coarse);
        var pair = game.SearchOpenPair();
        h.Tap(pair[0]);
        h.Tap(pair[1]);
        Assert.True(h.Host.RunUntil(() => game.noMovesNotice!.ActiveSelf, 200, GameHarness.Coarse), "no notice of a stuck board");
        return game;
    }

    public static TheoryData<int, int, string, bool> Windows()
    {
        var data = new TheoryData<int, int, string, bool>();
        foreach (var (w, hh) in new[] { (480, 480), (480, 800), (800, 600), (1280, 800), (1920, 1080), (2560, 1080) })
            foreach (var language in new[] { "en", "ru" })
                data.Add(w, hh, language, (w + hh) % 3 != 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_notice_lies_beside_the_board_with_its_pieces_inside_its_inner_line(int width, int height, string language, bool shuffleHelps)
    {
        Strings.SystemLanguage = () => language;
        Strings.Init();
        try
        {
            using var h = new GameHarness(width: width, height: height);
            var game = StuckBoard(h, shuffleHelps);
            h.Host.Step();
            var notice = game.noMovesNotice!;
            var bar = notice.Rect!.ScreenRect;
            Assert.True(bar.X >= 0f && bar.Y >= 0f && bar.XMax <= width && bar.YMax <= height, $"the notice {bar} leaves the {width} × {height} window");
            foreach (var tile in game.tiles)
            {
                var b = tile.view.GetComponent<LanternPairs.Platform.Rendering.BoxCollider2D>()!.Bounds;
                var min = h.Camera.WorldToScreen(new System.Numerics.Vector3(b.Min, 0f));
                var max = h.Camera.WorldToScreen(new System.Numerics.Vector3(b.Max, 0f));
                var r = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
                Assert.False(r.Overlaps(bar), $"{tile} at {r} lies under the notice {bar}");
            }
            // Nor does it lie over any of the screen's own buttons.
            foreach (var rect in game.boardKeepClear.Where(r => r.Element.ActiveInHierarchy && r.Element != notice))
                Assert.False(rect.ScreenRect.Overlaps(bar), $"{rect.Element.Name} at {rect.ScreenRect} lies under the notice {bar}");
            float scale = bar.Width / notice.Rect.Width;
            var inside = new RectF(bar.X + InnerLine * scale, bar.Y + InnerLine * scale, bar.Width - 2f * InnerLine * scale, bar.Height - 2f * InnerLine * scale);
            string[] pieces = ["NoMovesTitle", "NoMovesMessage", "ButtonNoMovesUndo", "ButtonNoMovesShuffle", "ButtonNoMovesReplay"];
            foreach (var name in pieces)
            {
                var piece = notice.FindChild(name)!;
                if (!piece.ActiveSelf) continue;
                var r = piece.Rect!.ScreenRect;
                Assert.True(r.X >= inside.X - 0.5f && r.Y >= inside.Y - 0.5f && r.XMax <= inside.XMax + 0.5f && r.YMax <= inside.YMax + 0.5f,
                    $"{name} at {r} crosses the inner line {inside}");
            }
            Assert.Equal(shuffleHelps, notice.FindChild("ButtonNoMovesShuffle")!.ActiveSelf);
            // The buttons do not overlap each other.
            var buttons = pieces[2..].Select(n => notice.FindChild(n)!).Where(e => e.ActiveSelf).Select(e => e.Rect!.ScreenRect).ToList();
            for (int i = 1; i < buttons.Count; i++) Assert.True(buttons[i - 1].XMax < buttons[i].X || buttons[i - 1].YMax < buttons[i].Y);
        }
        finally
        {
            Strings.SystemLanguage = () => "en";
            Strings.Init();
        }
    }

    [Fact]
    public void The_clock_stands_still_while_the_notice_is_up()
    {
        using var h = new GameHarness();
        var game = StuckBoard(h, shuffleHelps: true);
        float clock = game.timer;
        h.Host.Run(5f, GameHarness.Coarse);
        Assert.Equal(clock, game.timer);
        Assert.Equal(Mode.NoMoves, game.mode.Current);
    }

    [Fact]
    public void Escape_closes_the_notice_and_leaves_the_game_be_until_the_board_changes()
    {
        using var h = new GameHarness();
        var game = StuckBoard(h, shuffleHelps: false);
        h.Host.PressBack();
        h.Host.Run(1f, GameHarness.Coarse);
        Assert.Same(game, h.Game);
        Assert.Equal(GameScene.SceneName, h.SceneName);
        Assert.False(game.noMovesNotice!.ActiveSelf);
        Assert.Equal(Mode.Playing, game.mode.Current);
        // Closed, it stays closed on the same board, and the clock runs again.
        float clock = game.timer;
        h.Host.Run(2f, GameHarness.Coarse);
        Assert.False(game.noMovesNotice.ActiveSelf);
        Assert.True(game.timer > clock + 1.5f);

        // An undo and a redo bring back the same stuck board: the notice with it.
        game.OnUndo();
        Assert.True(h.Host.RunUntil(() => game.BoardAtRest, 200, GameHarness.Coarse));
        game.OnRedo();
        Assert.True(h.Host.RunUntil(() => game.noMovesNotice.ActiveSelf, 200, GameHarness.Coarse), "the notice did not come back");

        // Escape again closes it; a second Escape leaves for the layouts, as it always did.
        h.Host.PressBack();
        Assert.False(game.noMovesNotice.ActiveSelf);
        h.Host.PressBack();
        Assert.True(h.Host.RunUntil(() => h.SceneName != GameScene.SceneName, 100, GameHarness.Coarse));
    }

    [Fact]
    public void The_board_takes_the_room_back_when_the_notice_goes()
    {
        using var h = new GameHarness();
        var game = StuckBoard(h, shuffleHelps: false);
        Assert.Equal(Strings.Get("no_moves"), h.Label("NoMovesTitle").Text);
        float withNotice = h.Camera.OrthographicSize;
        h.Host.PressBack();
        h.Host.Step();
        Assert.True(h.Camera.OrthographicSize <= withNotice, $"the view grew from {withNotice} to {h.Camera.OrthographicSize} when the notice went");
    }

    /// <summary>
    /// A tall stuck board: four rows whose free ends all differ, their middles a pair each held
    /// between the ends. With the notice up the board goes below it at the size the rest of the
    /// window allows, not squeezed into a sliver about the window's middle nor set beside it.
    /// </summary>
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    [InlineData(480, 800)]
    public void The_board_below_the_notice_fills_the_room_left_to_it(int width, int height)
    {
        using var h = new GameHarness(width: width, height: height);
        var game = h.StartDealt();
        var places = new List<(string, int, float, float)> { ("dot_1", 0, -8f, 0f), ("dot_1", 0, 8f, 0f) };
        for (int row = 0; row < 4; row++)
        {
            float y = -4.5f + 3f * row;
            string n = (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            places.AddRange([("bamboo_" + n, 0, -1.23f, y), ("wind_" + n, 0, -0.41f, y), ("wind_" + n, 0, 0.41f, y), ("simbol_" + n, 0, 1.23f, y)]);
        }
        h.SetBoard([.. places]);
        h.Host.Run(1f, GameHarness.Coarse);
        var pair = game.SearchOpenPair();
        h.Tap(pair[0]);
        h.Tap(pair[1]);
        Assert.True(h.Host.RunUntil(() => game.noMovesNotice!.ActiveSelf, 200, GameHarness.Coarse), "no notice of a stuck board");
        h.Host.Step();
        var bar = game.noMovesNotice!.Rect!.ScreenRect;
        float highest = float.MinValue, lowest = float.MaxValue;
        foreach (var tile in game.tiles)
        {
            var b = tile.view.GetComponent<LanternPairs.Platform.Rendering.BoxCollider2D>()!.Bounds;
            var top = h.Camera.WorldToScreen(new System.Numerics.Vector3(b.Max, 0f));
            var bottom = h.Camera.WorldToScreen(new System.Numerics.Vector3(b.Min, 0f));
            Assert.True(top.Y <= bar.Y, $"{tile} reaches {top.Y} above the notice's lower edge {bar.Y}");
            highest = MathF.Max(highest, top.Y);
            lowest = MathF.Min(lowest, bottom.Y);
        }
        // The four rows, as tall as the room under the notice lets them be.
        Assert.True(highest - lowest >= 0.85f * bar.Y, $"the board stands {highest - lowest} pixels high in the {bar.Y} under the notice");
    }
}

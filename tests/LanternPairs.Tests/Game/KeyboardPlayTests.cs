using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Game;

/// <summary>Where the keyboard frame goes, judged by the homes of the tiles.</summary>
public class KeyFocusTests
{
    // A 3 × 3 block in one layer; index = row × 3 + column, the top row first.
    static readonly TilePlace[] Grid = Enumerable.Range(0, 9)
        .Select(i => new TilePlace(new Vector2((i % 3 - 1) * 0.82f, 1f - i / 3), 0)).ToArray();

    static readonly int[] All = Enumerable.Range(0, 9).ToArray();

    [Theory]
    [InlineData(4, "right", 5)]
    [InlineData(4, "left", 3)]
    [InlineData(4, "up", 1)]
    [InlineData(4, "down", 7)]
    [InlineData(5, "right", 3)] // nothing further right: round to the far side of the same row
    [InlineData(0, "left", 2)]
    [InlineData(1, "up", 7)]
    [InlineData(8, "down", 2)]
    [InlineData(3, "up", 0)]
    public void Arrows_go_to_the_nearest_tile_that_way_and_wrap_round_the_board(int from, string way, int expected)
    {
        Assert.Equal(expected, KeyFocus.Step(Grid, All, from, Direction(way)));
    }

    [Theory]
    [InlineData(new[] { 0, 2, 6, 8 }, 0, "right", 2)]
    [InlineData(new[] { 0, 2, 6, 8 }, 0, "down", 6)]
    [InlineData(new[] { 0, 8 }, 0, "right", 8)]  // only one other: it is ahead, if off the line
    [InlineData(new[] { 4 }, 4, "left", 4)]      // alone: the frame stays
    public void Only_the_candidates_count(int[] candidates, int from, string way, int expected)
    {
        Assert.Equal(expected, KeyFocus.Step(Grid, candidates, from, Direction(way)));
    }

    [Fact]
    public void A_tile_half_a_row_off_is_nearer_than_one_a_whole_row_off()
    {
        TilePlace[] board =
        [
            new(new Vector2(0f, 0f), 0),
            new(new Vector2(0.82f, 0.5f), 0),
            new(new Vector2(0.82f, -1f), 0),
            new(new Vector2(1.64f, -1f), 0),
        ];
        Assert.Equal(1, KeyFocus.Step(board, [0, 1, 2, 3], 0, Vector2.UnitX));
    }

    [Fact]
    public void Tab_order_reads_rows_from_the_top_left_to_right_the_upper_of_a_stack_first_and_goes_round()
    {
        TilePlace[] board =
        [
            new(new Vector2(0.82f, 0f), 0),
            new(new Vector2(-0.82f, 0f), 0),
            new(new Vector2(0f, 1f), 0),
            new(new Vector2(-0.87f, 0.06f), 1), // on top of tile 1, leaning up and left
        ];
        int[] all = [0, 1, 2, 3];
        Assert.Equal(new[] { 2, 3, 1, 0 }, KeyFocus.ReadingOrder(board, all));
        Assert.Equal(2, KeyFocus.Walk(board, all, 0, +1));
        Assert.Equal(0, KeyFocus.Walk(board, all, 2, -1));
        Assert.Equal(1, KeyFocus.Walk(board, all, 3, +1));
        Assert.Equal(2, KeyFocus.Walk(board, [1, 2], 0, +1)); // from a tile that is no candidate: the first
    }

    static Vector2 Direction(string way) => way switch
    {
        "right" => Vector2.UnitX,
        "left" => -Vector2.UnitX,
        "up" => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };
}

/// <summary>Playing with the keys alone: the frame, Enter, and the frame in the automation snapshot.</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    readonly GameHarness h;

    public KeyboardPlayTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    [Fact]
    public void Enter_selects_the_framed_tile_and_takes_a_pair_as_taps_would()
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("wind_1", 0, 0f, 0f), ("dot_1", 0, 3f, 0f));
        h.Host.PressKey(Key.Right); // the first key shows the frame on the first free tile
        Assert.True(game.focusShown);
        Assert.Same(b[0], game.focused);

        h.Host.PressKey(Key.Enter);
        Assert.Same(b[0], game.first);
        h.Host.PressKey(Key.Right);
        Assert.Same(b[1], game.focused);
        h.Host.PressKey(Key.Enter); // no pair: the selection ends, as a tap on it would
        Assert.Null(game.first);

        h.Host.PressKey(Key.Left);
        h.Host.PressKey(Key.Enter);
        h.Host.PressKey(Key.Right);
        h.Host.PressKey(Key.Right);
        Assert.Same(b[2], game.focused);
        h.Host.PressKey(Key.Enter);
        Assert.Equal(new[] { b[1] }, game.tiles);
        Assert.Contains("shuh", h.Sounds);
        h.Host.Step();
        Assert.Same(b[1], game.focused); // off the tiles in flight, to the free one nearest
    }

    [Fact]
    public void The_frame_skips_blocked_tiles_and_hides_on_a_mouse_move_until_the_next_key()
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -0.82f, 0f), ("wind_1", 0, 0f, 0f), ("dot_2", 0, 0.82f, 0f));
        h.Host.PressKey(Key.Tab);
        Assert.Same(b[0], game.focused);
        h.Host.PressKey(Key.Right);
        Assert.Same(b[2], game.focused);
        h.Host.PressKey(Key.Right);
        Assert.Same(b[0], game.focused);

        h.Host.PointerMove(new Vector2(5f, 5f));
        h.Host.Step();
        Assert.False(game.focusShown);
        Assert.False(game.FocusFrameView!.ActiveSelf);
        h.Host.PressKey(Key.Right);
        Assert.True(game.focusShown);
        Assert.Same(b[0], game.focused);
        h.Host.Step();
        Assert.True(game.FocusFrameView!.ActiveSelf);

        Engine().Input.PressKey(Key.Shift);
        h.Host.PressKey(Key.Tab);
        Engine().Input.ReleaseKey(Key.Shift);
        Assert.Same(b[2], game.focused);
    }

    [Fact]
    public void The_snapshot_names_the_framed_tile_and_minus_one_while_the_frame_is_hidden()
    {
        var game = h.StartDealt();
        h.SetBoard(("dot_1", 0, -3f, 0f), ("wind_1", 0, 0f, 0f), ("dot_1", 0, 3f, 0f));
        Assert.Equal(-1, (int)AutomationSnapshot.Build(h.Engine)["focus"]!);
        h.Host.PressKey(Key.Tab);
        h.Host.PressKey(Key.Tab);
        var root = AutomationSnapshot.Build(h.Engine);
        int focus = (int)root["focus"]!;
        Assert.Equal("wind_1", (string)root["tiles"]![focus]!["face"]!);
        Assert.Equal(game.tiles.IndexOf(game.focused!), focus);
    }

    [Fact]
    public void The_keys_do_nothing_while_paused()
    {
        var game = h.StartDealt();
        h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 3f, 0f));
        game.OnPause();
        h.Host.PressKey(Key.Tab);
        h.Host.PressKey(Key.Enter);
        Assert.False(game.focusShown);
        Assert.Null(game.first);
    }

    Platform.Runtime.Engine Engine() => h.Engine;
}

/// <summary>The glows that mark the selection and the hint, and the dimming of the night set.</summary>
public sealed class GlowAndDimmingTests
{
    [Fact]
    public void The_selected_tile_glows_warm_also_with_the_dimming_off_and_the_glow_goes_with_the_selection()
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("wind_1", 0, 0f, 0f), ("dot_2", 0, 3f, 0f));
        h.Tap(b[1]);
        h.Host.Step();
        var glow = game.GlowOf(-1)!;
        Assert.True(glow.Element.ActiveSelf);
        Assert.Equal(GameScene.SelectedGlow, glow.Color);
        Assert.Equal(b[1].view.Position.X, glow.Element.Position.X, 4);

        game.OnFogging();
        h.Host.Step();
        Assert.Equal(Color4.White, GameScene.TintOf(b[1]));
        Assert.True(glow.Element.ActiveSelf);

        h.Tap(b[1]);
        h.Host.Step();
        Assert.False(glow.Element.ActiveSelf);
    }

    [Fact]
    public void The_hinted_pair_glows_cool_and_pulses()
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        h.SetBoard(("dot_1", 0, -3f, 0f), ("wind_1", 0, 0f, 0f), ("dot_1", 0, 3f, 0f));
        game.OnHint();
        h.Host.Step();
        var glows = new[] { game.GlowOf(0)!, game.GlowOf(1)! };
        Assert.All(glows, g => Assert.True(g.Element.ActiveSelf));
        Assert.All(glows, g => Assert.Equal((GameScene.HintGlow.R, GameScene.HintGlow.G, GameScene.HintGlow.B), (g.Color.R, g.Color.G, g.Color.B)));
        var alphas = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            h.Host.Step(0.03f);
            alphas.Add(MathF.Round(glows[0].Color.A, 2));
        }
        Assert.True(alphas.Max() - alphas.Min() > 0.3f, "the hint glow pulses");
    }

    [Theory]
    [InlineData(0, 0.7f)]
    [InlineData(1, 0.7f)]
    [InlineData(2, 0.34f)]
    public void Blocked_tiles_take_the_dimming_of_their_tile_set(int set, float tint)
    {
        using var h = new GameHarness();
        h.Prefs.SetInt(LanternPairs.Prefs.PrefKeys.Tiles, set);
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -0.82f, 0f), ("wind_1", 0, 0f, 0f), ("dot_2", 0, 0.82f, 0f));
        h.Host.Step();
        Assert.Equal(new Platform.Runtime.Color4(tint, tint, tint, 1f), GameScene.TintOf(b[1]));
        Assert.Equal(Color4.White, GameScene.TintOf(b[0]));
    }
}

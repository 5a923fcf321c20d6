/*
 * Plays on small boards of known tiles using key presses and checks which tile has the frame and
 * which is selected. Each test starts a dealt game and then replaces its tiles with SetBoard,
 * whose result lists the new tiles in the order given. The frame and the selection are separate:
 * arrows and Tab move game.focused, while Enter acts on it and sets or clears game.first.
 */
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Game;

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
        // Three tiles 3 units apart do not block each other, so the frame can visit all of them.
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

        // Back on the first dot_1, Enter selects it; two steps right pass over wind_1 to its
        // partner.
        h.Host.PressKey(Key.Left);
        h.Host.PressKey(Key.Enter);
        h.Host.PressKey(Key.Right);
        h.Host.PressKey(Key.Right);
        Assert.Same(b[2], game.focused);
        h.Host.PressKey(Key.Enter);
        Assert.Equal(new[] { b[1] }, game.tiles);
        Assert.Contains("shuh", h.Sounds);
        // The frame leaves the taken tiles in the next step, not within the key press itself.
        h.Host.Step();
        Assert.Same(b[1], game.focused); // off the tiles in flight, to the free one nearest
    }

    [Fact]
    public void The_frame_skips_blocked_tiles_and_hides_on_a_mouse_move_until_the_next_key()
    {
        var game = h.StartDealt();
        // At 0.82 apart the tiles touch, so the middle one is blocked on both sides and the frame
        // goes from b[0] to b[2] and round again.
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
        // The first key after hiding only shows the frame where it was; had it also moved, b[2]
        // would have it.
        h.Host.PressKey(Key.Right);
        Assert.True(game.focusShown);
        Assert.Same(b[0], game.focused);
        h.Host.Step();
        Assert.True(game.FocusFrameView!.ActiveSelf);

        // Shift is held down across the Tab press, which turns the walk round: back from the first
        // free tile to the last.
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
        // The first Tab shows the frame on the first tile and the second moves it on to wind_1.
        h.Host.PressKey(Key.Tab);
        h.Host.PressKey(Key.Tab);
        var root = AutomationSnapshot.Build(h.Engine);
        // The number is an index into the snapshot's tiles, which must run in the same order as
        // game.tiles.
        int focus = (int)root["focus"]!;
        Assert.Equal("wind_1", (string)root["tiles"]![focus]!["face"]!);
        Assert.Equal(game.tiles.IndexOf(game.focused!), focus);
    }

    [Fact]
    public void The_keys_do_nothing_while_paused()
    {
        var game = h.StartDealt();
        // Both tiles are free and would pair, so only the pause can keep the keys from working.
        h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 3f, 0f));
        game.OnPause();
        h.Host.PressKey(Key.Tab);
        h.Host.PressKey(Key.Enter);
        Assert.False(game.focusShown);
        Assert.Null(game.first);
    }

    Platform.Runtime.Engine Engine() => h.Engine;
}

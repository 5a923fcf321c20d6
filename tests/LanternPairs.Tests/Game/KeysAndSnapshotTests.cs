/*
 * Runs the game in a test harness and checks two outward faces of it: what key presses do, and
 * what the automation snapshot reports. xUnit builds a new instance for each test case, so the
 * constructor's harness is never shared and Dispose ends it. Each test deals a board first, then
 * drives the host or the game and compares the resulting state.
 */
using System.Numerics;
using LanternPairs.Menus;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Input;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>The desktop keys and the game's fields of the automation snapshot.</summary>
public sealed class KeysAndSnapshotTests : IDisposable
{
    readonly GameHarness h;

    public KeysAndSnapshotTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    [Theory]
    [InlineData(Key.H)]
    [InlineData(Key.S)]
    [InlineData(Key.F)]
    [InlineData(Key.Plus)]
    [InlineData(Key.Minus)]
    [InlineData(Key.M)]
    public void A_key_calls_the_handler_of_its_button(Key key)
    {
        var game = h.StartDealt();
        // A known size makes the zoom results below exact: one step under 5 for Plus, one step
        // over for Minus.
        h.Camera.OrthographicSize = 5f;
        h.Host.PressKey(key);
        h.Host.Run(0.2f);
        Assert.Equal(key == Key.H, game.hintTiles[0] != null);
        Assert.Equal(key == Key.S, game.shuffling);
        // Fog is on after the deal, so F is the one key here that leaves it false.
        Assert.Equal(key != Key.F, game.fogging);
        float step = BoardCamera.ZoomStep * game.BoardCamera.FitScale;
        Assert.Equal(key == Key.Plus ? 5f - step : key == Key.Minus ? 5f + step : 5f, h.Camera.OrthographicSize, 5);
        Assert.Equal(key == Key.M, game.soundPanelOpened);
    }

    [Theory]
    [InlineData(Key.Enter, ShapesScene.Name)]
    [InlineData(Key.R, GameScene.SceneName)]
    public void On_the_finish_dialog_enter_continues_and_r_plays_again(Key key, string scene)
    {
        var game = h.StartDealt();
        h.TakeLastPair();
        h.WaitFinishDialog();
        h.Host.PressKey(key);
        h.Host.Run(0.5f);
        Assert.Equal(scene, h.SceneName);
        // R ends in a scene of the same name, so only a different GameScene instance proves the
        // replay.
        Assert.NotSame(game, h.Engine.FindComponent<GameScene>());
    }

    [Fact]
    public void The_snapshot_lists_the_tiles_in_window_pixels_with_the_clock_mode_and_dialogs()
    {
        var game = h.StartDealt();
        // Tiles 0.82 apart stand side by side, which blocks the middle one on both sides.
        var b = h.SetBoard(("dot_1", 0, -0.82f, 0f), ("wind_1", 0, 0f, 0f), ("dot_1", 0, 0.82f, 0f));
        game.OnPause();

        var root = AutomationSnapshot.Build(h.Engine);
        var tiles = root["tiles"]!.AsArray();
        Assert.Equal(3, tiles.Count);
        Assert.Equal(new[] { true, false, true }, tiles.Select(t => (bool)t!["free"]!));
        Assert.Equal(new[] { "dot_1", "wind_1", "dot_1" }, tiles.Select(t => (string)t!["face"]!));

        // The middle tile's box, from the camera, with the origin at the top left.
        var box = b[1].view.GetComponent<LanternPairs.Platform.Rendering.BoxCollider2D>()!.Bounds;
        var min = h.Camera.WorldToScreen(new Vector3(box.Min, 0f));
        var max = h.Camera.WorldToScreen(new Vector3(box.Max, 0f));
        var t1 = tiles[1]!;
        Assert.Equal(min.X, (double)t1["x"]!, 0);
        // WorldToScreen counts y upwards, so the box's top edge is max.Y: at 450 in the 800-pixel
        // window, the snapshot's y is 350.
        Assert.Equal(800 - max.Y, (double)t1["y"]!, 0);
        Assert.Equal(max.X - min.X, (double)t1["w"]!, 0);
        Assert.Equal(max.Y - min.Y, (double)t1["h"]!, 0);
        Assert.True((double)t1["y"]! > 0 && (double)t1["y"]! < 800);

        Assert.Equal(game.timerLabel.Text, (string)root["timer"]!);
        Assert.True((bool)root["pause"]!);
        Assert.False((bool)root["finish"]!);
        Assert.Equal(new[] { "PauseLabel" }, root["dialogs"]!.AsArray().Select(d => (string)d!));
    }
}

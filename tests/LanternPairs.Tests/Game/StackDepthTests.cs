using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>Layers drawn a step apart, with shadows, while the rules keep the homes.</summary>
public sealed class StackDepthTests
{
    /// <summary>A stack of three, each layer leaning on the one below as the layouts do, and a tile beside it.</summary>
    static (GameScene Game, List<Tile> Stack) Stack(GameHarness h)
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, 0f, 0f), ("wind_1", 1, -0.05f, 0.06f), ("dot_2", 2, -0.1f, 0.12f), ("dot_1", 0, 3f, 0f));
        h.Host.Step();
        return (game, b);
    }

    // The drawing steps 0.05 left and 0.04 up per layer, on top of the homes' own lean.
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, -0.05f, 0.04f)]
    [InlineData(2, -0.10f, 0.08f)]
    public void Each_layer_is_drawn_and_hit_a_further_step_up_and_left_while_its_home_stays(int layer, float dx, float dy)
    {
        using var h = new GameHarness();
        var (_, stack) = Stack(h);
        var tile = stack[layer];
        var renderer = tile.view.GetComponent<SpriteRenderer>()!;
        var box = tile.view.GetComponent<BoxCollider2D>()!;
        Assert.Equal(dx, renderer.Offset.X, 6);
        Assert.Equal(dy, renderer.Offset.Y, 6);
        Assert.Equal(renderer.Offset, box.Offset);
        Assert.Equal(tile.normal_position, tile.view.Position);
        // Only a raised tile casts a shadow on the layer below.
        Assert.Equal(layer > 0, tile.view.FindChild("Shadow") is { ActiveSelf: true });
    }

    [Fact]
    public void The_rules_judge_the_homes_and_a_tap_on_the_drawn_corner_takes_the_top_tile()
    {
        using var h = new GameHarness();
        var (game, stack) = Stack(h);
        var top = stack[2];
        Assert.True(game.IsOpen(top));
        Assert.False(game.IsOpen(stack[1]));
        Assert.False(game.IsOpen(stack[0]));

        // The top left corner of the drawn picture lies beyond the box of the tile's home.
        var box = top.view.GetComponent<BoxCollider2D>()!;
        var corner = box.Bounds.Min + new Vector2(0.02f, box.Bounds.Size.Y - 0.02f);
        Assert.False(BoardRules.BoxContains(new Vector2(top.normal_position.X, top.normal_position.Y), corner));
        h.Host.Tap(h.Camera.WorldToScreen(new Vector3(corner, 0f)));
        Assert.Same(top, game.first);
    }
}

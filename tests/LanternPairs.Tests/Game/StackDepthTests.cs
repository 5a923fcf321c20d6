using System.Numerics;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>Layers drawn a step apart, with shadows, while the rules keep the homes.</summary>
public sealed class StackDepthTests
{
    [Fact]
    public void An_upper_tile_is_drawn_and_hit_a_step_up_and_left_and_casts_a_shadow_while_its_home_stays()
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, 0f, 0f), ("wind_1", 1, -0.05f, 0.06f), ("dot_1", 0, 3f, 0f));
        h.Host.Step();
        var upper = b[1];
        var renderer = upper.view.GetComponent<Platform.Rendering.SpriteRenderer>()!;
        var box = upper.view.GetComponent<Platform.Rendering.BoxCollider2D>()!;
        Assert.Equal(BoardView.DepthOffset(1), renderer.Offset);
        Assert.Equal(BoardView.DepthOffset(1), box.Offset);
        Assert.Equal(Vector2.Zero, b[0].view.GetComponent<Platform.Rendering.SpriteRenderer>()!.Offset);
        Assert.Equal(upper.normal_position, upper.view.Position);
        Assert.True(upper.view.FindChild("Shadow")!.ActiveSelf);
        Assert.Null(b[0].view.FindChild("Shadow"));

        // The rules still see the homes: the upper tile covers the lower one.
        Assert.True(game.IsOpen(upper));
        Assert.False(game.IsOpen(b[0]));

        // A tap on the drawn picture's top left corner, beyond the home's box, takes the upper tile.
        var corner = box.Bounds.Min + new Vector2(0.02f, box.Bounds.Size.Y - 0.02f);
        Assert.False(LanternPairs.Board.BoardRules.BoxContains(new Vector2(upper.normal_position.X, upper.normal_position.Y), corner));
        h.Host.Tap(h.Camera.WorldToScreen(new Vector3(corner, 0f)));
        Assert.Same(upper, game.first);
    }
}

/*
 * Plays small hand-made boards on the real scene and reads back the glow elements and tile tints
 * after stepping frames. The board view keeps its glows by index: -1 marks the selection, 0 and 1
 * the two hinted tiles.
 */
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Automation;
using LanternPairs.Platform.Input;
using LanternPairs.Platform.Runtime;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>The glows that mark the selection and the hint, and the dimming of the night set.</summary>
public sealed class GlowAndDimmingTests
{
    [Fact]
    public void The_selected_tile_glows_warm_also_with_the_dimming_off_and_the_glow_goes_with_the_selection()
    {
        using var h = new GameHarness();
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("wind_1", 0, 0f, 0f), ("dot_2", 0, 3f, 0f));
        // A board without a free pair: the notice comes on the next frame and the board is fitted below it.
        h.Host.Step();
        h.Tap(b[1]);
        h.Host.Step();
        var glow = game.boardView.GlowOf(-1)!;
        Assert.True(glow.Element.ActiveSelf);
        Assert.Equal(BoardView.SelectedGlow, glow.Color);
        Assert.Equal(b[1].view.Position.X, glow.Element.Position.X, 4);

        // Switches the dimming off; the tile's tint must turn white while the selection glow stays
        // lit.
        game.OnFogging();
        h.Host.Step();
        Assert.Equal(Color4.White, GameScene.TintOf(b[1]));
        Assert.True(glow.Element.ActiveSelf);

        // A second tap on the selected tile clears the selection, and the glow goes out on the
        // next frame.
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
        var glows = new[] { game.boardView.GlowOf(0)!, game.boardView.GlowOf(1)! };
        Assert.All(glows, g => Assert.True(g.Element.ActiveSelf));
        // Alpha is left out because the pulse changes it from frame to frame.
        Assert.All(glows, g => Assert.Equal((BoardView.HintGlow.R, BoardView.HintGlow.G, BoardView.HintGlow.B), (g.Color.R, g.Color.G, g.Color.B)));
        var alphas = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            // Forty steps of 0.03 s cover 1.2 s, long enough for the alpha to swing by more than
            // 0.3.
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
        // The set must be stored before the scene starts, so that the deal already uses it.
        h.Prefs.SetInt(LanternPairs.Prefs.PrefKeys.Tiles, set);
        var game = h.StartDealt();
        // At a spacing of 0.82 the middle tile has a neighbour on both sides and is blocked, while
        // each outer tile keeps one side free and stays white.
        var b = h.SetBoard(("dot_1", 0, -0.82f, 0f), ("wind_1", 0, 0f, 0f), ("dot_2", 0, 0.82f, 0f));
        h.Host.Step();
        Assert.Equal(new Platform.Runtime.Color4(tint, tint, tint, 1f), GameScene.TintOf(b[1]));
        Assert.Equal(Color4.White, GameScene.TintOf(b[0]));
    }
}

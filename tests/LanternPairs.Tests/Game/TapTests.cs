using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>Taps on the board of the real scene: selection, shakes, pairs, and taps on hinted tiles.</summary>
public sealed class TapTests : IDisposable
{
    readonly GameHarness h;

    public TapTests()
    {
        h = new GameHarness();
        h.StartDealt();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// A row of three on the table (L M R: only the ends are free), a lone tile T to the right
    /// and a stray S far left. Faces: L and T pair, M has L's face too, R and S pair.
    /// </summary>
    (Tile L, Tile M, Tile R, Tile T, Tile S) Row()
    {
        // Tiles 0.82 apart touch side by side, so M is blocked by L and R. T and S stand well
        // clear of the row and are free.
        var b = h.SetBoard(("dot_1", 0, -0.82f, 0f), ("dot_1", 0, 0f, 0f), ("wind_2", 0, 0.82f, 0f), ("dot_1", 0, 3f, 0f), ("wind_2", 0, -4f, 0f));
        return (b[0], b[1], b[2], b[3], b[4]);
    }

    static Color4 TintOf(Tile t) => t.view.GetComponent<SpriteRenderer>()!.Color;

    [Fact]
    public void A_tap_on_the_bare_table_changes_nothing()
    {
        var (l, _, _, _, _) = Row();
        // Selecting first gives the board tints that a stray tap could disturb. On an untouched
        // board, a wrongly cleared selection would go unseen.
        h.Tap(l);
        var before = h.Game.tiles.Select(t => (t, TintOf(t), t.view.Rotation)).ToList();

        h.Host.Tap(h.Camera.WorldToScreen(new Vector3(1.6f, -2.5f, 0f)));

        Assert.Same(l, h.Game.first);
        Assert.Equal(before, h.Game.tiles.Select(t => (t, TintOf(t), t.view.Rotation)).ToList());
    }

    /// <summary>
    /// A touch that a take overtook (the keyboard frame on a tile that has just flown off, a tap
    /// of the same frame) finds the tile gone: nothing is selected, and no free tile of its face
    /// is taken with it.
    /// </summary>
    [Fact]
    public void A_tile_that_has_left_the_board_takes_no_touch_and_pairs_with_nothing()
    {
        var (l, m, r, t, s) = Row();
        var game = h.Game;
        game.TouchTile(l);
        game.TouchTile(t);
        Assert.Equal(3, game.session.Board.Count);

        game.TouchTile(l);
        Assert.Null(game.session.Selected);
        // M is free now and has L's face: touched, it is selected, not taken with the gone L.
        game.TouchTile(m);
        Assert.Same(m, game.first);
        game.TouchTile(t);
        Assert.Same(m, game.first);
        Assert.Equal(3, game.session.Board.Count);

        game.TouchTile(m);
        game.TouchTile(r);
        game.TouchTile(s);
        Assert.Equal([m.place], game.session.Board);
        Assert.Equal(2, game.history.Cursor);
        h.Host.Run(2f, GameHarness.Coarse);
        h.AssertSessionFollowsBoard();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_blocked_tile_shakes_it_and_keeps_the_selection(bool withSelection)
    {
        var (l, m, _, _, _) = Row();
        if (withSelection) h.Tap(l);

        // M has L's face, so only its being blocked keeps the two from being taken as a pair.
        h.Tap(m);
        // Samples half a second of frames. The shake must pass 5 to both sides and end at exactly
        // 0, so a tile left slightly tilted fails.
        var angles = new List<float> { m.view.Rotation };
        for (int i = 0; i < 30; i++)
        {
            h.Host.Step(1f / 60f);
            angles.Add(m.view.Rotation);
        }

        Assert.Contains(angles, a => a < -5f);
        Assert.Contains(angles, a => a > 5f);
        Assert.Equal(0f, angles[^1]);
        Assert.Equal(withSelection ? l : null, h.Game.first);
        Assert.Equal(withSelection ? h.Game.selectedColor : Color4.White, TintOf(l));
        Assert.Contains(m, h.Game.tiles);
    }

    [Fact]
    public void A_free_second_tile_that_is_no_match_ends_the_selection_and_shakes()
    {
        var (l, _, r, _, _) = Row();
        h.Tap(l);
        // R is free but shows wind_2 against dot_1. The selection ends and only R shakes, while L
        // keeps its rotation of 0.
        h.Tap(r);
        var angles = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            h.Host.Step(1f / 60f);
            angles.Add(r.view.Rotation);
        }
        Assert.Null(h.Game.first);
        Assert.Equal(Color4.White, TintOf(l));
        Assert.Contains(angles, a => a < -5f);
        Assert.Equal(0f, angles[^1]);
        Assert.Equal(0f, l.view.Rotation);
        Assert.Contains(r, h.Game.tiles);
    }

    [Fact]
    public void A_tap_on_the_selected_tile_deselects_it()
    {
        var (l, _, _, _, _) = Row();
        h.Tap(l);
        Assert.Same(l, h.Game.first);
        Assert.Equal(h.Game.selectedColor, TintOf(l));

        h.Tap(l);
        Assert.Null(h.Game.first);
        Assert.Equal(Color4.White, TintOf(l));
    }

    [Fact]
    public void A_tap_on_a_free_tile_of_another_face_only_clears_the_selection()
    {
        var (l, _, r, _, _) = Row();
        h.Tap(l);
        h.Tap(r);

        Assert.Null(h.Game.first);
        Assert.Equal(Color4.White, TintOf(l));
        Assert.Equal(Color4.White, TintOf(r));
        // All five tiles of the row remain, so the mismatch took nothing.
        Assert.Equal(5, h.Game.tiles.Count);
    }

    [Fact]
    public void A_free_pair_leaves_the_board_at_once_and_lands_in_the_box()
    {
        var (l, _, _, t, _) = Row();
        h.Tap(l);
        h.Sounds.Clear();
        h.Tap(t);

        // Both tiles leave the list with the tap itself, before the flight, so the rules no longer
        // count them while they are still on their way.
        Assert.DoesNotContain(l, h.Game.tiles);
        Assert.DoesNotContain(t, h.Game.tiles);
        // The order is that of the taps, first the selected tile and then its partner.
        Assert.Equal(new[] { l, t }, h.Game.collected_tiles);
        Assert.Null(h.Game.first);
        Assert.Equal(Color4.White, TintOf(l));
        Assert.Equal("shuh", h.Sounds[0]);

        h.Host.Run(1.6f, GameHarness.Coarse);
        Assert.Same(h.Game.box, l.view.Parent);
        Assert.Same(h.Game.box, t.view.Parent);
        Assert.Contains("box", h.Sounds);
        // M, R and S are still on the table, so taking this pair must not end the game.
        Assert.False(h.Game.finish);
    }

    [Fact]
    public void The_tile_under_a_tap_is_the_topmost_one()
    {
        var b = h.SetBoard(("dot_1", 0, 0f, 0f), ("wind_1", 1, 0f, 0f), ("dot_1", 0, 3f, 0f));
        // A board without a free pair: the notice comes on the next frame and the board is fitted below it.
        h.Host.Step();
        h.Host.Tap(h.Camera.WorldToScreen(Vector3.Zero));
        Assert.Same(b[1], h.Game.first);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_hinted_tiles_stops_their_sway_and_puts_them_home_before_they_fly(bool bothHinted)
    {
        // A and B are the hinted pair (found first); C shares their face.
        var b = h.SetBoard(("dot_1", 0, -3f, 0f), ("dot_1", 0, 0f, 0f), ("dot_1", 0, 3f, 0f));
        var (a, bb, c) = (b[0], b[1], b[2]);
        h.Game.OnHint();
        Assert.Equal(new[] { a, bb }, h.Game.hintTiles);
        // Kept in locals because the tile's own field is null after the take, and the stopped
        // state could not be read from it.
        var swayA = a.corotine!;
        var swayB = bb.corotine!;
        // Lets both tiles sway away from home. Without that, the later checks for the home
        // position would pass even if nothing put them back.
        h.Host.Run(0.25f);
        Assert.NotEqual(a.normal_position, a.view.Position);
        Assert.NotEqual(bb.normal_position, bb.view.Position);

        // Frozen time: the flights take their first step without moving, so the start is seen.
        h.Engine.Clock.TimeScale = 0f;
        // In the second row A goes with C, and B stays on the board as the hinted tile left
        // behind.
        var partner = bothHinted ? bb : c;
        h.Tap(a);
        h.Tap(partner);

        Assert.Equal(a.normal_position, a.view.Position);
        Assert.Equal(partner.normal_position, partner.view.Position);
        Assert.True(swayA.WasStopped);
        Assert.Null(a.corotine);
        Assert.Null(h.Game.hintTiles[0]);
        // Either way the hint is over: a partner left behind stops at home with its own tint.
        Assert.True(swayB.WasStopped);
        Assert.Null(h.Game.hintTiles[1]);
        Assert.Equal(bb.normal_position, bb.view.Position);
        if (!bothHinted) Assert.Equal(Color4.White, TintOf(bb));
        Assert.Equal(Color4.White, TintOf(a));
        Assert.Equal(Color4.White, TintOf(partner));
    }

    [Fact]
    public void Turning_the_dimming_off_clears_the_selected_tint_but_keeps_the_selection()
    {
        var (l, m, _, _, _) = Row();
        h.Tap(l);
        Assert.Equal(BoardView.FogColor, TintOf(m));

        h.Game.OnFogging();
        Assert.False(h.Game.fogging);
        Assert.Same(l, h.Game.first);
        Assert.All(h.Game.tiles, t => Assert.Equal(Color4.White, TintOf(t)));

        h.Game.OnFogging();
        Assert.Equal(BoardView.FogColor, TintOf(m));
    }
}

/*
 * Tests the hint and shuffle buttons on a dealt game scene. Most tests call StartDealt and then
 * replace the tiles through SetBoard with a few given by face, layer, x and y, so that it is known
 * beforehand which are free. They call OnHint or OnShuffle or take tiles, step the host through
 * frames, and compare the hinted pair, tints, sounds and places. A tile's normal_position is its
 * home and its view's position is where it is drawn, so a sway or a glide shows as the difference
 * between the two.
 */
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Play;

namespace LanternPairs.Tests.Game;

/// <summary>The hint button and the shuffle button on the real scene.</summary>
public sealed class HintShuffleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no board, sound or log entry
    /// carries over from one case to the next.
    /// </summary>
    readonly GameHarness h;

    public HintShuffleTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// The tint tells a tile's state: hintColor while hinted, white when free, FogColor when dimmed
    /// as blocked.
    /// </summary>
    static Color4 TintOf(Tile t) => t.view.GetComponent<SpriteRenderer>()!.Color;
    /// <summary>
    /// The drawing order goes with the place and not with the tile, so a shuffle hands it on
    /// together with the layer and the position.
    /// </summary>
    static int Order(Tile t) => t.view.GetComponent<SpriteRenderer>()!.SortingOrder;

    // ---- hint -----------------------------------------------------------------------------------

    /// <summary>
    /// A (found first) and B pair, at x −2 and +2. A left neighbour of A makes A sway right
    /// first; without one it sways left. A right neighbour of B makes B sway left first;
    /// without one it sways right.
    /// </summary>
    [Theory]
    [InlineData(false, false, -1, +1)]
    [InlineData(true, false, +1, +1)]
    [InlineData(false, true, -1, -1)]
    [InlineData(true, true, +1, -1)]
    public void The_hinted_pair_sways_first_away_from_a_neighbour_on_its_outer_side(bool leftOfA, bool rightOfB, int firstA, int firstB)
    {
        var game = h.StartDealt();
        var places = new List<(string, int, float, float)> { ("dot_1", 0, -2f, 0f), ("dot_1", 0, 2f, 0f) };
        // Tiles 0.82 apart in a row are neighbours, so x = −2.82 closes A's left side and x = 2.82
        // closes B's right. The two winds have different faces and offer no second pair.
        if (leftOfA) places.Add(("wind_1", 0, -2.82f, 0f));
        if (rightOfB) places.Add(("wind_2", 0, 2.82f, 0f));
        var b = h.SetBoard(places.ToArray());
        var (a, bb) = (b[0], b[1]);
        h.Sounds.Clear();

        game.OnHint();
        Assert.Equal(new[] { "hint" }, h.Sounds);
        Assert.Equal(new[] { a, bb }, game.hintTiles);
        Assert.Equal(game.hintColor, TintOf(a));
        Assert.Equal(game.hintColor, TintOf(bb));
        Assert.Equal(new[] { "[1] type: dot_1", "[1] group: dot", "[2] type: dot_1", "[2] group: dot" },
            h.Log.Where(l => l.StartsWith('[') && !l.StartsWith("[ADS", StringComparison.Ordinal)).TakeLast(4));

        // A sway takes half a second to go out, so after a quarter the tile is still on its first
        // swing and the sign of its offset gives the direction.
        h.Host.Run(0.25f);
        Assert.Equal(firstA, MathF.Sign(a.view.Position.X - a.normal_position.X));
        Assert.Equal(firstB, MathF.Sign(bb.view.Position.X - bb.normal_position.X));
        Assert.Equal(0f, a.view.Position.Y);
    }

    [Fact]
    public void A_sway_goes_0_07_to_one_side_and_back_once_a_second_and_never_ends()
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -2f, 0f), ("dot_1", 0, 2f, 0f));
        game.OnHint();
        var xs = new List<float>();
        // 180 frames of 1/60 s are three seconds, enough for about three full sways.
        for (int i = 0; i < 180; i++)
        {
            h.Host.Step(1f / 60f);
            xs.Add(b[0].view.Position.X - b[0].normal_position.X);
        }
        // The lone left tile sways left, so its offset runs from −SwayDistance to 0. A maximum of
        // 0 shows that it turns at home and does not swing through to the other side.
        Assert.Equal(-BoardView.SwayDistance, xs.Min(), 4);
        Assert.Equal(0f, xs.Max(), 4);
        Assert.False(b[0].corotine!.IsDone);
        // Back near home after one second, out again half a second later (each turn costs a frame).
        Assert.InRange(xs[59], -0.005f, 0f);
        Assert.InRange(xs[89], -BoardView.SwayDistance, -0.06f);
    }

    [Fact]
    public void A_second_hint_on_an_unchanged_board_restarts_the_sway_of_the_same_pair()
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -2f, 0f), ("dot_1", 0, 2f, 0f), ("wind_1", 0, 0f, 3f), ("wind_1", 0, 0f, -3f));
        // The two winds are a second free pair, so getting b[0] and b[1] again below shows that a
        // repeated hint does not move on to the next pair.
        game.OnHint();
        var first = (b[0].corotine!, b[1].corotine!);
        h.Host.Run(0.3f);
        Assert.NotEqual(b[0].normal_position, b[0].view.Position);

        game.OnHint();
        Assert.Equal(new[] { b[0], b[1] }, game.hintTiles);
        // The old sways must be stopped and not merely replaced, or two coroutines would move the
        // same view.
        Assert.True(first.Item1.WasStopped);
        Assert.True(first.Item2.WasStopped);
        Assert.NotSame(first.Item1, b[0].corotine);
        // Restarted from home: one frame later it has hardly moved.
        h.Host.Step(1f / 60f);
        // The lower bound shows that the new sway has begun, the upper one that it began at home
        // and not from where the old sway had taken the tile.
        Assert.InRange(MathF.Abs(b[0].view.Position.X - b[0].normal_position.X), 0.0001f, 0.01f);
    }

    [Fact]
    public void Taking_a_hinted_tile_with_another_partner_ends_the_hint_and_gives_its_partner_back_its_tint()
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -2f, 0f), ("dot_1", 0, 2f, 0f), ("dot_1", 0, 5f, 0f), ("wind_1", 0, 0f, 3f), ("wind_1", 0, 0f, -3f));
        // Three dot_1 tiles let b[0] leave with a partner other than the hinted one, and the winds
        // stay behind as a free pair for the later hint.
        game.OnHint();
        Assert.Equal(new[] { b[0], b[1] }, game.hintTiles);
        h.Host.Run(0.3f);
        // Take the first hinted tile with the third of its face, not with the hinted partner.
        h.Tap(b[2]);
        h.Tap(b[0]);
        Assert.DoesNotContain(b[0], game.tiles);

        Assert.All(game.hintTiles, Assert.Null);
        // Either a cleared field or a stopped coroutine will do; what counts is that nothing moves
        // the tile any more. The further 0.6 s below would show a sway that had gone on.
        Assert.True(b[1].corotine is null or { WasStopped: true });
        Assert.Equal(b[1].normal_position, b[1].view.Position);
        Assert.Equal(Color4.White, TintOf(b[1]));
        h.Host.Run(0.6f);
        Assert.Equal(b[1].normal_position, b[1].view.Position);

        game.OnHint();
        // With b[0] and b[2] gone, b[1] has no partner left, so the winds are the only pair to
        // hint.
        Assert.Equal(new[] { b[3], b[4] }, game.hintTiles);
        Assert.Equal(Color4.White, TintOf(b[1]));
    }

    [Fact]
    public void A_new_hint_that_replaces_another_pair_gives_the_old_pair_back_its_tint()
    {
        var game = h.StartDealt();
        // The first wind is hemmed in until the dot_2 on its left is taken; then it and its
        // partner, met earlier in the list than the dot_1 pair, are the first free pair.
        var b = h.SetBoard(("wind_1", 0, 0f, 0f), ("wind_1", 0, 0f, -5f), ("dot_1", 0, -3f, 3f), ("dot_1", 0, 3f, 3f),
            ("dot_2", 0, -0.82f, 0f), ("dot_2", 0, 0f, 5f), ("dot_9", 0, 0.82f, 0f));
        // b[0] at x = 0 has neighbours at −0.82 and 0.82 and is closed, so its pair is passed over
        // and the dot_1 pair, next in the list, is hinted.
        game.OnHint();
        Assert.Equal(new[] { b[2], b[3] }, game.hintTiles);
        h.Host.Run(0.3f);
        // Setting first and calling IsTilesPair takes the dot_2 pair without taps. Neither tile is
        // hinted, so the hint stays, but b[0] is now free on its left.
        game.first = b[4];
        game.IsTilesPair(b[5]);
        Assert.Equal(new[] { b[2], b[3] }, game.hintTiles);

        game.OnHint();
        Assert.Equal(new[] { b[0], b[1] }, game.hintTiles);
        Assert.All(new[] { b[2], b[3] }, t =>
        {
            Assert.Equal(Color4.White, TintOf(t));
            Assert.Equal(t.normal_position, t.view.Position);
        });
        Assert.Equal(game.hintColor, TintOf(b[0]));
    }

    [Fact]
    public void Without_a_free_pair_the_hint_shuffles_and_then_hints()
    {
        var game = h.StartDealt();
        // A row of four: only the ends are free, and they differ. Many deals of these faces free a pair.
        var b = h.SetBoard(("dot_1", 0, -1.23f, 0f), ("dot_2", 0, -0.41f, 0f), ("dot_1", 0, 0.41f, 0f), ("dot_2", 0, 1.23f, 0f));
        // The ends hold dot_1 and dot_2, so nothing pairs. Of the six orders of these faces, two
        // have equal ends (1-2-2-1 and 2-1-1-2), so one random deal in three frees a pair.
        Assert.Empty(game.SearchOpenPair());
        h.Sounds.Clear();

        game.OnHint();
        Assert.Equal("hint", h.Sounds[0]);
        Assert.True(game.shuffling);
        // No pair is named while the tiles are moving. The hint follows by itself once the shuffle
        // ends, with no second call to OnHint.
        Assert.All(game.hintTiles, Assert.Null);

        Assert.True(h.Host.RunUntil(() => !game.shuffling, 60));
        Assert.NotNull(game.hintTiles[0]);
        Assert.NotNull(game.hintTiles[1]);
        Assert.True(Tile.IsPair(game.hintTiles[0]!, game.hintTiles[1]!));
        Assert.All(game.hintTiles, t => Assert.True(game.IsOpen(t!, log: false)));
        h.AssertSessionFollowsBoard();
    }

    [Fact]
    public void When_no_arrangement_has_a_free_pair_the_chain_stops_and_the_player_is_told()
    {
        var game = h.StartDealt();
        // One pile of four: whatever the deal, only the top is free.
        var b = h.SetBoard(("dot_1", 0, 0f, 0f), ("dot_1", 1, 0f, 0f), ("wind_1", 2, 0f, 0f), ("wind_1", 3, 0f, 0f));
        // Each layer occurs once in the pile, so sorting by layer gives one fixed order in which
        // the places can be compared later.
        var places = b.Select(t => (t.layer, t.normal_position)).OrderBy(p => p.layer).ToList();
        Assert.False(game.noMovesNotice!.ActiveSelf);
        game.OnHint();
        Assert.True(game.shuffling);

        int shuffles = 0;
        // Starts as true so that the shuffle already running is not counted. Only a change from
        // idle to shuffling adds one, and none may come in the four seconds of the loop.
        bool was = true;
        for (int i = 0; i < 240; i++)
        {
            h.Host.Step(1f / 60f);
            if (game.shuffling && !was) shuffles++;
            was = game.shuffling;
        }
        Assert.False(game.shuffling);
        Assert.Equal(0, shuffles);
        Assert.All(game.hintTiles, Assert.Null);

        // The board stays as it is, with the notice over it.
        Assert.True(game.noMovesNotice.ActiveSelf);
        Assert.Equal("No moves left", h.Label("NoMovesTitle").Text);
        Assert.StartsWith("No arrangement of the tiles left has a free pair.", h.Label("NoMovesMessage").Text);
        Assert.Equal(4, game.tiles.Count);
        Assert.Equal(places, game.tiles.Select(t => (t.layer, t.normal_position)).OrderBy(p => p.layer).ToList());
        Assert.All(game.tiles, t => Assert.Equal(t.normal_position, t.view.Position));
        // Being out of moves is not the end of the game: the notice shows, but finish stays false.
        Assert.False(game.finish);

        // Its button plays the layout again.
        h.Host.Tap(h.ControlCentre("ButtonNoMovesReplay"));
        // A different scene object means that the layout was really started again, although the
        // scene name is the same.
        Assert.True(h.Host.RunUntil(() => h.Game != game, 60, GameHarness.Coarse));
        Assert.Equal(GameScene.SceneName, h.SceneName);
    }

    [Fact]
    public void A_shuffle_whose_draws_all_miss_puts_a_pair_on_two_free_places_itself()
    {
        var game = h.StartDealt();
        // A row of 36 with only its ends free and a single pair among its faces: a draw puts
        // the pair on the two ends once in 630, so the draws alone miss three times in four.
        var faces = TileFaces.Names.Where(f => Tile.GroupOf(f) is not (TileFaces.FlowerGroup or TileFaces.SeasonGroup))
            .Append("flower_1").Append("season_1").Take(35).ToList();
        // faces[1] goes in a second time at index 10, making 36 faces with one pair. Only one
        // flower and one season were let in, so neither group adds a pair of its own.
        faces.Insert(10, faces[1]);
        // Subtracting 17.5 centres the row: tile 0 stands at −14.35 and tile 35 at +14.35, each
        // 0.82 from the next.
        h.SetBoard(faces.Select((f, i) => (f, 0, (i - 17.5f) * 0.82f, 0f)).ToArray());
        Assert.Empty(game.SearchOpenPair());

        game.OnShuffle();
        Assert.True(h.Host.RunUntil(() => !game.shuffling, 60));
        var pair = game.SearchOpenPair();
        Assert.Equal(2, pair.Count);
        Assert.Equal(faces[1], pair[0].type);
        Assert.False(game.noMovesNotice!.ActiveSelf);
        Assert.Equal(36, game.tiles.Count);
    }

    [Fact]
    public void Hint_and_shuffle_do_nothing_during_the_deal_in()
    {
        // Start, unlike StartDealt, leaves the deal-in running, and 0.7 s later it is still under
        // way.
        var game = h.Start();
        h.Host.Run(0.7f);
        Assert.True(game.Dealing);
        // Pairs each tile with its home in list order, so both a changed home and a changed order
        // of the list would fail the comparison.
        var homes = game.tiles.Select(t => (t, t.normal_position)).ToList();
        h.Sounds.Clear();

        game.OnHint();
        game.OnShuffle();
        Assert.Empty(h.Sounds);
        Assert.All(game.hintTiles, Assert.Null);
        Assert.False(game.shuffling);
        Assert.Equal(homes, game.tiles.Select(t => (t, t.normal_position)).ToList());
    }

    [Fact]
    public void Hint_and_shuffle_do_nothing_while_a_shuffle_runs()
    {
        var game = h.StartDealt();
        game.OnShuffle();
        Assert.True(game.shuffling);
        // Read after the first shuffle has begun, so any difference found later could only come
        // from the calls that must be ignored.
        var homes = game.tiles.Select(t => (t, t.normal_position)).ToList();
        h.Host.Step(1f / 60f);
        h.Sounds.Clear();

        game.OnShuffle();
        game.OnHint();
        Assert.Empty(h.Sounds);
        Assert.All(game.hintTiles, Assert.Null);
        Assert.Equal(homes, game.tiles.Select(t => (t, t.normal_position)).ToList());

        // Across the glide, the wait and the dimming pass: 0.35 to 0.65 s and a frame.
        h.Host.Run(0.3f);
        // With the frame stepped above, about 0.32 s have passed, short of the least 0.35 s. The
        // next 0.4 s make about 0.72 s, beyond 0.65 s and a frame.
        Assert.True(game.shuffling);
        h.Host.Run(0.4f);
        Assert.False(game.shuffling);
    }

    // ---- shuffle --------------------------------------------------------------------------------

    [Fact]
    public void A_shuffle_keeps_every_place_faces_with_their_tiles_and_the_board_order()
    {
        var game = h.StartDealt();
        // Three records are kept: the places with their drawing order, the layers in list order,
        // and the face of each tile. A shuffle may change which tile lies where, but none of
        // these.
        var places = game.tiles.Select(t => (t.layer, t.normal_position, Order(t))).ToList();
        var layerSequence = game.tiles.Select(t => t.layer).ToList();
        var faces = game.tiles.ToDictionary(t => t, t => t.type);
        game.OnHint();
        var hinted = game.hintTiles.ToList();

        game.OnShuffle();
        Assert.Equal("touch", h.Sounds[^1]);
        // The hint goes at once, views home and white.
        Assert.All(game.hintTiles, Assert.Null);
        Assert.All(hinted, t => Assert.True(t!.corotine!.WasStopped));
        Assert.All(hinted, t => Assert.Equal(Color4.White, TintOf(t!)));

        Assert.True(h.Host.RunUntil(() => !game.shuffling, 60));
        // The tuples hold a Vector3, which has no order of its own, so both sides are sorted by
        // their text. This compares the places as a whole, whichever tile now has them.
        Assert.Equal(places.OrderBy(p => p.ToString()), game.tiles.Select(t => (t.layer, t.normal_position, Order(t))).OrderBy(p => p.ToString()));
        Assert.Equal(layerSequence, game.tiles.Select(t => t.layer).ToList());
        Assert.Equal(faces, game.tiles.ToDictionary(t => t, t => t.type));
        Assert.All(game.tiles, t => Assert.Equal(t.normal_position, t.view.Position));
        Assert.Equal(2, game.SearchOpenPair().Count);
        // Dimming was refreshed for the new places.
        Assert.All(game.tiles, t => Assert.Equal(game.IsOpen(t, log: false) ? Color4.White : BoardView.FogColor, TintOf(t)));
    }

    [Fact]
    public void A_shuffle_of_a_single_tile_leaves_it_in_its_place()
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 1, 1.5f, -0.5f));
        // With one tile there is nothing to swap and no pair to find, so the shuffle must still
        // come to an end.
        game.OnShuffle();
        Assert.True(h.Host.RunUntil(() => !game.shuffling, 60));
        Assert.Equal(new Vector3(1.5f, -0.5f, 0f), b[0].normal_position);
        Assert.Equal(b[0].normal_position, b[0].view.Position);
        Assert.Equal(1, b[0].layer);
    }

    [Fact]
    public void A_shuffle_ends_the_selection_and_gives_the_selected_tile_its_tint_back()
    {
        var game = h.StartDealt();
        // Only a free tile can be selected by a tap, and log: false keeps this search out of the
        // log.
        var selected = game.tiles.First(t => game.IsOpen(t, log: false));
        h.Tap(selected);
        Assert.Same(selected, game.first);
        string face = selected.type;

        game.OnShuffle();
        Assert.Null(game.first);
        Assert.True(h.Host.RunUntil(() => !game.shuffling, 60));
        Assert.Null(game.first);
        Assert.Equal(face, selected.type);
        // The tile may land on a blocked place, so the tint to expect depends on where it lies
        // now: white if free, FogColor if not.
        Assert.Equal(game.IsOpen(selected, log: false) ? Color4.White : BoardView.FogColor, TintOf(selected));
        Assert.Equal(selected.normal_position, selected.view.Position);
    }

    [Fact]
    public void A_take_judges_the_selected_tile_too()
    {
        var game = h.StartDealt();
        // The selected tile has been dealt into the middle of a row since it was selected.
        var b = h.SetBoard(("dot_1", 0, -0.82f, 0f), ("dot_1", 0, 0f, 0f), ("wind_1", 0, 0.82f, 0f), ("dot_1", 0, 0f, 3f));
        // Set directly, because a tap would not select a tile that is closed on both sides.
        game.first = b[1];
        h.Engine.Log.Clear();

        // b[3] is free and has the same face, so only the closed selected tile can make the take
        // fail. The log was cleared so that "Closed at side" must come from this call.
        game.IsTilesPair(b[3]);
        Assert.Null(game.first);
        Assert.Equal(4, game.tiles.Count);
        Assert.Contains("Closed at side", h.Log);
        Assert.DoesNotContain("shuh", h.Sounds);
    }
}

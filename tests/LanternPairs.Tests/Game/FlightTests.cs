using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Platform.Rendering;
using LanternPairs.Play;
using LanternPairs.Prefs;
using LanternPairs.Scenes;

namespace LanternPairs.Tests.Game;

/// <summary>The flight of a removed pair, the box, and the end of the game on the real scene.</summary>
public sealed class FlightTests : IDisposable
{
    readonly GameHarness h;

    public FlightTests()
    {
        h = new GameHarness();
    }

    public void Dispose()
    {
        h.Dispose();
    }

    static int Order(Tile t) => t.view.GetComponent<SpriteRenderer>()!.SortingOrder;

    void Take(Tile a, Tile b)
    {
        h.Tap(a);
        h.Tap(b);
    }

    /// <summary>
    /// Two free tiles of one face, in one row or one column. The tile that flies with signX +1
    /// is drawn over its partner (DrawOrder.Flight against DrawOrder.FlightLeft) and starts out along (signX, signY).
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 3f, 0f, 1, +1f, +1f)] // same row: the right tile +1 ...
    [InlineData(-3f, 0f, 3f, 0f, 0, -1f, -1f)] // ... the left one −1
    [InlineData(0f, 2f, 0f, -2f, 0, -1f, -1f)] // same column: the upper tile −1 ...
    [InlineData(0f, 2f, 0f, -2f, 1, +1f, +1f)] // ... the lower one +1
    [InlineData(-3f, 2f, 3f, -2f, 0, -1f, +1f)] // askew: signs by the side of the meeting point
    [InlineData(-3f, 2f, 3f, -2f, 1, +1f, -1f)]
    public void A_flying_tile_bulges_away_from_the_meeting_point_with_the_signs_of_its_side(
        float ax, float ay, float bx, float by, int which, float signX, float signY)
    {
        h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, ax, ay), ("dot_1", 0, bx, by));
        var tile = b[which];
        var home = tile.normal_position;
        Take(b[0], b[1]);

        Assert.Equal(signX < 0 ? DrawOrder.FlightLeft : DrawOrder.Flight, Order(tile));
        var moved = tile.view.Position - home;
        Assert.Equal(signX, MathF.Sign(moved.X));
        Assert.Equal(signY, MathF.Sign(moved.Y));

        // It lands on the box's point of its side.
        var point = signX < 0 ? h.Game.boxPoint1 : h.Game.boxPoint2;
        Assert.True(h.Host.RunUntil(() => tile.view.Parent == h.Game.box, 100, GameHarness.Coarse));
        Assert.True(Vector3.Distance(point.Position, tile.view.Position) < 0.02f);
    }

    [Fact]
    public void Two_views_on_one_spot_meet_where_they_are_and_still_land_in_the_box()
    {
        h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, 1f, 1f), ("dot_1", 1, 1f, 1f));
        var game = h.Game;
        game.tiles.Clear();
        game.collected_tiles.AddRange(b);
        game.StartTask(game.CollectEffect(b[0], b[1]));
        game.StartTask(game.CollectEffect(b[1], b[0]));

        // No direction between them must not turn the flight into NaN on the way.
        for (int frame = 0; frame < 12; frame++)
        {
            Assert.All(b, t => Assert.False(float.IsNaN(t.view.Position.X) || float.IsNaN(t.view.Position.Y), $"frame {frame}"));
            h.Host.Step(1f / 60f);
        }
        Assert.True(h.Host.RunUntil(() => b.All(t => t.view.Parent == game.box), 100, GameHarness.Coarse));
    }

    [Fact]
    public void The_box_keeps_the_last_pair_and_the_one_before_until_a_third_lands()
    {
        h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, -6f, 2f), ("dot_1", 0, -3f, 2f), ("dot_2", 0, 0f, 2f), ("dot_2", 0, 3f, 2f),
            ("dot_3", 0, -6f, -2f), ("dot_3", 0, -3f, -2f), ("dot_4", 0, 0f, -2f), ("dot_4", 0, 3f, -2f));

        Take(b[0], b[1]);
        h.Host.Run(2f, GameHarness.Coarse);
        Assert.Equal(new[] { b[0], b[1] }, h.Game.collected_tiles);

        Take(b[2], b[3]);
        h.Host.Run(2f, GameHarness.Coarse);
        // Two landed pairs: four entries, of which the oldest pair goes when the second lands.
        Assert.Equal(new[] { b[2], b[3] }, h.Game.collected_tiles);
        Assert.True(b[0].view.IsDestroyed);
        Assert.True(b[1].view.IsDestroyed);
        Assert.False(b[2].view.IsDestroyed);
        Assert.Equal(DrawOrder.BoxedOver, Order(b[3]));
        Assert.Equal(DrawOrder.BoxedUnder, Order(b[2]));

        // Two pairs in flight at once: both trims find four or more entries.
        Take(b[4], b[5]);
        Take(b[6], b[7]);
        Assert.Equal(6, h.Game.collected_tiles.Count);
        h.Host.Run(2f, GameHarness.Coarse);
        Assert.Equal(new[] { b[6], b[7] }, h.Game.collected_tiles);
        Assert.All(new[] { b[2], b[3], b[4], b[5] }, t => Assert.True(t.view.IsDestroyed));
    }

    /// <summary>
    /// The last pair but one taken beside a stack of two: the two left can never be taken, so
    /// they are cleared away and the game is over, whether the pair lay below the stack's top,
    /// as high as it, or higher. Two tiles left side by side are simply played on.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void Two_stacked_tiles_left_end_the_game_whatever_layer_the_last_pair_lay_in(int pairLayer, bool stacked)
    {
        h.StartDealt();
        var b = h.SetBoard(("wind_1", 1, 0f, 0f), ("wind_1", stacked ? 0 : 1, stacked ? 0f : 2f, 0f), ("dot_1", pairLayer, -4f, 0f), ("dot_1", pairLayer, 4f, 0f));
        var (top, bottom) = (b[0], b[1]);
        Take(b[2], b[3]);
        // The pair lands after about 1.2 s; the stack then takes a second to leave.
        h.Host.Run(3.5f, GameHarness.Coarse);

        Assert.Equal(stacked, h.Game.finish);
        Assert.Equal(new[] { top, bottom }, h.Game.tiles);
        if (stacked)
        {
            var box = h.Game.CameraBounds();
            Assert.Equal(new Vector3(0f, box.Top + 1f, 0f), top.view.Position);
            Assert.Equal(new Vector3(0f, box.Bottom - 1f, 0f), bottom.view.Position);
            h.WaitFinishDialog();
            Assert.Equal(1, h.Prefs.GetInt(PrefKeys.Played("Shape0"), 0));
            Assert.True(h.Prefs.GetFloat(PrefKeys.BestTime("Shape0"), 0f) > 0f);
        }
        else
        {
            Assert.Equal(top.normal_position, top.view.Position);
            Assert.Equal(bottom.normal_position, bottom.view.Position);
            Assert.False(h.Game.finishDialog.ActiveSelf);
            Assert.False(h.Prefs.HasKey(PrefKeys.Played("Shape0")));
        }
    }

    /// <summary>Two free tiles of one face whose views are still on their way.</summary>
    static List<Tile> MovingFreePair(GameScene game) =>
        game.tiles.Where(t => game.IsOpen(t, log: false) && t.view.Position != t.normal_position)
            .GroupBy(t => t.type).First(g => g.Count() >= 2).Take(2).ToList();

    /// <summary>
    /// Takes a free pair whose views are still gliding and follows them into the box: the
    /// glide must not pull them back home once their flight has begun.
    /// </summary>
    void TakeWhileGliding(GameScene game)
    {
        var pair = MovingFreePair(game);
        var homes = pair.Select(t => t.normal_position).ToList();
        game.first = pair[0];
        game.IsTilesPair(pair[1]);
        Assert.DoesNotContain(pair[0], game.tiles);

        for (int i = 0; i < 120 && !pair.All(t => t.view.Parent == game.box); i++)
        {
            h.Host.Step(1f / 30f);
            for (int k = 0; k < 2; k++)
                Assert.True(pair[k].view.Parent == game.box || pair[k].view.Position != homes[k], $"frame {i}: {pair[k]} went back home mid-flight");
        }
        Assert.All(pair, t => Assert.Same(game.box, t.view.Parent));
    }

    [Fact]
    public void A_pair_taken_while_the_deal_in_still_glides_flies_straight_into_the_box()
    {
        var game = h.Start();
        // Half a second of waiting, then the views glide for up to a second.
        h.Host.Run(0.8f);
        Assert.True(game.Dealing);
        TakeWhileGliding(game);
        Assert.True(h.Host.RunUntil(() => !game.Dealing, 60, GameHarness.Coarse));
        Assert.All(game.tiles, t => Assert.Equal(t.normal_position, t.view.Position));
    }

    [Fact]
    public void A_pair_taken_while_a_shuffle_glides_flies_straight_into_the_box()
    {
        var game = h.StartDealt();
        game.OnShuffle();
        h.Host.Step(1f / 60f);
        Assert.True(game.shuffling);
        TakeWhileGliding(game);
        h.Host.Run(0.5f, GameHarness.Coarse);
        Assert.False(game.shuffling);
        Assert.All(game.tiles, t => Assert.Equal(t.normal_position, t.view.Position));
    }

    [Fact]
    public void The_deal_in_starts_every_view_out_of_sight_above_or_below_the_fitted_view_straight_over_its_home()
    {
        var game = h.Start();
        // Placed once the camera was fitted, 2 beyond its top or bottom edge, out of sight.
        Assert.NotEmpty(game.tiles);
        var view = game.CameraBounds();
        Assert.All(game.tiles, t =>
            Assert.Equal(new Vector3(t.normal_position.X, t.normal_position.Y >= 0f ? view.Top + 2f : view.Bottom - 2f, 0f), t.view.Position));
        h.Host.Run(1.6f, GameHarness.Coarse);
        Assert.False(game.Dealing);
        Assert.All(game.tiles, t => Assert.Equal(t.normal_position, t.view.Position));
    }

    [Fact]
    public void A_view_that_starts_very_far_away_still_glides_for_a_fifth_of_a_second()
    {
        var game = h.StartDealt();
        var b = h.SetBoard(("dot_1", 0, 0f, 0f));
        var tile = b[0];
        tile.view.Position = new Vector3(0f, 24f, 0f); // 1 − 24 / 12 would leave no time at all
        game.StartTask(game.MoveOnPositions());

        h.Host.Run(0.6f);
        float y = tile.view.Position.Y;
        Assert.InRange(y, 6f, 18f);
        h.Host.Run(0.15f);
        Assert.Equal(tile.normal_position, tile.view.Position);
    }
}

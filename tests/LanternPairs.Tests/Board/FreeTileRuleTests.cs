using System.Globalization;
using System.Numerics;
using LanternPairs.Board;
using LanternPairs.Play;

namespace LanternPairs.Tests.Board;

/// <summary>
/// The free-tile rule on views made from the real tile template, placed the way the layouts
/// place them: on the half-step grid (0.41 across, 0.5 up) and lifted (−0.05, +0.06) per layer.
/// </summary>
public sealed class FreeTileRuleTests : IDisposable
{
    const int TargetLayer = 1;
    readonly BoardHarness h = BoardHarness.Create(null, faces: []);

    public void Dispose() => h.Dispose();

    static Vector3 Home(int col, int row, int layer) =>
        new(col * 0.41f - 0.05f * layer, row * 0.5f + 0.06f * layer, 0f);

    /// <summary>
    /// Neighbours as "columns,rows,layers" relative to the tested tile, which lies in layer 1;
    /// a column is half a tile (0.41), a row half a tile height (0.5).
    /// </summary>
    [Theory]
    [InlineData("alone", "", null)]
    [InlineData("left and right", "-2,0,0; 2,0,0", "Closed at side")]
    [InlineData("left only", "-2,0,0", null)]
    [InlineData("right only", "2,0,0", null)]
    [InlineData("left half a row up", "-2,1,0; 2,0,0", "Closed at side")]
    [InlineData("left half a row down", "-2,-1,0; 2,0,0", "Closed at side")]
    [InlineData("right half a row up", "-2,0,0; 2,1,0", "Closed at side")]
    [InlineData("right half a row down", "-2,0,0; 2,-1,0", "Closed at side")]
    [InlineData("left a full row up", "-2,2,0; 2,0,0", null)]
    [InlineData("left a full row down", "-2,-2,0; 2,0,0", null)]
    [InlineData("right a full row up and down", "-2,0,0; 2,2,0; 2,-2,0", null)]
    [InlineData("above, square on", "0,0,1", "Closed above")]
    [InlineData("above, half a tile right", "1,0,1", "Closed above")]
    [InlineData("above, half a tile left", "-1,0,1", "Closed above")]
    [InlineData("above, half a row up", "0,1,1", "Closed above")]
    [InlineData("above, half a row down", "0,-1,1", "Closed above")]
    [InlineData("above, half a tile and half a row off", "1,-1,1", "Closed above")]
    [InlineData("above, a full step right", "2,0,1", null)]
    [InlineData("above, a full step left", "-2,0,1", null)]
    [InlineData("above, a full row up", "0,2,1", null)]
    [InlineData("above, a full row down", "0,-2,1", null)]
    [InlineData("above, a full step diagonally", "2,2,1; -2,-2,1; 2,-2,1; -2,2,1", null)]
    [InlineData("above, half a tile across and a full row up", "1,2,1; -1,-2,1", null)]
    [InlineData("two layers up, square on", "0,0,2", null)]
    [InlineData("below, square on", "0,0,-1", null)]
    [InlineData("side neighbours in the layers above and below", "-2,0,-1; 2,0,-1; -2,0,1; 2,0,1", null)]
    [InlineData("covered and hemmed in: the side test is not run", "0,0,1; -2,0,0; 2,0,0", "Closed above")]
    public void A_tile_is_free_unless_covered_from_the_layer_above_or_hemmed_in_on_both_sides(string _, string neighbours, string? blocked)
    {
        var tile = h.AddTile("dot_1", TargetLayer, Home(0, 0, TargetLayer));
        foreach (var n in Parse(neighbours))
            h.AddTile("dot_2", TargetLayer + n.Layers, Home(n.Cols, n.Rows, TargetLayer + n.Layers));
        h.Engine.Log.Clear();

        Assert.Equal(blocked == null, h.Scene.IsOpen(tile));
        Assert.Equal(blocked == null ? [] : new[] { blocked }, h.Log);

        // The rule reads homes only: views standing anywhere else change nothing.
        foreach (var t in h.Scene.tiles) t.view.Position = new Vector3(40f, -40f, 0f);
        h.Engine.Log.Clear();
        Assert.Equal(blocked == null, h.Scene.IsOpen(tile));
        Assert.Equal(blocked == null ? [] : new[] { blocked }, h.Log);
    }

    /// <summary>
    /// A hinted view stands up to the sway (0.07) off its home to either side. Beside the tested
    /// tile that used to open a hemmed-in side (the neighbour swayed out of the probe) or make a
    /// neighbour a full step away on the next layer cover it (it swayed over the box edge).
    /// </summary>
    [Theory]
    [InlineData("left of a hemmed-in tile", "-2,0,0", "-2,0,0; 2,0,0", "Closed at side")]
    [InlineData("right of a hemmed-in tile", "2,0,0", "-2,0,0; 2,0,0", "Closed at side")]
    [InlineData("a full step left, one layer up", "-2,0,1", "-2,0,1", null)]
    [InlineData("a full step right, one layer up", "2,0,1", "2,0,1", null)]
    [InlineData("half a tile left, one layer up", "-1,0,1", "-1,0,1", "Closed above")]
    [InlineData("a full step left, half a row up, one layer up", "-2,1,1", "-2,1,1", null)]
    [InlineData("left, half a row up, of a hemmed-in tile", "-2,1,0", "-2,1,0; 2,0,0", "Closed at side")]
    public void A_swaying_neighbour_changes_nothing_at_either_end_of_its_sway(string _, string swaying, string neighbours, string? blocked)
    {
        var tile = h.AddTile("dot_1", TargetLayer, Home(0, 0, TargetLayer));
        var sway = Parse(swaying).Single();
        Tile? swayer = null;
        foreach (var n in Parse(neighbours))
        {
            var t = h.AddTile("dot_2", TargetLayer + n.Layers, Home(n.Cols, n.Rows, TargetLayer + n.Layers));
            if (n == sway) swayer = t;
        }

        foreach (float offset in new[] { -BoardView.SwayDistance, 0f, BoardView.SwayDistance })
        {
            swayer!.view.Position = swayer.normal_position + new Vector3(offset, 0f, 0f);
            h.Engine.Log.Clear();
            Assert.Equal(blocked == null, h.Scene.IsOpen(tile));
            Assert.Equal(blocked == null ? [] : new[] { blocked }, h.Log);
        }
    }

    [Fact]
    public void The_rule_takes_the_newly_assigned_homes_and_layers_before_any_view_moves()
    {
        // A shuffle has given the two tiles new places: the one on the left now sits on top of the
        // other. The views still stand side by side where they were.
        var a = h.AddTile("dot_1", 0, Home(0, 0, 0));
        var b = h.AddTile("dot_2", 0, Home(-2, 0, 0));
        b.layer = 1;
        b.normal_position = Home(0, 0, 1);

        Assert.False(h.Scene.IsOpen(a));
        Assert.Equal("Closed above", h.Log[^1]);
        Assert.True(h.Scene.IsOpen(b));
    }

    [Fact]
    public void Boxes_that_only_touch_count_as_overlapping()
    {
        var tile = h.AddTile("dot_1", 0, Vector3.Zero);
        var above = h.AddTile("dot_2", 1, new Vector3(TilePrefab.BoxSize.X, 0f, 0f));
        Assert.False(h.Scene.IsOpenAbove(tile, [above]));
        above.normal_position = new Vector3(0f, -TilePrefab.BoxSize.Y, 0f);
        Assert.False(h.Scene.IsOpenAbove(tile, [above]));
        above.normal_position = new Vector3(TilePrefab.BoxSize.X + 0.001f, 0f, 0f);
        Assert.True(h.Scene.IsOpenAbove(tile, [above]));
    }

    [Fact]
    public void Only_the_layer_directly_above_covers_whatever_list_is_passed()
    {
        var tile = h.AddTile("dot_1", 1, Vector3.Zero);
        var same = h.AddTile("dot_2", 1, Vector3.Zero);
        var two = h.AddTile("dot_3", 3, Vector3.Zero);
        var below = h.AddTile("dot_4", 0, Vector3.Zero);
        var one = h.AddTile("dot_5", 2, Vector3.Zero);
        Assert.True(h.Scene.IsOpenAbove(tile, [same, two, below]));
        Assert.False(h.Scene.IsOpenAbove(tile, [same, two, below, one]));
    }

    [Fact]
    public void The_lookup_answers_the_first_tile_in_list_order_in_the_given_tiles_layer()
    {
        var probe = h.AddTile("dot_1", 1, new Vector3(5f, 5f, 0f));
        var lower = h.AddTile("dot_2", 0, Vector3.Zero);
        var first = h.AddTile("dot_3", 1, new Vector3(0.1f, 0f, 0f));
        var second = h.AddTile("dot_4", 1, new Vector3(-0.1f, 0f, 0f));
        var point = Vector3.Zero;

        Assert.Same(first, h.Scene.GetTileAtPosition(point, probe, [lower, first, second]));
        Assert.Same(second, h.Scene.GetTileAtPosition(point, probe, [lower, second, first]));
        Assert.Same(lower, h.Scene.GetTileAtPosition(point, lower, [first, lower]));
        Assert.Null(h.Scene.GetTileAtPosition(new Vector3(0.5f, 0f, 0f), probe, [first, second]));

        // The tile only supplies the layer: it is found like any other when the list holds it.
        Assert.Same(probe, h.Scene.GetTileAtPosition(new Vector3(5f, 5f, 0f), probe, [probe]));
    }

    static IEnumerable<(int Cols, int Rows, int Layers)> Parse(string shape) =>
        shape.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(part => part.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(v => (v[0], v[1], v[2]));
}

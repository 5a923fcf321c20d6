/*
 * Checks how GridLayout counts its columns and rows, places its children and sets its own height.
 * The Grid helper builds a grid with fixed cell size, spacing and padding; a test then changes it,
 * runs the layout with Apply or a frame step, and reads the cells' ScreenRect. Because y points
 * up, lower rows have smaller y values.
 */
using System.Numerics;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Ui;

public class GridLayoutTests
{
    /// <summary>A 1000-unit-wide grid whose top left corner is the top left of a 1280×800 screen.</summary>
    static (UiFixture Ui, GridLayout Grid, List<RectTransform> Cells) Grid(int children, float width = 1000)
    {
        var ui = new UiFixture();
        var content = UiFactory.Rect(ui.Root, "Content");
        // Anchors and pivot sit at the top left, so the grid grows downwards from a fixed corner
        // when the layout replaces the height of 0.
        content.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(width, 0));
        var grid = content.Element.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(185, 185);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new Padding(20, 20, 15, 15);
        var cells = new List<RectTransform>();
        for (int i = 0; i < children; i++) cells.Add(UiFactory.Rect(content.Element, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return (ui, grid, cells);
    }

    // Four columns of 185 + 10 fit 1000 - 40; the block of 770 is centred: it starts at x = 115.
    [Theory]
    [InlineData(0, 115f, 600f)]
    [InlineData(3, 700f, 600f)]
    [InlineData(4, 115f, 405f)]
    [InlineData(5, 310f, 405f)]
    [InlineData(9, 310f, 210f)]
    public void Cells_fill_rows_from_the_top_left_in_child_order(int index, float x, float y)
    {
        var (_, grid, cells) = Grid(10);
        // The first row's y is 800 - 15 - 185 = 600, and each further row is 195 lower. Index 9 is
        // the second cell of the third row: x = 115 + 195 = 310, y = 600 - 390 = 210.
        grid.Apply();
        Assert.Equal(4, grid.Columns);
        Assert.Equal(3, grid.Rows);
        RectAssert.Near(new RectF(x, y, 185, 185), cells[index].ScreenRect);
    }

    /// <summary>
    /// Height is the padding of 15 + 15, plus 185 per row, plus 10 between rows. Ten children make
    /// three rows, 30 + 555 + 20 = 605; with no children the padding alone leaves 30.
    /// </summary>
    [Theory]
    [InlineData(10, 605f)]
    [InlineData(4, 215f)]
    [InlineData(1, 215f)]
    [InlineData(0, 30f)]
    public void The_grid_is_as_tall_as_its_rows(int children, float height)
    {
        var (_, grid, _) = Grid(children);
        grid.Apply();
        Assert.Equal(height, grid.Element.Rect!.Height, 3);
    }

    [Fact]
    public void A_hidden_child_takes_no_cell()
    {
        var (_, grid, cells) = Grid(6);
        // Later children move up by one: cells[2] takes the second place in the first row, and
        // cells[5] becomes the fifth cell, which starts the second row.
        cells[1].Element.SetActive(false);
        grid.Apply();
        RectAssert.Near(new RectF(310, 600, 185, 185), cells[2].ScreenRect);
        RectAssert.Near(new RectF(115, 405, 185, 185), cells[5].ScreenRect);
    }

    [Fact]
    public void A_fixed_column_count_wins_over_the_width()
    {
        var (_, grid, cells) = Grid(5);
        // Four columns would fit this width. With two, the five children need three rows, and the
        // last one starts the third at y = 600 - 2 × 195 = 210.
        grid.FixedColumnCount = 2;
        grid.Apply();
        // The block of two columns (380) is centred in the 960 left by the padding: it starts at 310.
        RectAssert.Near(new RectF(310, 600, 185, 185), cells[0].ScreenRect);
        RectAssert.Near(new RectF(505, 600, 185, 185), cells[1].ScreenRect);
        RectAssert.Near(new RectF(310, 210, 185, 185), cells[4].ScreenRect);
        Assert.Equal(3, grid.Rows);
    }

    [Fact]
    public void A_single_short_row_is_centred()
    {
        var (_, grid, cells) = Grid(2);
        grid.Apply();
        // Two cells of the four columns that fit: the two are centred, starting at (1000 - 380) / 2.
        RectAssert.Near(new RectF(310, 600, 185, 185), cells[0].ScreenRect);
    }

    [Fact]
    public void Cells_wider_than_the_grid_still_make_one_column()
    {
        // Only 60 units remain inside the padding, too few for one cell of 185, but the column
        // count must not drop to zero.
        var (_, grid, _) = Grid(3, width: 100);
        grid.Apply();
        Assert.Equal(1, grid.Columns);
        Assert.Equal(3, grid.Rows);
    }

    [Fact]
    public void A_new_cell_size_and_new_children_show_after_the_next_frame()
    {
        var (ui, grid, cells) = Grid(4);
        // Lays out the old state first, so the second step has to notice both the new cell size
        // and the added child without a call to Apply.
        ui.Host.Step();
        grid.CellSize = new Vector2(250, 250);
        UiFactory.Rect(grid.Element, "late");
        ui.Host.Step();
        // 250 + 10 per column: three columns fit 960; five children make two rows.
        Assert.Equal(3, grid.Columns);
        // The row count shows in the height: two rows of 250, one gap and the padding make 540.
        Assert.Equal(15 + 15 + 2 * 250 + 10, grid.Element.Rect!.Height, 3);
        RectAssert.Near(new RectF(115, 535, 250, 250), cells[0].ScreenRect);
    }

    [Fact]
    public void Children_placed_keeping_their_world_position_are_still_laid_out()
    {
        var (ui, grid, _) = Grid(0);
        // The chooser makes thumbnails at the origin and re-parents them keeping their world placement.
        var thumb = ui.Engine.CreateElement("thumb");
        // This size must not survive: the layout gives the thumb the cell size of 185 and centres
        // it at (1000 - 185) / 2 = 407.5.
        thumb.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
        thumb.SetParent(grid.Element, worldPositionStays: true);
        // Keeping the world placement can alter the local scale, so it is set back to 1 before the
        // layout sizes the cell.
        thumb.LocalScale = Vector3.One;
        grid.Apply();
        RectAssert.Near(new RectF(407.5f, 600, 185, 185), thumb.Rect!.ScreenRect);
    }
}

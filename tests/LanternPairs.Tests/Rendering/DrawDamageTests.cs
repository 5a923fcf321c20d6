/*
 * Checks how DrawDamage.Find works out which part of the screen to redraw between two frames. Each
 * test takes two copies of the same six-command Board, changes one or both, and looks at the
 * Damage: none, an area, or everything. Commands are compared place by place, so the tests change
 * them by index: 0 is the backdrop, 1 to 3 a clipped quad, 4 a free quad and 5 the clock text.
 * Text bounds come from a measuring function passed in, so no real font is needed.
 */
using System.Numerics;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Rendering;

public class DrawDamageTests
{
    const int W = 1280, H = 800;
    /// <summary>
    /// Shared by all quads, so two boards built apart differ only where a test changes them.
    /// </summary>
    static readonly Texture Sheet = new(512, 512);

    static DrawCommand Quad(float x, float y, float w = 40, float h = 40, float rotation = 0, Color4? color = null) => new()
    {
        Kind = DrawKind.Quad,
        Texture = Sheet,
        Source = new RectI(0, 0, 64, 64),
        Center = new Vector2(x, y),
        Size = new Vector2(w, h),
        Rotation = rotation,
        Color = color ?? Color4.White,
    };

    static DrawCommand Text(string text, RectF box) => new() { Kind = DrawKind.Text, Text = text, FontSize = 30, Rect = box, Color = Color4.White };

    static DrawCommand Clip(DrawKind kind, RectF r) => new() { Kind = kind, Rect = r };

    // Text as wide as its box, one line: what the tests' "font" measures.
    static RectF BoxOnly(DrawCommand c) => c.Rect;

    /// <summary>
    /// Makes a new list on each call, so changing one frame leaves the other alone. The PopClip
    /// carries the rectangle that holds after it, here the whole screen.
    /// </summary>
    static List<DrawCommand> Board() =>
    [
        Quad(640, 400, 1280, 800),
        Clip(DrawKind.PushClip, new RectF(100, 100, 400, 300)),
        Quad(200, 200),
        Clip(DrawKind.PopClip, new RectF(0, 0, W, H)),
        Quad(900, 600),
        Text("0:05", new RectF(580, 700, 120, 60)),
    ];

    static Damage Find(List<DrawCommand> before, List<DrawCommand> after) => DrawDamage.Find(before, after, W, H, BoxOnly);

    [Fact]
    public void An_unchanged_list_redraws_nothing()
    {
        Assert.True(Find(Board(), Board()).IsNone);
    }

    [Fact]
    public void A_ticking_label_redraws_only_its_box()
    {
        var after = Board();
        after[5] = Text("0:06", after[5].Rect);
        var d = Find(Board(), after);
        Assert.False(d.Everything);
        float m = DrawDamage.Margin;
        // Both texts measure as the same box, so the area is that box widened by the margin on
        // each side.
        Assert.Equal(new RectF(580 - m, 700 - m, 120 + 2 * m, 60 + 2 * m), d.Area);
    }

    [Fact]
    public void A_moved_quad_redraws_where_it_was_and_where_it_is()
    {
        var after = Board();
        after[4] = Quad(960, 620);
        var d = Find(Board(), after);
        Assert.False(d.Everything);
        // Old 880..920 × 580..620, new 940..980 × 600..640.
        Assert.True(d.Area.X <= 880 && d.Area.XMax >= 980 && d.Area.Y <= 580 && d.Area.YMax >= 640, d.Area.ToString());
        // The two places together span 100 × 60 pixels, which leaves less than 10 in each
        // direction for margins.
        Assert.True(d.Area.Width < 110 && d.Area.Height < 70, "more than the two places: " + d.Area);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(-30f)]
    [InlineData(90f)]
    public void A_turned_quad_is_covered_at_every_corner(float degrees)
    {
        var before = Board();
        var after = Board();
        // The old quad is an upright 40 × 40 at the same centre. Turned by 90 degrees the new one
        // reaches from y 560 to 640, past the old 580 to 620, so bounds that ignore the rotation
        // would miss its ends.
        after[4] = Quad(900, 600, 80, 20, rotation: degrees);
        var d = Find(before, after);
        float rad = degrees * MathF.PI / 180f;
        foreach (var corner in new[] { new Vector2(-40, -10), new Vector2(40, -10), new Vector2(-40, 10), new Vector2(40, 10) })
        {
            // Turns the corner's offset about the quad's centre. At 45 degrees (40, 10) becomes
            // about (21.2, 35.4), which puts that corner at (921.2, 635.4).
            var p = new Vector2(900, 600) + new Vector2(corner.X * MathF.Cos(rad) - corner.Y * MathF.Sin(rad), corner.X * MathF.Sin(rad) + corner.Y * MathF.Cos(rad));
            Assert.True(d.Area.Contains(p), $"corner {p} outside {d.Area}");
        }
    }

    public static TheoryData<string> WholeScreenChanges => new() { "count", "clip", "kind", "large", "tint of the backdrop" };

    [Theory]
    [MemberData(nameof(WholeScreenChanges))]
    public void Changes_that_reach_far_redraw_everything(string change)
    {
        var after = Board();
        switch (change)
        {
            case "count": after.Add(Quad(10, 10)); break;
            case "clip": after[1] = Clip(DrawKind.PushClip, new RectF(100, 100, 500, 300)); break;
            // The text's box covers exactly the old quad's 880..920 × 580..620, so it is the
            // change of kind, not the size of the area, that calls for a full redraw.
            case "kind": after[4] = Text("x", new RectF(880, 580, 40, 40)); break;
            // 1000 × 600 pixels is about 59 % of the 1280 × 800 screen.
            case "large": after[4] = Quad(640, 400, 1000, 600); break;
            // Only the tint differs, but the backdrop fills the screen, so its damage does too.
            case "tint of the backdrop": after[0] = Quad(640, 400, 1280, 800, color: new Color4(1, 1, 1, 0.5f)); break;
        }
        Assert.True(Find(Board(), after).Everything, change);
    }

    [Fact]
    public void Text_that_runs_past_its_box_is_bounded_by_what_the_font_lays_out()
    {
        var before = Board();
        // The new text is 24 characters long and takes the wide branch of Laid, while the old
        // "0:05" keeps its box. The box's centre is at x = 640, so the text runs from 440 to 840,
        // well outside the box's 580 to 700.
        var after = Board();
        after[5] = Text("a much longer clock text", after[5].Rect);
        // The font says the text is 400 px wide, centred on the box.
        RectF Laid(DrawCommand c) => c.Text!.Length > 10 ? new RectF(c.Rect.Center.X - 200, c.Rect.Y, 400, c.Rect.Height) : c.Rect;
        var d = DrawDamage.Find(before, after, W, H, Laid);
        Assert.True(d.Area.X <= 440 && d.Area.XMax >= 840, d.Area.ToString());
    }

    [Fact]
    public void Damage_is_kept_on_the_screen()
    {
        var before = Board();
        var after = Board();
        // The quad reaches from 1240 to 1300 across and from 765 to 825 up, so the area has to be
        // cut at 1280 and 800. Only the colour differs between the frames.
        after[4] = Quad(1270, 795, 60, 60);
        before[4] = Quad(1270, 795, 60, 60, color: new Color4(1, 0, 0, 1));
        var d = Find(before, after);
        Assert.True(d.Area.XMax <= W && d.Area.YMax <= H && d.Area.X >= 0 && d.Area.Y >= 0, d.Area.ToString());
        Assert.False(d.IsNone);
    }
}

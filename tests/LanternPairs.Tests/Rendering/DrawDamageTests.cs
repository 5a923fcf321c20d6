/*
 * Checks DrawDamage, which compares the draw commands of two frames and answers with the area to
 * redraw. Many tests edit a fixed Board, run the old and new lists through Find, and bound the
 * answer from both sides: it must hold the changed places and not much more. A randomised test
 * paints small frames in integers, where the old frame repainted only inside the damage must equal
 * the new frame painted whole. The last tests call Join directly on lists of boxes. Random input
 * comes from fixed seeds, so a failure can be repeated.
 */
using System.Numerics;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Rendering;

public class DrawDamageTests
{
    const int W = 1280, H = 800;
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
    /// Builds a new list on each call, so a test can edit one and compare it with another. Tests
    /// address commands by position: 0 is the backdrop over the whole screen, 1 and 3 are the clip
    /// pair round quad 2, 4 is an unclipped quad and 5 the label. A command put in between would
    /// shift those indices.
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
        // The margin is added on both sides, hence twice in the width and height but once in the
        // corner.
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
        // Both places together span 100 × 60 px, so these limits leave less than 10 px in each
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
        // The turned quad keeps the centre of the 40 × 40 one it replaces but reaches past it. At
        // 90 degrees the corner (40, 10) turns to (-10, 40) and lands on (890, 640), below both
        // the old quad, which ends at y 620, and the new one's unturned box, which ends at 610.
        after[4] = Quad(900, 600, 80, 20, rotation: degrees);
        var d = Find(before, after);
        float rad = degrees * MathF.PI / 180f;
        foreach (var corner in new[] { new Vector2(-40, -10), new Vector2(40, -10), new Vector2(-40, 10), new Vector2(40, 10) })
        {
            var p = new Vector2(900, 600) + new Vector2(corner.X * MathF.Cos(rad) - corner.Y * MathF.Sin(rad), corner.X * MathF.Sin(rad) + corner.Y * MathF.Cos(rad));
            Assert.True(d.Area.Contains(p), $"corner {p} outside {d.Area}");
        }
    }

    /// <summary>
    /// Three ways to reach far: a clip change can alter whatever is drawn inside it, the large quad
    /// covers 1000 × 600 px, about 59 % of the screen, and the backdrop covers all of it though
    /// only its colour changes.
    /// </summary>
    public static TheoryData<string> WholeScreenChanges => new() { "clip", "large", "tint of the backdrop" };

    [Theory]
    [MemberData(nameof(WholeScreenChanges))]
    public void Changes_that_reach_far_redraw_everything(string change)
    {
        var after = Board();
        switch (change)
        {
            case "clip": after[1] = Clip(DrawKind.PushClip, new RectF(100, 100, 500, 300)); break;
            case "large": after[4] = Quad(640, 400, 1000, 600); break;
            case "tint of the backdrop": after[0] = Quad(640, 400, 1280, 800, color: new Color4(1, 1, 1, 0.5f)); break;
        }
        Assert.True(Find(Board(), after).Everything, change);
    }

    [Fact]
    public void Text_that_runs_past_its_box_is_bounded_by_what_the_font_lays_out()
    {
        var before = Board();
        var after = Board();
        after[5] = Text("a much longer clock text", after[5].Rect);
        // The font says the text is 400 px wide, centred on the box.
        RectF Laid(DrawCommand c) => c.Text!.Length > 10 ? new RectF(c.Rect.Center.X - 200, c.Rect.Y, 400, c.Rect.Height) : c.Rect;
        // Laid replaces BoxOnly as the measure. The label's box spans 580..700 with its centre at
        // 640, so the laid out text spans 440..840, and damage taken from the box alone would miss
        // both ends.
        var d = DrawDamage.Find(before, after, W, H, Laid);
        Assert.True(d.Area.X <= 440 && d.Area.XMax >= 840, d.Area.ToString());
    }

    [Fact]
    public void Damage_is_kept_on_the_screen()
    {
        var before = Board();
        var after = Board();
        // Spans 1240..1300 × 765..825, past the right and bottom edges. The quad stands in the
        // same place in both lists and differs only in colour, so the damage must be cut to the
        // screen without becoming empty.
        after[4] = Quad(1270, 795, 60, 60);
        before[4] = Quad(1270, 795, 60, 60, color: new Color4(1, 0, 0, 1));
        var d = Find(before, after);
        Assert.True(d.Area.XMax <= W && d.Area.YMax <= H && d.Area.X >= 0 && d.Area.Y >= 0, d.Area.ToString());
        Assert.False(d.IsNone);
    }

    [Theory]
    [InlineData("added last")]
    [InlineData("removed")]
    [InlineData("moved to the end")]
    [InlineData("replaced by a text")]
    public void A_quad_gained_lost_or_moved_in_the_order_redraws_only_its_places(string change)
    {
        var before = Board();
        var after = Board();
        switch (change)
        {
            case "added last": after.Add(Quad(1000, 100)); break;
            case "removed": after.RemoveAt(4); break;
            case "replaced by a text": after[4] = Text("x", new RectF(880, 580, 40, 40)); break;
            case "moved to the end":
                // A tile taken out of the board's order to be drawn over everything, one step along.
                after.RemoveAt(4);
                after.Add(Quad(905, 600));
                break;
        }
        // The edits shift, drop or change the kind of commands, so pairing the lists by index is
        // not enough. After the removal, index 4 would pair the quad with the label, and a box
        // round both is 340 × 180, or 61200 px, far over the 22500 allowed below.
        var d = Find(before, after);
        Assert.False(d.Everything, change);
        Assert.True(d.Area.Width * d.Area.Height < 150 * 150, d.Area.ToString());
    }

    [Fact]
    public void A_clip_gained_redraws_everything()
    {
        // The new pair encloses no command, so no pixel would differ, yet a changed sequence of
        // clips must still count as everything.
        var after = Board();
        after.Insert(4, Clip(DrawKind.PushClip, new RectF(0, 0, 10, 10)));
        after.Insert(5, Clip(DrawKind.PopClip, new RectF(0, 0, W, H)));
        Assert.True(Find(Board(), after).Everything);
    }

    // A small screen painted by rule: each pixel folds in every command over it, in order, so
    // a command left out, added, changed or drawn in another order shows in the pixel.
    const int SW = 160, SH = 100;

    /// <summary>
    /// Only these fields show in a painted pixel; an edit that changed nothing but the Texture
    /// would go unseen. HashCode is seeded per process, so marks can be compared within one run but
    /// not stored.
    /// </summary>
    static int Mark(in DrawCommand c) => HashCode.Combine(c.Center, c.Size, c.Color, c.Kind, c.Text, c.Rect);

    /// <summary>
    /// Repaints just the pixels whose centres lie in the area and leaves the others as they were.
    /// Those inside first go back to 17, so the result does not depend on what they held, and
    /// painting the same pixel again gives the same value.
    /// </summary>
    static void Paint(List<DrawCommand> list, int[] pixels, RectF area)
    {
        var clip = new RectF(0, 0, SW, SH);
        for (int y = 0; y < SH; y++)
            for (int x = 0; x < SW; x++)
                if (area.Contains(new Vector2(x + 0.5f, y + 0.5f))) pixels[y * SW + x] = 17;
        foreach (var c in list)
        {
            if (c.Kind is DrawKind.PushClip or DrawKind.PopClip)
            {
                // No stack is kept: a pop carries the rectangle that holds after it, so both kinds
                // simply replace the clip.
                clip = c.Rect;
                continue;
            }
            var b = DrawDamage.Bounds(c, BoxOnly);
            int mark = Mark(c);
            for (int y = Math.Max(0, (int)b.Y - 1); y < Math.Min(SH, (int)b.YMax + 1); y++)
                for (int x = Math.Max(0, (int)b.X - 1); x < Math.Min(SW, (int)b.XMax + 1); x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Multiplying before adding makes the order count: marks 1 then 2 turn 17 into
                    // 528 and then 16370, while 2 then 1 give 529 and then 16400.
                    if (b.Contains(p) && clip.Contains(p) && area.Contains(p)) pixels[y * SW + x] = pixels[y * SW + x] * 31 + mark;
                }
        }
    }

    static List<DrawCommand> SmallBoard(Random rng)
    {
        var list = new List<DrawCommand> { Quad(SW / 2f, SH / 2f, SW, SH) };
        for (int i = 0; i < 30; i++) list.Add(Quad(rng.Next(10, 150), rng.Next(10, 90), rng.Next(4, 14), rng.Next(4, 14)));
        // After both inserts the push stands at 12 and the pop at 18, so the five quads at 13 to
        // 17 are clipped to 20..80 × 20..70.
        list.Insert(12, Clip(DrawKind.PushClip, new RectF(20, 20, 60, 50)));
        list.Insert(18, Clip(DrawKind.PopClip, new RectF(0, 0, SW, SH)));
        list.Add(Text("0:01", new RectF(120, 80, 30, 12)));
        return list;
    }

    static void Edit(List<DrawCommand> list, Random rng)
    {
        // Never the backdrop (index 0) nor a clip: those redraw everything anyway.
        int Pick() { int i; do i = rng.Next(1, list.Count); while (list[i].Kind is DrawKind.PushClip or DrawKind.PopClip); return i; }
        switch (rng.Next(6))
        {
            // Moving a quad to the end also takes it out of the clip if it stood between push and
            // pop, so it may show where it was hidden before, even with a shift of zero.
            case 0: { int i = Pick(); var c = list[i]; list.RemoveAt(i); c.Center += new Vector2(rng.Next(-5, 6), rng.Next(-5, 6)); list.Add(c); break; }
            case 1: list.RemoveAt(Pick()); break;
            // The upper bound of Next is exclusive, so the position runs from 1, just above the
            // backdrop, to the end of the list.
            case 2: list.Insert(rng.Next(1, list.Count + 1), Quad(rng.Next(10, 150), rng.Next(10, 90), 8, 8)); break;
            case 3: { int i = Pick(); var c = list[i]; c.Color = new Color4(0.7f, 0.7f, 0.7f, 1f); list[i] = c; break; }
            case 4: { int i = Pick(), j = Pick(); (list[i], list[j]) = (list[j], list[i]); break; }
            default: { int i = Pick(); var c = list[i]; c.Center += new Vector2(1, 0); list[i] = c; break; }
        }
    }

    // A burst of sparks in two corners (the box's, the score's) and the clock far from both:
    // more changed boxes than the pairwise join takes.
    static List<DrawCommand> SparkBoard(Random rng)
    {
        var list = new List<DrawCommand> { Quad(SW / 2f, SH / 2f, SW, SH) };
        for (int i = 0; i < 40; i++) list.Add(Quad(rng.Next(4, 24), rng.Next(4, 24), 3, 3));
        for (int i = 0; i < 30; i++) list.Add(Quad(rng.Next(136, 156), rng.Next(4, 20), 3, 3));
        list.Add(Text("0:01", new RectF(120, 80, 30, 12)));
        return list;
    }

    static void Sparkle(List<DrawCommand> list, Random rng)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            // The label changes on every call, so there is damage even if no spark moves, and it
            // lies far from both corners.
            if (c.Kind == DrawKind.Text) c = Text("0:02", c.Rect);
            else if (rng.Next(4) > 0) c.Center += new Vector2(rng.Next(-2, 3), rng.Next(-2, 3));
            list[i] = c;
        }
    }

    // A tile picked up: taken out of the board's order and drawn last, the list as long as before.
    static List<DrawCommand> RowBoard(Random rng)
    {
        var list = new List<DrawCommand> { Quad(SW / 2f, SH / 2f, SW, SH) };
        for (int i = 0; i < 24; i++) list.Add(Quad(10 + (i % 8) * 20, 15 + (i / 8) * 30, 16, 24));
        // Overlaps the last tile, which spans 142..158 × 63..87, in a strip from y 84 to 87, so
        // the drawing order of these two shows in the pixels.
        list.Add(Quad(150, 90, 12, 12));
        return list;
    }

    static void PickUp(List<DrawCommand> list, Random rng)
    {
        // Leaves out the backdrop and the last quad. The tile goes back at its old index or later,
        // never earlier, so the length stays the same unless the extra Edit adds or removes a
        // command.
        int i = rng.Next(1, list.Count - 1);
        var c = list[i];
        list.RemoveAt(i);
        c.Color = new Color4(0.7f, 0.85f, 0.7f, 1f);
        if (rng.Next(2) == 0) c.Center += new Vector2(1, 1);
        list.Insert(rng.Next(i, list.Count + 1), c);
        if (rng.Next(3) == 0) Edit(list, rng);
    }

    static void SmallEdits(List<DrawCommand> list, Random rng)
    {
        int edits = rng.Next(1, 5);
        for (int e = 0; e < edits; e++) Edit(list, rng);
    }

    public static TheoryData<string, int, int> EditedBoards => new()
    {
        // name, least of 400 seeds redrawn in part, least of them in separate parts
        { "small edits", 300, 50 },
        { "a burst of sparks", 390, 390 },
        { "a tile picked up", 390, 0 },
    };

    /// <summary>
    /// Whole is the new frame painted in full; kept starts as the old frame and gets the new
    /// commands only inside the damage. A changed pixel that the damage missed keeps its old value
    /// and differs from whole. Seeds for which Find answers Everything are skipped, having no
    /// partial redraw to check, and the counts at the end make sure that enough seeds were
    /// compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(EditedBoards))]
    public void A_frame_redrawn_only_where_the_damage_lies_equals_the_frame_drawn_whole(string boards, int leastPartial, int leastInParts)
    {
        Func<Random, List<DrawCommand>> board = boards switch { "a burst of sparks" => SparkBoard, "a tile picked up" => RowBoard, _ => SmallBoard };
        Action<List<DrawCommand>, Random> edit = boards switch { "a burst of sparks" => Sparkle, "a tile picked up" => PickUp, _ => SmallEdits };
        int partial = 0, partsSeen = 0;
        for (int seed = 0; seed < 400; seed++)
        {
            var rng = new Random(seed);
            var before = board(rng);
            var after = new List<DrawCommand>(before);
            edit(after, rng);

            var whole = new int[SW * SH];
            Paint(after, whole, new RectF(0, 0, SW, SH));
            var d = DrawDamage.Find(before, after, SW, SH, BoxOnly, maxShare: 1f);
            if (d.Everything) continue;
            partial++;
            var kept = new int[SW * SH];
            Paint(before, kept, new RectF(0, 0, SW, SH));
            if (d.Parts is { } parts) partsSeen++;
            // Without separate parts the single Area is painted; with no damage nothing is, and
            // the old frame must already equal the new one. Parts may overlap, since Paint resets
            // each pixel before folding.
            foreach (var part in d.IsNone ? [] : d.Parts ?? [d.Area]) Paint(after, kept, part);
            // The default is -1 because 0 is a real pixel. An index turns into a place by the row
            // length: 500 is (20, 3).
            int wrong = Enumerable.Range(0, SW * SH).FirstOrDefault(i => kept[i] != whole[i], -1);
            Assert.True(wrong < 0, $"{boards}, seed {seed}: pixel ({wrong % SW}, {wrong / SW}) differs from a whole frame; damage {d.Area}");
        }
        // Most edits must be redrawn in part, or the check above checks little.
        Assert.True(partial >= leastPartial, $"only {partial} of 400 were partial");
        Assert.True(partsSeen >= leastInParts, $"only {partsSeen} redrawn in separate parts");
    }

    /// <summary>
    /// The tile keeps its place and changes only in colour and order: at the same index, later, or
    /// earlier. Moved from 3 to 20, it makes all 18 indices from 3 to 20 differ, yet the other
    /// tiles look the same, as none overlap. The 60 × 60 limit holds one 40 × 40 tile with its
    /// margins and shuts out a second.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 20)]
    [InlineData(20, 3)]
    public void A_quad_moved_in_an_equally_long_list_redraws_only_its_places(int from, int to)
    {
        // The board's tiles in a row; the one picked up is drawn after the others and tinted.
        var before = new List<DrawCommand> { Quad(640, 400, 1280, 800) };
        for (int i = 0; i < 24; i++) before.Add(Quad(60 + i * 50, 300 + (i % 3) * 120));
        before.Add(Text("42 moves", new RectF(580, 20, 120, 40)));
        var after = new List<DrawCommand>(before);
        var picked = after[from];
        after.RemoveAt(from);
        picked.Color = new Color4(0.7f, 0.85f, 0.7f, 1f);
        after.Insert(to, picked);
        var d = Find(before, after);
        Assert.False(d.Everything);
        var place = DrawDamage.Bounds(before[from], BoxOnly);
        Assert.True(d.Area.X <= place.X && d.Area.XMax >= place.XMax && d.Area.Y <= place.Y && d.Area.YMax >= place.YMax, d.Area.ToString());
        Assert.True(d.Area.Width * d.Area.Height < 60 * 60, "more than the picked tile: " + d.Area);
    }

    /// <summary>
    /// The flight covers 880..925 × 580..620 and the other change 180..220 × 180..225; the points
    /// tested are opposite corners of these. One box round both would be 745 × 440 px, mostly
    /// unchanged, which the limit of 100 px per part rules out.
    /// </summary>
    [Fact]
    public void A_flight_far_from_another_change_is_redrawn_in_two_parts_that_hold_both()
    {
        var before = Board();
        var after = Board();
        after[4] = Quad(905, 600);
        after[2] = Quad(200, 205);
        var d = Find(before, after);
        Assert.NotNull(d.Parts);
        Assert.Equal(2, d.Parts!.Count);
        foreach (var p in new[] { new Vector2(880, 580), new Vector2(925, 620), new Vector2(180, 180), new Vector2(220, 225) })
            Assert.Contains(d.Parts, part => part.Contains(p));
        Assert.All(d.Parts, part => Assert.True(part.Width < 100 && part.Height < 100, part.ToString()));
    }

    /// <summary>
    /// Join may merge boxes but must not lose one: each has to lie whole inside a single part, not
    /// spread over two. It answers null when one part is left, as for the two boxes 2 px apart, and
    /// the painted test then falls back to Area.
    /// </summary>
    [Fact]
    public void Changed_boxes_are_joined_into_few_parts_that_hold_every_box()
    {
        var rng = new Random(7);
        var boxes = Enumerable.Range(0, 30).Select(_ => new RectF(rng.Next(0, 1200), rng.Next(0, 700), rng.Next(5, 60), rng.Next(5, 60))).ToList();
        var parts = DrawDamage.Join(boxes)!;
        Assert.InRange(parts.Count, 2, DrawDamage.MaxParts);
        foreach (var b in boxes)
            Assert.Contains(parts, p => p.X <= b.X && p.Y <= b.Y && p.XMax >= b.XMax && p.YMax >= b.YMax);
        // Neighbours are drawn as one.
        Assert.Null(DrawDamage.Join([new RectF(0, 0, 40, 40), new RectF(42, 0, 40, 40)]));
    }

    /// <summary>
    /// With two clusters, box corners lie at most 30 px from a centre and sizes stay under 30, so a
    /// cluster spans at most 88 px and a part of 200 px or more has taken in something else. With
    /// 300 centres for 120 boxes each box has its own, and null, meaning no separate parts, is
    /// accepted too.
    /// </summary>
    [Theory]
    [InlineData(60, 2)]
    [InlineData(200, 2)]
    [InlineData(120, 300)]
    public void Many_changed_boxes_still_join_into_parts_that_hold_every_box(int count, int clusters)
    {
        // Sparks round a few far points (two: the box and a label), or scattered all over.
        var rng = new Random(count + clusters);
        var centres = Enumerable.Range(0, clusters).Select(_ => new Vector2(rng.Next(0, 1200), rng.Next(0, 700))).ToList();
        var boxes = Enumerable.Range(0, count).Select(i =>
        {
            var c = clusters <= 4 ? centres[i % clusters] + new Vector2(rng.Next(-30, 30), rng.Next(-30, 30)) : centres[i % clusters];
            return new RectF(c.X, c.Y, rng.Next(4, 30), rng.Next(4, 30));
        }).ToList();
        var parts = DrawDamage.Join(boxes);
        if (clusters <= 4)
        {
            Assert.NotNull(parts);
            Assert.InRange(parts!.Count, 2, DrawDamage.MaxParts);
            Assert.All(parts, p => Assert.True(p.Width < 200 && p.Height < 200, "a part reaches past its cluster: " + p));
        }
        foreach (var b in boxes)
            Assert.True(parts == null || parts.Exists(p => p.X <= b.X && p.Y <= b.Y && p.XMax >= b.XMax && p.YMax >= b.YMax), $"{b} in no part");
    }
}

using System.Numerics;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.MonoGame.Tests;

public class DrawnSizeLevelsTests
{
    static DrawCommand Draw(Texture t, float w, float h, float rotation = 0f, RectI? source = null) => new()
    {
        Kind = DrawKind.Quad,
        Texture = t,
        Source = source ?? new RectI(0, 0, t.Width, t.Height),
        Center = new Vector2(400f, 300f),
        Size = new Vector2(w, h),
        Rotation = rotation,
        Color = Color4.White,
    };

    [Theory]
    // A tile face (246 × 300) at the board's resting sizes: below half its size it keeps level 1 on;
    // a quarter of 246 is no whole texel, so level 2 is never its base.
    [InlineData(246, 300, 95.6f, 116.6f, 0f, 1)]
    [InlineData(246, 300, 40f, 48.8f, 0f, 1)]
    [InlineData(246, 300, -95.6f, 116.6f, 0f, 1)] // mirrored: the same texels a pixel
    [InlineData(246, 300, 95.6f, 116.6f, 90f, 1)]
    // Larger than half, or just at half (the lookup would fall on the new base's edge): all levels.
    [InlineData(246, 300, 127.5f, 148.5f, 0f, 0)]
    [InlineData(246, 300, 123f, 150f, 0f, 0)]
    // Turned by other than right angles: the rasterizer's length of a derivative can be 1/√2 of it.
    [InlineData(246, 300, 95.6f, 116.6f, 10f, 0)]
    [InlineData(246, 300, 60f, 73f, -10f, 1)]
    // A square icon whose sides halve exactly four times.
    [InlineData(160, 160, 37f, 37f, 0f, 2)]
    [InlineData(160, 160, 18f, 18f, 0f, 3)]
    [InlineData(160, 160, 160f, 160f, 0f, 0)]
    public void A_draw_keeps_the_levels_it_reads(int width, int height, float drawnW, float drawnH, float rotation, int expected)
    {
        var cmd = Draw(new Texture(width, height), drawnW, drawnH, rotation);
        Assert.Equal(expected, DrawnSizeLevels.StartLevel(cmd.Source, cmd.Size, cmd.Rotation, width, height, DrawnSizeLevels.LevelCount(width, height)));
    }

    [Fact]
    public void A_draw_of_part_of_a_picture_or_of_one_without_levels_keeps_level_0()
    {
        Assert.Equal(0, DrawnSizeLevels.StartLevel(new RectI(0, 0, 128, 150), new Vector2(20f, 24f), 0f, 246, 300, 9));
        Assert.Equal(0, DrawnSizeLevels.StartLevel(new RectI(0, 0, 246, 300), new Vector2(20f, 24f), 0f, 246, 300, 1));
    }

    // ---- the rule against a model of trilinear filtering ----------------------------------------

    static (IReadOnlyList<byte[]> Levels, int W, int H) Chain(int w, int h)
    {
        var rng = new Random(7);
        var pixels = new byte[w * h * 4];
        rng.NextBytes(pixels);
        var levels = new List<byte[]> { pixels };
        for (int lw = w, lh = h; lw > 1 || lh > 1;)
        {
            byte[] next;
            (next, lw, lh) = PictureDecoder.Halve(levels[^1], lw, lh);
            levels.Add(next);
        }
        return (levels, w, h);
    }

    /// <summary>
    /// A picture of base <paramref name="w"/> × <paramref name="h"/> drawn over a quad of
    /// <paramref name="drawnW"/> × <paramref name="drawnH"/> pixels, sampled at a pixel's centre
    /// as GL's trilinear filter does: the level of detail from the base's texels a pixel, each
    /// level's size halved and floored, bilinear within a level with edges clamped.
    /// </summary>
    static float[] Sample(IReadOnlyList<byte[]> levels, int w, int h, float drawnW, float drawnH, int px, int py)
    {
        float u = (px + 0.5f) / drawnW, v = (py + 0.5f) / drawnH;
        float lambda = MathF.Log2(MathF.Max(w / drawnW, h / drawnH));
        if (lambda <= 0f) return Bilinear(levels[0], w, h, u, v);
        int d = Math.Min((int)MathF.Floor(lambda), levels.Count - 1);
        int e = Math.Min(d + 1, levels.Count - 1);
        float t = lambda - MathF.Floor(lambda);
        var a = Bilinear(levels[d], Math.Max(1, w >> d), Math.Max(1, h >> d), u, v);
        var b = Bilinear(levels[e], Math.Max(1, w >> e), Math.Max(1, h >> e), u, v);
        return [.. a.Zip(b, (x, y) => x + (y - x) * t)];
    }

    static float[] Bilinear(byte[] level, int w, int h, float u, float v)
    {
        float x = u * w - 0.5f, y = v * h - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float Texel(int tx, int ty, int k) => level[(Math.Clamp(ty, 0, h - 1) * w + Math.Clamp(tx, 0, w - 1)) * 4 + k];
        var result = new float[4];
        for (int k = 0; k < 4; k++)
        {
            float top = Texel(x0, y0, k) + (Texel(x0 + 1, y0, k) - Texel(x0, y0, k)) * fx;
            float bottom = Texel(x0, y0 + 1, k) + (Texel(x0 + 1, y0 + 1, k) - Texel(x0, y0 + 1, k)) * fx;
            result[k] = top + (bottom - top) * fy;
        }
        return result;
    }

    /// <summary>The largest difference over the quad's pixels between the whole chain and the one from <paramref name="level"/> on.</summary>
    static float LargestDifference(int w, int h, float drawnW, float drawnH, int level)
    {
        var (levels, _, _) = Chain(w, h);
        var from = new DecodedPicture(w, h, levels).From(level);
        float worst = 0f;
        for (int py = 0; py < (int)drawnH; py++)
            for (int px = 0; px < (int)drawnW; px++)
            {
                var all = Sample(levels, w, h, drawnW, drawnH, px, py);
                var part = Sample(from.Levels, from.Width, from.Height, drawnW, drawnH, px, py);
                for (int k = 0; k < 4; k++) worst = MathF.Max(worst, MathF.Abs(all[k] - part[k]));
            }
        return worst;
    }

    [Theory]
    [InlineData(246, 300, 95.6f, 116.6f)]
    [InlineData(246, 300, 40f, 48.8f)]
    [InlineData(160, 160, 37f, 37f)]
    [InlineData(160, 160, 18f, 18f)]
    [InlineData(328, 382, 36.4f, 42.4f)]
    public void The_level_a_draw_keeps_from_samples_as_the_whole_chain_does(int w, int h, float drawnW, float drawnH)
    {
        int level = DrawnSizeLevels.StartLevel(new RectI(0, 0, w, h), new Vector2(drawnW, drawnH), 0f, w, h, DrawnSizeLevels.LevelCount(w, h));
        Assert.True(level > 0);
        float d = LargestDifference(w, h, drawnW, drawnH, level);
        Assert.True(d < 0.01f, $"{d}");
    }

    [Theory]
    // A quarter of 246 texels is 61, not 61.5: the level of detail from that base is off, and so the blend.
    [InlineData(246, 300, 40f, 52f, 2)]
    // Drawn larger than half: the lookup needs level 0, which the coarser upload lacks.
    [InlineData(246, 300, 130f, 158f, 1)]
    public void A_level_the_rule_refuses_would_sample_otherwise(int w, int h, float drawnW, float drawnH, int level)
    {
        Assert.True(DrawnSizeLevels.StartLevel(new RectI(0, 0, w, h), new Vector2(drawnW, drawnH), 0f, w, h, DrawnSizeLevels.LevelCount(w, h)) < level);
        float d = LargestDifference(w, h, drawnW, drawnH, level);
        Assert.True(d >= 0.5f, $"{d}");
    }

    // ---- the copies made again as the drawn size changes -----------------------------------------

    /// <summary>The levels of a few pictures, with copies made by hand and a clock set by hand.</summary>
    sealed class Fixture
    {
        public double Now;
        public readonly List<(Texture Texture, int Level, TaskCompletionSource<DecodedPicture> Copy)> Asked = [];
        public readonly List<(Texture Texture, int Width)> Replaced = [];
        public readonly List<Texture> Failed = [];
        public readonly HashSet<Texture> Gone = [];
        public readonly DrawnSizeLevels Levels;

        public Fixture() => Levels = new DrawnSizeLevels(() => Now, (t, level) =>
        {
            var copy = new TaskCompletionSource<DecodedPicture>();
            Asked.Add((t, level, copy));
            return copy.Task;
        });

        /// <summary>One frame: <paramref name="draws"/> noted, then the step; true when a picture changed level.</summary>
        public bool Frame(params DrawCommand[] draws)
        {
            Levels.BeginFrame();
            foreach (var d in draws) Levels.Note(d);
            return Levels.Step(
                (t, made) =>
                {
                    if (Gone.Contains(t)) return false;
                    Replaced.Add((t, made.Width));
                    return true;
                },
                (t, _) => Failed.Add(t));
        }

        /// <summary>A face first drawn (and so uploaded) in a frame of <paramref name="draws"/>.</summary>
        public void Upload(Texture t, params DrawCommand[] draws)
        {
            Frame(draws);
            Levels.Uploaded(t, Levels.FirstUpload(t));
            Frame(draws);
        }

        public static void Make((Texture Texture, int Level, TaskCompletionSource<DecodedPicture> Copy) asked) =>
            asked.Copy.SetResult(new DecodedPicture(asked.Texture.Width, asked.Texture.Height, [.. Enumerable.Range(0, 9).Select(_ => Array.Empty<byte>())]).From(asked.Level));
    }

    static readonly Func<Texture> Face = () => new Texture(246, 300);

    [Fact]
    public void A_zoom_in_makes_the_finer_copy_and_draws_the_coarser_one_until_it_is_there()
    {
        var f = new Fixture();
        var face = Face();
        f.Upload(face, Draw(face, 95.6f, 116.6f));
        Assert.Equal(1, f.Levels.Held(face));
        Assert.Empty(f.Asked);
        Assert.Equal(double.PositiveInfinity, f.Levels.SecondsToWork());

        Assert.False(f.Frame(Draw(face, 160f, 195f)));
        var asked = Assert.Single(f.Asked);
        Assert.Equal(0, asked.Level);
        // Meanwhile the coarser one is drawn, and the loop looks again soon.
        Assert.False(f.Frame(Draw(face, 170f, 207f)));
        Assert.Single(f.Asked);
        Assert.Equal(1, f.Levels.Held(face));
        Assert.Equal(DrawnSizeLevels.PollSeconds, f.Levels.SecondsToWork());

        Fixture.Make(asked);
        Assert.Equal(0.0, f.Levels.SecondsToWork());
        Assert.True(f.Frame(Draw(face, 170f, 207f)));
        Assert.Equal((face, 246), Assert.Single(f.Replaced));
        Assert.Equal(0, f.Levels.Held(face));
        Assert.Equal(double.PositiveInfinity, f.Levels.SecondsToWork());
    }

    [Fact]
    public void A_zoom_out_makes_the_coarser_copy_only_once_the_size_has_rested()
    {
        var f = new Fixture();
        var face = Face();
        f.Upload(face, Draw(face, 170f, 207f));
        Assert.Equal(0, f.Levels.Held(face));

        f.Frame(Draw(face, 95.6f, 116.6f));
        f.Now += DrawnSizeLevels.CoarserAfter / 2;
        // Back in above half size: the wait starts again.
        f.Frame(Draw(face, 130f, 158f));
        f.Frame(Draw(face, 95.6f, 116.6f));
        f.Now += DrawnSizeLevels.CoarserAfter / 2;
        f.Frame(Draw(face, 95.6f, 116.6f));
        Assert.Empty(f.Asked);
        // A still loop is woken when the coarser copy is due.
        Assert.Equal(DrawnSizeLevels.CoarserAfter / 2, f.Levels.SecondsToWork(), 6);

        f.Now += DrawnSizeLevels.CoarserAfter / 2;
        f.Frame(Draw(face, 95.6f, 116.6f));
        var asked = Assert.Single(f.Asked);
        Assert.Equal(1, asked.Level);
        Fixture.Make(asked);
        Assert.True(f.Frame(Draw(face, 95.6f, 116.6f)));
        Assert.Equal((face, 123), Assert.Single(f.Replaced));
        Assert.Equal(1, f.Levels.Held(face));
    }

    [Fact]
    public void A_coarser_copy_that_arrives_after_a_zoom_back_in_is_not_drawn()
    {
        var f = new Fixture();
        var face = Face();
        f.Upload(face, Draw(face, 170f, 207f));
        f.Frame(Draw(face, 95.6f, 116.6f));
        f.Now += DrawnSizeLevels.CoarserAfter;
        f.Frame(Draw(face, 95.6f, 116.6f));
        var coarser = Assert.Single(f.Asked);

        Fixture.Make(coarser);
        Assert.False(f.Frame(Draw(face, 170f, 207f)));
        Assert.Empty(f.Replaced);
        Assert.Equal(0, f.Levels.Held(face));
        Assert.Single(f.Asked);
    }

    [Fact]
    public void A_copy_for_a_picture_released_meanwhile_is_never_handed_over()
    {
        // Another tile set chosen: the old faces are released while their copies are made.
        var f = new Fixture();
        var face = Face();
        f.Upload(face, Draw(face, 95.6f, 116.6f));
        f.Frame(Draw(face, 170f, 207f));
        f.Levels.Forget(face);
        Fixture.Make(Assert.Single(f.Asked));
        var other = Face();
        f.Upload(other, Draw(other, 170f, 207f), Draw(face, 170f, 207f));
        f.Frame(Draw(face, 170f, 207f), Draw(other, 170f, 207f));
        Assert.Empty(f.Replaced);
        Assert.Equal(double.PositiveInfinity, f.Levels.SecondsToWork());
    }

    [Fact]
    public void A_copy_whose_picture_is_gone_from_the_device_changes_nothing()
    {
        var f = new Fixture();
        var face = Face();
        f.Upload(face, Draw(face, 95.6f, 116.6f));
        f.Frame(Draw(face, 170f, 207f));
        f.Gone.Add(face);
        Fixture.Make(Assert.Single(f.Asked));
        Assert.False(f.Frame(Draw(face, 170f, 207f)));
        Assert.Equal(1, f.Levels.Held(face));
    }

    [Fact]
    public void A_copy_made_for_a_picture_no_longer_drawn_is_dropped_and_wakes_the_loop_no_more()
    {
        var f = new Fixture();
        var face = Face();
        var other = Face();
        f.Upload(face, Draw(face, 95.6f, 116.6f));
        f.Frame(Draw(face, 170f, 207f));
        Fixture.Make(Assert.Single(f.Asked));
        // The frames after draw another scene: the copy waits for none of them.
        Assert.False(f.Frame(Draw(other, 40f, 40f)));
        Assert.Equal(double.PositiveInfinity, f.Levels.SecondsToWork());
        Assert.Empty(f.Replaced);
        // Drawn again large, it is asked for again.
        f.Frame(Draw(face, 170f, 207f));
        Assert.Equal(2, f.Asked.Count);
    }

    [Fact]
    public void A_copy_that_cannot_be_made_is_reported_once_and_the_picture_keeps_what_it_holds()
    {
        var f = new Fixture();
        var face = Face();
        f.Upload(face, Draw(face, 95.6f, 116.6f));
        f.Frame(Draw(face, 170f, 207f));
        Assert.Single(f.Asked).Copy.SetException(new IOException("gone"));
        for (int i = 0; i < 3; i++) f.Frame(Draw(face, 170f, 207f));
        Assert.Equal(face, Assert.Single(f.Failed));
        Assert.Single(f.Asked);
        Assert.Equal(1, f.Levels.Held(face));
        Assert.Equal(double.PositiveInfinity, f.Levels.SecondsToWork());
    }
}

/*
 * Paints five square backgrounds in code and saves each as a PNG numbered by theme. Run goes
 * through Moods, and Render picks the painter for the index. Each painter gives Noise.Paint a
 * function that works out one pixel's colour from noise at fixed seeds, darkened towards the edges
 * by Vignette. Night also scatters stars and lanterns beforehand, and Paper draws fibres and hills
 * over the painted bitmap. Random values come from seeded generators read in sequence, so adding
 * or moving a draw changes everything placed after it.
 */
using SkiaSharp;
using static AssetForge.Art.Gfx;

namespace AssetForge.Art;

/// <summary>
/// UI/Backgrounds/theme0..4: square, calm, low-contrast pictures drawn behind the board with
/// "cover" scaling, so every part of them may be cropped away and the middle matters most.
/// </summary>
public sealed class BackgroundsForge : IForge
{
    /// <summary>
    /// The painters give their lengths in pixels at this width and multiply them by s = size /
    /// 1920, so a smaller render keeps the same look.
    /// </summary>
    public const int Size = 1920;
    public string Name => "backgrounds";

    /// <summary>
    /// The order must match the switch in Render, since the index picks both the painter and the
    /// file number. The length sets how many files are written, and the contact sheet prints the
    /// names.
    /// </summary>
    public static readonly string[] Moods = ["green felt", "warm wood", "slate stone", "lantern night", "rice paper"];

    public void Run(ForgeContext ctx)
    {
        for (int i = 0; i < Moods.Length; i++)
        {
            using var bmp = Render(i, Size);
            Save(ctx, $"UI/Backgrounds/theme{i}.png", bmp);
        }
    }

    /// <summary>
    /// Any index outside 0 to 3 gives rice paper, so a new mood needs its own case here.
    /// </summary>
    public static SKBitmap Render(int theme, int size) => theme switch
    {
        0 => Felt(size),
        1 => Wood(size),
        2 => Slate(size),
        3 => Night(size),
        _ => Paper(size),
    };

    /// <summary>Darkening towards the edges, gentle enough to survive any crop.</summary>
    static double Vignette(int x, int y, int size, double strength)
    {
        // Distances are taken from pixel centres as fractions of the size. Dividing by 0.7071,
        // half the diagonal of a unit square, makes d 0 in the middle and 1 at a corner. With
        // strength 0.32 a corner keeps 0.68 of its light and the middle of an edge, where d
        // squared is 0.5, keeps 0.84.
        double dx = (x + 0.5) / size - 0.5, dy = (y + 0.5) / size - 0.5;
        double d = Math.Sqrt(dx * dx + dy * dy) / 0.7071;
        return 1 - strength * d * d;
    }

    /// <summary>
    /// Turns the colour into fractions of 255 times the brightness k. Nothing is clamped here.
    /// </summary>
    static (double, double, double) Col(SKColor c, double k) => (c.Red / 255.0 * k, c.Green / 255.0 * k, c.Blue / 255.0 * k);

    static SKBitmap Felt(int size)
    {
        var baseCol = Hex("#1E5A3C");
        double s = size / 1920.0;
        return Noise.Paint(size, size, (x, y) =>
        {
            double mottle = Noise.Fbm(x / (260 * s), y / (260 * s), 11, 3);
            // Two noises stretched across each other, one long in y and one long in x, average
            // into crossing fibres.
            double fibre = Noise.Value(x / (2.2 * s), y / (7 * s), 12) * 0.5 + Noise.Value(x / (7 * s), y / (2.2 * s), 13) * 0.5;
            double k = (0.9 + 0.16 * mottle + 0.06 * (fibre - 0.5)) * Vignette(x, y, size, 0.32);
            return Col(baseCol, k);
        });
    }

    static SKBitmap Wood(int size)
    {
        double s = size / 1920.0;
        int planks = 7;
        double plankH = size / (double)planks;
        var light = Hex("#8A5A36");
        var dark = Hex("#6A4126");
        return Noise.Paint(size, size, (x, y) =>
        {
            // Seven planks at size 1920 are about 274.3 pixels high, so y = 300 falls in plank 1
            // with py about 25.7. The plank number also feeds the seed, which keeps the grain from
            // running on across a seam.
            int p = (int)(y / plankH);
            double py = y - p * plankH;
            uint seed = 40u + (uint)p;
            // Each plank: its own tone, grain that wanders along x, and end joints at random places.
            double tone = Noise.Lattice(p, 0, 7) * 0.12 - 0.06;
            double wander = Noise.Fbm(x / (420 * s), (py + p * 1000) / (90 * s), seed, 3) * 28 * s;
            double grain = DMath.Sin((py + wander) / (4.8 * s) + Noise.Value(x / (90 * s), py / (14 * s), seed + 5) * 3.0);
            double fine = Noise.Value(x / (55 * s), py / (1.4 * s), seed + 9);
            double t = 0.5 + 0.13 * grain + 0.3 * (fine - 0.5) + tone;
            var c = Mix(dark, light, (float)Math.Clamp(t, 0, 1));
            double k = 1.0;
            // A dark seam between planks, softened over a few pixels.
            double edge = Math.Min(py, plankH - py);
            // Brightness rises from 0.72 on the seam to 1 at 3.5 scaled pixels away, so it meets
            // the plank without a step.
            if (edge < 3.5 * s) k *= 0.72 + 0.28 * (edge / (3.5 * s));
            // Depends on the plank number alone, so every pixel of a plank agrees on where its one
            // joint lies.
            double joint = ((Noise.Lattice(p, 1, 8) * 0.6 + 0.2) * size);
            double dj = Math.Abs(x - joint);
            if (dj < 2.5 * s) k *= 0.78 + 0.22 * (dj / (2.5 * s));
            k *= Vignette(x, y, size, 0.3);
            return Col(c, k);
        });
    }

    static SKBitmap Slate(int size)
    {
        double s = size / 1920.0;
        var a = Hex("#46525E");
        var b = Hex("#56636F");
        return Noise.Paint(size, size, (x, y) =>
        {
            // Cleavage streaks run at a slant; mottling breaks them up.
            double u = (x * 0.94 + y * 0.34) / s, v = (-x * 0.34 + y * 0.94) / s;
            // u and v are the pixel's coordinates turned by about 20 degrees. Dividing u by 600
            // but v by only 26 stretches the noise along the slant, which makes the streaks.
            double streak = Noise.Fbm(u / 600, v / 26, 21, 4);
            double mottle = Noise.Fbm(x / (330 * s), y / (330 * s), 22, 4);
            double speck = Noise.Value(x / (1.7 * s), y / (1.7 * s), 23);
            double t = 0.25 + 0.55 * mottle + 0.3 * (streak - 0.5) + 0.06 * (speck - 0.5);
            var c = Mix(a, b, (float)Math.Clamp(t, 0, 1));
            return Col(c, Vignette(x, y, size, 0.3));
        });
    }

    static SKBitmap Night(int size)
    {
        double s = size / 1920.0;
        var top = Hex("#0A1430");
        var bottom = Hex("#1D2B52");
        var haze = Hex("#3B2F5E");
        // Stars and far lanterns scattered by a seeded generator.
        var rng = new Rng(31);
        var stars = new List<(double X, double Y, double R, double B)>();
        // Stars are drawn before the lanterns from the same generator, so changing the star count
        // moves every lantern.
        for (int i = 0; i < 420; i++) stars.Add((rng.Range(0, size), rng.Range(0, size), rng.Range(0.7, 1.7) * s, rng.Range(0.2, 0.75)));
        var lanterns = new List<(double X, double Y, double R)>();
        for (int i = 0; i < 16; i++) lanterns.Add((rng.Range(0, size), rng.Range(size * 0.35, size), rng.Range(6, 14) * s));
        // Bucket the points by cell so each pixel looks at few of them.
        const int cell = 64;
        // At 1920 this gives 31 cells a side. The extra one holds the remainder when the size is
        // no multiple of 64, and a point lying exactly on the far edge.
        int cells = size / cell + 1;
        var grid = new List<int>[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = [];
        for (int i = 0; i < stars.Count; i++) grid[(int)(stars[i].Y / cell) * cells + (int)(stars[i].X / cell)].Add(i);
        return Noise.Paint(size, size, (x, y) =>
        {
            double t = (y + 0.5) / size;
            var c = Mix(top, bottom, (float)(t * t * 0.6 + t * 0.4));
            double cloud = Noise.Fbm(x / (520 * s), y / (300 * s), 51, 4);
            // Cloud noise up to 0.45 adds no haze. Above that it grows to at most 35 percent of
            // the haze colour, which leaves clear sky between the clouds.
            double cl = Math.Clamp((cloud - 0.45) * 1.8, 0, 1) * 0.35;
            double r = c.Red / 255.0 + (haze.Red / 255.0 - c.Red / 255.0) * cl;
            double g = c.Green / 255.0 + (haze.Green / 255.0 - c.Green / 255.0) * cl;
            double bl = c.Blue / 255.0 + (haze.Blue / 255.0 - c.Blue / 255.0) * cl;
            int gx = x / cell, gy = y / cell;
            double star = 0;
            // The pixel's own cell and its neighbours are enough: a star reaches three radii, at
            // most about 5 pixels at full size, far less than a 64 pixel cell. Larger stars or
            // smaller cells must keep that true.
            for (int oy = -1; oy <= 1; oy++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    int cx = gx + ox, cy = gy + oy;
                    if (cx < 0 || cy < 0 || cx >= cells || cy >= cells) continue;
                    foreach (int i in grid[cy * cells + cx])
                    {
                        var st = stars[i];
                        double dx = x + 0.5 - st.X, dy = y + 0.5 - st.Y;
                        double d2 = (dx * dx + dy * dy) / (st.R * st.R);
                        // d2 is in squared star radii, so 9 means three radii out, where the
                        // falloff is down to about 0.0001.
                        if (d2 < 9) star += st.B * DMath.Exp(-d2);
                    }
                }
            double glowR = 0, glowG = 0, glowB = 0;
            foreach (var l in lanterns)
            {
                double dx = x + 0.5 - l.X, dy = y + 0.5 - l.Y;
                double d2 = dx * dx + dy * dy;
                double rr = l.R * 7;
                // At seven radii the halo has faded to about 0.1 * exp(-4) = 0.0018, less than one
                // step of an 8-bit channel, so the cut leaves no visible rim.
                if (d2 > rr * rr) continue;
                // A sky lantern: a small upright glowing oval in a wide soft halo.
                double e2 = dx * dx / 0.55 + dy * dy;
                double core = DMath.Exp(-e2 / (l.R * l.R)) * 0.75;
                double halo = DMath.Exp(-d2 / (rr * rr / 4)) * 0.1;
                glowR += (core + halo) * 1.0; glowG += (core * 0.62 + halo * 0.45); glowB += core * 0.3 + halo * 0.15;
            }
            double k = Vignette(x, y, size, 0.25);
            // Limits the sum where stars overlap. Stars and glow are added below after the
            // vignette has dimmed the sky, so they stay as bright near the edges.
            star = Math.Min(star, 0.8);
            return (r * k + star * 0.85 + glowR, g * k + star * 0.88 + glowG, bl * k + star + glowB);
        });
    }

    static SKBitmap Paper(int size)
    {
        double s = size / 1920.0;
        var a = Hex("#D6C096");
        var b = Hex("#E0CDA6");
        var bmp = Noise.Paint(size, size, (x, y) =>
        {
            double mottle = Noise.Fbm(x / (200 * s), y / (200 * s), 61, 4);
            double fine = Noise.Value(x / (2.5 * s), y / (2.5 * s), 62);
            var c = Mix(a, b, (float)Math.Clamp(0.2 + 0.7 * mottle + 0.1 * (fine - 0.5), 0, 1));
            return Col(c, Vignette(x, y, size, 0.22));
        });
        // Long pale and dark fibres laid in the pulp.
        using var canvas = new SKCanvas(bmp);
        var rng = new Rng(63);
        for (int i = 0; i < 900; i++)
        {
            float x0 = (float)rng.Range(0, size), y0 = (float)rng.Range(0, size);
            double ang = rng.Range(0, DMath.TwoPi);
            float len = (float)rng.Range(30, 140) * (float)s;
            using var path = new SKPath();
            path.MoveTo(x0, y0);
            // The curve's control point sits half way along, turned by up to 0.4 radians from the
            // fibre's direction, which gives a slight bend.
            var mid = Polar(x0, y0, len / 2, ang + rng.Range(-0.4, 0.4));
            var end = Polar(x0, y0, len, ang);
            path.QuadTo(mid, end);
            bool pale = rng.NextDouble() < 0.6;
            using var p = Stroke(pale ? WithAlpha(Hex("#F4E8CC"), 0.35f) : WithAlpha(Hex("#9C8460"), 0.16f), (float)rng.Range(0.8, 1.8) * (float)s);
            canvas.DrawPath(path, p);
        }
        // Far ink-wash hills along the lower edge, barely there.
        for (int layer = 0; layer < 2; layer++)
        {
            using var hill = new SKPath();
            float baseY = size * (layer == 0 ? 0.8f : 0.87f);
            hill.MoveTo(0, size);
            // The outline starts at the bottom left, follows 49 ridge points 40 pixels apart at
            // size 1920, and closes through the bottom right. The second layer sits lower and uses
            // another seed, so the ridges differ.
            for (int i = 0; i <= 48; i++)
            {
                float x = size * i / 48f;
                double n = Noise.Fbm(i / 9.0, layer * 10, 64u + (uint)layer, 3);
                hill.LineTo(x, baseY - (float)(n * size * 0.12));
            }
            hill.LineTo(size, size);
            hill.Close();
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - size * 0.12f), new SKPoint(0, size),
                    [WithAlpha(Hex("#5E5648"), layer == 0 ? 0.07f : 0.1f), WithAlpha(Hex("#5E5648"), 0.02f)], SKShaderTileMode.Clamp),
            };
            canvas.DrawPath(hill, p);
        }
        // The canvas draws into bmp, so pending drawing is flushed before the bitmap goes to the
        // caller, who has to dispose it.
        canvas.Flush();
        return bmp;
    }
}

using System.Globalization;
using System.Text;
using SkiaSharp;

namespace AssetForge.Art;

/// <summary>
/// Drawing helpers shared by the art forges. Everything here is deterministic: no clock, no
/// system font, no random generator without a fixed seed, trigonometry through <see cref="DMath"/>.
/// </summary>
public static class Gfx
{
    static SKTypeface? regular, bold;

    /// <summary>DejaVu Sans, loaded from the copy embedded in the tool (never the system's).</summary>
    public static SKTypeface Regular => regular ??= LoadFont("DejaVuSans.ttf");
    public static SKTypeface Bold => bold ??= LoadFont("DejaVuSans-Bold.ttf");

    public static byte[] EmbeddedFont(string file)
    {
        using var s = typeof(Gfx).Assembly.GetManifestResourceStream("fonts/" + file)
            ?? throw new FileNotFoundException("embedded font missing: " + file);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    static SKTypeface LoadFont(string file)
    {
        var data = SKData.CreateCopy(EmbeddedFont(file));
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException("bad font " + file);
    }

    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    public static byte[] Png(SKBitmap bmp)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static void Save(ForgeContext ctx, string relative, SKBitmap bmp) => ctx.WriteBytes(relative, Png(bmp));

    public static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        draw(c);
        c.Flush();
        return bmp;
    }

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor ca, SKColor cb) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, [ca, cb], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float r, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, r, [inner, outer], SKShaderTileMode.Clamp),
    };

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t), (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t), (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor WithAlpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(255 * a));

    /// <summary>A CJK glyph (from <see cref="CjkGlyphs"/>) scaled so its em box is <paramref name="size"/> px, centred on (cx, cy).</summary>
    public static SKPath Glyph(char ch, float cx, float cy, float size)
    {
        var p = SKPath.ParseSvgPathData(CjkGlyphs.Paths[ch]) ?? throw new InvalidOperationException("bad glyph " + ch);
        float s = size / 1000f;
        p.Transform(SKMatrix.CreateScale(s, s).PostConcat(SKMatrix.CreateTranslation(cx - 500 * s, cy + 380 * s)));
        return p;
    }

    /// <summary>A CJK glyph scaled to fit (by its own outline bounds) inside a box, centred there.</summary>
    public static SKPath GlyphFit(char ch, SKRect box)
    {
        var p = SKPath.ParseSvgPathData(CjkGlyphs.Paths[ch]) ?? throw new InvalidOperationException("bad glyph " + ch);
        var b = p.TightBounds;
        float s = Math.Min(box.Width / b.Width, box.Height / b.Height);
        p.Transform(SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY)));
        return p;
    }

    /// <summary>Latin text centred on (cx, cy) by its ink bounds.</summary>
    public static void TextCentred(SKCanvas c, string text, float cx, float cy, float size, SKColor color, bool boldFace = true, float outline = 0, SKColor outlineColor = default)
    {
        using var font = new SKFont(boldFace ? Bold : Regular, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.TightBounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        if (outline > 0)
        {
            using var sp = Stroke(outlineColor, outline);
            c.DrawPath(path, sp);
        }
        using var fp = Fill(color);
        c.DrawPath(path, fp);
    }

    /// <summary>Latin text as a path with its baseline start at (x, y).</summary>
    public static SKPath TextPath(string text, float x, float y, float size, bool boldFace = true)
    {
        using var font = new SKFont(boldFace ? Bold : Regular, size) { Subpixel = true };
        return font.GetTextPath(text, new SKPoint(x, y));
    }

    public static float TextWidth(string text, float size, bool boldFace = true)
    {
        using var font = new SKFont(boldFace ? Bold : Regular, size);
        return font.MeasureText(text);
    }

    /// <summary>A regular star polygon (points outer/inner radius), first point straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, double rotation = 0)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            double a = rotation - Math.PI / 2 + i * Math.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + r * (float)DMath.Cos(a), cy + r * (float)DMath.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPoint Polar(float cx, float cy, float r, double angle) =>
        new(cx + r * (float)DMath.Cos(angle), cy + r * (float)DMath.Sin(angle));

    /// <summary>Writes a folder's _sprites.json with fixed key order and invariant numbers.</summary>
    public static void SpriteMeta(ForgeContext ctx, string folder, int pixelsPerUnit, IReadOnlyList<(string Name, int L, int B, int R, int T)>? borders = null)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"pixelsPerUnit\": ").Append(pixelsPerUnit.ToString(CultureInfo.InvariantCulture)).Append(",\n  \"pivot\": [0.5, 0.5]");
        if (borders is { Count: > 0 })
        {
            sb.Append(",\n  \"sprites\": {\n");
            var sorted = borders.OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
            for (int i = 0; i < sorted.Count; i++)
            {
                var (n, l, b, r, t) = sorted[i];
                sb.Append(CultureInfo.InvariantCulture, $"    \"{n}\": {{\"border\": [{l}, {b}, {r}, {t}]}}").Append(i + 1 < sorted.Count ? ",\n" : "\n");
            }
            sb.Append("  }");
        }
        sb.Append("\n}\n");
        ctx.WriteText(folder + "/_sprites.json", sb.ToString());
    }

    /// <summary>Scales a picture into a new bitmap with a fixed, deterministic filter.</summary>
    public static SKBitmap Resize(SKBitmap src, int w, int h)
    {
        return Draw(w, h, c =>
        {
            using var img = SKImage.FromBitmap(src);
            c.DrawImage(img, new SKRect(0, 0, src.Width, src.Height), new SKRect(0, 0, w, h),
                new SKSamplingOptions(SKCubicResampler.Mitchell), null);
        });
    }

    public static void DrawBitmap(SKCanvas c, SKBitmap bmp, SKRect dest)
    {
        using var img = SKImage.FromBitmap(bmp);
        // Downscaling by large factors: a mipmapped linear filter keeps small copies smooth.
        c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
    }
}

/// <summary>
/// Trigonometry and exponentials in plain IEEE double arithmetic (no calls into the C library),
/// so the forges give the same bytes on every machine.
/// </summary>
public static class DMath
{
    public const double TwoPi = 2 * Math.PI;

    public static double Sin(double x)
    {
        // Reduce to [-pi, pi], then to [-pi/2, pi/2] by symmetry.
        x -= TwoPi * Math.Floor(x / TwoPi + 0.5);
        if (x > Math.PI / 2) x = Math.PI - x;
        else if (x < -Math.PI / 2) x = -Math.PI - x;
        double x2 = x * x;
        // Taylor series to x^15: error below 1e-12 on [-pi/2, pi/2].
        double t = -1.0 / 1307674368000.0;
        t = 1.0 / 6227020800.0 + x2 * t;
        t = -1.0 / 39916800.0 + x2 * t;
        t = 1.0 / 362880.0 + x2 * t;
        t = -1.0 / 5040.0 + x2 * t;
        t = 1.0 / 120.0 + x2 * t;
        t = -1.0 / 6.0 + x2 * t;
        t = 1.0 + x2 * t;
        return x * t;
    }

    public static double Cos(double x) => Sin(x + Math.PI / 2);

    /// <summary>e^x for |x| up to a few hundred.</summary>
    public static double Exp(double x)
    {
        if (x < -700) return 0;
        // e^x = 2^k * e^r with |r| <= ln2/2.
        const double ln2 = 0.69314718055994530942;
        double k = Math.Floor(x / ln2 + 0.5);
        double r = x - k * ln2;
        double term = 1, sum = 1;
        for (int i = 1; i < 20; i++)
        {
            term *= r / i;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    public static double Exp2(double x) => Exp(x * 0.69314718055994530942);

    public static double Tanh(double x)
    {
        if (x > 20) return 1;
        if (x < -20) return -1;
        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }
}

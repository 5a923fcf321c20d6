/*
 * Paints mahjong tile pictures as 246 × 300 px bitmaps, from code and glyph outlines alone. Render
 * passes a canvas to DrawTile, which paints the tile body, splits the face name into a group and a
 * number, calls that group's painter and puts the corner index on top. RenderEdge is a separate
 * path that paints the rim seen under a tile, with no face. Style and canvas are passed down from
 * method to method, and the shared tables are read but not written. Later paint covers earlier
 * paint, so the order of calls is part of each picture, and painters that move the canvas restore
 * it.
 */
using SkiaSharp;
using static AssetForge.Art.Gfx;

namespace AssetForge.Art;

/// <summary>Colours and layout choices of one tile set.</summary>
public sealed record TileStyle(
    string Name,
    SKColor FaceTop, SKColor FaceBottom, SKColor Side, SKColor Back, SKColor Rim,
    SKColor Ink, SKColor Red, SKColor Green, SKColor Blue, SKColor Gold,
    SKColor Pink, SKColor Purple, SKColor Orange, SKColor Sky, SKColor Brown,
    SKColor Medallion,
    bool BigIndex, float RimWidth, float GlyphBoost)
{
    /// <summary>
    /// The colours are positional and share one type, so two swapped arguments still compile and
    /// just paint the wrong parts. RimWidth and GlyphBoost are stroke widths in pixels; GlyphBoost
    /// thickens the characters.
    /// </summary>
    public static readonly TileStyle Classic = new(
        "classic",
        Hex("#FFFBEF"), Hex("#EFE5CB"), Hex("#CDB98C"), Hex("#2E7D5B"), Hex("#4A3B22"),
        Hex("#1B2447"), Hex("#BF2A22"), Hex("#1D7A46"), Hex("#1F4C9A"), Hex("#D39A1E"),
        Hex("#E0708A"), Hex("#7B4BA8"), Hex("#E07A1F"), Hex("#3A8FD0"), Hex("#7A4E2A"),
        Hex("#F3E6C4"),
        BigIndex: false, RimWidth: 2.5f, GlyphBoost: 3f);

    /// <summary>High contrast, Okabe-Ito colours, big indices: every suit told apart by shape alone.</summary>
    public static readonly TileStyle Clear = new(
        "clear",
        Hex("#FFFFFF"), Hex("#F4F4F2"), Hex("#B9BFC8"), Hex("#2B313C"), Hex("#000000"),
        Hex("#000000"), Hex("#C84E00"), Hex("#007A5A"), Hex("#005E9A"), Hex("#D99000"),
        Hex("#C0609A"), Hex("#5E3C99"), Hex("#D99000"), Hex("#3C9FDA"), Hex("#7A4A1E"),
        Hex("#ECECEC"),
        BigIndex: true, RimWidth: 4f, GlyphBoost: 6f);

    /// <summary>Dark tiles with light faces.</summary>
    public static readonly TileStyle Night = new(
        "night",
        Hex("#34405F"), Hex("#222A40"), Hex("#5D6C99"), Hex("#333F66"), Hex("#C6D1F4"),
        Hex("#F1F3FB"), Hex("#FF8C7C"), Hex("#84E3AC"), Hex("#8FCBFF"), Hex("#FFD47E"),
        Hex("#FFAAC8"), Hex("#CDA8FF"), Hex("#FFB36B"), Hex("#9BDAFF"), Hex("#D2AE86"),
        Hex("#2E3957"),
        BigIndex: false, RimWidth: 3f, GlyphBoost: 2f);

    /// <summary>
    /// Static fields are initialised in textual order, so this array must stay below the three
    /// styles. Placed above them it would hold nulls.
    /// </summary>
    public static readonly TileStyle[] All = [Classic, Clear, Night];
}

/// <summary>
/// Draws the 42 faces of a tile set. A picture is the whole 0.82 × 1 footprint (246 × 300 px at
/// 300 px per unit): the face in the upper left, the tile's depth as a band along the right and
/// bottom sides (upper layers lean up and left, so a stack shows those sides).
/// </summary>
public static class TileArt
{
    /// <summary>
    /// Many layout numbers below, such as the picture areas and index positions, are plain pixels
    /// for this size. Changing W or H moves the body and the edge but not those.
    /// </summary>
    public const int W = 246, H = 300;
    /// <summary>
    /// Room kept free of the face on the right and at the bottom: the face ends at x = 246 - 16 =
    /// 230 and y = 300 - 20 = 280.
    /// </summary>
    public const float DepthRight = 16, DepthBottom = 20;

    /// <summary>
    /// Built once when the class is initialised. Each entry can be passed to Render as its face
    /// argument.
    /// </summary>
    public static readonly string[] Faces = BuildFaces();

    /// <summary>
    /// Names have the form group_number, counted from 1, and DrawTile takes them apart again. The
    /// group words must match the case labels there, and the numbers must stay within the tables
    /// and switches of the painters. The total is 9 + 9 + 3 + 4 + 4 + 9 + 4 = 42.
    /// </summary>
    static string[] BuildFaces()
    {
        var list = new List<string>();
        for (int i = 1; i <= 9; i++) list.Add("bamboo_" + i);
        for (int i = 1; i <= 9; i++) list.Add("dot_" + i);
        for (int i = 1; i <= 3; i++) list.Add("dragon_" + i);
        for (int i = 1; i <= 4; i++) list.Add("flower_" + i);
        for (int i = 1; i <= 4; i++) list.Add("season_" + i);
        for (int i = 1; i <= 9; i++) list.Add("simbol_" + i);
        for (int i = 1; i <= 4; i++) list.Add("wind_" + i);
        return [.. list];
    }

    /// <summary>
    /// Works out to (1.5, 1.5, 230, 280); Body uses it for both the face fill and the thin line
    /// around it.
    /// </summary>
    public static SKRect FaceRect => new(1.5f, 1.5f, W - DepthRight, H - DepthBottom);

    /// <summary>
    /// How much of a tile's edge shows beyond the tile one layer up, right and below: the
    /// board's step per layer (0.1 units), so a stack shows one band of edge per tile.
    /// </summary>
    public const float EdgeBand = 30;

    /// <summary>The outer part of each band in the back's colour, so that bands alternate and can be counted.</summary>
    public const float EdgeBack = 11;

    /// <summary>
    /// The edge of a tile set, drawn under each tile's picture and one layer's step down and to
    /// the right of it: the tile's side in the side colour, its back in the back colour, and a
    /// dark seam where it meets what lies under it. The game shades it by the tile's layer.
    /// </summary>
    public static SKBitmap RenderEdge(TileStyle st) => Draw(W, H, c => Edge(c, st));

    static void Edge(SKCanvas c, TileStyle st)
    {
        // The inset of 0.75 px leaves room for the smoothed outline inside the bitmap, so it is
        // not cut off at the border.
        var outer = new SKRoundRect(new SKRect(0.75f, 0.75f, W - 0.75f, H - 0.75f), 26);
        // The gradient's end points lie on the diagonal of the bottom right corner, from (216,
        // 270) to (246, 300), so the change of shade falls within the 30 px band.
        using (var p = Linear(new SKPoint(W - EdgeBand, H - EdgeBand), new SKPoint(W, H), Mix(st.Back, SKColors.White, 0.1f), Mix(st.Back, SKColors.Black, 0.15f)))
            c.DrawRoundRect(outer, p);
        // The side colour stops at x = 235 and y = 289. Of the 30 px band, 19 px show the side and
        // the outer 11 px keep the back colour painted before.
        var side = new SKRoundRect(new SKRect(0.75f, 0.75f, W - EdgeBack, H - EdgeBack), 24);
        using (var p = Linear(new SKPoint(W - EdgeBand, H - EdgeBand), new SKPoint(W - EdgeBack, H - EdgeBack), Mix(st.Side, SKColors.White, 0.2f), Mix(st.Side, SKColors.Black, 0.08f)))
            c.DrawRoundRect(side, p);
        // The right side faces away from the light a little more than the bottom one.
        c.Save();
        // The wedge covers the right band. Its lower edge slants from (216, 270) to (246, 300), so
        // the darker right side meets the bottom side in a mitred corner.
        using (var wedge = new SKPath())
        {
            wedge.MoveTo(W - EdgeBand, 0);
            wedge.LineTo(W, 0);
            wedge.LineTo(W, H);
            wedge.LineTo(W - EdgeBand, H - EdgeBand);
            wedge.Close();
            c.ClipPath(wedge, SKClipOperation.Intersect, antialias: true);
        }
        // Filling the whole outer shape under the clip darkens the back and side colours alike and
        // still follows the rounded corners.
        using (var p = Fill(WithAlpha(SKColors.Black, 0.12f))) c.DrawRoundRect(outer, p);
        // Drops the wedge clip. Without this the seam below would be drawn on the right side
        // alone.
        c.Restore();
        // The 3 px line runs 2 px inside the border, so it covers 0.5 to 3.5 px and stays within
        // the bitmap. It comes last so that neither fill hides it.
        using (var p = Stroke(WithAlpha(Mix(st.Back, SKColors.Black, 0.55f), 0.9f), 3f)) c.DrawRoundRect(new SKRoundRect(new SKRect(2, 2, W - 2, H - 2), 24.5f), p);
    }

    public static SKBitmap Render(TileStyle st, string face) => Draw(W, H, c => DrawTile(c, st, face));

    /// <summary>
    /// Draws at the canvas's current origin in fixed pixels of the 246 × 300 layout. A caller that
    /// wants another place or size has to transform the canvas first.
    /// </summary>
    public static void DrawTile(SKCanvas c, TileStyle st, string face)
    {
        // The body fills the tile's whole shape, so it has to come before the picture and the
        // index.
        Body(c, st);
        // For "dragon_2" the underscore is at 6, which gives group "dragon" and n = 2. A name with
        // no underscore, or with no number after it, throws here, when the body is already on the
        // canvas.
        int us = face.LastIndexOf('_');
        string group = face[..us];
        int n = int.Parse(face[(us + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        // With big indices the picture starts at x = 70, which leaves a column on the left for
        // BigIndex. Otherwise it is nearly centred on the face: 186 px wide instead of 144.
        var area = st.BigIndex ? new SKRect(70, 20, 214, 262) : new SKRect(22, 22, 208, 258);
        switch (group)
        {
            case "dot": Dots(c, st, n, area); break;
            case "bamboo": Bamboos(c, st, n, area); break;
            // Without big indices the characters get a slightly taller area than the other suits,
            // 244 px instead of 236, because two glyphs are stacked in it.
            case "simbol": Characters(c, st, n, st.BigIndex ? area : new SKRect(26, 18, 208, 262)); break;
            case "wind": Wind(c, st, n); break;
            case "dragon": Dragon(c, st, n); break;
            case "flower": Flower(c, st, n); break;
            case "season": Season(c, st, n); break;
            // An unknown group stops the drawing, with the face name as the message, rather than
            // yielding a blank tile.
            default: throw new ArgumentException(face);
        }
        // Comes after the picture so that the number stays readable where the two overlap.
        Index(c, st, group, n);
    }

    static void Body(SKCanvas c, TileStyle st)
    {
        // Three nested shapes share the upper left corner and are painted from back to front. Each
        // ends sooner on the right and at the bottom, and what sticks out forms the depth bands.
        var outer = new SKRoundRect(new SKRect(0.75f, 0.75f, W - 0.75f, H - 0.75f), 26);
        using (var p = Linear(new SKPoint(0, 0), new SKPoint(W, H), Mix(st.Back, SKColors.White, 0.12f), st.Back)) c.DrawRoundRect(outer, p);
        // Ends at x = 240 and y = 292.5. On the right this leaves about 10 px of side colour
        // beyond the face and 5 px of back colour beyond that.
        var mid = new SKRoundRect(new SKRect(0.75f, 0.75f, W - 6, H - 7.5f), 25);
        // The gradient spans just the part of the side that the face leaves visible, from (230,
        // 280) to the outer corner of this shape.
        using (var p = Linear(new SKPoint(W - DepthRight, H - DepthBottom), new SKPoint(W - 6, H - 7), Mix(st.Side, SKColors.White, 0.15f), Mix(st.Side, SKColors.Black, 0.12f)))
            c.DrawRoundRect(mid, p);
        var face = new SKRoundRect(FaceRect, 22);
        using (var p = Linear(new SKPoint(0, 0), new SKPoint(W - DepthRight, H - DepthBottom), st.FaceTop, st.FaceBottom)) c.DrawRoundRect(face, p);
        // A soft highlight just inside the face's upper-left edge.
        var hi = new SKRoundRect(new SKRect(5, 5, W - DepthRight - 3, H - DepthBottom - 3), 19);
        // The paint is built by hand because the line needs a gradient instead of a single colour.
        // White fades from 55% to nothing at 60% of the tile's width and height, so the lower
        // right part of the line vanishes.
        using (var p = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W * 0.6f, H * 0.6f),
                       [WithAlpha(SKColors.White, 0.55f), WithAlpha(SKColors.White, 0f)], SKShaderTileMode.Clamp)
        })
            c.DrawRoundRect(hi, p);
        // A faint line separates the face from the side band. It is drawn after the highlight and
        // at the same rectangle as the face.
        using (var p = Stroke(WithAlpha(st.Rim, 0.45f), 1.6f)) c.DrawRoundRect(face, p);
        // The rectangle is inset by half the line width, so the rim's outer edge stays 0.5 px from
        // the border for any RimWidth. With a width of 4 the line is centred at 2.5 and covers 0.5
        // to 4.5.
        using (var p = Stroke(WithAlpha(st.Rim, 0.8f), st.RimWidth)) c.DrawRoundRect(new SKRoundRect(new SKRect(0.5f + st.RimWidth / 2, 0.5f + st.RimWidth / 2, W - 0.5f - st.RimWidth / 2, H - 0.5f - st.RimWidth / 2), 25.5f), p);
    }

    // ---------------------------------------------------------------- corner indices

    static void Index(SKCanvas c, TileStyle st, string group, int n)
    {
        // The large index replaces the small one; a style gets one or the other.
        if (st.BigIndex) { BigIndex(c, st, group, n); return; }
        // Dots, bamboos and dragons have no case here, so without big indices they carry no corner
        // mark.
        switch (group)
        {
            case "simbol": TextCentred(c, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, 36, 30, st.Red); break;
            case "wind": TextCentred(c, WindLetter(n), 34, 38, 34, st.Red); break;
            case "flower" or "season":
                // Red for flowers and blue for seasons, the same colours in which Flower and
                // Season write the name below the picture.
                TextCentred(c, n.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, 38, 30, group == "flower" ? st.Red : st.Blue);
                break;
        }
    }

    /// <summary>
    /// Uses the same numbering as the character choice in Wind; both must change together, or
    /// letter and character would disagree. Any number outside 1 to 3 gives north.
    /// </summary>
    static string WindLetter(int n) => n switch { 1 => "E", 2 => "S", 3 => "W", _ => "N" };

    /// <summary>The clear set's index: a large number or letter and under it a shape naming the suit.</summary>
    static void BigIndex(SKCanvas c, TileStyle st, string group, int n)
    {
        string num = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Centre of the index column, then the heights of the number and of the suit shape. The
        // column lies left of x = 70, where the picture area starts for this kind of style.
        const float cx = 40, ty = 52, my = 118;
        // Winds get a letter with no shape below it, and dragons match no case and get nothing.
        switch (group)
        {
            case "dot":
                TextCentred(c, num, cx, ty, 64, st.Ink);
                using (var p = Fill(st.Blue)) c.DrawCircle(cx, my, 17, p);
                // The hole is painted in the face colour, not cut out, which turns the disc into a
                // ring like those of the suit.
                using (var p = Fill(st.FaceTop)) c.DrawCircle(cx, my, 7, p);
                break;
            case "bamboo":
                TextCentred(c, num, cx, ty, 64, st.Ink);
                // Reuses the suit's own stick at a small size: 48 px long around y = 118, so it
                // spans 94 to 142, below the number.
                Stick(c, st, new SKPoint(cx, my), 48, 15, 0, st.Green);
                break;
            case "simbol":
                TextCentred(c, num, cx, ty, 64, st.Ink);
                using (var p = Fill(st.Red)) using (var g = GlyphFit('萬', new SKRect(cx - 20, my - 21, cx + 20, my + 21))) c.DrawPath(g, p);
                break;
            case "wind":
                TextCentred(c, WindLetter(n), cx, ty, 64, st.Ink);
                break;
            case "flower":
                TextCentred(c, num, cx, ty, 56, st.Ink);
                // Radius 33 plus half the 5 px line reaches x = 75.5, just short of the picture
                // box at 76. The number is 56 instead of 64 so that it fits inside the frame.
                using (var p = Stroke(st.Ink, 5)) c.DrawCircle(cx, ty, 33, p);
                break;
            case "season":
                TextCentred(c, num, cx, ty, 56, st.Ink);
                // A square frame for seasons and a round one for flowers, matching the medallions
                // behind their pictures.
                using (var p = Stroke(st.Ink, 5)) c.DrawRect(cx - 30, ty - 30, 60, 60, p);
                break;
        }
    }

    // ---------------------------------------------------------------- dots

    static readonly (float U, float V)[][] DotPlaces =
    [
        [],
        [(0.5f, 0.5f)],
        [(0.5f, 0.25f), (0.5f, 0.75f)],
        [(0.2f, 0.17f), (0.5f, 0.5f), (0.8f, 0.83f)],
        [(0.27f, 0.25f), (0.73f, 0.25f), (0.27f, 0.75f), (0.73f, 0.75f)],
        [(0.22f, 0.2f), (0.78f, 0.2f), (0.5f, 0.5f), (0.22f, 0.8f), (0.78f, 0.8f)],
        [(0.27f, 0.17f), (0.73f, 0.17f), (0.27f, 0.5f), (0.73f, 0.5f), (0.27f, 0.83f), (0.73f, 0.83f)],
        [(0.18f, 0.1f), (0.5f, 0.21f), (0.82f, 0.32f), (0.27f, 0.6f), (0.73f, 0.6f), (0.27f, 0.87f), (0.73f, 0.87f)],
        [(0.27f, 0.12f), (0.73f, 0.12f), (0.27f, 0.37f), (0.73f, 0.37f), (0.27f, 0.63f), (0.73f, 0.63f), (0.27f, 0.88f), (0.73f, 0.88f)],
        [(0.18f, 0.17f), (0.5f, 0.17f), (0.82f, 0.17f), (0.18f, 0.5f), (0.5f, 0.5f), (0.82f, 0.5f), (0.18f, 0.83f), (0.5f, 0.83f), (0.82f, 0.83f)],
    ];

    /// <summary>
    /// Radius per number of dots, as a fraction of the unit computed in Dots. The zero in front
    /// lets the number itself serve as the index; DotPlaces has an empty entry for the same reason.
    /// </summary>
    static readonly float[] DotRadius = [0, 0.46f, 0.26f, 0.2f, 0.2f, 0.185f, 0.19f, 0.155f, 0.15f, 0.145f];

    /// <summary>
    /// Colours run in the order of the positions in DotPlaces and need at least n entries. For 7
    /// the first three are the slanting green row and the other four the red block below.
    /// </summary>
    static SKColor[] DotColors(TileStyle st, int n) => n switch
    {
        2 => [st.Green, st.Blue],
        3 => [st.Blue, st.Red, st.Green],
        4 => [st.Blue, st.Green, st.Green, st.Blue],
        5 => [st.Blue, st.Green, st.Red, st.Green, st.Blue],
        6 => [st.Green, st.Green, st.Red, st.Red, st.Red, st.Red],
        7 => [st.Green, st.Green, st.Green, st.Red, st.Red, st.Red, st.Red],
        8 => [st.Blue, st.Blue, st.Blue, st.Blue, st.Blue, st.Blue, st.Blue, st.Blue],
        9 => [st.Blue, st.Blue, st.Blue, st.Red, st.Red, st.Red, st.Green, st.Green, st.Green],
        _ => [st.Red],
    };

    static void Dots(SKCanvas c, TileStyle st, int n, SKRect a)
    {
        // Limiting the unit by height as well as width keeps dots round and in proportion. In the
        // 186 × 236 area it is min(186, 184.08) = 184.08, so the radius for five dots is 184.08 ×
        // 0.185, about 34 px.
        float unit = Math.Min(a.Width, a.Height * 0.78f);
        float r = unit * DotRadius[n];
        var cols = DotColors(st, n);
        // Spread the pattern over the whole height, centred in the width.
        float w = Math.Min(a.Width, unit * 1.0f), h = a.Height;
        // U is measured across the width w from this left edge, while V runs over the full height
        // of the area.
        float left = a.MidX - w / 2;
        if (n == 1)
        {
            // The one-dot leaves here with a radius of its own, 0.47 of the shorter side: about 87
            // px in an area 186 px wide.
            BigDot(c, st, a.MidX, a.MidY, Math.Min(a.Width, a.Height) * 0.47f);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var (u, v) = DotPlaces[n][i];
            float y = a.Top + h * v;
            // The clamp keeps a dot whole, with 1 px to spare, inside the area. The first of seven
            // dots would sit at y = 22 + 236 × 0.1 = 45.6, but with r = 28.5 it is pushed down to
            // 51.5.
            Dot(c, st, left + w * u, Math.Clamp(y, a.Top + r + 1, a.Bottom - r - 1), r, cols[i]);
        }
    }

    /// <summary>
    /// Rings come from painting the face colour over a solid disc, so sizes are fractions of r and
    /// the design scales with it.
    /// </summary>
    static void Dot(SKCanvas c, TileStyle st, float x, float y, float r, SKColor col)
    {
        using (var p = Fill(col)) c.DrawCircle(x, y, r, p);
        using (var p = Stroke(st.FaceTop, r * 0.13f)) c.DrawCircle(x, y, r * 0.66f, p);
        using (var p = Fill(st.FaceTop)) c.DrawCircle(x, y, r * 0.2f, p);
        // The ink outline is limited to big-index styles and comes last, so the rings keep it
        // intact.
        if (st.BigIndex)
        {
            using var p = Stroke(st.Ink, 2.5f);
            c.DrawCircle(x, y, r, p);
        }
    }

    /// <summary>The one-dot: a large rosette of rings.</summary>
    static void BigDot(SKCanvas c, TileStyle st, float x, float y, float r)
    {
        // Discs go from large to small, each covering the middle of the last. The petals at 0.7 r
        // reach from 0.59 to 0.81 r, which fits between the face-coloured ring at 0.9 r and the
        // blue disc of 0.55 r.
        using (var p = Fill(st.Green)) c.DrawCircle(x, y, r, p);
        using (var p = Stroke(st.FaceTop, r * 0.05f)) c.DrawCircle(x, y, r * 0.9f, p);
        // A ring of petals between the outer and the inner ring.
        using (var p = Fill(st.FaceTop))
            for (int i = 0; i < 12; i++)
                c.DrawCircle(Polar(x, y, r * 0.7f, i * Math.PI / 6), r * 0.11f, p);
        using (var p = Fill(st.Blue)) c.DrawCircle(x, y, r * 0.55f, p);
        using (var p = Fill(st.Red)) c.DrawCircle(x, y, r * 0.4f, p);
        using (var p = Stroke(st.FaceTop, r * 0.05f)) c.DrawCircle(x, y, r * 0.26f, p);
        using (var p = Fill(st.FaceTop)) c.DrawCircle(x, y, r * 0.1f, p);
        if (st.BigIndex)
        {
            using var p = Stroke(st.Ink, 3f);
            c.DrawCircle(x, y, r, p);
        }
    }

    // ---------------------------------------------------------------- bamboos

    /// <summary>One bamboo stick: a capsule with three joints, centred on p, rotated by deg.</summary>
    static void Stick(SKCanvas c, TileStyle st, SKPoint p, float len, float width, float deg, SKColor col)
    {
        // Moving the origin to the stick's centre lets everything below use coordinates around
        // zero. The length runs along y, so 0 degrees is upright and 90 lies flat, as for the
        // bird's perch.
        c.Save();
        c.Translate(p.X, p.Y);
        c.RotateDegrees(deg);
        var body = new SKRoundRect(new SKRect(-width / 2, -len / 2, width / 2, len / 2), width * 0.45f);
        using (var f = Fill(col)) c.DrawRoundRect(body, f);
        var light = Mix(col, st.FaceTop, 0.55f);
        // The shine down the middle and the joints.
        using (var f = Stroke(light, width * 0.16f)) c.DrawLine(-width * 0.12f, -len / 2 + width * 0.5f, -width * 0.12f, len / 2 - width * 0.5f, f);
        var dark = Mix(col, SKColors.Black, 0.35f);
        foreach (float t in new[] { -0.5f, 0f, 0.5f })
        {
            // Shortening the span by 0.9 of the width keeps the end joints inside the rounded
            // ends. For the index stick, 48 long and 15 wide, they sit at ±17.25, while the ends
            // are at ±24.
            float y = t * (len - width * 0.9f);
            using var jf = Fill(dark);
            // A joint is 1.24 times as wide as the stick, so it sticks out a little on both sides.
            c.DrawRoundRect(new SKRoundRect(new SKRect(-width * 0.62f, y - width * 0.14f, width * 0.62f, y + width * 0.14f), width * 0.14f), jf);
        }
        if (st.BigIndex)
        {
            using var s = Stroke(st.Ink, 2f);
            c.DrawRoundRect(body, s);
        }
        // Undoes the move and the turn. Without it the next stick would be placed relative to this
        // one.
        c.Restore();
    }

    static void Bamboos(SKCanvas c, TileStyle st, int n, SKRect a)
    {
        if (n == 1) { Bird(c, st, a); return; }
        float width = a.Width, height = a.Height;
        // Maps fractions of the area to pixels, so one set of positions serves the wide and the
        // narrow layout.
        SKPoint P(float u, float v) => new(a.Left + width * u, a.Top + height * v);
        // A fifth of the width, but at most 34 px: the 186 px area is capped at 34, and the 144 px
        // area gives 28.8.
        float wide = Math.Min(width * 0.2f, 34);
        switch (n)
        {
            case 2:
                // Two rows use 0.44 of the height around 0.26 and 0.74. They span 0.04 to 0.48 and
                // 0.52 to 0.96, which leaves a gap of 0.04, about 9 px.
                Stick(c, st, P(0.5f, 0.26f), height * 0.44f, wide, 0, st.Green);
                Stick(c, st, P(0.5f, 0.74f), height * 0.44f, wide, 0, st.Blue);
                break;
            case 3:
                Stick(c, st, P(0.5f, 0.26f), height * 0.44f, wide, 0, st.Blue);
                Stick(c, st, P(0.28f, 0.74f), height * 0.44f, wide, 0, st.Green);
                Stick(c, st, P(0.72f, 0.74f), height * 0.44f, wide, 0, st.Green);
                break;
            case 4:
                Stick(c, st, P(0.28f, 0.26f), height * 0.44f, wide, 0, st.Blue);
                Stick(c, st, P(0.72f, 0.26f), height * 0.44f, wide, 0, st.Green);
                Stick(c, st, P(0.28f, 0.74f), height * 0.44f, wide, 0, st.Green);
                Stick(c, st, P(0.72f, 0.74f), height * 0.44f, wide, 0, st.Blue);
                break;
            case 5:
                Stick(c, st, P(0.18f, 0.26f), height * 0.44f, wide * 0.9f, 0, st.Green);
                Stick(c, st, P(0.82f, 0.26f), height * 0.44f, wide * 0.9f, 0, st.Blue);
                // The middle stick overlaps both rows in height, so the outer ones stand at 0.18
                // and 0.82 to leave it room, and the sticks are a tenth narrower.
                Stick(c, st, P(0.5f, 0.5f), height * 0.44f, wide * 0.9f, 0, st.Red);
                Stick(c, st, P(0.18f, 0.74f), height * 0.44f, wide * 0.9f, 0, st.Blue);
                Stick(c, st, P(0.82f, 0.74f), height * 0.44f, wide * 0.9f, 0, st.Green);
                break;
            case 6:
                foreach (float u in new[] { 0.18f, 0.5f, 0.82f }) Stick(c, st, P(u, 0.26f), height * 0.44f, wide * 0.9f, 0, st.Green);
                foreach (float u in new[] { 0.18f, 0.5f, 0.82f }) Stick(c, st, P(u, 0.74f), height * 0.44f, wide * 0.9f, 0, st.Blue);
                break;
            case 7:
                // Three rows need shorter sticks: 0.29 of the height around 0.16, 0.5 and 0.84
                // leaves 0.05 between the rows.
                Stick(c, st, P(0.5f, 0.16f), height * 0.29f, wide * 0.85f, 0, st.Red);
                foreach (float u in new[] { 0.18f, 0.5f, 0.82f }) Stick(c, st, P(u, 0.5f), height * 0.29f, wide * 0.85f, 0, st.Green);
                foreach (float u in new[] { 0.18f, 0.5f, 0.82f }) Stick(c, st, P(u, 0.84f), height * 0.29f, wide * 0.85f, 0, st.Blue);
                break;
            case 8:
                // Two rows of four leaning sticks: an M above, a W below.
                float[] us = [0.13f, 0.38f, 0.62f, 0.87f];
                // Degrees of lean, changing sign from stick to stick. The upper row negates them
                // and the lower row does not, so the two rows mirror each other.
                float[] lean = [14, -14, 14, -14];
                for (int i = 0; i < 4; i++) Stick(c, st, P(us[i], 0.26f), height * 0.44f, wide * 0.75f, -lean[i], st.Green);
                for (int i = 0; i < 4; i++) Stick(c, st, P(us[i], 0.74f), height * 0.44f, wide * 0.75f, lean[i], st.Blue);
                break;
            case 9:
                foreach (float v in new[] { 0.16f, 0.5f, 0.84f })
                {
                    Stick(c, st, P(0.18f, v), height * 0.29f, wide * 0.85f, 0, st.Green);
                    Stick(c, st, P(0.5f, v), height * 0.29f, wide * 0.85f, 0, st.Red);
                    Stick(c, st, P(0.82f, v), height * 0.29f, wide * 0.85f, 0, st.Blue);
                }
                break;
        }
    }

    /// <summary>The one-bamboo: a bird standing on a bamboo stick, facing left.</summary>
    static void Bird(SKCanvas c, TileStyle st, SKRect a)
    {
        // The bird is designed in a box of 190 × 236 units and scaled evenly to fit. An area of
        // 186 × 236 gives s = 0.98, and one of 144 × 242 gives 0.76.
        float s = Math.Min(a.Width / 190f, a.Height / 236f);
        c.Save();
        // Half the design box is 95 × 118, so this centres the scaled bird in the area. Line
        // widths below are scaled along with the shapes.
        c.Translate(a.MidX - 95 * s, a.MidY - 118 * s);
        c.Scale(s);
        // Tail feathers fanning down to the right, each with an eye spot.
        for (int i = 0; i < 3; i++)
        {
            // The feathers turn 22, 39 and 56 degrees about one point inside the body. They are
            // painted first, so the body hides their roots.
            float ang = 22 + i * 17;
            c.Save();
            c.Translate(112, 122);
            c.RotateDegrees(ang);
            using (var p = new SKPath())
            {
                p.MoveTo(0, -9);
                p.CubicTo(40, -22, 88, -18, 108, 0);
                p.CubicTo(88, 18, 40, 22, 0, 9);
                p.Close();
                using var f = Fill(i == 1 ? st.Blue : st.Green);
                c.DrawPath(p, f);
            }
            using (var f = Fill(st.FaceTop)) c.DrawCircle(86, 0, 10, f);
            using (var f = Fill(i == 1 ? st.Gold : st.Red)) c.DrawCircle(86, 0, 5.5f, f);
            c.Restore();
        }
        // Perch.
        Stick(c, st, new SKPoint(88, 210), 150, 20, 90, st.Green);
        // Legs.
        using (var f = Stroke(st.Gold, 6)) { c.DrawLine(74, 150, 68, 200, f); c.DrawLine(92, 150, 98, 200, f); }
        // Body.
        using (var body = new SKPath())
        {
            // The body is painted after the legs, which start at y = 150, so it covers their upper
            // ends. Their feet end at y = 200, the upper edge of the perch.
            body.MoveTo(40, 96);
            body.CubicTo(40, 60, 82, 52, 112, 80);
            body.CubicTo(132, 100, 128, 140, 104, 156);
            body.CubicTo(78, 172, 44, 150, 40, 96);
            body.Close();
            using var f = Fill(st.Green);
            c.DrawPath(body, f);
        }
        // Breast.
        using (var breast = new SKPath())
        {
            breast.MoveTo(42, 96);
            breast.CubicTo(44, 130, 66, 158, 92, 156);
            breast.CubicTo(70, 140, 60, 116, 62, 86);
            breast.Close();
            using var f = Fill(st.Red);
            c.DrawPath(breast, f);
        }
        // Wing.
        using (var wing = new SKPath())
        {
            wing.MoveTo(70, 92);
            wing.CubicTo(96, 80, 126, 96, 132, 128);
            wing.CubicTo(110, 128, 84, 120, 70, 92);
            wing.Close();
            using var f = Fill(st.Blue);
            c.DrawPath(wing, f);
        }
        // Neck and head, crest, beak, eye.
        using (var f = Fill(st.Green)) c.DrawCircle(52, 58, 24, f);
        // The crest's base reaches down into the head circle, and the beak's base lies inside it
        // as well, so no gap shows where they join.
        using (var crest = new SKPath())
        {
            crest.MoveTo(48, 36);
            crest.LineTo(40, 8);
            crest.LineTo(56, 30);
            crest.LineTo(64, 6);
            crest.LineTo(66, 38);
            crest.Close();
            using var f = Fill(st.Red);
            c.DrawPath(crest, f);
        }
        using (var beak = new SKPath())
        {
            beak.MoveTo(30, 52);
            beak.LineTo(6, 62);
            beak.LineTo(31, 67);
            beak.Close();
            using var f = Fill(st.Gold);
            c.DrawPath(beak, f);
        }
        using (var f = Fill(st.FaceTop)) c.DrawCircle(46, 54, 7, f);
        // The pupil sits one unit left of the white's centre, so the bird looks the way it faces.
        using (var f = Fill(st.Ink)) c.DrawCircle(45, 54, 4, f);
        c.Restore();
    }

    // ---------------------------------------------------------------- glyph faces

    static readonly char[] Numerals = ['一', '二', '三', '四', '五', '六', '七', '八', '九'];

    /// <summary>
    /// The line is centred on the glyph's outline, so a boost of 6 adds 3 px outside and narrows
    /// the inner gaps by 3 px on each side. The path stays with the caller, who disposes it.
    /// </summary>
    static void GlyphInk(SKCanvas c, SKPath g, SKColor col, float boost)
    {
        using (var f = Fill(col)) c.DrawPath(g, f);
        if (boost > 0)
        {
            using var s = Stroke(col, boost);
            c.DrawPath(g, s);
        }
    }

    static void Characters(SKCanvas c, TileStyle st, int n, SKRect a)
    {
        // The numeral gets the upper 44% of the area. The red character takes the rest, less a gap
        // of 8 px above and 4 px below.
        float upper = a.Height * 0.44f;
        var top = new SKRect(a.Left, a.Top, a.Right, a.Top + upper);
        // Numerals keep their relative sizes (one is a single bar) by scaling the em box, not the ink.
        float em = Math.Min(top.Width * 0.98f, top.Height * 1.25f);
        // Numerals are stored from one upwards, so n must be 1 to 9. The shift down by 4% of the
        // em, about 5 px at em = 134, applies to all nine alike.
        using (var g = Glyph(Numerals[n - 1], top.MidX, top.MidY + em * 0.04f, em)) GlyphInk(c, g, st.Ink, st.GlyphBoost);
        var bottom = new SKRect(a.Left + a.Width * 0.06f, a.Top + upper + 8, a.Right - a.Width * 0.06f, a.Bottom - 4);
        // A lighter boost than for the numeral, 0.6 of the style's value.
        using (var g = GlyphFit('萬', bottom)) GlyphInk(c, g, st.Red, st.GlyphBoost * 0.6f);
    }

    static void Wind(SKCanvas c, TileStyle st, int n)
    {
        char ch = n switch { 1 => '東', 2 => '南', 3 => '西', _ => '北' };
        // With big indices the box starts at 74 to clear the letter column; otherwise it is
        // centred on the face.
        var box = st.BigIndex ? new SKRect(74, 40, 214, 256) : new SKRect(34, 42, 200, 250);
        using var g = GlyphFit(ch, box);
        GlyphInk(c, g, st.Ink, st.GlyphBoost);
    }

    static void Dragon(SKCanvas c, TileStyle st, int n)
    {
        // One box for both layouts, since dragons have no corner index to make room for.
        var box = new SKRect(34, 34, 198, 248);
        switch (n)
        {
            case 1:
                using (var g = GlyphFit('中', box)) GlyphInk(c, g, st.Red, st.GlyphBoost);
                break;
            case 2:
                using (var g = GlyphFit('發', box)) GlyphInk(c, g, st.Green, st.GlyphBoost);
                break;
            default:
                // The white dragon: a double frame with notched corners.
                var outer = new SKRect(40, 38, 190, 244);
                // The 13 px line reaches inwards to x = 46.5, and the corner squares of the inner
                // frame start at 55. The two frames therefore stay 8.5 px apart.
                using (var s = Stroke(st.Blue, 13)) c.DrawRoundRect(new SKRoundRect(outer, 8), s);
                var inner = new SKRect(64, 62, 166, 220);
                using (var s = Stroke(st.Blue, 6)) c.DrawRect(inner, s);
                using (var f = Fill(st.Blue))
                    foreach (var pt in new[] { new SKPoint(inner.Left, inner.Top), new SKPoint(inner.Right, inner.Top), new SKPoint(inner.Left, inner.Bottom), new SKPoint(inner.Right, inner.Bottom) })
                        c.DrawRect(pt.X - 9, pt.Y - 9, 18, 18, f);
                break;
        }
    }

    // ---------------------------------------------------------------- flowers and seasons

    static readonly char[] FlowerNames = ['梅', '蘭', '菊', '蓮'];
    /// <summary>
    /// Like FlowerNames, indexed by n - 1 and in the order of the cases in the painter's switch.
    /// Changing one order without the other would put the wrong name under a picture.
    /// </summary>
    static readonly char[] SeasonNames = ['春', '夏', '秋', '冬'];

    /// <summary>
    /// Picture box above, name box below. With big indices both move right to clear the index; the
    /// picture shrinks from 174 to 138 px in width, while the name box grows.
    /// </summary>
    static (SKRect Picture, SKRect Name) BonusBoxes(TileStyle st) => st.BigIndex
        ? (new SKRect(76, 26, 214, 172), new SKRect(100, 186, 196, 256))
        : (new SKRect(30, 40, 204, 192), new SKRect(78, 200, 156, 256));

    static void Flower(SKCanvas c, TileStyle st, int n)
    {
        var (pic, name) = BonusBoxes(st);
        // Flowers sit on a round medallion, seasons on a square one: the two groups differ at a glance.
        using (var f = Fill(st.Medallion)) c.DrawCircle(pic.MidX, pic.MidY, Math.Min(pic.Width, pic.Height) * 0.53f, f);
        switch (n)
        {
            case 1: Plum(c, st, pic); break;
            case 2: Orchid(c, st, pic); break;
            case 3: Chrysanthemum(c, st, pic); break;
            default: Lotus(c, st, pic); break;
        }
        // The name is written after the picture. n must be 1 to 4: the switch would draw a lotus
        // for a higher number, but this lookup would throw.
        using var g = GlyphFit(FlowerNames[n - 1], name);
        GlyphInk(c, g, st.Red, st.GlyphBoost * 0.4f);
    }

    static void Season(SKCanvas c, TileStyle st, int n)
    {
        var (pic, name) = BonusBoxes(st);
        // Half the shorter side of the picture box, so the medallion stays square: 152 px across
        // in the wide layout and 138 in the narrow one.
        float half = Math.Min(pic.Width, pic.Height) * 0.5f;
        using (var f = Fill(st.Medallion)) c.DrawRoundRect(new SKRoundRect(new SKRect(pic.MidX - half, pic.MidY - half, pic.MidX + half, pic.MidY + half), 14), f);
        switch (n)
        {
            case 1: Butterfly(c, st, pic); break;
            case 2: Sun(c, st, pic); break;
            case 3: MapleLeaf(c, st, pic); break;
            default: Snowflake(c, st, pic); break;
        }
        using var g = GlyphFit(SeasonNames[n - 1], name);
        GlyphInk(c, g, st.Blue, st.GlyphBoost * 0.4f);
    }

    /// <summary>
    /// Takes rot in radians. The petals reach 1.05 r from the centre, and the small dots on the rim
    /// of the gold disc are turned by half a step, so they fall between the petals.
    /// </summary>
    static void Blossom(SKCanvas c, TileStyle st, float x, float y, float r, SKColor petal, double rot)
    {
        using (var f = Fill(petal))
            for (int i = 0; i < 5; i++) c.DrawCircle(Polar(x, y, r * 0.55f, rot + i * DMath.TwoPi / 5), r * 0.5f, f);
        using (var f = Fill(st.Gold)) c.DrawCircle(x, y, r * 0.3f, f);
        using (var f = Fill(Mix(petal, SKColors.Black, 0.35f)))
            for (int i = 0; i < 5; i++) c.DrawCircle(Polar(x, y, r * 0.3f, rot + (i + 0.5) * DMath.TwoPi / 5), r * 0.07f, f);
    }

    static void Plum(SKCanvas c, TileStyle st, SKRect a)
    {
        // Plum, Orchid and Lotus are designed 174 units wide, the width of the larger picture box.
        // There s is 1, and in the 138 px box it is 0.79.
        float s = a.Width / 174f;
        float X(float v) => a.Left + v * s;
        // Uses the scale taken from the width too, so the drawing keeps its proportions when the
        // box has another shape.
        float Y(float v) => a.Top + v * s;
        using (var branch = new SKPath())
        {
            branch.MoveTo(X(20), Y(140));
            branch.CubicTo(X(60), Y(110), X(80), Y(80), X(150), Y(40));
            // A second MoveTo starts the side twig as a separate line in the same path, so one
            // stroke draws both.
            branch.MoveTo(X(80), Y(92));
            branch.CubicTo(X(90), Y(110), X(110), Y(120), X(140), Y(124));
            using var p = Stroke(st.Brown, 9 * s);
            c.DrawPath(branch, p);
        }
        // The blossoms come after the branch in order to sit on top of it.
        Blossom(c, st, X(60), Y(78), 34 * s, st.Pink, 0.3);
        Blossom(c, st, X(128), Y(112), 28 * s, st.Pink, 0.9);
        Blossom(c, st, X(142), Y(42), 22 * s, st.Pink, 0.1);
        using (var f = Fill(st.Pink)) c.DrawCircle(X(30), Y(128), 8 * s, f);
    }

    static void Orchid(SKCanvas c, TileStyle st, SKRect a)
    {
        float s = a.Width / 174f;
        float X(float v) => a.Left + v * s;
        float Y(float v) => a.Top + v * s;
        // Long arching leaves from the base.
        using (var leaves = new SKPath())
        {
            leaves.MoveTo(X(86), Y(150)); leaves.CubicTo(X(60), Y(110), X(30), Y(90), X(10), Y(100));
            leaves.MoveTo(X(88), Y(150)); leaves.CubicTo(X(110), Y(100), X(140), Y(80), X(168), Y(96));
            leaves.MoveTo(X(87), Y(150)); leaves.CubicTo(X(80), Y(110), X(70), Y(60), X(46), Y(36));
            using var p = Stroke(st.Green, 8 * s);
            c.DrawPath(leaves, p);
        }
        // Expects a centre already mapped to the canvas and a scaled radius, since it does not
        // apply s itself.
        void Bloom(float x, float y, float r)
        {
            using (var f = Fill(st.Purple))
                for (int i = 0; i < 5; i++)
                {
                    c.Save();
                    c.Translate(x, y);
                    // The first petal points straight up and the others follow at 72 degrees. Save
                    // and Restore around each petal keep the turns from adding up.
                    c.RotateDegrees(-90 + i * 72);
                    c.DrawOval(new SKRect(0, -r * 0.24f, r, r * 0.24f), f);
                    c.Restore();
                }
            using (var f = Fill(Mix(st.Purple, st.FaceTop, 0.55f))) c.DrawOval(x, y + r * 0.2f, r * 0.28f, r * 0.36f, f);
            using (var f = Fill(st.Gold)) c.DrawCircle(x, y, r * 0.14f, f);
        }
        Bloom(X(112), Y(50), 46 * s);
        Bloom(X(56), Y(98), 34 * s);
    }

    static void Chrysanthemum(SKCanvas c, TileStyle st, SKRect a)
    {
        // The flower sits 4% above the middle of the box, which leaves space for the leaves below.
        float x = a.MidX, y = a.MidY - a.Height * 0.04f, r = Math.Min(a.Width, a.Height) * 0.42f;
        using (var f = Fill(st.Green))
        {
            // Angles grow clockwise because y points down, so 35 and 145 degrees aim at the lower
            // right and lower left. The petals painted later reach r, which leaves the leaf's last
            // quarter of r visible.
            c.Save(); c.Translate(x, y); c.RotateDegrees(35); c.DrawOval(new SKRect(r * 0.4f, -r * 0.2f, r * 1.25f, r * 0.2f), f); c.Restore();
            c.Save(); c.Translate(x, y); c.RotateDegrees(145); c.DrawOval(new SKRect(r * 0.4f, -r * 0.2f, r * 1.25f, r * 0.2f), f); c.Restore();
        }
        // Two rings of thin petals.
        for (int ring = 0; ring < 2; ring++)
        {
            int count = ring == 0 ? 22 : 16;
            float len = ring == 0 ? r : r * 0.66f;
            var col = ring == 0 ? st.Orange : st.Gold;
            using var f = Fill(col);
            for (int i = 0; i < count; i++)
            {
                c.Save();
                c.Translate(x, y);
                // The outer ring steps by about 16.4 degrees and the inner by 22.5. The extra 7
                // degrees keep the first petals of the two rings from lining up.
                c.RotateDegrees(i * 360f / count + ring * 7);
                c.DrawRoundRect(new SKRoundRect(new SKRect(len * 0.15f, -len * 0.085f, len, len * 0.085f), len * 0.085f), f);
                c.Restore();
            }
        }
        // Covers the inner ends of both rings, which start at 0.15 r and about 0.1 r from the
        // centre.
        using (var f = Fill(Mix(st.Orange, SKColors.Black, 0.3f))) c.DrawCircle(x, y, r * 0.2f, f);
    }

    static void Lotus(SKCanvas c, TileStyle st, SKRect a)
    {
        float s = a.Width / 174f;
        float X(float v) => a.Left + v * s;
        float Y(float v) => a.Top + v * s;
        // Water.
        using (var water = new SKPath())
        {
            water.MoveTo(X(14), Y(134));
            // Four waves of 38 units run from 14 to 166. The control point lies 10 units above the
            // ends, so each crest rises 5.
            for (int i = 0; i < 4; i++) water.QuadTo(X(14 + i * 38 + 19), Y(124), X(14 + (i + 1) * 38), Y(134));
            using var p = Stroke(st.Sky, 6 * s);
            c.DrawPath(water, p);
        }
        // Pointed petals in a fan.
        float[] angles = [-62, -31, 0, 31, 62];
        for (int i = 0; i < angles.Length; i++)
        {
            c.Save();
            c.Translate(X(87), Y(120));
            c.RotateDegrees(angles[i]);
            using var petal = new SKPath();
            // The middle petal is longer than the other four, 96 units instead of 80.
            float len = i == 2 ? 96 : 80;
            petal.MoveTo(0, 0);
            // The canvas is moved and turned here but not scaled, so each length has to be
            // multiplied by s. Both curves run between base and tip and mirror each other.
            petal.CubicTo(-26 * s, -30 * s, -16 * s, -len * 0.8f * s, 0, -len * s);
            petal.CubicTo(16 * s, -len * 0.8f * s, 26 * s, -30 * s, 0, 0);
            petal.Close();
            using (var f = Fill(i % 2 == 0 ? st.Pink : Mix(st.Pink, st.FaceTop, 0.35f))) c.DrawPath(petal, f);
            using (var sp = Stroke(Mix(st.Pink, SKColors.Black, 0.3f), 2.2f * s)) c.DrawPath(petal, sp);
            c.Restore();
        }
        // Covers the point near the water where the five petals meet.
        using (var f = Fill(st.Gold)) c.DrawOval(X(87), Y(118), 14 * s, 6 * s, f);
    }

    static void Butterfly(SKCanvas c, TileStyle st, SKRect a)
    {
        float x = a.MidX, y = a.MidY, r = Math.Min(a.Width, a.Height) * 0.46f;
        foreach (int side in new[] { -1, 1 })
        {
            using (var f = Fill(st.Green))
            {
                // Turning by side × -35 lifts the outer tip of either wing, as the left one
                // extends to negative x. The lower wings use +40 and point down.
                c.Save(); c.Translate(x, y); c.RotateDegrees(side * -35);
                c.DrawOval(new SKRect(side < 0 ? -r : 0, -r * 0.42f, side < 0 ? 0 : r, r * 0.42f).Standardized, f); c.Restore();
            }
            using (var f = Fill(st.Gold))
            {
                c.Save(); c.Translate(x, y); c.RotateDegrees(side * 40);
                c.DrawOval(new SKRect(side < 0 ? -r * 0.72f : 0, -r * 0.3f, side < 0 ? 0 : r * 0.72f, r * 0.3f).Standardized, f); c.Restore();
            }
            // Placed without the turn, yet it lands on the upper wing: 0.52 across and 0.38 up is
            // an angle of about 36 degrees, close to the wing's 35.
            using (var f = Fill(st.FaceTop)) c.DrawCircle(x + side * r * 0.52f, y - r * 0.38f, r * 0.12f, f);
        }
        // Painted after both pairs of wings to cover the place where they meet. The feelers start
        // at 0.45 r, inside the top of the body.
        using (var f = Fill(st.Ink)) c.DrawOval(x, y, r * 0.08f, r * 0.5f, f);
        using (var p = Stroke(st.Ink, r * 0.04f))
        {
            c.DrawLine(x, y - r * 0.45f, x - r * 0.3f, y - r * 0.8f, p);
            c.DrawLine(x, y - r * 0.45f, x + r * 0.3f, y - r * 0.8f, p);
        }
    }

    static void Sun(SKCanvas c, TileStyle st, SKRect a)
    {
        float x = a.MidX, y = a.MidY, r = Math.Min(a.Width, a.Height) * 0.48f;
        using (var f = Fill(st.Orange))
            for (int i = 0; i < 12; i++)
            {
                using var ray = new SKPath();
                double ang = i * DMath.TwoPi / 12;
                // The ray's base lies just outside the red disc of 0.5 r, so a narrow ring of
                // medallion shows between them. The rays are 30 degrees apart and about 18 degrees
                // wide at the base.
                ray.MoveTo(Polar(x, y, r * 0.55f, ang - 0.16));
                ray.LineTo(Polar(x, y, r, ang));
                ray.LineTo(Polar(x, y, r * 0.55f, ang + 0.16));
                ray.Close();
                c.DrawPath(ray, f);
            }
        using (var f = Fill(st.Red)) c.DrawCircle(x, y, r * 0.5f, f);
        using (var f = Fill(st.Gold)) c.DrawCircle(x, y, r * 0.36f, f);
    }

    static void MapleLeaf(SKCanvas c, TileStyle st, SKRect a)
    {
        float x = a.MidX, y = a.MidY + a.Height * 0.02f, r = Math.Min(a.Width, a.Height) * 0.46f;
        // Five lobes with pointed tips, drawn as a star-like outline.
        double[] tips = [-90, -140, -40, 160, 20];
        // Tip distance as a fraction of r, matched by index with the angles in tips. Entry 0 is
        // the upright lobe, followed by the upper pair and the lower pair.
        float[] len = [1f, 0.85f, 0.85f, 0.62f, 0.62f];
        using var leaf = new SKPath();
        // Walks the lobes clockwise from lower left to lower right: 160, 220 (stored as -140),
        // 270, 320 and 380 degrees. In another order the outline would cross itself.
        var order = new[] { 3, 1, 0, 2, 4 };
        leaf.MoveTo(x, y + r * 0.1f);
        foreach (int k in order)
        {
            double ang = tips[k] * Math.PI / 180;
            // Five points make one lobe: base, main tip, notch, second tip, base. The base points
            // lie 0.42 radians, about 24 degrees, to either side, so lobes 50 degrees apart nearly
            // touch and form a deep notch.
            leaf.LineTo(Polar(x, y, r * len[k] * 0.42f, ang - 0.42));
            leaf.LineTo(Polar(x, y, r * len[k], ang - 0.1));
            leaf.LineTo(Polar(x, y, r * len[k] * 0.78f, ang + 0.05));
            leaf.LineTo(Polar(x, y, r * len[k] * 0.95f, ang + 0.16));
            leaf.LineTo(Polar(x, y, r * len[k] * 0.42f, ang + 0.42));
        }
        leaf.Close();
        using (var f = Fill(st.Red)) c.DrawPath(leaf, f);
        using (var p = Stroke(Mix(st.Red, SKColors.Black, 0.3f), r * 0.04f))
        {
            // One line serves as both the stem below the leaf and the vein of the upright lobe,
            // which is why the loop after it starts at index 1.
            c.DrawLine(x, y + r * 0.9f, x, y - r * 0.7f, p);
            foreach (int k in new[] { 1, 2, 3, 4 }) c.DrawLine(new SKPoint(x, y), Polar(x, y, r * len[k] * 0.75f, tips[k] * Math.PI / 180), p);
        }
    }

    static void Snowflake(SKCanvas c, TileStyle st, SKRect a)
    {
        float x = a.MidX, y = a.MidY, r = Math.Min(a.Width, a.Height) * 0.46f;
        using var p = Stroke(st.Blue, r * 0.1f);
        for (int i = 0; i < 6; i++)
        {
            // Six arms 60 degrees apart; subtracting a quarter turn points the first one straight
            // up.
            double ang = i * Math.PI / 3 - Math.PI / 2;
            c.DrawLine(new SKPoint(x, y), Polar(x, y, r, ang), p);
            foreach (float t in new[] { 0.5f, 0.78f })
            {
                var b = Polar(x, y, r * t, ang);
                // Picks the twig length by its place on the arm: 0.3 r at the halfway point and
                // 0.2 r near the tip. The outer twigs reach about 0.92 r along the arm, so its tip
                // stays clear.
                float br = r * (t < 0.6f ? 0.3f : 0.2f);
                c.DrawLine(b, Polar(b.X, b.Y, br, ang - 0.8), p);
                c.DrawLine(b, Polar(b.X, b.Y, br, ang + 0.8), p);
            }
        }
        using var f = Fill(st.Blue);
        // Hides the uneven joint where the six lines start from one point.
        c.DrawCircle(x, y, r * 0.14f, f);
    }
}

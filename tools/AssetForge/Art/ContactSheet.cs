/*
 * Lays finished pictures out on up to three review sheets and writes them as PNGs to a docs
 * folder. Run finds that folder, then each page method works out its grid, loads the pictures from
 * the output folder and draws them at a reduced size. The other forges must have run first,
 * because nothing is rendered here. A picture that is not there leaves a gap or a label instead of
 * stopping the sheet, and the third sheet is written only when UiForge lists some art.
 */
using SkiaSharp;
using static AssetForge.Art.Gfx;

namespace AssetForge.Art;

/// <summary>
/// docs/contact-sheet*.png: every tile set (at half size and at 60 px tile height, the size the
/// faces must read at), every background and every layout preview, for review by eye. Reads the
/// pictures the other forges wrote. Writes to the repository's docs/ folder (found above the
/// output folder), or beside the output folder when there is no repository above it.
/// </summary>
public sealed class ContactForge : IForge
{
    public string Name => "contact";

    public void Run(ForgeContext ctx)
    {
        string docs = DocsFolder(ctx.OutputRoot);
        Directory.CreateDirectory(docs);
        File.WriteAllBytes(Path.Combine(docs, "contact-sheet.png"), Png(TilesPage(ctx)));
        File.WriteAllBytes(Path.Combine(docs, "contact-sheet-2.png"), Png(ScenesPage(ctx)));
        var ui = UiPage(ctx);
        if (ui != null) File.WriteAllBytes(Path.Combine(docs, "contact-sheet-3.png"), Png(ui));
        Console.WriteLine("  contact: " + docs);
    }

    static string DocsFolder(string output)
    {
        // Climbs from the output folder itself to the root, and the nearest folder holding the
        // solution file wins.
        for (var d = new DirectoryInfo(output); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "LanternPairs.sln"))) return Path.Combine(d.FullName, "docs");
        // The trailing separator has to go first: GetDirectoryName on "/a/out/" gives "/a/out",
        // which would put docs inside the output folder instead of beside it.
        return Path.Combine(Path.GetDirectoryName(output.TrimEnd(Path.DirectorySeparatorChar))!, "docs");
    }

    /// <summary>
    /// Gives null for a file that does not exist, which callers check before drawing. The caller
    /// disposes the bitmap.
    /// </summary>
    static SKBitmap? Load(ForgeContext ctx, string rel)
    {
        string p = Path.Combine(ctx.OutputRoot, rel);
        return File.Exists(p) ? SKBitmap.Decode(p) : null;
    }

    static readonly SKColor Paper = Hex("#3A4150");

    static void Label(SKCanvas c, string text, float x, float y, float size = 26)
    {
        using var path = TextPath(text, x, y, size);
        using var f = Fill(Hex("#F2EBDA"));
        c.DrawPath(path, f);
    }

    static SKBitmap TilesPage(ForgeContext ctx)
    {
        const int cols = 14, cw = 123, ch = 150, gap = 6;
        int setW = cols * (cw + gap);
        int smallW = (int)(60 * 0.82f), smallH = 60;
        // One set takes 40 for the label, three rows of 156, a 16 pixel space, six strips of 60
        // and a 20 pixel margin: 904 in all. The drawing code repeats these offsets, so change
        // both together.
        int setH = 40 + 3 * (ch + gap) + 16 + smallH * 6 + 20;
        int width = setW + 40, height = 20 + 3 * setH;
        return Draw(width, height, c =>
        {
            c.Clear(Paper);
            for (int set = 0; set < 3; set++)
            {
                float y0 = 20 + set * setH;
                Label(c, $"Tileset{set} ({TileStyle.All[set].Name}): half size, then at 60 px tile height on each background colour", 20, y0 + 28);
                for (int i = 0; i < TileArt.Faces.Length; i++)
                {
                    using var bmp = Load(ctx, $"Sprites/Tileset{set}/{TileArt.Faces[i]}.png");
                    if (bmp == null) continue;
                    // Faces fill rows of 14, so face 20 goes to column 6 of the second row, at x =
                    // 20 + 6 * 129 = 794.
                    float x = 20 + (i % cols) * (cw + gap), y = y0 + 40 + (i / cols) * (ch + gap);
                    DrawBitmap(c, bmp, new SKRect(x, y, x + cw, y + ch));
                }
                // The 60 px row: the faces on three background tones.
                float sy = y0 + 40 + 3 * (ch + gap) + 10;
                SKColor[] tones = [Hex("#1E5A3C"), Hex("#0F1A36"), Hex("#D6C096")];
                // Each tone gets two strips of 21 faces, the second starting at face 21, so all 42
                // faces appear on each tone. The loops count on there being at least 42 faces.
                for (int row = 0; row < 3; row++)
                    for (int half = 0; half < 2; half++)
                    {
                        float ry = sy + (row * 2 + half) * smallH;
                        using (var p = Fill(tones[row])) c.DrawRect(20, ry, 21 * (smallW + 2) + 8, smallH, p);
                        for (int j = 0; j < 21; j++)
                        {
                            using var bmp = Load(ctx, $"Sprites/Tileset{set}/{TileArt.Faces[half * 21 + j]}.png");
                            if (bmp == null) continue;
                            float x = 24 + j * (smallW + 2);
                            DrawBitmap(c, bmp, new SKRect(x, ry, x + smallW, ry + smallH));
                        }
                    }
            }
        });
    }

    static SKBitmap ScenesPage(ForgeContext ctx)
    {
        const int bg = 360, gap = 16, th = 150;
        int width = 40 + 5 * (bg + gap);
        // The page is 40 + 5 * 376 = 1920 wide, which fits 12 thumbnails of 158 in a row. The
        // height below allows 42 / 12 + 1 = 4 rows, the last one half full.
        int thumbCols = width / (th + 8);
        int height = 60 + bg + 60 + 60 + (42 / thumbCols + 1) * (th + 8) + 20;
        return Draw(width, height, c =>
        {
            c.Clear(Paper);
            Label(c, "Backgrounds theme0..4 (" + string.Join(", ", BackgroundsForge.Moods) + ")", 20, 40);
            for (int i = 0; i < 5; i++)
            {
                using var bmp = Load(ctx, $"UI/Backgrounds/theme{i}.png");
                if (bmp == null) continue;
                float x = 20 + i * (bg + gap);
                DrawBitmap(c, bmp, new SKRect(x, 60, x + bg, 60 + bg));
                // A few real tiles on it, to judge contrast.
                for (int t = 0; t < 3; t++)
                {
                    // Takes faces 4, 15 and 26 from sets 0, 1 and 2, so each background is seen
                    // under all three styles.
                    using var tile = Load(ctx, $"Sprites/Tileset{t}/{TileArt.Faces[t * 11 + 4]}.png");
                    if (tile == null) continue;
                    float tx = x + 60 + t * 90, ty = 60 + bg / 2f - 50;
                    DrawBitmap(c, tile, new SKRect(tx, ty, tx + 82, ty + 100));
                }
            }
            float y0 = 60 + bg + 60;
            Label(c, "Layout previews ShapeThumb0..41", 20, y0);
            // Loaded once and drawn behind every thumbnail. Without it they stand on the plain
            // page colour.
            using var back = Load(ctx, "UI/Backgrounds/theme0.png");
            for (int i = 0; i < 42; i++)
            {
                float x = 20 + (i % thumbCols) * (th + 8), y = y0 + 20 + (i / thumbCols) * (th + 8);
                if (back != null) DrawBitmap(c, back, new SKRect(x, y, x + th, y + th));
                using var bmp = Load(ctx, $"ShapesThumbs/ShapeThumb{i}.png");
                // The slot stays in the grid with a label, so later previews keep their places and
                // the gap is easy to see.
                if (bmp == null) { Label(c, "missing", x + 10, y + 80, 20); continue; }
                DrawBitmap(c, bmp, new SKRect(x, y, x + th, y + th));
            }
        });
    }

    static SKBitmap? UiPage(ForgeContext ctx)
    {
        var files = UiForge.Listing.Select(e => e.Path).ToList();
        // With nothing listed there is no page, and Run then leaves any earlier third sheet as it
        // is.
        if (files.Count == 0) return null;
        const int cell = 200;
        int cols = 8;
        // Rounds up, so 17 files take (17 + 7) / 8 = 3 rows.
        int rows = (files.Count + cols - 1) / cols;
        return Draw(20 + cols * (cell + 10), 70 + rows * (cell + 40), c =>
        {
            c.Clear(Paper);
            Label(c, "Interface art (UI/, Ads/)", 20, 40);
            for (int i = 0; i < files.Count; i++)
            {
                float x = 20 + (i % cols) * (cell + 10), y = 60 + (i / cols) * (cell + 40);
                // A checker shows transparency; white art shows on the mid tone.
                using (var p = Fill(Hex("#555D6E"))) c.DrawRect(x, y, cell, cell, p);
                // Every other row of squares starts 20 pixels further in, and the step of 40 skips
                // one square each time, which makes the checker.
                using (var p = Fill(Hex("#4A5262")))
                    for (int cy = 0; cy < cell; cy += 20)
                        for (int cx = (cy / 20) % 2 * 20; cx < cell; cx += 40) c.DrawRect(x + cx, y + cy, 20, 20, p);
                using var bmp = Load(ctx, files[i] + ".png");
                if (bmp != null)
                {
                    // Only shrinks, never enlarges: a 400x100 picture is scaled by 0.5 to 200x50
                    // and centred, while a 64 pixel icon keeps its size.
                    float s = Math.Min(1f, Math.Min(cell / (float)bmp.Width, cell / (float)bmp.Height));
                    float w = bmp.Width * s, h = bmp.Height * s;
                    DrawBitmap(c, bmp, new SKRect(x + (cell - w) / 2, y + (cell - h) / 2, x + (cell + w) / 2, y + (cell + h) / 2));
                }
                // Keeps what follows the last slash. A path without one gives -1 + 1 = 0 and is
                // shown whole.
                string name = files[i][(files[i].LastIndexOf('/') + 1)..];
                using var path = TextPath(name, x, y + cell + 22, 16, false);
                using var f = Fill(Hex("#F2EBDA"));
                c.DrawPath(path, f);
            }
        });
    }
}

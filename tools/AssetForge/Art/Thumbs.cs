using System.Globalization;
using System.Xml;
using LanternPairs.Board;
using SkiaSharp;
using static AssetForge.Art.Gfx;

namespace AssetForge.Art;

/// <summary>
/// ShapesThumbs/ShapeThumb0..41: previews drawn from the layout files themselves
/// (resources/Shapes/ShapeN.xml, written by the layouts forge that runs before this one).
/// Tiles are drawn in draw order with their depth band, and each layer a shade lighter,
/// so the height of a stack shows.
/// </summary>
public sealed class ThumbsForge : IForge
{
    public const int Size = 256, Count = 42;

    /// <summary>Pixels of 256 at the top and bottom of a preview that the chooser's labels cover: no tile is drawn there.</summary>
    public const float TopRoom = 46f, BottomRoom = 66f;
    public string Name => "thumbs";

    public sealed record Place(float X, float Y, int S, int Layer);

    public void Run(ForgeContext ctx)
    {
        int made = 0;
        for (int i = 0; i < Count; i++)
        {
            string layout = Path.Combine(ctx.OutputRoot, "Shapes", $"Shape{i}.xml");
            if (!File.Exists(layout))
            {
                Console.WriteLine($"  thumbs: Shapes/Shape{i}.xml is missing, ShapeThumb{i} skipped");
                continue;
            }
            // The bitmap is disposed at the end of each pass, so Save has to finish with it before
            // returning.
            using var bmp = Render(ReadLayout(File.ReadAllText(layout)), Size);
            Save(ctx, $"ShapesThumbs/ShapeThumb{i}.png", bmp);
            made++;
        }
        Console.WriteLine($"  thumbs: {made} previews");
    }

    public static List<Place> ReadLayout(string xml)
    {
        // A layout with a DOCTYPE makes the load throw, and no external entity is fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        var doc = new XmlDocument { XmlResolver = null };
        doc.Load(reader);
        var places = new List<Place>();
        foreach (XmlNode layer in doc.DocumentElement!.ChildNodes)
        {
            if (layer is not XmlElement { Name: "layer" } le) continue;
            // GetAttribute gives an empty string for an absent attribute, so a layer without an id
            // throws here instead of defaulting to 0.
            int id = int.Parse(le.GetAttribute("id"), CultureInfo.InvariantCulture);
            foreach (XmlNode t in le.ChildNodes)
            {
                if (t is not XmlElement { Name: "tile" } te) continue;
                places.Add(new Place(
                    float.Parse(te.GetAttribute("x"), CultureInfo.InvariantCulture),
                    float.Parse(te.GetAttribute("y"), CultureInfo.InvariantCulture),
                    int.Parse(te.GetAttribute("s"), CultureInfo.InvariantCulture), id));
            }
        }
        return places;
    }

    // Layer shades from the table up: warm ivory getting lighter, so heights read as light.
    static readonly SKColor[] Shades =
    [
        Hex("#B9A47A"), Hex("#CDBB90"), Hex("#DDCDA5"), Hex("#EADDBA"), Hex("#F4EBCF"), Hex("#FBF5E2"), Hex("#FFFCF1"),
    ];

    public static SKBitmap Render(IReadOnlyList<Place> places, int size) => Draw(size, size, c =>
    {
        float k = size / 256f;
        // A dark translucent card, so the preview reads on every background.
        var card = new SKRoundRect(new SKRect(3 * k, 3 * k, size - 3 * k, size - 3 * k), 26 * k);
        using (var p = Linear(new SKPoint(0, 0), new SKPoint(0, size), WithAlpha(Hex("#1B2433"), 0.78f), WithAlpha(Hex("#0E141E"), 0.86f))) c.DrawRoundRect(card, p);
        using (var p = Stroke(WithAlpha(Hex("#E9D9A8"), 0.55f), 2.5f * k)) c.DrawRoundRect(card, p);
        if (places.Count == 0) return;
        const float tw = BoardGeometry.TileWidth, th = BoardGeometry.TileHeight;
        float minX = places.Min(p => p.X) - tw / 2, maxX = places.Max(p => p.X) + tw / 2;
        float minY = places.Min(p => p.Y) - th / 2, maxY = places.Max(p => p.Y) + th / 2;
        // Clear of the chooser's labels: the band of tile count and best time along the top, the
        // name and the games-won count along the bottom.
        var box = new SKRect(18 * k, TopRoom * k, size - 18 * k, size - BottomRoom * k);
        float scale = Math.Min(box.Width / (maxX - minX), box.Height / (maxY - minY));
        float ox = box.MidX - (minX + maxX) / 2 * scale, oy = box.MidY + (minY + maxY) / 2 * scale;
        float depthR = TileArt.DepthRight / TileArt.W * tw * scale, depthB = TileArt.DepthBottom / TileArt.H * th * scale;
        float radius = Math.Max(1, 0.1f * scale);
        var outline = Hex("#3B2E1C");
        foreach (var t in places.OrderBy(p => p.S).ThenBy(p => p.Layer))
        {
            float left = ox + (t.X - tw / 2) * scale, top = oy - (t.Y + th / 2) * scale;
            var full = new SKRect(left, top, left + tw * scale, top + th * scale);
            var shade = Shades[Math.Min(t.Layer, Shades.Length - 1)];
            using (var p = Fill(Mix(shade, Hex("#2E6B4F"), 0.55f))) c.DrawRoundRect(new SKRoundRect(full, radius), p);
            var face = new SKRect(full.Left, full.Top, full.Right - depthR, full.Bottom - depthB);
            using (var p = Fill(shade)) c.DrawRoundRect(new SKRoundRect(face, radius), p);
            using (var p = Stroke(WithAlpha(outline, 0.75f), Math.Max(0.6f, 0.035f * scale))) c.DrawRoundRect(new SKRoundRect(full, radius), p);
        }
    });
}

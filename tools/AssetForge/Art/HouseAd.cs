/*
 * Paints three bitmaps from vector shapes: a wide advert, a store badge and a square icon. Each
 * public method gives Gfx.Draw a callback that paints back to front, so the order of statements
 * decides what covers what. The advert and the icon share Pond, LilyPad and Koi, which scale their
 * shapes from the sizes passed in, while panels, buttons and text sit at fixed pixel positions.
 * The returned bitmap is not disposed here, so that falls to the caller.
 */
using SkiaSharp;
using static AssetForge.Art.Gfx;

namespace AssetForge.Art;

/// <summary>
/// The house-ad creative the local ads service shows, advertising "Koi Garden", a made-up calm
/// puzzle app of our own, and the cross-promotion panel's placeholder icon.
/// </summary>
public static class HouseAd
{
    static readonly SKColor Water = Hex("#1F6F78"), Deep = Hex("#0E3A46"), Pad = Hex("#4E9A52"), PadDark = Hex("#2F6E36");

    /// <summary>
    /// The fish is drawn in its own coordinates, with the nose at +len/2 on the x axis. Translating
    /// before rotating turns it about (x, y); positive degrees run clockwise because y points down,
    /// so -25 aims the nose right and up.
    /// </summary>
    static void Koi(SKCanvas c, float x, float y, float len, float deg, SKColor body, SKColor spots)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(deg);
        // Acts as a control-point offset, not the real half-width: the body curve reaches only
        // about 0.71 of it. For len 300, w is 78 and the body is about 111 px across.
        float w = len * 0.26f;
        // Tail fin.
        using (var tail = new SKPath())
        {
            // The fin starts at -0.42 len, inside the body's end at -0.45 len, so the body painted
            // later hides the joint.
            tail.MoveTo(-len * 0.42f, 0);
            tail.CubicTo(-len * 0.62f, -w * 1.1f, -len * 0.7f, -w * 0.9f, -len * 0.66f, -w * 0.2f);
            tail.LineTo(-len * 0.58f, 0);
            tail.LineTo(-len * 0.66f, w * 0.2f);
            tail.CubicTo(-len * 0.7f, w * 0.9f, -len * 0.62f, w * 1.1f, -len * 0.42f, 0);
            using var p = Fill(WithAlpha(body, 0.85f));
            c.DrawPath(tail, p);
        }
        // Side fins.
        using (var p = Fill(WithAlpha(SKColors.White, 0.7f)))
        {
            c.DrawOval(new SKRect(len * 0.05f, -w * 1.05f, len * 0.22f, -w * 0.35f), p);
            c.DrawOval(new SKRect(len * 0.05f, w * 0.35f, len * 0.22f, w * 1.05f), p);
        }
        using (var fish = new SKPath())
        {
            fish.MoveTo(len * 0.5f, 0);
            fish.CubicTo(len * 0.45f, -w * 0.9f, -len * 0.1f, -w, -len * 0.45f, 0);
            fish.CubicTo(-len * 0.1f, w, len * 0.45f, w * 0.9f, len * 0.5f, 0);
            fish.Close();
            using (var p = Fill(SKColors.White)) c.DrawPath(fish, p);
            // The patches reach past the outline, so they are clipped to it. The inner Save and
            // Restore confine the clip to them and keep the fish's translation and rotation for
            // the eyes.
            c.Save();
            c.ClipPath(fish, SKClipOperation.Intersect, true);
            using (var p = Fill(body))
            {
                c.DrawOval(len * 0.3f, -w * 0.1f, len * 0.2f, w * 0.55f, p);
                c.DrawOval(-len * 0.05f, w * 0.3f, len * 0.18f, w * 0.45f, p);
            }
            using (var p = Fill(spots)) c.DrawOval(-len * 0.28f, -w * 0.25f, len * 0.1f, w * 0.3f, p);
            c.Restore();
        }
        using (var p = Fill(Hex("#1A1A1A")))
        {
            c.DrawCircle(len * 0.4f, -w * 0.32f, len * 0.018f, p);
            c.DrawCircle(len * 0.4f, w * 0.32f, len * 0.018f, p);
        }
        c.Restore();
    }

    /// <summary>
    /// The arc starts 14 degrees after notchDeg and sweeps 332, leaving a 28-degree wedge centred
    /// on notchDeg. With notchDeg 200, the gap runs from 186 to 214 degrees.
    /// </summary>
    static void LilyPad(SKCanvas c, float x, float y, float r, float notchDeg)
    {
        using var pad = new SKPath();
        pad.AddArc(new SKRect(x - r, y - r, x + r, y + r), notchDeg + 14, 332);
        pad.LineTo(x, y);
        pad.Close();
        using (var p = Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.4f, Pad, PadDark)) c.DrawPath(pad, p);
        using var v = Stroke(WithAlpha(Hex("#A9D98B"), 0.35f), Math.Max(1, r * 0.03f));
        // Veins run from 40 to 280 degrees past the notch in steps of 40, so none falls in the
        // open wedge. Polar takes radians, hence the conversion.
        for (int i = 0; i < 7; i++) c.DrawLine(new SKPoint(x, y), Polar(x, y, r * 0.85f, (notchDeg + 40 + i * 40) * Math.PI / 180), v);
    }

    static void Pond(SKCanvas c, float w, float h)
    {
        using (var p = Radial(new SKPoint(w * 0.35f, h * 0.4f), Math.Max(w, h) * 0.8f, Water, Deep)) c.DrawRect(0, 0, w, h, p);
        using var ripple = Stroke(WithAlpha(SKColors.White, 0.08f), Math.Max(1, w / 400));
        // A fresh generator with a fixed seed gives the same ripples on each call, scaled to w and
        // h. Each pass draws x, y and r in that order; adding or reordering draws would shift the
        // ripples that follow.
        var rng = new Rng(77);
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rng.Range(0, w), y = (float)rng.Range(0, h), r = (float)rng.Range(w * 0.03, w * 0.09);
            c.DrawOval(x, y, r, r * 0.45f, ripple);
            c.DrawOval(x, y, r * 0.6f, r * 0.27f, ripple);
        }
    }

    public static SKBitmap Creative() => Draw(1200, 800, c =>
    {
        Pond(c, 1200, 800);
        LilyPad(c, 980, 150, 120, 200);
        LilyPad(c, 1110, 330, 70, 120);
        LilyPad(c, 760, 660, 95, 300);
        using (var p = Fill(Hex("#F6B7C8"))) c.DrawCircle(1000, 140, 26, p);
        using (var p = Fill(Hex("#FFE7EE"))) c.DrawCircle(1000, 140, 12, p);
        Koi(c, 860, 430, 300, -25, Hex("#F06A2A"), Hex("#1C1C1C"));
        Koi(c, 1040, 560, 240, 200, Hex("#E8402E"), Hex("#F3B23A"));
        // The text panel on the left.
        var panel = new SKRoundRect(new SKRect(60, 150, 640, 650), 40);
        using (var p = Fill(WithAlpha(Hex("#08202A"), 0.62f))) c.DrawRoundRect(panel, p);
        using (var p = Stroke(WithAlpha(Hex("#F3D38A"), 0.8f), 4)) c.DrawRoundRect(panel, p);
        // Sized to end well inside the panel's frame (the frame's inner edge is at x = 640).
        using (var t = TextPath("Koi Garden", 110, 285, 82)) using (var p = Fill(Hex("#FFF3DC"))) c.DrawPath(t, p);
        using (var t = TextPath("Guide the koi home.", 112, 370, 40, false)) using (var p = Fill(Hex("#CFEDEA"))) c.DrawPath(t, p);
        using (var t = TextPath("A calm puzzle for quiet minutes.", 112, 422, 30, false)) using (var p = Fill(Hex("#CFEDEA"))) c.DrawPath(t, p);
        // The radius of 50 is half the height of 100, which makes the ends full half circles. The
        // gradient's y range and the label's centre (290, 540) repeat this rectangle's numbers and
        // must move with it.
        var button = new SKRoundRect(new SKRect(110, 490, 470, 590), 50);
        using (var p = Linear(new SKPoint(0, 490), new SKPoint(0, 590), Hex("#FF9A3D"), Hex("#D9581E"))) c.DrawRoundRect(button, p);
        using (var p = Stroke(Hex("#FFE0A8"), 4)) c.DrawRoundRect(button, p);
        TextCentred(c, "Play free", 290, 540, 48, SKColors.White);
        // A small badge: from the makers of Lantern Pairs.
        using (var t = TextPath("From the makers of Lantern Pairs", 60, 730, 30, false)) using (var p = Fill(WithAlpha(Hex("#FFF3DC"), 0.85f))) c.DrawPath(t, p);
    });

    /// <summary>
    /// The store badge a feed may put on the download control: a dark lozenge with a play mark
    /// and the store's name, in the panel's gold and cream rather than anybody's logo colours.
    /// Its 5:2 shape is the download control's.
    /// </summary>
    public static SKBitmap StoreBadge() => Draw(420, 168, c =>
    {
        var r = new SKRoundRect(new SKRect(6, 6, 414, 162), 30);
        using (var p = Linear(new SKPoint(0, 6), new SKPoint(0, 162), Hex("#2A2A2E"), Hex("#0C0C0E"))) c.DrawRoundRect(r, p);
        using (var p = Stroke(WithAlpha(Hex("#F3D38A"), 0.9f), 4)) c.DrawRoundRect(r, p);
        using (var play = new SKPath())
        {
            play.MoveTo(48, 44);
            play.LineTo(118, 84);
            play.LineTo(48, 124);
            play.Close();
            using var p = Linear(new SKPoint(48, 44), new SKPoint(118, 124), Hex("#FFE7A6"), Hex("#E0A436"));
            c.DrawPath(play, p);
        }
        using (var t = TextPath("GET IT ON", 142, 72, 26, false)) using (var p = Fill(Hex("#FFF3DC"))) c.DrawPath(t, p);
        // Shrinks in steps of 1 until the name measures at most 250 px, so from x = 140 it ends by
        // about 390, inside the frame. TextWidth and TextPath both default to the bold face;
        // measuring with another would make the limit meaningless.
        float size = 44;
        while (TextWidth("Google Play", size) > 250) size -= 1;
        using (var t = TextPath("Google Play", 140, 124, size)) using (var p = Fill(SKColors.White)) c.DrawPath(t, p);
    });

    public static SKBitmap Placeholder() => Draw(256, 256, c =>
    {
        var r = new SKRoundRect(new SKRect(8, 8, 248, 248), 54);
        c.Save();
        // Pond fills the whole square, so without this clip the icon's corners would be opaque
        // instead of transparent.
        c.ClipRoundRect(r, SKClipOperation.Intersect, true);
        Pond(c, 256, 256);
        LilyPad(c, 200, 60, 40, 200);
        Koi(c, 128, 140, 170, -30, Hex("#F06A2A"), Hex("#1C1C1C"));
        c.Restore();
        // Stroked after Restore because the 5 px line straddles the edge, and the clip would cut
        // off its outer half.
        using var p = Stroke(WithAlpha(Hex("#F3D38A"), 0.9f), 5);
        c.DrawRoundRect(r, p);
    });
}

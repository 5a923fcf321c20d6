/*
 * Draws the interface and house-ad pictures as bitmaps in code and saves them as PNGs below the
 * forge's output. UiForge.Run is the entry: it calls one drawing method per picture, passes the
 * finished bitmap to its local Put, which saves and disposes it, and gives SpriteMeta the 9-slice
 * borders of the stretchable ones. The drawing methods share no mutable state; they use fixed
 * pixel coordinates and paint from back to front, so the order of the draw calls decides what
 * covers what. Icons holds a table of names and draw actions that Run loops over. Sizes and
 * borders are repeated in Listing, the drawing code and the SpriteMeta calls, and must be changed
 * together.
 */
using SkiaSharp;
using static AssetForge.Art.Gfx;

namespace AssetForge.Art;

/// <summary>
/// The interface art under UI/ and the house-ad art under Ads/. <see cref="Listing"/> names every
/// file with its size and purpose; tools/AssetForge/README.md repeats it for the scene builders.
/// White art (icons, white buttons, particles, white.png) is meant to be tinted.
/// </summary>
public sealed class UiForge : IForge
{
    public string Name => "ui";

    // Lacquer and gold: the game's interface colours.
    public static readonly SKColor Lacquer = Hex("#B3302A"), LacquerDark = Hex("#7C1C18"), Gold = Hex("#E9B949"),
        GoldDark = Hex("#A8772A"), Ink = Hex("#1D2431"), InkLight = Hex("#2E3850"), Cream = Hex("#FFF6E0");

    /// <summary>
    /// A descriptive table that Run does not read: a picture added, renamed or resized there has to
    /// be changed here by hand. Paths carry no extension, since Put adds ".png" on saving, and the
    /// borders quoted in the purposes repeat the numbers given to SpriteMeta.
    /// </summary>
    public static readonly (string Path, string Size, string Purpose)[] Listing =
    [
        ("UI/white", "4 × 4", "plain white, for coloured rectangles (tint it)"),
        ("UI/Menu/thumb_play", "300 × 300", "main menu thumbnail 0: play (opens the layout chooser)"),
        ("UI/Menu/thumb_tiles", "300 × 300", "main menu thumbnail 1: tile sets"),
        ("UI/Menu/thumb_themes", "300 × 300", "main menu thumbnail 2: background themes"),
        ("UI/Choosers/tileset_0", "300 × 300", "tile-set chooser thumbnail of Tileset0 (classic)"),
        ("UI/Choosers/tileset_1", "300 × 300", "tile-set chooser thumbnail of Tileset1 (clear)"),
        ("UI/Choosers/tileset_2", "300 × 300", "tile-set chooser thumbnail of Tileset2 (night)"),
        ("UI/Choosers/theme_0", "300 × 300", "theme chooser thumbnail of theme0 (green felt)"),
        ("UI/Choosers/theme_1", "300 × 300", "theme chooser thumbnail of theme1 (warm wood)"),
        ("UI/Choosers/theme_2", "300 × 300", "theme chooser thumbnail of theme2 (slate stone)"),
        ("UI/Choosers/theme_3", "300 × 300", "theme chooser thumbnail of theme3 (lantern night)"),
        ("UI/Choosers/theme_4", "300 × 300", "theme chooser thumbnail of theme4 (rice paper)"),
        ("UI/Choosers/border", "340 × 340", "choice border: frames a 300 × 300 thumbnail with 20 px to spare on each side; transparent inside"),
        ("UI/Buttons/button_round", "160 × 160", "round button background, lacquer red with a gold rim (put a white icon on it)"),
        ("UI/Buttons/button_round_white", "160 × 160", "round button background in white and grey, to tint"),
        ("UI/Buttons/button_pill", "320 × 120", "pill button background (9-slice, border 60 left and right), lacquer red with gold rim"),
        ("UI/Buttons/button_pill_white", "320 × 120", "pill button background in white and grey (9-slice, border 60), to tint"),
        ("UI/Icons/icon_pause", "128 × 128", "pause (white on transparent)"),
        ("UI/Icons/icon_play", "128 × 128", "play / resume"),
        ("UI/Icons/icon_sound", "128 × 128", "sound panel, sound on"),
        ("UI/Icons/icon_sound_off", "128 × 128", "sound off"),
        ("UI/Icons/icon_music", "128 × 128", "music (beside the music slider)"),
        ("UI/Icons/icon_menu", "128 × 128", "menu: back to the main menu"),
        ("UI/Icons/icon_hint", "128 × 128", "hint (light bulb)"),
        ("UI/Icons/icon_shuffle", "128 × 128", "shuffle the remaining tiles"),
        ("UI/Icons/icon_dim", "128 × 128", "dimming / fog of blocked tiles"),
        ("UI/Icons/icon_zoom_in", "128 × 128", "zoom in"),
        ("UI/Icons/icon_zoom_out", "128 × 128", "zoom out"),
        ("UI/Icons/icon_back", "128 × 128", "back (arrow to the left)"),
        ("UI/Icons/icon_close", "128 × 128", "close a dialog or panel"),
        ("UI/Icons/icon_replay", "128 × 128", "replay the layout"),
        ("UI/Icons/icon_restart", "128 × 128", "restart the deal: a bar with two arrowheads running back to it"),
        ("UI/Icons/icon_number", "128 × 128", "a deal by its number: a number sign"),
        ("UI/Icons/icon_star", "128 × 128", "star (rate prompt)"),
        ("UI/Icons/icon_help", "128 × 128", "help: a question mark (opens the page of rules and keys)"),
        ("UI/Icons/icon_undo", "128 × 128", "undo: an arrow bending back to the left"),
        ("UI/Icons/icon_redo", "128 × 128", "redo: an arrow bending on to the right"),
        ("UI/Help/free_blocked", "520 × 200", "help page picture: a row of three tiles and a stack of two, free ones marked with a green tick, blocked ones dimmed with a red cross"),
        ("UI/Slider/slider_track", "256 × 40", "slider track (9-slice, border 20 left and right)"),
        ("UI/Slider/slider_fill", "256 × 40", "slider fill, gold (9-slice, border 20 left and right)"),
        ("UI/Slider/slider_handle", "72 × 72", "slider handle"),
        ("UI/Dialog/panel", "256 × 256", "dialog panel, dark ink with a gold frame (9-slice, border 80 on every side)"),
        ("UI/Dialog/panel_light", "256 × 256", "light dialog panel, cream paper with a lacquer frame (9-slice, border 80)"),
        ("UI/Finish/ribbon", "1024 × 240", "finish ribbon banner; the congratulation text goes across its middle band (x 190..834, y 40..170)"),
        ("UI/Game/tile_glow", "328 × 382", "glow round a tile's 246 × 300 picture, white to tint: the selected tile (warm) and the hinted pair (cool); the picture's edge lies 41 px in from each side"),
        ("UI/Game/tile_shadow", "328 × 382", "soft shadow a raised tile casts on the layer below, black to fade; the tile's 246 × 300 picture lies 41 px in from each side"),
        ("UI/Game/collect_box", "320 × 200", "collection box tray for removed pairs (9-slice, border 60 on every side)"),
        ("UI/Particles/spark", "64 × 64", "particle: soft round spark, white (tint it)"),
        ("UI/Particles/star", "64 × 64", "particle: glowing star, white (tint it)"),
        ("UI/Icon/icon_16", "16 × 16", "app icon"),
        ("UI/Icon/icon_32", "32 × 32", "app icon"),
        ("UI/Icon/icon_48", "48 × 48", "app icon"),
        ("UI/Icon/icon_64", "64 × 64", "app icon"),
        ("UI/Icon/icon_128", "128 × 128", "app icon"),
        ("UI/Icon/icon_256", "256 × 256", "app icon"),
        ("UI/Icon/icon_512", "512 × 512", "app icon"),
        ("Ads/house_ad", "1200 × 800", "house-ad creative of the local ads service: our own made-up app \"Koi Garden\""),
        ("Ads/promo_placeholder", "256 × 256", "placeholder icon of the cross-promotion panel while its picture loads"),
        ("Ads/store_badge", "420 × 168", "store badge a promotion feed may put on the panel's download control"),
    ];

    /// <summary>
    /// Draws and saves the pictures group by group. The strings passed here are the output paths,
    /// so they must match the ones in Listing, and a SpriteMeta call names its sprites relative to
    /// the folder in its second argument.
    /// </summary>
    public void Run(ForgeContext ctx)
    {
        // Takes ownership of the bitmap: it is disposed after saving, also when Save throws, so a
        // caller must not pass a bitmap it still needs or shares.
        void Put(string path, SKBitmap bmp)
        {
            using (bmp) Save(ctx, path + ".png", bmp);
        }

        // Saved without Put because the bitmap must be erased to white between its creation and
        // the save; the using block disposes it here instead.
        using (var white = NewBitmap(4, 4)) { white.Erase(SKColors.White); Save(ctx, "UI/white.png", white); }

        Put("UI/Menu/thumb_play", MenuThumb(0));
        Put("UI/Menu/thumb_tiles", MenuThumb(1));
        Put("UI/Menu/thumb_themes", MenuThumb(2));
        // The number in the file name is also the index into TileStyle.All, so a new tile set
        // needs a higher limit here, a row in Listing and a card colour in TilesetThumb.
        for (int i = 0; i < 3; i++) Put($"UI/Choosers/tileset_{i}", TilesetThumb(i));
        for (int i = 0; i < 5; i++) Put($"UI/Choosers/theme_{i}", ThemeThumb(i));
        Put("UI/Choosers/border", ChoiceBorder());

        Put("UI/Buttons/button_round", RoundButton(false));
        Put("UI/Buttons/button_round_white", RoundButton(true));
        Put("UI/Buttons/button_pill", PillButton(false));
        Put("UI/Buttons/button_pill_white", PillButton(true));
        // The borders of 60 left and right come from PillButton's shape: it starts at x 8 with a
        // corner radius of 52, and 8 + 52 = 60, so the round ends stay whole while the straight
        // middle stretches. Top and bottom are 0, as the pill is not cut vertically.
        SpriteMeta(ctx, "UI/Buttons", 100, [("button_pill", 60, 0, 60, 0), ("button_pill_white", 60, 0, 60, 0)]);

        // The file name is the table's name with "icon_" in front, so renaming an entry of
        // Icons.All renames the output file.
        foreach (var (name, draw) in Icons.All) Put("UI/Icons/icon_" + name, Icons.Render(draw));

        Put("UI/Slider/slider_track", SliderBar(false));
        Put("UI/Slider/slider_fill", SliderBar(true));
        Put("UI/Slider/slider_handle", SliderHandle());
        // SliderBar's round ends finish at x 16 (2 + 14), inside the border of 20, so stretching
        // the middle does not distort them.
        SpriteMeta(ctx, "UI/Slider", 100, [("slider_track", 20, 0, 20, 0), ("slider_fill", 20, 0, 20, 0)]);

        Put("UI/Dialog/panel", Panel(false));
        Put("UI/Dialog/panel_light", Panel(true));
        // Both panels share one geometry. Its outer corner ends at 46 (6 + 40) and its corner
        // diamonds reach 33 (24 + 9), both within the border of 80.
        SpriteMeta(ctx, "UI/Dialog", 100, [("panel", 80, 80, 80, 80), ("panel_light", 80, 80, 80, 80)]);

        Put("UI/Help/free_blocked", FreeAndBlocked());

        Put("UI/Finish/ribbon", Ribbon());
        Put("UI/Game/collect_box", CollectBox());
        Put("UI/Game/tile_glow", TileGlow());
        Put("UI/Game/tile_shadow", TileShadow());
        // Only the tray gets borders. Its hollow has corners ending at 44 (24 + 20), inside the
        // 60. The tile glow and shadow are fitted to one tile size and are not listed here.
        SpriteMeta(ctx, "UI/Game", 100, [("collect_box", 60, 60, 60, 60)]);

        Put("UI/Particles/spark", Spark());
        Put("UI/Particles/star", StarParticle());

        foreach (int s in new[] { 16, 32, 48, 64, 128, 256, 512 }) Put($"UI/Icon/icon_{s}", AppIcon(s));

        Put("Ads/house_ad", HouseAd.Creative());
        Put("Ads/promo_placeholder", HouseAd.Placeholder());
        Put("Ads/store_badge", HouseAd.StoreBadge());
    }

    // ---------------------------------------------------------------- cards and thumbnails

    /// <summary>The card all 300 × 300 thumbnails share: dark ink, a gold inner line, soft shadow.</summary>
    static void Card(SKCanvas c, int size, SKColor top, SKColor bottom)
    {
        // The card stops 12 px above the lower edge, but only 6 px below the upper one, to leave
        // room for the shadow. For size 300 it spans x 8..292 and y 6..288. ThemeThumb repeats
        // these numbers, so change both together.
        var r = new SKRoundRect(new SKRect(8, 6, size - 8, size - 12), 34);
        // The shadow goes first and lies a little lower than the card, reaching size - 5 against
        // size - 12; the card then hides all of it but the blurred fringe.
        using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.4f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            c.DrawRoundRect(new SKRoundRect(new SKRect(10, 12, size - 6, size - 5), 34), sh);
        using (var p = Linear(new SKPoint(0, 0), new SKPoint(0, size), top, bottom)) c.DrawRoundRect(r, p);
        // The gold line runs 8 px inside the card's edge on each side, and its smaller corner
        // radius of 27 keeps it about parallel to the outer 34.
        using (var p = Stroke(WithAlpha(Gold, 0.9f), 5)) c.DrawRoundRect(new SKRoundRect(new SKRect(16, 14, size - 16, size - 20), 27), p);
    }

    /// <summary>
    /// Lays a white sheen over the upper half, fading from 16% to nothing at mid-height, so the
    /// lower edge of its shape does not show. Callers draw it last, which puts the sheen over the
    /// tiles too and makes them look behind the same glass.
    /// </summary>
    static void CardGloss(SKCanvas c, int size)
    {
        using var p = Linear(new SKPoint(0, 0), new SKPoint(0, size * 0.5f), WithAlpha(SKColors.White, 0.16f), WithAlpha(SKColors.White, 0));
        c.DrawRoundRect(new SKRoundRect(new SKRect(8, 6, size - 8, size * 0.5f), 34), p);
    }

    /// <summary>
    /// Draws one tile with its centre at (cx, cy), turned by deg degrees (clockwise when positive),
    /// with a soft shadow below it. The face is rendered anew on each call and disposed at the end;
    /// the canvas transform is restored, so callers can go on in their own coordinates.
    /// </summary>
    static void TileAt(SKCanvas c, TileStyle st, string face, float cx, float cy, float height, float deg = 0)
    {
        using var bmp = TileArt.Render(st, face);
        // Keeps the proportions of the tile picture: for one of 246 × 300, a height of 150 gives a
        // width of 123. The float is multiplied first, so the division is done in floating point
        // whatever the type of the two constants.
        float w = height * TileArt.W / TileArt.H;
        c.Save();
        // Moving first and turning second makes the tile rotate about its own centre; in the other
        // order the rotation would swing it round the canvas origin.
        c.Translate(cx, cy);
        c.RotateDegrees(deg);
        // Blur, offset and corner radius are fractions of the height, so a shadow keeps its look
        // at any tile size: at height 100 it lies 3 px right, 5 px down, with a blur of 3. It is
        // drawn in the turned coordinates, so its offset turns with the tile.
        using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.03f) })
            c.DrawRoundRect(new SKRoundRect(new SKRect(-w / 2 + height * 0.03f, -height / 2 + height * 0.05f, w / 2 + height * 0.03f, height / 2 + height * 0.05f), height * 0.08f), sh);
        DrawBitmap(c, bmp, new SKRect(-w / 2, -height / 2, w / 2, height / 2));
        c.Restore();
    }

    /// <summary>
    /// Picks the thumbnail by number: 0 is the play picture, 1 the tile sets, and any other value
    /// falls into the themes picture instead of failing.
    /// </summary>
    static SKBitmap MenuThumb(int which) => Draw(300, 300, c =>
    {
        switch (which)
        {
            case 0:
                Card(c, 300, Hex("#C23A30"), Hex("#7E1D19"));
                // A little pyramid of tiles, higher layers up and left as on the board.
                var st = TileStyle.Classic;
                // The two arrays run in parallel, three tiles below, two above, one on top, and
                // the drawing order lets higher tiles cover lower ones. The midpoint of the first
                // two centres is x 121; the tile above them stands at 112, which gives the lean to
                // the left, and each layer is 38 px higher.
                string[] faces = ["dot_5", "bamboo_3", "dragon_1", "simbol_8", "wind_1", "flower_3"];
                (float X, float Y)[] at = [(92, 176), (150, 176), (208, 176), (112, 138), (170, 138), (132, 100)];
                for (int i = 0; i < faces.Length; i++) TileAt(c, st, faces[i], at[i].X, at[i].Y, 86);
                // The play mark.
                using (var p = Fill(Gold)) c.DrawCircle(226, 228, 40, p);
                using (var p = Stroke(Cream, 4)) c.DrawCircle(226, 228, 40, p);
                using (var tri = new SKPath())
                {
                    // The triangle's corners average to x 225.3 and y 228, so the mark looks
                    // centred in the circle round (226, 228) although its box lies to the right.
                    tri.MoveTo(214, 208); tri.LineTo(248, 228); tri.LineTo(214, 248); tri.Close();
                    using var p = Fill(LacquerDark);
                    c.DrawPath(tri, p);
                }
                break;
            case 1:
                Card(c, 300, Hex("#2F7D5B"), Hex("#17432F"));
                // The two tilted tiles come first, so that the upright one in the middle, drawn
                // last and slightly larger, covers their inner edges.
                TileAt(c, TileStyle.Night, "wind_1", 96, 150, 150, -14);
                TileAt(c, TileStyle.Clear, "dot_5", 204, 150, 150, 14);
                TileAt(c, TileStyle.Classic, "dragon_1", 150, 140, 160, 0);
                break;
            default:
                Card(c, 300, Hex("#33476E"), Hex("#18223A"));
                // Five swatches of the themes, fanned like a paint chart, all inside the card's frame.
                for (int i = 0; i < 5; i++)
                {
                    // Rendered at 160 px and drawn into a 160 × 160 rectangle below, so it is not
                    // rescaled. Each pass makes and disposes its own background.
                    using var bg = BackgroundsForge.Render(i, 160);
                    c.Save();
                    // The swatches turn about (150, 240), which lies 40 px below their lower edge,
                    // through -36, -18, 0, 18 and 36 degrees. At 36 degrees the outer top corner,
                    // before rounding, comes to about (280, 112), just inside the gold line at x
                    // 284; longer swatches or wider angles would cross the frame.
                    c.Translate(150, 240);
                    c.RotateDegrees(-36 + i * 18);
                    var rr = new SKRoundRect(new SKRect(-30, -180, 30, -40), 15);
                    using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
                        c.DrawRoundRect(rr, sh);
                    // The inner save holds only the clip, the outer one the move and turn. The
                    // square background needs the clip to take the swatch's rounded shape.
                    c.Save();
                    c.ClipRoundRect(rr, SKClipOperation.Intersect, true);
                    DrawBitmap(c, bg, new SKRect(-80, -190, 80, -30));
                    c.Restore();
                    // Drawn after the clip is lifted, as a clip along the same outline would cut
                    // away the outer half of this 3 px line.
                    using (var p = Stroke(Cream, 3)) c.DrawRoundRect(rr, p);
                    c.Restore();
                }
                using (var p = Fill(Gold)) c.DrawCircle(150, 238, 16, p);
                break;
        }
        CardGloss(c, 300);
    });

    /// <summary>
    /// Shows four sample faces in the style at index set of TileStyle.All, which must have that
    /// entry. The card colour is chosen separately by the same number: 2 is dark blue, 1 is grey
    /// and anything else gets the green.
    /// </summary>
    static SKBitmap TilesetThumb(int set) => Draw(300, 300, c =>
    {
        var st = TileStyle.All[set];
        if (set == 2) Card(c, 300, Hex("#26304A"), Hex("#0E1322"));
        else if (set == 1) Card(c, 300, Hex("#5B6474"), Hex("#2E343F"));
        else Card(c, 300, Hex("#2F7D5B"), Hex("#17432F"));
        // Two by two, with centres 92 px apart across and 108 down. At a height of 110 the rows
        // overlap by 2 px, so the lower pair, drawn later, covers the foot of the upper pair.
        TileAt(c, st, "dot_5", 104, 100, 110);
        TileAt(c, st, "bamboo_7", 196, 100, 110);
        TileAt(c, st, "dragon_1", 104, 208, 110);
        TileAt(c, st, "flower_2", 196, 208, 110);
        CardGloss(c, 300);
    });

    /// <summary>
    /// Builds its card from the theme's own background instead of calling Card, which would paint a
    /// gradient. It repeats Card's outline, shadow and gold line with the numbers for a size of
    /// 300, and leaves out the gloss.
    /// </summary>
    static SKBitmap ThemeThumb(int theme) => Draw(300, 300, c =>
    {
        using var bg = BackgroundsForge.Render(theme, 480);
        var r = new SKRoundRect(new SKRect(8, 6, 292, 288), 34);
        using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.4f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            c.DrawRoundRect(new SKRoundRect(new SKRect(10, 12, 294, 295), 34), sh);
        c.Save();
        c.ClipRoundRect(r, SKClipOperation.Intersect, true);
        // The 480 px render is drawn into a 480 × 480 rectangle centred on the card, so it keeps
        // its scale and the clip shows only its middle. A smaller rectangle would show more of the
        // theme with finer detail.
        DrawBitmap(c, bg, new SKRect(-90, -90, 390, 390));
        c.Restore();
        // Two tiles on it, so the chooser shows how the board will look.
        TileAt(c, TileStyle.Classic, "dot_3", 122, 150, 104);
        TileAt(c, TileStyle.Classic, "wind_2", 184, 150, 104);
        using (var p = Stroke(WithAlpha(Gold, 0.9f), 5)) c.DrawRoundRect(new SKRoundRect(new SKRect(16, 14, 284, 280), 27), p);
    });

    static SKBitmap ChoiceBorder() => Draw(340, 340, c =>
    {
        // The gold stroke is 10 px wide and centred on this outline at 14, so it covers 9 to 19
        // and ends just before the thumbnail, which starts at 20. A wider stroke or a larger inset
        // would run over the picture.
        var r = new SKRoundRect(new SKRect(14, 14, 326, 326), 44);
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = WithAlpha(Hex("#FFD86B"), 0.55f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            c.DrawRoundRect(r, glow);
        using (var p = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 10,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(340, 340), [Hex("#FFE9A0"), Gold, GoldDark], SKShaderTileMode.Clamp)
        })
            c.DrawRoundRect(r, p);
        // A thin light line on the inner edge: 2 px wide and centred on 20, so it covers 19 to 21
        // and touches only the thumbnail's empty margin, as the card itself starts 8 px further
        // in.
        using (var p = Stroke(WithAlpha(Cream, 0.8f), 2)) c.DrawRoundRect(new SKRoundRect(new SKRect(20, 20, 320, 320), 38), p);
    });

    // ---------------------------------------------------------------- buttons, slider, panels

    static SKBitmap RoundButton(bool white) => Draw(160, 160, c =>
    {
        // Centred 6 px lower than the disc, so it shows mainly below. With a radius of 70 it ends
        // at y 154, which leaves 6 px of canvas for the blur.
        using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawCircle(80, 84, 70, sh);
        // The two versions differ only in colours, so they keep the same outline and can replace
        // each other. The white one shades to a light grey, which keeps the modelling visible once
        // it is tinted.
        SKColor a = white ? SKColors.White : Hex("#CF4637"), b = white ? Hex("#C9CBD1") : LacquerDark;
        // The light spot sits up and left of the disc's centre. The farthest point of the disc is
        // about 99.5 px from it (29.5 + 70), so with a gradient radius of 100 the dark colour is
        // reached just at the lower right edge.
        using (var p = Radial(new SKPoint(66, 52), 100, a, b)) c.DrawCircle(80, 78, 70, p);
        // A 6 px line on radius 67 covers 64 to 70 and so ends flush with the disc.
        using (var p = Stroke(white ? Hex("#E6E7EA") : Gold, 6)) c.DrawCircle(80, 78, 67, p);
        using (var p = Linear(new SKPoint(0, 10), new SKPoint(0, 80), WithAlpha(SKColors.White, 0.35f), WithAlpha(SKColors.White, 0)))
            c.DrawOval(80, 46, 48, 28, p);
    });

    /// <summary>
    /// Same layers as the round button: shadow, body, rim, gloss. The corner radius of 52 is half
    /// the body's height of 104, which makes the ends full half circles; changing it, or the margin
    /// of 8, changes the 9-slice border given in Run.
    /// </summary>
    static SKBitmap PillButton(bool white) => Draw(320, 120, c =>
    {
        var shadow = new SKRoundRect(new SKRect(8, 12, 312, 116), 52);
        using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            c.DrawRoundRect(shadow, sh);
        var r = new SKRoundRect(new SKRect(8, 6, 312, 110), 52);
        SKColor a = white ? SKColors.White : Hex("#CF4637"), b = white ? Hex("#C9CBD1") : LacquerDark;
        using (var p = Linear(new SKPoint(0, 6), new SKPoint(0, 110), a, b)) c.DrawRoundRect(r, p);
        // Inset by half the line's width, 2.5 px, so the outer edge of the rim meets the edge of
        // the body at 8 and does not widen the pill.
        using (var p = Stroke(white ? Hex("#E6E7EA") : Gold, 5)) c.DrawRoundRect(new SKRoundRect(new SKRect(10.5f, 8.5f, 309.5f, 107.5f), 50), p);
        // The gloss's own round ends finish at x 46 and 274, within the 60 px borders, so its
        // middle is straight and stretches cleanly.
        using (var p = Linear(new SKPoint(0, 10), new SKPoint(0, 58), WithAlpha(SKColors.White, 0.3f), WithAlpha(SKColors.White, 0)))
            c.DrawRoundRect(new SKRoundRect(new SKRect(24, 12, 296, 56), 22), p);
    });

    /// <summary>
    /// Draws the gold fill or the dark track. Both use one outline, so a fill laid over the track
    /// at the same size covers it exactly.
    /// </summary>
    static SKBitmap SliderBar(bool fill) => Draw(256, 40, c =>
    {
        // The radius of 14 is half the height of 28, which gives fully round ends.
        var r = new SKRoundRect(new SKRect(2, 6, 254, 34), 14);
        if (fill)
        {
            using var p = Linear(new SKPoint(0, 6), new SKPoint(0, 34), Hex("#FFE28A"), GoldDark);
            c.DrawRoundRect(r, p);
            using var s = Stroke(WithAlpha(Hex("#FFF3C8"), 0.7f), 2);
            c.DrawRoundRect(new SKRoundRect(new SKRect(4, 8, 252, 32), 12), s);
        }
        else
        {
            using var p = Linear(new SKPoint(0, 6), new SKPoint(0, 34), Hex("#0E121A"), Hex("#2A3246"));
            c.DrawRoundRect(r, p);
            using var s = Stroke(WithAlpha(Gold, 0.6f), 2);
            c.DrawRoundRect(r, s);
        }
    });

    /// <summary>
    /// Layers a shadow 3 px lower, a cream disc lit from the upper left, a gold rim and a red
    /// centre dot. The disc is smaller than the canvas to leave room for the shadow's blur, so the
    /// visible knob is about 56 px across, not 72.
    /// </summary>
    static SKBitmap SliderHandle() => Draw(72, 72, c =>
    {
        using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawCircle(36, 39, 28, sh);
        using (var p = Radial(new SKPoint(28, 26), 44, Cream, Hex("#D8C39A"))) c.DrawCircle(36, 36, 28, p);
        using (var p = Stroke(Gold, 5)) c.DrawCircle(36, 36, 26, p);
        using (var p = Fill(Lacquer)) c.DrawCircle(36, 36, 9, p);
    });

    static SKBitmap Panel(bool light) => Draw(256, 256, c =>
    {
        var outer = new SKRoundRect(new SKRect(6, 6, 250, 250), 40);
        // Reaches only 2 px lower than the body, whose own edge is at 250, so a narrow dark fringe
        // shows below it and little of the canvas margin is used.
        using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawRoundRect(new SKRoundRect(new SKRect(6, 10, 250, 252), 40), sh);
        // The only place where the two panels differ; the frame colour also serves the inner line
        // and the diamonds.
        SKColor top = light ? Hex("#FFF8E6") : InkLight, bottom = light ? Hex("#EBDDBA") : Ink, frame = light ? Lacquer : Gold;
        using (var p = Linear(new SKPoint(0, 0), new SKPoint(0, 256), top, bottom)) c.DrawRoundRect(outer, p);
        // The 7 px frame is centred on 12 and covers 8.5 to 15.5, so a thin strip of the body,
        // from 6 to 8.5, stays visible outside it.
        using (var p = Stroke(frame, 7)) c.DrawRoundRect(new SKRoundRect(new SKRect(12, 12, 244, 244), 34), p);
        using (var p = Stroke(WithAlpha(frame, 0.55f), 2.5f)) c.DrawRoundRect(new SKRoundRect(new SKRect(24, 24, 232, 232), 24), p);
        // Small diamonds at the corners of the inner line: inside the 80 px corners, so 9-slicing keeps them.
        using (var p = Fill(frame))
            foreach (var (x, y) in new[] { (24f, 24f), (232f, 24f), (24f, 232f), (232f, 232f) })
            {
                using var d = new SKPath();
                d.MoveTo(x, y - 9); d.LineTo(x + 9, y); d.LineTo(x, y + 9); d.LineTo(x - 9, y); d.Close();
                c.DrawPath(d, p);
            }
    });

    /// <summary>
    /// The help page's picture of the free-tile rule: in a row of three the two ends are free and
    /// the middle one is held on both sides; in a stack of two the lower one is covered. The
    /// offset of the upper tile is drawn larger than on the board, so the picture reads at its
    /// small size.
    /// </summary>
    static SKBitmap FreeAndBlocked() => Draw(520, 200, c =>
    {
        var st = TileStyle.Classic;
        const float h = 132;
        // For a tile picture of 246 × 300 this gives about 108 px. The spacing of the row and the
        // places of the marks are fractions of it.
        float w = h * TileArt.W / TileArt.H;
        // Rendered once and shared by the calls of Tile that draw an edge; the local function
        // captures it, so it has to live until the whole picture is done.
        using var edge = TileArt.RenderEdge(st);
        // The tiles on the table stand on their edge as on the board: one layer's band down and
        // to the right, in the board's shade for the lowest layer. The tile on the stack leans
        // further than a layer's step, to leave the one under it in view, so it shows no edge of
        // its own (which would read as a third tile).
        void Tile(string face, float cx, float cy, bool free, bool edged = true)
        {
            const float shade = 0.55f;
            // Converts the edge's width from the tile picture's own pixels to this picture's
            // scale, in the same ratio as the tile's height.
            float band = TileArt.EdgeBand * h / TileArt.H;
            // The edge picture goes below the tile, shifted right and down by the band, so only
            // that strip remains in view. The colour matrix multiplies red, green and blue by 0.55
            // and leaves alpha alone: a channel of 200 becomes 110, and the transparent parts stay
            // transparent.
            if (edged)
                using (var tint = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateColorMatrix([shade, 0, 0, 0, 0, 0, shade, 0, 0, 0, 0, 0, shade, 0, 0, 0, 0, 0, 1, 0]) })
                using (var sampled = SKImage.FromBitmap(edge))
                    c.DrawImage(sampled, new SKRect(cx - w / 2 + band, cy - h / 2 + band, cx + w / 2 + band, cy + h / 2 + band), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), tint);
            TileAt(c, st, face, cx, cy, h);
            // Blocked tiles get a dark veil at 42% over the finished tile, so the face stays
            // readable. The veil stops 6% short of the right and lower sides.
            if (!free)
                using (var dim = Fill(WithAlpha(Hex("#10141C"), 0.42f)))
                    c.DrawRoundRect(new SKRoundRect(new SKRect(cx - w / 2, cy - h / 2, cx + w / 2 - w * 0.06f, cy + h / 2 - h * 0.06f), h * 0.07f), dim);
        }
        // Draws a badge centred at (cx, cy), green with a tick or red with a cross. Colour and
        // shape both carry the meaning, so it can be read without telling red from green.
        void Mark(float cx, float cy, bool free)
        {
            using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.4f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) })
                c.DrawCircle(cx, cy + 2, 19, sh);
            using (var p = Fill(free ? Hex("#2E9E5B") : Hex("#C8332B"))) c.DrawCircle(cx, cy, 19, p);
            using (var p = Stroke(Cream, 3)) c.DrawCircle(cx, cy, 19, p);
            using var l = Stroke(SKColors.White, 5);
            l.StrokeCap = SKStrokeCap.Round;
            if (free)
            {
                using var tick = new SKPath();
                tick.MoveTo(cx - 9, cy + 1); tick.LineTo(cx - 3, cy + 8); tick.LineTo(cx + 10, cy - 7);
                c.DrawPath(tick, l);
            }
            else
            {
                c.DrawLine(cx - 7, cy - 7, cx + 7, cy + 7, l);
                c.DrawLine(cx + 7, cy - 7, cx - 7, cy + 7, l);
            }
        }

        // The row: held on both sides, the middle tile cannot move.
        float y = 98, step = w * 0.95f;
        string[] faces = ["bamboo_3", "dot_5", "simbol_2"];
        // Neighbours stand 0.95 of a width apart, about 103 px for a width of 108, so each tile
        // covers a few pixels of the one before it. Only index 1 has a neighbour on both sides and
        // is passed as not free.
        for (int i = 0; i < 3; i++) Tile(faces[i], 70 + i * step, y, i != 1);
        // A second loop, because a badge reaches about 53 px to the right of its tile's centre
        // while the next tile begins about 49 px from it; drawn in the first loop, the badges
        // would be partly covered.
        for (int i = 0; i < 3; i++) Mark(70 + i * step + w * 0.3f, y - h * 0.38f, i != 1);

        // The stack: the upper tile leans up and to the left over the lower one.
        float sx = 420;
        // The lower tile must be drawn first, so that the other covers it. The two centres lie 34
        // px apart across and 38 down, which leaves a strip of the lower one visible at the right
        // and the bottom.
        Tile("wind_2", sx + 20, y + 22, false);
        Tile("dragon_1", sx - 14, y - 16, true, edged: false);
        // The covered tile's badge goes to its lower right corner, on the part left in view; the
        // upper tile's badge sits at its upper right, as in the row.
        Mark(sx + 20 + w * 0.34f, y + 22 + h * 0.3f, false);
        Mark(sx - 14 + w * 0.3f, y - 16 - h * 0.3f, true);
    });

    // The gold coins at the ribbon band's two ends.
    static readonly float[] RibbonCoinXs = [196f, 828f];

    static SKBitmap Ribbon() => Draw(1024, 240, c =>
    {
        // Tails behind the band, folded under it.
        foreach (int side in new[] { -1, 1 })
        {
            // Mirrors one set of offsets for the two ends: side -1 puts the centre at x 112, side
            // 1 at 912. On the right the tail runs from 822 to 1022, on the left from 202 to 2, so
            // it nearly fills the canvas width.
            float cx = 512 + side * 400;
            using var tail = new SKPath();
            float inner = cx - side * 90, outer = cx + side * 110;
            tail.MoveTo(inner, 70); tail.LineTo(outer, 70); tail.LineTo(outer - side * 46, 135); tail.LineTo(outer, 200); tail.LineTo(inner, 200); tail.Close();
            using (var p = Linear(new SKPoint(0, 70), new SKPoint(0, 200), Hex("#9E2823"), Hex("#651410"))) c.DrawPath(tail, p);
            using (var p = Stroke(GoldDark, 4)) c.DrawPath(tail, p);
            using var fold = new SKPath();
            // A dark triangle below the band's lower edge, pointing towards the middle, which
            // reads as the cloth turning behind. It is drawn before the band, so the band covers
            // whatever overlaps.
            fold.MoveTo(cx - side * 90, 170); fold.LineTo(cx - side * 180, 200); fold.LineTo(cx - side * 90, 200); fold.Close();
            using var fp = Fill(Hex("#4E0E0B"));
            c.DrawPath(fold, fp);
        }
        // The band: a gentle arch.
        using var band = new SKPath();
        // A quadratic curve passes halfway between its control point and the chord: the top edge,
        // 40 at the ends with the control at 10, peaks at y 25, and the lower one, 170 and 140, at
        // 155. Both rise by 15, so the band stays 130 px high along its length.
        band.MoveTo(150, 40);
        band.QuadTo(512, 10, 874, 40);
        band.LineTo(874, 170);
        band.QuadTo(512, 140, 150, 170);
        band.Close();
        using (var sh = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.4f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
        {
            // Shifts the canvas to reuse the band's path for a shadow 8 px lower; the restore is
            // needed, or the band itself would be drawn shifted too.
            c.Save(); c.Translate(0, 8); c.DrawPath(band, sh); c.Restore();
        }
        using (var p = Linear(new SKPoint(0, 20), new SKPoint(0, 170), Hex("#D9483B"), Hex("#8E211C"))) c.DrawPath(band, p);
        using (var p = Stroke(Gold, 6)) c.DrawPath(band, p);
        using var line = new SKPath();
        // Two separate open curves in one path, running about 16 px inside the band's edges. The
        // second MoveTo starts a new line, so the two are not joined.
        line.MoveTo(166, 56); line.QuadTo(512, 27, 858, 56);
        line.MoveTo(166, 154); line.QuadTo(512, 125, 858, 154);
        using (var p = Stroke(WithAlpha(Hex("#FFE39A"), 0.6f), 2.5f)) c.DrawPath(line, p);
        foreach (float x in RibbonCoinXs)
        {
            using (var p = Fill(Gold)) c.DrawCircle(x, 100, 22, p);
            // The square hole is painted, not cut out: its colour is the dark end of the band's
            // gradient, so a change of the band's red has to be repeated here.
            using (var p = Fill(Hex("#8E211C"))) c.DrawRect(x - 7, 93, 14, 14, p);
        }
    });

    /// <summary>
    /// A soft glow round a tile: a bright line just outside the picture's rounded edge, fading
    /// outwards; clear inside, so the face stays as it is.
    /// </summary>
    static SKBitmap TileGlow() => Draw(328, 382, c =>
    {
        // The tile picture's place on the canvas: 41 + 246 = 287 and 41 + 300 = 341, with the same
        // 41 px margin on the far sides. The margin holds the glow, so a wider glow needs a larger
        // canvas and a new size in Listing.
        var edge = new SKRect(41, 41, 287, 341);
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 26, Color = WithAlpha(SKColors.White, 0.75f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
            c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(edge, 8, 8), 30), glow);
        // A 9 px line centred 3 px outside the edge covers from 1.5 px inside it to 7.5 px
        // outside.
        using (var line = Stroke(SKColors.White, 9))
            c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(edge, 3, 3), 24), line);
        // Nothing over the face itself: the blur reaches inwards too.
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear };
        // Must come last. The Clear blend mode sets the covered pixels to transparent whatever the
        // paint's colour. Starting 2 px inside the edge, it spares the bright line, whose inner
        // side lies only 1.5 px in.
        c.DrawRoundRect(new SKRoundRect(SKRect.Inflate(edge, -2, -2), 18), clear);
    });

    /// <summary>The shadow of a tile: its rounded outline, blurred, in black.</summary>
    static SKBitmap TileShadow() => Draw(328, 382, c =>
    {
        // The shape is 4 px smaller than the tile picture on each side, and the blur carries it
        // outwards. With a sigma of 12 the shadow has practically faded after 36 px, and the 45 px
        // to the canvas edge keep it from being cut off.
        using var p = new SKPaint { IsAntialias = true, Color = WithAlpha(SKColors.Black, 0.8f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12) };
        c.DrawRoundRect(new SKRoundRect(new SKRect(45, 45, 283, 337), 24), p);
    });

    /// <summary>
    /// Builds the tray from the outside in: wooden body, gold rim, dark hollow, then a light line
    /// round the hollow. The body and the hollow are filled opaque, so the tray hides whatever lies
    /// behind it.
    /// </summary>
    static SKBitmap CollectBox() => Draw(320, 200, c =>
    {
        var outer = new SKRoundRect(new SKRect(4, 4, 316, 196), 34);
        using (var p = Linear(new SKPoint(0, 0), new SKPoint(0, 200), Hex("#7A4A2A"), Hex("#4A2A16"))) c.DrawRoundRect(outer, p);
        using (var p = Stroke(Gold, 4)) c.DrawRoundRect(new SKRoundRect(new SKRect(7, 7, 313, 193), 31), p);
        // The hollow of the tray: darker, with an inner shadow along the top.
        var inner = new SKRoundRect(new SKRect(24, 24, 296, 176), 20);
        // The inner shadow is just this gradient, which starts darker at the top than it ends at
        // the bottom.
        using (var p = Linear(new SKPoint(0, 24), new SKPoint(0, 176), Hex("#24140B"), Hex("#3C2415"))) c.DrawRoundRect(inner, p);
        using (var p = Stroke(WithAlpha(Hex("#C99A62"), 0.5f), 2)) c.DrawRoundRect(new SKRoundRect(new SKRect(22, 22, 298, 178), 22), p);
    });

    /// <summary>
    /// A round white dot that drops to 55% opacity at a quarter of its radius, about 8 px, and then
    /// fades slowly to nothing. The gradient ends at the disc's own radius of 31, so no rim shows.
    /// </summary>
    static SKBitmap Spark() => Draw(64, 64, c =>
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 31, [SKColors.White, WithAlpha(SKColors.White, 0.55f), WithAlpha(SKColors.White, 0)], [0, 0.25f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(32, 32, 31, p);
    });

    /// <summary>
    /// A solid star over a faint round halo. The halo starts at only 45% opacity and fades out at
    /// its own edge, so the star's outline stays distinct when both are tinted alike.
    /// </summary>
    static SKBitmap StarParticle() => Draw(64, 64, c =>
    {
        using (var g = Radial(new SKPoint(32, 32), 30, WithAlpha(SKColors.White, 0.45f), WithAlpha(SKColors.White, 0))) c.DrawCircle(32, 32, 30, g);
        using var star = Star(32, 33, 26, 11, 5);
        using var p = Fill(SKColors.White);
        c.DrawPath(star, p);
    });

    // ---------------------------------------------------------------- app icon

    /// <summary>A glowing red paper lantern over a tile, on deep night blue; drawn at each size, not scaled.</summary>
    public static SKBitmap AppIcon(int size) => Draw(size, size, c =>
    {
        // The drawing below is laid out on a 512 × 512 grid and scaled by the canvas, so shapes
        // are rasterised at the target size. At 16 px, k is 1/32 and a 10-unit line is about a
        // third of a pixel wide, so fine parts show only as a faint tone.
        float k = size / 512f;
        c.Scale(k);
        var bgR = new SKRoundRect(new SKRect(8, 8, 504, 504), 112);
        using (var p = Linear(new SKPoint(0, 0), new SKPoint(0, 512), Hex("#23335E"), Hex("#0C1228"))) c.DrawRoundRect(bgR, p);
        // The lantern's light on the background, amber fading to nothing at 250 units. It is
        // filled into the same rounded shape as the night blue, so it cannot spill past the icon's
        // corners.
        using (var p = Radial(new SKPoint(256, 210), 250, WithAlpha(Hex("#FFB347"), 0.55f), WithAlpha(Hex("#FFB347"), 0))) c.DrawRoundRect(bgR, p);
        // The tile, bottom right, leaning.
        c.Save();
        c.Translate(330, 330);
        c.RotateDegrees(12);
        // The green body reaches 14 units further right and 16 further down than the face drawn
        // over it, which gives the tile its visible thickness.
        using (var body = new SKPaint { IsAntialias = true, Color = Hex("#2E7D5B") }) c.DrawRoundRect(new SKRoundRect(new SKRect(-78, -96, 86, 106), 24), body);
        using (var face = Linear(new SKPoint(-80, -100), new SKPoint(70, 90), Hex("#FFFBEF"), Hex("#E9DDBE"))) c.DrawRoundRect(new SKRoundRect(new SKRect(-82, -100, 72, 90), 22), face);
        // The glyph is filled and then outlined in the same red; the 4-unit line adds 2 units on
        // each side, so the strokes hold up better at small sizes.
        using (var g = GlyphFit('中', new SKRect(-58, -72, 48, 62)))
        using (var p = Fill(Hex("#BF2A22")))
        {
            c.DrawPath(g, p);
            using var s = Stroke(Hex("#BF2A22"), 4);
            c.DrawPath(g, s);
        }
        c.Restore();
        // The lantern, top left: cap, ribbed body, cap, tassel.
        float lx = 200, ly = 220;
        using (var p = Stroke(Hex("#E9B949"), 10)) c.DrawLine(lx, 48, lx, 96, p);
        using (var p = Fill(Hex("#E9B949"))) c.DrawRoundRect(new SKRoundRect(new SKRect(lx - 56, 90, lx + 56, 120), 10), p);
        using (var p = Fill(Hex("#E9B949"))) c.DrawRoundRect(new SKRoundRect(new SKRect(lx - 56, 322, lx + 56, 352), 10), p);
        // Drawn after the caps: the body spans y 110 to 330 and so covers the inner edges of both,
        // which makes them look fixed to it.
        using (var p = Radial(new SKPoint(lx - 20, ly - 30), 170, Hex("#FF7A4A"), Hex("#9E1F1A"))) c.DrawOval(lx, ly, 118, 110, p);
        // The ribs are upright ovals of the body's height, with widths scaled by f: 0.66 gives a
        // half-width of about 78, 0.33 about 39. For f = 0 the product would be an oval without
        // width, so the middle rib gets 3 instead.
        using (var p = Stroke(WithAlpha(Hex("#5E0F0C"), 0.55f), 6))
            foreach (float f in new[] { -0.66f, -0.33f, 0f, 0.33f, 0.66f })
                c.DrawOval(lx, ly, Math.Abs(f) < 0.01f ? 3 : 118 * Math.Abs(f), 110, p);
        using (var p = Fill(WithAlpha(Hex("#FFE08A"), 0.75f))) c.DrawOval(lx - 30, ly - 40, 30, 40, p);
        using (var p = Stroke(Hex("#E9B949"), 12)) c.DrawLine(lx, 352, lx, 420, p);
        using (var p = Fill(Hex("#E9B949"))) c.DrawCircle(lx, 428, 14, p);
    });
}

/// <summary>White 128 × 128 icons on transparent, so the scene can tint them.</summary>
public static class Icons
{
    /// <summary>
    /// Returns a new paint on each call, which the caller disposes; callers may therefore change
    /// its cap without affecting other icons.
    /// </summary>
    static SKPaint Line(float w = 12) => Stroke(SKColors.White, w);
    static SKPaint Solid() => Fill(SKColors.White);

    /// <summary>
    /// Each entry draws on a 128 × 128 canvas that is its own, so it may change the transform
    /// without restoring it. The actions run only when Render is called, and they dispose the
    /// paints and paths they create.
    /// </summary>
    public static readonly (string Name, Action<SKCanvas> Draw)[] All =
    [
        ("pause", c => { using var p = Solid(); c.DrawRoundRect(new SKRoundRect(new SKRect(34, 26, 56, 102), 7), p); c.DrawRoundRect(new SKRoundRect(new SKRect(72, 26, 94, 102), 7), p); }),
        ("play", c => { using var t = new SKPath(); t.MoveTo(42, 26); t.LineTo(102, 64); t.LineTo(42, 102); t.Close(); using var p = Solid(); using var s = Line(10); c.DrawPath(t, p); c.DrawPath(t, s); }),
        ("sound", c => { Speaker(c); using var p = Line(9); c.DrawArc(new SKRect(52, 40, 92, 88), -50, 100, false, p); c.DrawArc(new SKRect(44, 22, 112, 106), -50, 100, false, p); }),
        ("sound_off", c => { Speaker(c); using var p = Line(10); c.DrawLine(78, 48, 110, 80, p); c.DrawLine(110, 48, 78, 80, p); }),
        ("music", c =>
        {
            using var p = Solid();
            c.DrawOval(44, 92, 17, 13, p); c.DrawOval(92, 82, 17, 13, p);
            // Flat caps end the stems exactly at their given height. Both tops, at y 30 and 20,
            // lie within the slanted beam, which is drawn afterwards and hides them.
            using var s = Line(9); s.StrokeCap = SKStrokeCap.Butt;
            c.DrawLine(57, 92, 57, 30, s); c.DrawLine(105, 82, 105, 20, s);
            using var beam = new SKPath(); beam.MoveTo(52, 22); beam.LineTo(110, 10); beam.LineTo(110, 30); beam.LineTo(52, 42); beam.Close(); c.DrawPath(beam, p);
        }),
        ("menu", c => { using var p = Line(12); c.DrawLine(28, 36, 100, 36, p); c.DrawLine(28, 64, 100, 64, p); c.DrawLine(28, 92, 100, 92, p); }),
        ("hint", c =>
        {
            // An outlined bulb closed at its neck, two shorter lines below for the socket, and a
            // thin arc at the upper left as a reflection.
            using var p = Line(9);
            using var bulb = new SKPath();
            bulb.MoveTo(50, 82); bulb.CubicTo(50, 70, 34, 62, 34, 46); bulb.CubicTo(34, 26, 50, 16, 64, 16);
            bulb.CubicTo(78, 16, 94, 26, 94, 46); bulb.CubicTo(94, 62, 78, 70, 78, 82); bulb.Close();
            c.DrawPath(bulb, p);
            c.DrawLine(52, 96, 76, 96, p); c.DrawLine(56, 110, 72, 110, p);
            using var s = Line(6); c.DrawArc(new SKRect(46, 30, 70, 54), 180, 80, false, s);
        }),
        ("shuffle", c =>
        {
            // Two curves that swap heights, one from y 40 to 88 and one back, and so cross in the
            // middle. They end at x 96, just inside the arrowheads that start at 94, so no gap
            // shows.
            using var p = Line(10);
            using var a = new SKPath(); a.MoveTo(20, 40); a.CubicTo(60, 40, 60, 88, 96, 88); c.DrawPath(a, p);
            using var b = new SKPath(); b.MoveTo(20, 88); b.CubicTo(60, 88, 60, 40, 96, 40); c.DrawPath(b, p);
            using var f = Solid();
            foreach (float y in new[] { 40f, 88f }) { using var h = new SKPath(); h.MoveTo(94, y - 16); h.LineTo(114, y); h.LineTo(94, y + 16); h.Close(); c.DrawPath(h, f); }
        }),
        ("dim", c =>
        {
            using var p = Line(9); c.DrawCircle(64, 64, 42, p);
            // The arc starts at the bottom (90 degrees) and sweeps 180 clockwise over the left
            // side to the top; closing it adds the straight edge, which gives a filled left half.
            using var half = new SKPath(); half.AddArc(new SKRect(22, 22, 106, 106), 90, 180); half.Close();
            using var f = Solid(); c.DrawPath(half, f);
            using var f2 = Fill(WithAlpha(SKColors.White, 0.45f));
            // The bars in the open half are shorter away from the centre, to stay inside the
            // circle: 26 px at y 64 and 26 - 20 × 0.4 = 18 px at y 44 and 84.
            foreach (float y in new[] { 44f, 64f, 84f }) c.DrawRect(68, y - 4, 26 - Math.Abs(y - 64) * 0.4f, 8, f2);
        }),
        ("zoom_in", c => { Magnifier(c); using var p = Line(9); c.DrawLine(38, 54, 70, 54, p); c.DrawLine(54, 38, 54, 70, p); }),
        ("zoom_out", c => { Magnifier(c); using var p = Line(9); c.DrawLine(38, 54, 70, 54, p); }),
        ("back", c => { using var p = Line(12); c.DrawLine(30, 64, 100, 64, p); c.DrawLine(30, 64, 60, 34, p); c.DrawLine(30, 64, 60, 94, p); }),
        ("close", c => { using var p = Line(13); c.DrawLine(36, 36, 92, 92, p); c.DrawLine(92, 36, 36, 92, p); }),
        ("replay", c =>
        {
            // The arc starts at -60 degrees and runs 290 clockwise, leaving a gap of 70 degrees at
            // the top.
            using var p = Line(11); c.DrawArc(new SKRect(26, 26, 102, 102), -60, 290, false, p);
            using var f = Solid(); using var h = new SKPath();
            // The point where the arc starts: the centre (64, 64) and radius 38 are those of its
            // rectangle, and Polar takes radians. Moving the arc means changing these numbers too,
            // or the head comes off it.
            var tip = Polar(64, 64, 38, -60 * Math.PI / 180);
            h.MoveTo(tip.X - 20, tip.Y - 16); h.LineTo(tip.X + 12, tip.Y - 14); h.LineTo(tip.X - 4, tip.Y + 16); h.Close(); c.DrawPath(h, f);
        }),
        ("restart", c =>
        {
            // Back to the start: a bar, and two heads running back to it.
            using var f = Solid();
            // The bar ends at x 34 and the first head's tip is at 38. Each head is 36 px long and
            // the second starts at 72, so the two overlap by 2 px and read as one shape.
            c.DrawRoundRect(new SKRoundRect(new SKRect(20, 30, 34, 98), 5), f);
            foreach (float x in new[] { 38f, 72f })
            {
                using var h = new SKPath();
                h.MoveTo(x, 64); h.LineTo(x + 36, 32); h.LineTo(x + 36, 96); h.Close();
                c.DrawPath(h, f);
            }
        }),
        ("number", c =>
        {
            // A number sign, its strokes leaning a little as handwriting does.
            using var p = Line(11);
            // The upright strokes move 10 px to the left over their height of 84. The lower
            // crossbar is set 4 px to the left of the upper one, which matches that lean over the
            // 32 px between them.
            c.DrawLine(54, 22, 44, 106, p); c.DrawLine(86, 22, 76, 106, p);
            c.DrawLine(26, 48, 106, 48, p); c.DrawLine(22, 80, 102, 80, p);
        }),
        ("undo", c => BentArrow(c)),
        ("redo", c =>
        {
            // The undo arrow in a mirror, so the two read as a pair.
            c.Scale(-1, 1);
            // Together with the scale this maps x to 128 - x: the arrow's tip at 16 comes out at
            // 112. Without the shift the mirrored arrow would lie wholly left of the canvas.
            c.Translate(-128, 0);
            BentArrow(c);
        }),
        ("star", c => { using var s = Star(64, 68, 52, 22, 5); using var p = Solid(); using var l = Line(6); c.DrawPath(s, p); c.DrawPath(s, l); }),
        ("help", c =>
        {
            // The hook ends at y 84 and its round cap reaches 91, while the dot starts at 98, so a
            // gap of 7 px keeps them apart.
            using var p = Line(14);
            p.StrokeCap = SKStrokeCap.Round;
            using var hook = new SKPath();
            hook.MoveTo(40, 44); hook.CubicTo(40, 22, 56, 14, 66, 14); hook.CubicTo(82, 14, 92, 26, 92, 42);
            hook.CubicTo(92, 62, 66, 62, 66, 80); hook.LineTo(66, 84);
            c.DrawPath(hook, p);
            using var f = Solid();
            c.DrawCircle(66, 108, 10, f);
        }),
    ];

    /// <summary>
    /// The loudspeaker shared by the sound and sound_off icons. With its outline it ends at x 65,
    /// which leaves the right half free for the waves or the cross.
    /// </summary>
    static void Speaker(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(18, 50); path.LineTo(36, 50); path.LineTo(62, 26); path.LineTo(62, 102); path.LineTo(36, 78); path.LineTo(18, 78); path.Close();
        using var p = Solid();
        using var s = Line(6);
        c.DrawPath(path, p);
        c.DrawPath(path, s);
    }

    /// <summary>An arrow heading left along the top, its tail bending down and back under it.</summary>
    static void BentArrow(SKCanvas c)
    {
        // Used as it stands for undo and mirrored by redo, so a change of the shape here alters
        // both. The shaft starts at x 42, inside the head that spans 16 to 48, which hides its
        // end.
        using var p = Line(11);
        using var shaft = new SKPath();
        shaft.MoveTo(42, 46); shaft.LineTo(76, 46); shaft.CubicTo(112, 46, 112, 100, 76, 100); shaft.LineTo(50, 100);
        c.DrawPath(shaft, p);
        using var f = Solid();
        using var head = new SKPath();
        head.MoveTo(16, 46); head.LineTo(48, 20); head.LineTo(48, 72); head.Close();
        c.DrawPath(head, f);
    }

    /// <summary>
    /// The lens shared by the two zoom icons. Its centre (54, 54) is also the middle of the plus
    /// and minus they draw, so moving the lens means moving those lines. The thicker handle starts
    /// on the rim, leaving no gap.
    /// </summary>
    static void Magnifier(SKCanvas c)
    {
        using var p = Line(10);
        c.DrawCircle(54, 54, 32, p);
        using var h = Line(16);
        c.DrawLine(80, 80, 108, 108, h);
    }

    /// <summary>
    /// Runs one draw action on a fresh canvas and returns the bitmap, which the caller has to
    /// dispose; in Run, Put does that.
    /// </summary>
    public static SKBitmap Render(Action<SKCanvas> draw) => Draw(128, 128, draw);
}

using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;
using LanternPairs.Scenes;
using LanternPairs.Tests.Resources;
using SkiaSharp;

namespace LanternPairs.Tests.Game;

/// <summary>
/// The moves label reads on every background: its cream words against what lies under them,
/// its dark backdrop over the theme's own pixels, keep a contrast of at least 4.5 to 1 (as the
/// web's guidelines count it) at every pixel, in each of its places and windows of every shape,
/// and over the lightest pixel of any tile of a board zoomed in beneath it.
/// </summary>
public sealed class MovesLabelContrastTests
{
    const double Least = 4.5;

    public static TheoryData<int, int, int> ThemesAndWindows()
    {
        var data = new TheoryData<int, int, int>();
        int themes = Directory.GetFiles(ResourceFiles.PathOf("UI/Backgrounds"), "theme*.png").Length;
        Assert.True(themes >= 5, $"only {themes} backgrounds found");
        foreach (var (w, h) in new[] { (1280, 800), (1920, 1080), (480, 480), (800, 1280) })
            for (int theme = 0; theme < themes; theme++) data.Add(theme, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(ThemesAndWindows))]
    public void The_label_keeps_its_contrast_over_every_background_in_each_of_its_places(int theme, int width, int height)
    {
        using var h = new GameHarness(width: width, height: height);
        var game = h.StartDealt();
        var label = game.movesLabel!;
        var places = game.movesPlaces!;
        using var picture = SKBitmap.Decode(ResourceFiles.PathOf($"UI/Backgrounds/theme{theme}.png"));
        // The part of the picture the window shows: the background covers the window.
        var shown = DrawListBuilder.CoverSource(new RectI(0, 0, picture.Width, picture.Height), new System.Numerics.Vector2(width, height));
        float k = width / (float)shown.Width;

        foreach (var place in game.MovesLabelChoices())
        {
            places.Panel.AnchoredPosition = place;
            var words = label.Rect.ScreenRect;
            double least = double.MaxValue;
            for (float y = words.Y; y < words.YMax; y += 1f)
                for (float x = words.X; x < words.XMax; x += 1f)
                {
                    int px = Math.Clamp(shown.X + (int)(x / k), 0, picture.Width - 1);
                    int py = Math.Clamp(shown.Y + (int)((height - y) / k), 0, picture.Height - 1);
                    var c = picture.GetPixel(px, py);
                    least = Math.Min(least, Contrast(label.Color, Under(c.Red / 255.0, c.Green / 255.0, c.Blue / 255.0)));
                }
            Assert.True(least >= Least, $"theme {theme} at {width} × {height}, the label at {place}: contrast {least:0.00} to 1");
        }
    }

    [Fact]
    public void Over_the_lightest_tile_of_every_set_the_label_keeps_its_contrast()
    {
        double least = double.MaxValue;
        string where = "";
        foreach (var file in Directory.GetFiles(ResourceFiles.PathOf("Sprites"), "*.png", SearchOption.AllDirectories))
        {
            using var bmp = SKBitmap.Decode(file);
            for (int y = 0; y < bmp.Height; y += 3)
                for (int x = 0; x < bmp.Width; x += 3)
                {
                    var c = bmp.GetPixel(x, y);
                    if (c.Alpha < 255) continue;
                    double contrast = Contrast(Palette.Cream, Under(c.Red / 255.0, c.Green / 255.0, c.Blue / 255.0));
                    if (contrast < least)
                    {
                        least = contrast;
                        where = Path.GetFileName(file);
                    }
                }
        }
        Assert.True(least >= Least, $"over {where} the label reads at {least:0.00} to 1");
    }

    /// <summary>
    /// Zoomed in on the largest layout with a tile brought under the top row: the moves label's
    /// backdrop and words are drawn after every tile, as the clock's are, so both read over the board.
    /// </summary>
    [Fact]
    public void Zoomed_in_the_label_and_the_clock_are_both_drawn_over_the_tiles()
    {
        using var h = new GameHarness("Shape33");
        var game = h.StartDealt();
        game.BoardCamera.ZoomToSize(game.BoardCamera.MinZoom);
        var faces = game.tiles.Select(t => t.view.GetComponent<SpriteRenderer>()!.Sprite?.Texture).OfType<object>().ToHashSet();
        Assert.NotEmpty(faces);

        foreach (var (name, piece) in new[] { ("moves label", game.movesLabel!), ("clock", game.timerLabel) })
        {
            var list = WithATileUnder(h, game, piece.Rect.ScreenRect);
            var over = piece.Rect.ScreenRect;
            int lastTile = list.FindLastIndex(c => c.Kind == DrawKind.Quad && c.Texture != null && faces.Contains(c.Texture) && Meets(c, over));
            Assert.True(lastTile >= 0, $"no tile could be brought under the {name}");
            int words = list.FindIndex(c => c.Kind == DrawKind.Text && c.Text == piece.Text);
            int backdrop = list.FindIndex(c => c.Kind == DrawKind.Quad && c.Color == GameSceneBuilder.HudBackdrop && Meets(c, over));
            Assert.True(words > lastTile, $"the {name}'s words ({words}) come before a tile under them ({lastTile})");
            Assert.True(backdrop > lastTile, $"the {name}'s backdrop ({backdrop}) comes before a tile under it ({lastTile})");
        }
    }

    /// <summary>Moves the view so that a tile lies under <paramref name="rect"/> and returns the frame's draw list.</summary>
    static List<DrawCommand> WithATileUnder(GameHarness h, LanternPairs.Play.GameScene game, RectF rect)
    {
        var camera = game.BoardCamera;
        var screen = new System.Numerics.Vector2(h.Engine.Screen.Width, h.Engine.Screen.Height);
        foreach (var tile in game.tiles.OrderByDescending(t => t.normal_position.Y))
        {
            var home = new System.Numerics.Vector2(tile.normal_position.X, tile.normal_position.Y);
            camera.LookAt(home - (rect.Center - screen / 2f) * camera.Size * 2f / screen.Y);
            var at = h.Camera.WorldToScreen(tile.normal_position);
            if (rect.Contains(new System.Numerics.Vector2(at.X, at.Y))) break;
        }
        h.Host.Step();
        var list = new List<DrawCommand>();
        DrawListBuilder.Build(h.Engine, list);
        return list;
    }

    static bool Meets(DrawCommand c, RectF r) =>
        c.Center.X + c.Size.X / 2f > r.X && c.Center.X - c.Size.X / 2f < r.XMax && c.Center.Y + c.Size.Y / 2f > r.Y && c.Center.Y - c.Size.Y / 2f < r.YMax;

    /// <summary>The backdrop's film over a pixel, blended as the renderer blends it.</summary>
    static (double R, double G, double B) Under(double r, double g, double b)
    {
        var film = GameSceneBuilder.HudBackdrop;
        double a = film.A;
        return (a * film.R + (1 - a) * r, a * film.G + (1 - a) * g, a * film.B + (1 - a) * b);
    }

    static double Contrast(Color4 text, (double R, double G, double B) back)
    {
        double l1 = Luminance(text.R, text.G, text.B), l2 = Luminance(back.R, back.G, back.B);
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    static double Luminance(double r, double g, double b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}

/*
 * Checks the list of draw commands that DrawListBuilder makes from a scene: order, screen
 * geometry, what is left out, clipping and the fingerprint of a whole list. Each test fills a
 * World with sprites or interface elements, calls Build, and reads the commands in drawing order.
 * World positions pass through the camera at 80 pixels per unit, while interface sizes are
 * multiplied by the canvas's scale factor. Distinct textures or colours serve as labels that tell
 * which element a command came from.
 */
using System.Numerics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Rendering;

public class DrawListTests
{
    /// <summary>A scene with a camera of size 5 at the origin: 80 pixels per unit on 1280×800.</summary>
    sealed class World
    {
        public World(int w = 1280, int h = 800, bool camera = true)
        {
            Host = new HeadlessHost(null, w, h);
            Host.Engine.RegisterScene("S", s =>
            {
                // Leaves the scene empty and Camera null, for the tests of what happens without a
                // camera.
                if (!camera) return;
                var e = s.CreateElement("Main Camera");
                e.Position = new Vector3(0, 0, -10);
                Camera = e.AddComponent<Camera>();
                Camera.Background = new Color4(0.1f, 0.2f, 0.3f, 1f);
            });
            Host.Engine.LoadSceneNow("S");
        }

        public HeadlessHost Host { get; }
        public Engine Engine => Host.Engine;
        public Camera? Camera { get; private set; }

        /// <summary>
        /// Each call creates a new element, so the order of the calls is the creation order that
        /// settles ties.
        /// </summary>
        public SpriteRenderer Sprite(string name, Sprite? sprite, Vector3 position = default, int order = 0)
        {
            var e = Engine.CreateElement(name);
            e.Position = position;
            var sr = e.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = order;
            return sr;
        }

        /// <summary>
        /// Builds into a fresh list each time, so an earlier result can still be compared after the
        /// scene has changed.
        /// </summary>
        public List<DrawCommand> Build()
        {
            var list = new List<DrawCommand>();
            DrawListBuilder.Build(Engine, list);
            return list;
        }
    }

    /// <summary>
    /// 246 × 300 pixels at 300 per unit is 0.82 × 1 units, or 65.6 × 80 pixels on the default
    /// screen. Every call makes a new texture, which lets a test recognise the sprite by it.
    /// </summary>
    static Sprite TileSprite(Vector2? pivot = null) => new("tile", new Texture(246, 300), pixelsPerUnit: 300, pivot: pivot);

    /// <summary>
    /// Allows a hundredth of a pixel for float rounding.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_sprites_are_drawn_by_sorting_order_and_ties_keep_creation_order()
    {
        var w = new World();
        var textures = new Dictionary<Texture, string>();
        // Orders 0 and 2 both occur twice. Within each pair the one created first is drawn first:
        // b before e, a before c.
        foreach (var (name, order) in new[] { ("a", 2), ("b", 0), ("c", 2), ("d", 1), ("e", 0) })
        {
            var sprite = TileSprite();
            textures[sprite.Texture] = name;
            w.Sprite(name, sprite, order: order);
        }
        var drawn = w.Build().Select(c => textures[c.Texture!]);
        Assert.Equal(new[] { "b", "e", "d", "a", "c" }, drawn);
    }

    [Fact]
    public void A_changed_sorting_order_moves_the_sprite_on_the_next_build()
    {
        var w = new World();
        var low = w.Sprite("low", TileSprite());
        var high = w.Sprite("high", TileSprite(), order: 1);
        // The order is changed after both sprites exist, so a sort done only at creation would
        // still put low first.
        low.SortingOrder = 2;
        var drawn = w.Build();
        Assert.Same(high.Sprite!.Texture, drawn[0].Texture);
        Assert.Same(low.Sprite!.Texture, drawn[1].Texture);
    }

    /// <summary>
    /// With its pivot at the bottom left, the tile's centre lies (32.8, 40) pixels from the pivot:
    /// 640 + 32.8 = 672.8 and 400 + 40 = 440. A turn of 90 degrees makes that offset (-40, 32.8),
    /// hence (600, 432.8). The size stays that of the unturned tile, because the rotation is passed
    /// on separately.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float, float> Geometry => new()
    {
        // x, y, pivot x, pivot y, rotation, scale -> centre x, y, width, height
        { 1f, -2f, 0.5f, 0.5f, 0f, 1f, 720f, 240f, 65.6f, 80f },
        { 0f, 0f, 0f, 0f, 0f, 1f, 672.8f, 440f, 65.6f, 80f },
        { 0f, 0f, 0f, 0f, 90f, 1f, 600f, 432.8f, 65.6f, 80f },
        { 0f, 0f, 0.5f, 0.5f, 0f, 2f, 640f, 400f, 131.2f, 160f },
    };

    [Theory]
    [MemberData(nameof(Geometry))]
    public void A_sprite_becomes_a_screen_quad_about_its_pivot(float x, float y, float px, float py, float rotation, float scale, float cx, float cy, float sw, float sh)
    {
        var w = new World();
        var sr = w.Sprite("tile", TileSprite(new Vector2(px, py)), new Vector3(x, y, 0));
        sr.Element.Rotation = rotation;
        sr.Element.LocalScale = new Vector3(scale, scale, 1);
        sr.Color = new Color4(0.7f, 0.85f, 0.7f, 1f);

        var c = Assert.Single(w.Build());

        Assert.Equal(DrawKind.Quad, c.Kind);
        Near(new Vector2(cx, cy), c.Center);
        Near(new Vector2(sw, sh), c.Size);
        Assert.Equal(rotation, c.Rotation);
        // The source stays the full texture in texture pixels; scale and rotation affect only the
        // quad on the screen.
        Assert.Equal(new RectI(0, 0, 246, 300), c.Source);
        Assert.Equal(sr.Color, c.Color);
    }

    [Fact]
    public void Hidden_clear_empty_and_far_away_sprites_are_left_out()
    {
        var w = new World();
        w.Sprite("hidden", TileSprite()).Element.SetActive(false);
        w.Sprite("clear", TileSprite()).Color = Color4.White.WithAlpha(0f);
        w.Sprite("empty", null);
        // 100 units is 8000 pixels to the right of the middle, while the view ends 8 units out.
        w.Sprite("far", TileSprite(), new Vector3(100, 0, 0));
        var parent = w.Engine.CreateElement("parent");
        parent.SetActive(false);
        // The child itself is not switched off, so this covers hiding through the parent.
        var child = w.Engine.CreateElement("child", parent);
        child.AddComponent<SpriteRenderer>().Sprite = TileSprite();
        // The centre falls at 640 + 8.5 × 80 = 1320 and half the width is 32.8, so the left edge
        // is at 1287.2, just beyond the 1280-pixel screen. The test for far-away sprites must
        // therefore leave some slack at the edge.
        var shown = w.Sprite("shown", TileSprite(), new Vector3(8.5f, 0, 0)); // partly over the right edge

        var c = Assert.Single(w.Build());
        Assert.Same(shown.Sprite!.Texture, c.Texture);
    }

    [Fact]
    public void The_clear_colour_is_the_main_cameras_background()
    {
        var w = new World();
        Assert.Equal(new Color4(0.1f, 0.2f, 0.3f, 1f), DrawListBuilder.ClearColor(w.Engine));
        // With no main camera the clear colour falls back to black.
        Assert.Equal(Color4.Black, DrawListBuilder.ClearColor(new World(camera: false).Engine));
    }

    [Fact]
    public void The_world_comes_first_then_the_canvases_by_order_then_by_creation()
    {
        var w = new World();
        // Created first but given the highest order, so it must come last among the canvases.
        // First and Second share the default order and keep their creation order.
        var top = UiFactory.Canvas(w.Engine, "Top", sortingOrder: 3);
        UiFactory.Image(top.Element, "top", color: new Color4(0.3f, 0, 0, 1));
        var first = UiFactory.Canvas(w.Engine, "First");
        UiFactory.Image(first.Element, "first", color: new Color4(0.1f, 0, 0, 1));
        var second = UiFactory.Canvas(w.Engine, "Second");
        UiFactory.Image(second.Element, "second", color: new Color4(0.2f, 0, 0, 1));
        // An order of 100 is above every canvas's, yet the sprite must be drawn before them:
        // sorting orders of sprites and canvases are not compared with each other.
        w.Sprite("tile", TileSprite(), order: 100);

        var drawn = w.Build();

        // The sprite is the one element here with a texture; the images have none and are told
        // apart by their red value.
        Assert.NotNull(drawn[0].Texture);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, drawn.Skip(1).Select(c => c.Color.R));
    }

    [Fact]
    public void Without_a_camera_the_interface_is_still_drawn()
    {
        var w = new World(camera: false);
        w.Sprite("tile", TileSprite());
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        UiFactory.Image(canvas.Element, "panel", null, new Vector2(100, 50));
        var c = Assert.Single(w.Build());
        // The one command left is the panel, which has no texture; the world sprite has no camera
        // to place it and is dropped.
        Assert.Null(c.Texture);
    }

    [Fact]
    public void Interface_images_are_drawn_in_hierarchy_order_children_over_parents()
    {
        var w = new World(1920, 1080);
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var dialog = UiFactory.Image(canvas.Element, "dialog", null, new Vector2(400, 300), new Color4(1, 0, 0, 1));
        var ok = UiFactory.Image(dialog.Element, "ok", null, new Vector2(100, 40), new Color4(0, 1, 0, 1));
        // Anchors and pivot are the middle of the bottom edge, so the button's lower edge sits 20
        // units above the dialog's.
        ok.Rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(100, 40));
        UiFactory.Image(canvas.Element, "cover", null, color: Color4.Black.WithAlpha(0f)).Rect.Stretch();

        var drawn = w.Build();

        Assert.Equal(2, drawn.Count); // the clear cover is left out
        float s = canvas.ScaleFactor;
        Near(new Vector2(960, 540), drawn[0].Center);
        Near(new Vector2(400 * s, 300 * s), drawn[0].Size);
        // From the screen's middle at 540, down half the dialog (150), then up by the 20-unit gap
        // and half the button's height (20), which makes 40, all in scaled units.
        Near(new Vector2(960, 540 - 150 * s + 40 * s), drawn[1].Center);
        Near(new Vector2(100 * s, 40 * s), drawn[1].Size);
    }

    [Fact]
    public void A_pressed_button_is_drawn_with_its_tint()
    {
        var w = new World();
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var button = UiFactory.Button(canvas.Element, "b", null, new Vector2(100, 100));
        button.TargetImage!.Color = new Color4(1, 1, 1, 0.5f);
        // The button sits in the middle of the canvas, at (640, 400). The press takes effect in
        // the Step that follows, so building before it would give the normal tint.
        w.Host.PointerPress(new Vector2(640, 400));
        w.Host.Step();
        var c = Assert.Single(w.Build());
        // The tint is multiplied into the image's own colour and does not replace it; the half
        // alpha set above makes the difference visible.
        Assert.Equal(button.PressedColor.Multiply(new Color4(1, 1, 1, 0.5f)), c.Color);
    }

    [Theory]
    [InlineData(1280, 800, 1f)]
    [InlineData(1920, 1080, 0.8f)]
    public void Text_is_sized_in_pixels_by_the_canvas_and_the_element_scale(int width, int height, float scale)
    {
        var w = new World(width, height);
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var label = UiFactory.Text(canvas.Element, "timerLabel", "12:34", 24, new Vector2(200, 50));
        label.Bold = true;
        label.Alignment = TextAlignment.Right;
        label.Element.LocalScale = new Vector3(scale, scale, 1);
        // An empty label gives no command, which the Single below relies on.
        UiFactory.Text(canvas.Element, "empty", "");

        var c = Assert.Single(w.Build());

        Assert.Equal(DrawKind.Text, c.Kind);
        Assert.Equal("12:34", c.Text);
        // Canvas scale and element scale both go into the font size, so the text is laid out at
        // its final pixel size and not stretched afterwards.
        Assert.Equal(24 * canvas.ScaleFactor * scale, c.FontSize, 3);
        Assert.True(c.Bold);
        Assert.Equal(TextAlignment.Right, c.Alignment);
        // The command takes the label's whole screen rectangle; placing the text inside it is left
        // to the alignment.
        Assert.Equal(label.Rect.ScreenRect, c.Rect);
    }

    // A 40×40 sprite with borders left 4, bottom 6, right 8, top 10 on a 200×100 rectangle at (100, 100).
    // Pieces are numbered column + 3 × row, rows from the bottom; the source counts rows from the top.
    [Theory]
    [InlineData(0, 0, 34, 4, 6, 100f, 100f, 4f, 6f)]        // bottom left: the source's bottom rows
    [InlineData(2, 32, 34, 8, 6, 292f, 100f, 8f, 6f)]       // bottom right
    [InlineData(4, 4, 10, 28, 24, 104f, 106f, 188f, 84f)]   // the middle stretches both ways
    [InlineData(6, 0, 0, 4, 10, 100f, 190f, 4f, 10f)]       // top left: the source's top rows
    [InlineData(7, 4, 0, 28, 10, 104f, 190f, 188f, 10f)]    // the top edge stretches sideways
    public void A_bordered_sprite_is_nine_sliced_with_its_corners_at_pixel_size(int piece, int sx, int sy, int sw, int sh, float x, float y, float pw, float ph)
    {
        // The middle takes what the borders leave: 40 - 4 - 8 = 28 by 40 - 6 - 10 = 24 in the
        // source, and 200 - 12 = 188 by 100 - 16 = 84 on the screen. Since source rows count from
        // the top, the bottom pieces start at 40 - 6 = 34. The canvas scale is 1 at this screen
        // size, so layout units are pixels.
        var w = new World();
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var sprite = new Sprite("panel", new Texture(40, 40), border: new Vector4(4, 6, 8, 10));
        var image = UiFactory.Image(canvas.Element, "panel", sprite);
        image.Rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));

        var drawn = w.Build();

        Assert.Equal(9, drawn.Count);
        var c = drawn[piece];
        Assert.Equal(new RectI(sx, sy, sw, sh), c.Source);
        Near(new Vector2(x + pw / 2, y + ph / 2), c.Center);
        Near(new Vector2(pw, ph), c.Size);
    }

    [Fact]
    public void Nine_slice_borders_grow_with_the_canvas_and_shrink_to_fit_a_small_rectangle()
    {
        var w = new World(1920, 1080);
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        float s = canvas.ScaleFactor;
        var sprite = new Sprite("panel", new Texture(40, 40), border: new Vector4(10, 10, 10, 10));
        UiFactory.Image(canvas.Element, "wide", sprite, new Vector2(200, 100));
        // Borders of 10 on each side need 20 units, but the rectangle is only 10 wide, so each is
        // halved to 5. The height of 100 has room, so top and bottom keep their 10.
        UiFactory.Image(canvas.Element, "narrow", sprite, new Vector2(10, 100));

        var drawn = w.Build();

        Near(new Vector2(10 * s, 10 * s), drawn[0].Size);
        // The narrow one: left and right borders share its 10 units; no middle column is left.
        var narrow = drawn.Skip(9).ToList();
        // Two columns of three rows: pieces with no width are left out, not sent as empty quads.
        Assert.Equal(6, narrow.Count);
        Near(new Vector2(5 * s, 10 * s), narrow[0].Size);
    }

    /// <summary>
    /// Columns are the texture's size, the rectangle's size and the expected source. A 100 × 200
    /// picture in a 200 × 100 rectangle keeps its full width and a height of 100 / 2 = 50, starting
    /// at (200 - 50) / 2 = 75. With equal aspects nothing is cropped.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100f, 100f, 50, 0, 100, 100)]
    [InlineData(100, 200, 200f, 100f, 0, 75, 100, 50)]
    [InlineData(300, 200, 300f, 200f, 0, 0, 300, 200)]
    public void Cover_crops_the_middle_of_the_picture_to_the_rectangles_aspect(int tw, int th, float rw, float rh, int sx, int sy, int sw, int sh)
    {
        var w = new World();
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var image = UiFactory.Image(canvas.Element, "background", new Sprite("bg", new Texture(tw, th)), new Vector2(rw, rh));
        image.ScaleMode = ImageScaleMode.Cover;

        var c = Assert.Single(w.Build());

        Assert.Equal(new RectI(sx, sy, sw, sh), c.Source);
        Near(new Vector2(rw, rh), c.Size);
    }

    /// <summary>
    /// The opposite of Cover: the source is untouched and the quad shrinks. 200 × 100 in a 100 ×
    /// 100 square is scaled by one half to 100 × 50 and centred, leaving bands above and below.
    /// </summary>
    [Fact]
    public void Fit_keeps_the_whole_picture_inside_the_rectangle()
    {
        var w = new World();
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var image = UiFactory.Image(canvas.Element, "thumb", new Sprite("t", new Texture(200, 100)), new Vector2(100, 100));
        image.ScaleMode = ImageScaleMode.Fit;
        var c = Assert.Single(w.Build());
        Assert.Equal(new RectI(0, 0, 200, 100), c.Source);
        Near(new Vector2(100, 50), c.Size);
        Near(new Vector2(640, 400), c.Center);
    }

    [Fact]
    public void A_scroll_view_clips_its_content_and_leaves_out_cells_that_cannot_show()
    {
        var w = new World();
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var panel = UiFactory.Rect(canvas.Element, "Panel", new Vector2(600, 400));
        var grid = UiFactory.ScrollGrid(panel.Element, "Scroll", new Vector2(100, 100));
        // Cells of 100 in a panel 600 wide make ten rows of six, of which the 400-pixel height
        // holds four.
        for (int i = 0; i < 60; i++) UiFactory.Image(grid.Content, "cell", null, color: new Color4(0.5f, 0.5f, 0.5f, 1));
        UiFactory.Image(canvas.Element, "after", null, color: new Color4(1, 0, 0, 1));

        var drawn = w.Build();

        var push = Assert.Single(drawn, c => c.Kind == DrawKind.PushClip);
        var pop = Assert.Single(drawn, c => c.Kind == DrawKind.PopClip);
        // The panel is centred: 640 - 300 = 340 and 400 - 200 = 200.
        Assert.Equal(new RectF(340, 200, 600, 400), push.Rect);
        Assert.Equal(new RectF(0, 0, 1280, 800), pop.Rect);
        int pushAt = drawn.IndexOf(push), popAt = drawn.IndexOf(pop);
        // Four rows of six show; the row that only touches the bottom edge and those below are left out.
        Assert.Equal(24, popAt - pushAt - 1);
        Assert.All(drawn.Skip(pushAt + 1).Take(24), c => Assert.True(c.Center.Y > 200 && c.Center.Y < 600));
        // An image that follows the scroll view must come after the pop, or it would be clipped to
        // the panel.
        Assert.Equal(new Color4(1, 0, 0, 1), drawn[popAt + 1].Color);
    }

    [Fact]
    public void A_clip_inside_a_clip_is_their_intersection_and_its_pop_restores_the_outer_one()
    {
        var w = new World();
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var outer = UiFactory.Rect(canvas.Element, "outer", new Vector2(400, 400));
        outer.Element.AddComponent<RectMask>();
        var inner = UiFactory.Rect(outer.Element, "inner", new Vector2(200, 200));
        // Moves the inner mask to x 690..890, past the outer one's right edge at 840, so only 150
        // of its 200 pixels remain.
        inner.AnchoredPosition = new Vector2(150, 0);
        inner.Element.AddComponent<RectMask>();

        var clips = w.Build().Where(c => c.Kind is DrawKind.PushClip or DrawKind.PopClip).Select(c => (c.Kind, c.Rect)).ToList();

        // Each pop names the rectangle to go back to, first the outer clip and then the whole
        // screen, so whoever draws the list needs no clip stack of its own.
        Assert.Equal(new[]
        {
            (DrawKind.PushClip, new RectF(440, 200, 400, 400)),
            (DrawKind.PushClip, new RectF(690, 300, 150, 200)),
            (DrawKind.PopClip, new RectF(440, 200, 400, 400)),
            (DrawKind.PopClip, new RectF(0, 0, 1280, 800)),
        }, clips);
    }

    [Fact]
    public void The_fingerprint_changes_with_any_visible_change_and_only_then()
    {
        var w = new World();
        var tile = w.Sprite("tile", TileSprite());
        var canvas = UiFactory.Canvas(w.Engine, "Canvas");
        var label = UiFactory.Text(canvas.Element, "timer", "0:01");

        ulong first = DrawListBuilder.Fingerprint(w.Build());
        // A second build of an unchanged scene must give the same value, or an idle screen would
        // look changed on every frame.
        Assert.Equal(first, DrawListBuilder.Fingerprint(w.Build()));

        // The changes add up, each applied on top of those before it. The move is exactly one
        // pixel (1/80 unit), and the last swaps in a texture of the same size, so the fingerprint
        // has to tell textures apart by more than their dimensions.
        var changes = new List<Action>
        {
            () => tile.Color = new Color4(0.7f, 0.85f, 0.7f, 1f),
            () => tile.Element.Position += new Vector3(1 / 80f, 0, 0),
            () => label.Text = "0:02",
            () => tile.Sprite = TileSprite(),
        };
        var seen = new HashSet<ulong> { first };
        foreach (var change in changes)
        {
            change();
            // Add returns false for a value already in the set, so each fingerprint must differ
            // from all the earlier ones, not just from the previous one.
            Assert.True(seen.Add(DrawListBuilder.Fingerprint(w.Build())));
        }
    }
}

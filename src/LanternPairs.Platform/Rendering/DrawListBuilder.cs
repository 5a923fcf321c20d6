/*
 * Flattens the engine's elements into one ordered command list and hashes that list to detect
 * change. Build empties the list and applies layout before any rectangle is read, then appends in
 * painting order, so what is appended later covers what came before. World items are gathered from
 * the scene and kept roots, sorted, and only then emitted, whereas canvases are emitted straight
 * from a recursive walk that hands the current clip down to children. No state is kept between
 * calls; everything passes through the list given in.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Platform.Rendering;

/// <summary>
/// Turns the current frame into a flat list of draw commands in screen pixels: first the
/// canvases with a negative sorting order (backgrounds), then the world (sprites and
/// particles through the main camera, by sorting order), then the other interface canvases
/// in their order, element by element down the hierarchy. The backend only
/// has to draw the list from first to last.
/// </summary>
public static class DrawListBuilder
{
    /// <summary>The colour the screen is cleared to: the main camera's background, black without a camera.</summary>
    public static Color4 ClearColor(Engine engine) => Camera.Main(engine)?.Background ?? Color4.Black;

    /// <summary>Replaces the contents of <paramref name="into"/> with the commands of the current frame.</summary>
    public static void Build(Engine engine, List<DrawCommand> into)
    {
        // The list is overwritten in place, so comparing two frames with DrawDamage.Find takes a
        // second list that holds the earlier commands.
        into.Clear();
        UiSystem.ApplyLayout(engine);
        var screen = new RectF(0, 0, engine.Screen.Width, engine.Screen.Height);
        var canvases = UiSystem.RootCanvases(engine);
        // A canvas with a negative sorting order lies behind the world: backgrounds.
        foreach (var canvas in canvases)
            if (canvas.SortingOrder < 0) DrawUi(canvas.Element, screen, into);
        BuildWorld(engine, into);
        foreach (var canvas in canvases)
            if (canvas.SortingOrder >= 0) DrawUi(canvas.Element, screen, into);
    }

    // ---- the world ----------------------------------------------------------------------------

    readonly record struct WorldItem(int Order, int Kind, long Sequence, Component Component);

    /// <summary>
    /// Without a main camera no world command is added, but the canvases still are. Collecting
    /// comes before sorting because sorting order ignores the hierarchy: a deep child can lie
    /// behind its parent. List.Sort is not stable, so the comparison ends with Sequence to keep
    /// items of equal order and kind from trading places between frames.
    /// </summary>
    static void BuildWorld(Engine engine, List<DrawCommand> into)
    {
        var camera = Camera.Main(engine);
        if (camera == null) return;
        var items = new List<WorldItem>();
        if (engine.CurrentScene != null)
            foreach (var root in engine.CurrentScene.Roots) CollectWorld(root, items);
        // Kept roots are walked even when there is no current scene, and the sort then mixes their
        // items with the scene's.
        foreach (var root in engine.KeptElements) CollectWorld(root, items);

        // Sprites and particles share one order; on a tie sprites go first, then creation order.
        items.Sort(static (a, b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind)
            : a.Sequence.CompareTo(b.Sequence));

        // Pixels per world unit, the inverse of the camera's figure: 0.01 units per pixel gives
        // 100.
        float ppu = 1f / camera.UnitsPerPixel;
        var screen = new RectF(0, 0, engine.Screen.Width, engine.Screen.Height);
        foreach (var item in items)
        {
            if (item.Component is SpriteRenderer sr) EmitSprite(sr, camera, ppu, screen, into);
            else if (item.Component is ParticleBurst burst) EmitParticles(burst, p => camera.WorldToScreen(new Vector3(p, 0f)), ppu, into);
        }
    }

    /// <summary>
    /// Walks the hierarchy depth first and adds an item for each sprite renderer and each active
    /// burst. An inactive element ends the walk for its whole subtree.
    /// </summary>
    static void CollectWorld(Element e, List<WorldItem> items)
    {
        if (!e.ActiveInHierarchy) return;
        // Only a root with a canvas is left out; a canvas further down does not stop this walk.
        if (e.Parent == null && e.Canvas != null) return; // interface layers are drawn after the world
        foreach (var c in e.Components)
        {
            // The second argument is the tie-breaker of the sort: with sprite and burst both at
            // order 5, kind 0 puts the sprite before the burst's kind 1.
            if (c is SpriteRenderer sr) items.Add(new WorldItem(sr.SortingOrder, 0, sr.Sequence, sr));
            else if (c is ParticleBurst pb && pb.IsActiveAndEnabled) items.Add(new WorldItem(pb.SortingOrder, 1, pb.Sequence, pb));
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) CollectWorld(children[i], items);
    }

    /// <summary>
    /// Adds at most one quad. Its size is the sprite's world size times the element's scale times
    /// pixels per unit: a 200 pixel wide source at 100 pixels per unit is 2 units, which at scale
    /// 1.5 and ppu 100 becomes 300 screen pixels.
    /// </summary>
    static void EmitSprite(SpriteRenderer sr, Camera camera, float ppu, RectF screen, List<DrawCommand> into)
    {
        var sprite = sr.Sprite;
        if (sprite == null || sr.Color.A <= 0f) return;
        var e = sr.Element;
        var scale = e.LossyScale;
        var world = sprite.WorldSize;
        float w = world.X * MathF.Abs(scale.X) * ppu;
        float h = world.Y * MathF.Abs(scale.Y) * ppu;
        // Written as a negated test so that NaN sizes are dropped along with zero ones.
        if (!(w > 0f && h > 0f)) return;

        // The element stands at the sprite's pivot; the quad is drawn about its centre.
        float rotation = e.Rotation;
        // With the pivot at the bottom middle (0.5, 0) and h = 100, the offset is (0, 50): the
        // centre lies 50 pixels above the element. A negative scale puts it on the opposite side.
        var offset = new Vector2((0.5f - sprite.Pivot.X) * w * MathF.Sign(scale.X == 0 ? 1 : scale.X),
                                 (0.5f - sprite.Pivot.Y) * h * MathF.Sign(scale.Y == 0 ? 1 : scale.Y));
        // The renderer's own offset is in the element's units and keeps the sign of the scale. It
        // is added before Rotate so that it turns with the element.
        offset += new Vector2(sr.Offset.X * scale.X, sr.Offset.Y * scale.Y) * ppu;
        var center = camera.WorldToScreen(e.Position) + Rotate(offset, rotation);

        // Half the diagonal reaches every corner at any rotation, so the screen test needs no
        // rotated corners: a 30 by 40 quad has radius 25. The test may keep a sprite that is just
        // off screen but does not drop a visible one.
        float radius = 0.5f * MathF.Sqrt(w * w + h * h);
        if (center.X + radius < screen.X || center.X - radius > screen.XMax || center.Y + radius < screen.Y || center.Y - radius > screen.YMax)
            return;

        into.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Texture = sprite.Texture,
            Source = sprite.Source,
            Center = center,
            Size = new Vector2(w, h),
            Rotation = rotation,
            Color = sr.Color,
        });
    }

    /// <summary>
    /// Serves both world and interface bursts; the caller supplies the mapping to screen pixels and
    /// the size factor. Quads follow the order of the particle list and are not tested against the
    /// screen.
    /// </summary>
    static void EmitParticles(ParticleBurst burst, Func<Vector2, Vector2> toScreen, float pixelsPerUnit, List<DrawCommand> into)
    {
        var particles = burst.Particles;
        if (particles.Count == 0) return;
        var sprite = burst.Sprite;
        // A particle's size is its width, and the height follows the source: 64 by 32 gives 0.5,
        // so size 20 draws 20 by 10. Without a sprite, or with a zero-width source, the particle
        // is square.
        float aspect = sprite == null || sprite.Source.Width == 0 ? 1f : sprite.Source.Height / (float)sprite.Source.Width;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var color = burst.ColorAt(p);
            float size = burst.SizeAt(p) * pixelsPerUnit;
            if (color.A <= 0f || !(size > 0f)) continue;
            into.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Texture = sprite?.Texture,
                Source = sprite?.Source ?? default,
                Center = toScreen(p.Position),
                Size = new Vector2(size, size * aspect),
                Color = color,
            });
        }
    }

    // ---- the interface ------------------------------------------------------------------------

    static void DrawUi(Element e, RectF clip, List<DrawCommand> into)
    {
        // An inactive element hides its whole subtree, and it returns before any clip is pushed,
        // so pushes and pops stay paired.
        if (!e.ActiveInHierarchy) return;
        var rect = e.Rect;
        bool pushed = false;
        // Kept because clip may be narrowed below, while the closing PopClip must carry the clip
        // that applied before.
        var outer = clip;
        if (rect != null)
        {
            var screenRect = rect.ScreenRect;
            // Only the element's own components are skipped when it is out of view. Its children
            // are still walked, since they may lie outside their parent's rectangle.
            if (Shows(screenRect, clip))
            {
                foreach (var c in e.Components)
                {
                    switch (c)
                    {
                        case Image image: EmitImage(image, rect, into); break;
                        case TextLabel label: EmitText(label, rect, screenRect, into); break;
                        // Interface particles already have screen pixel positions, and SizeAt
                        // includes the element's scale, so the position passes unchanged and the
                        // factor is 1.
                        case ParticleBurst burst when burst.IsActiveAndEnabled: EmitParticles(burst, static p => p, 1f, into); break;
                    }
                }
            }
            // The clip is pushed after the element's own graphics and before its children, so a
            // mask cuts its descendants but not its own image or text.
            if (e.GetComponent<RectMask>() is { Enabled: true })
            {
                // Only this call's copy of clip changes, so siblings still get the outer one.
                // Nested masks can only narrow the area.
                clip = clip.Intersect(screenRect);
                into.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = clip, Color = Color4.White });
                pushed = true;
            }
        }
        else if (e.GetComponent<ParticleBurst>() is { IsActiveAndEnabled: true } burst)
        {
            // An element without a rectangle has nothing to test against the clip, so its burst is
            // emitted regardless.
            EmitParticles(burst, static p => p, 1f, into);
        }

        var children = e.Children;
        for (int i = 0; i < children.Count; i++) DrawUi(children[i], clip, into);

        // For a 200 by 100 mask inside an 800 by 600 screen, PushClip carries the small rectangle
        // and this PopClip the full screen.
        if (pushed) into.Add(new DrawCommand { Kind = DrawKind.PopClip, Rect = outer, Color = Color4.White });
    }

    /// <summary>Whether any of the rectangle can be seen through the clip; merely touching its edge is not enough.</summary>
    static bool Shows(RectF r, RectF clip)
    {
        // An empty rectangle is judged by its centre, so a burst on a zero-size element still
        // shows while that point is inside the clip.
        if (r.Width <= 0f || r.Height <= 0f) return clip.Contains(r.Center);
        // The comparisons are strict: with a clip from 0 to 100, a rectangle starting at 100 is
        // hidden.
        return r.X < clip.XMax && r.XMax > clip.X && r.Y < clip.YMax && r.YMax > clip.Y;
    }

    /// <summary>Centre, size and rotation of an interface rectangle on the screen.</summary>
    static (Vector2 Center, Vector2 Size, float Rotation) Placement(RectTransform rect)
    {
        var e = rect.Element;
        var local = rect.LocalRect;
        // The middle of the local rectangle is transformed rather than taking the element's
        // position, because the rectangle need not be centred on that position.
        var c = e.TransformPoint(new Vector3(local.X + local.Width / 2f, local.Y + local.Height / 2f, 0f));
        var s = e.LossyScale;
        return (new Vector2(c.X, c.Y), new Vector2(local.Width * MathF.Abs(s.X), local.Height * MathF.Abs(s.Y)), e.Rotation);
    }

    /// <summary>
    /// Adds a single quad, or up to nine for a bordered sprite in the default mode. Without a
    /// sprite the rectangle is filled with the plain colour, whatever the scale mode.
    /// </summary>
    static void EmitImage(Image image, RectTransform rect, List<DrawCommand> into)
    {
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var (center, size, rotation) = Placement(rect);
        if (!(size.X > 0f && size.Y > 0f)) return;
        var sprite = image.ActiveSprite;
        if (sprite == null)
        {
            into.Add(Quad(null, default, center, size, rotation, color));
            return;
        }
        var src = sprite.Source;
        switch (image.ScaleMode)
        {
            case ImageScaleMode.Fit:
                {
                    // The smaller ratio keeps the whole picture inside: 200 by 100 in a 300 by 300
                    // rectangle gives k = 1.5 and a centred 300 by 150 quad.
                    float k = MathF.Min(size.X / src.Width, size.Y / src.Height);
                    into.Add(Quad(sprite.Texture, src, center, new Vector2(src.Width * k, src.Height * k), rotation, color));
                    break;
                }
            case ImageScaleMode.Cover:
                into.Add(Quad(sprite.Texture, CoverSource(src, size), center, size, rotation, color));
                break;
            default:
                if (sprite.Border == Vector4.Zero)
                    into.Add(Quad(sprite.Texture, src, center, size, rotation, color));
                else
                    EmitNineSlice(sprite, rect.Element.LossyScale, center, size, rotation, color, into);
                break;
        }
    }

    /// <summary>The middle part of the source with the rectangle's aspect: the picture fills the rectangle, the rest is cut.</summary>
    internal static RectI CoverSource(RectI src, Vector2 size)
    {
        // The larger ratio leaves no gap: a 200 by 100 source for a 100 by 100 rectangle gives k =
        // 1, so the middle 100 by 100 is taken, starting 50 pixels in.
        float k = MathF.Max(size.X / src.Width, size.Y / src.Height);
        // The clamp keeps at least one source pixel for very thin rectangles and stops rounding
        // from reaching past the source.
        int w = Math.Clamp((int)MathF.Round(size.X / k), 1, src.Width);
        int h = Math.Clamp((int)MathF.Round(size.Y / k), 1, src.Height);
        return new RectI(src.X + (src.Width - w) / 2, src.Y + (src.Height - h) / 2, w, h);
    }

    /// <summary>
    /// Up to nine quads: the corners keep their pixel size (times the interface scale), the
    /// edges stretch one way and the middle both. Borders wider than the rectangle shrink
    /// together so they still meet.
    /// </summary>
    static void EmitNineSlice(Sprite sprite, Vector3 scale, Vector2 center, Vector2 size, float rotation, Color4 color, List<DrawCommand> into)
    {
        var src = sprite.Source;
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        int bl = Math.Clamp((int)MathF.Round(b.X), 0, src.Width);
        // The left border is served first and the right gets at most what remains: in a 10 pixel
        // wide source, borders of 6 and 8 become 6 and 4. Bottom and top do the same, so source
        // columns and rows cannot overlap.
        int br = Math.Clamp((int)MathF.Round(b.Z), 0, src.Width - bl);
        int bb = Math.Clamp((int)MathF.Round(b.Y), 0, src.Height);
        int bt = Math.Clamp((int)MathF.Round(b.W), 0, src.Height - bb);

        float kx = MathF.Abs(scale.X), ky = MathF.Abs(scale.Y);
        float left = bl * kx, right = br * kx, bottom = bb * ky, top = bt * ky;
        if (left + right > size.X && left + right > 0f)
        {
            // Left 30 and right 10 in a width of 20 give f = 0.5, so they become 15 and 5 and the
            // middle column has no width left.
            float f = size.X / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > size.Y && bottom + top > 0f)
        {
            float f = size.Y / (bottom + top);
            bottom *= f;
            top *= f;
        }

        // Screen edges relative to the centre, bottom to top; source edges top to bottom.
        Span<float> xs = [-size.X / 2f, -size.X / 2f + left, size.X / 2f - right, size.X / 2f];
        Span<float> ys = [-size.Y / 2f, -size.Y / 2f + bottom, size.Y / 2f - top, size.Y / 2f];
        Span<int> sx = [src.X, src.X + bl, src.X + src.Width - br, src.X + src.Width];
        // Source y grows downward, so the first entry is the picture's lower edge and the values
        // fall while ys rises. Row 0 thus pairs bottom with bottom, and each row's source starts
        // at sy[row + 1].
        Span<int> sy = [src.Y + src.Height, src.Y + src.Height - bb, src.Y + bt, src.Y];

        for (int row = 0; row < 3; row++)
        {
            float h = ys[row + 1] - ys[row];
            int sh = sy[row] - sy[row + 1];
            // Rows and columns without extent are skipped, as with a border of 0 or a middle
            // squeezed out by the shrinking above.
            if (h <= 0f || sh <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col];
                int sw = sx[col + 1] - sx[col];
                if (w <= 0f || sw <= 0) continue;
                // The middle of the cell relative to the image's centre. Turning it about that
                // centre, with the same rotation on each quad, keeps the pieces joined when the
                // image is rotated.
                var local = new Vector2((xs[col] + xs[col + 1]) / 2f, (ys[row] + ys[row + 1]) / 2f);
                var source = new RectI(sx[col], sy[row + 1], sw, sh);
                into.Add(Quad(sprite.Texture, source, center + Rotate(local, rotation), new Vector2(w, h), rotation, color));
            }
        }
    }

    /// <summary>
    /// The font size follows the vertical scale only: size 24 at scale 1.5 becomes 36 pixels. Line
    /// breaking and shrinking are not worked out here; their settings travel with the command.
    /// </summary>
    static void EmitText(TextLabel label, RectTransform rect, RectF screenRect, List<DrawCommand> into)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f) return;
        var (center, size, rotation) = Placement(rect);
        into.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = label.Text,
            FontSize = label.FontSize * MathF.Abs(rect.Element.LossyScale.Y),
            Bold = label.Bold,
            Alignment = label.Alignment,
            Wrap = label.Wrap,
            ShrinkToFit = label.ShrinkToFit,
            Color = label.Color,
            Center = center,
            Size = size,
            Rotation = rotation,
            Rect = screenRect,
        });
    }

    static DrawCommand Quad(Texture? texture, RectI source, Vector2 center, Vector2 size, float rotation, Color4 color) => new()
    {
        Kind = DrawKind.Quad,
        Texture = texture,
        Source = source,
        Center = center,
        Size = size,
        Rotation = rotation,
        Color = color,
    };

    /// <summary>
    /// Counter-clockwise with y pointing up: (10, 0) turned by 90 degrees becomes (0, 10).
    /// </summary>
    static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    // ---- change detection ---------------------------------------------------------------------

    /// <summary>
    /// A 64-bit hash over every field of every command (textures by identity), so the backend
    /// can skip drawing a frame that looks exactly like the last one.
    /// </summary>
    public static ulong Fingerprint(List<DrawCommand> commands)
    {
        var h = new Fnv();
        h.Add(commands.Count);
        // Reads the commands by reference to avoid copying a large struct each time; the list must
        // not be resized during the loop. A field added to DrawCommand has to be hashed here and
        // compared in DrawDamage.Same, or its changes go unnoticed.
        foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands))
        {
            h.Add((int)c.Kind);
            h.Add(c.Texture == null ? 0 : RuntimeHelpers.GetHashCode(c.Texture));
            h.Add(c.Source.X); h.Add(c.Source.Y); h.Add(c.Source.Width); h.Add(c.Source.Height);
            h.Add(c.Center.X); h.Add(c.Center.Y); h.Add(c.Size.X); h.Add(c.Size.Y);
            h.Add(c.Rotation);
            h.Add(c.Color.R); h.Add(c.Color.G); h.Add(c.Color.B); h.Add(c.Color.A);
            // String hash codes differ from one run of the program to the next, so a fingerprint
            // is only comparable within the same process.
            h.Add(c.Text == null ? -1 : c.Text.GetHashCode());
            h.Add(c.FontSize);
            // The flags take bits 0 to 2 and the alignment starts at bit 3, so they do not
            // overlap: bold and wrap with alignment value 1 give 3 + 8 = 11.
            h.Add((c.Bold ? 1 : 0) | (c.Wrap ? 2 : 0) | (c.ShrinkToFit ? 4 : 0) | ((int)c.Alignment << 3));
            h.Add(c.Rect.X); h.Add(c.Rect.Y); h.Add(c.Rect.Width); h.Add(c.Rect.Height);
        }
        return h.Value;
    }

    /// <summary>The fingerprint of the commands together with the clear colour.</summary>
    public static ulong Fingerprint(List<DrawCommand> commands, Color4 clearColor)
    {
        // Hashing goes on from the commands' result, so a changed background alone gives a new
        // value even if the list is the same.
        var h = new Fnv { Value = Fingerprint(commands) };
        h.Add(clearColor.R); h.Add(clearColor.G); h.Add(clearColor.B); h.Add(clearColor.A);
        return h.Value;
    }

    /// <summary>
    /// FNV-1a in 64 bits: each byte is mixed in by xor and then spread by a multiplication that
    /// wraps around. The result depends on order, so two commands that swap places change it.
    /// </summary>
    struct Fnv
    {
        public ulong Value;

        /// <summary>
        /// Use new Fnv() rather than default, which skips this constructor and starts at 0, where
        /// leading zero bytes would leave no trace.
        /// </summary>
        public Fnv() => Value = 14695981039346656037UL;

        public void Add(int v)
        {
            uint u = (uint)v;
            for (int i = 0; i < 4; i++)
            {
                Value ^= (byte)(u >> (8 * i));
                Value *= 1099511628211UL;
            }
        }

        /// <summary>
        /// Hashes the exact bits, so 0 and -0 count as different here although DrawDamage.Same
        /// finds them equal.
        /// </summary>
        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Draws a frame's draw list in one sprite batch (broken only where a clip starts or ends):
/// pictures and solid quads (from a 1×1 white texture) with premultiplied alpha and linear
/// filtering, text through <see cref="FontRenderer"/>. The list is in screen pixels with the
/// origin at the bottom left; the target has it at the top left, so y is flipped here.
/// Only the part where the list differs from the last frame's is drawn again (<see cref="DrawDamage"/>),
/// into the back buffer itself where the swap leaves it as it was (software GL), else into an
/// offscreen picture that is then copied to the back buffer.
/// </summary>
internal sealed class Renderer : IDisposable
{
    static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    readonly GraphicsDevice _device;
    readonly SpriteBatch _batch;
    readonly Texture2D _white;
    readonly TextureStore _textures;
    readonly WindowSizedBackground _background;
    readonly FontRenderer _fonts;
    readonly Func<DrawCommand, Ui.RectF> _textBounds;
    readonly List<DrawCommand> _previous = new(1024);
    // The parts of this frame's damage, when it lies apart (scissor boxes); empty when it is one box.
    readonly List<Rectangle> _parts = new(DrawDamage.MaxParts);
    RenderTarget2D? _frame;
    // Whether the kept frame holds the last picture drawn (not so after a frame drawn straight to the back buffer).
    bool _frameHolds;
    // Whether the back buffer holds the last picture drawn, and for which size.
    bool _backHolds;
    (int W, int H) _backSize;
    // Frames still to be drawn whole after the size changed (see WholeFramesAfterResize).
    int _wholeFramesLeft;
    Color4 _previousClear;
    // What the last frame drew (top-left origin), and the commands that made it redraw: kept only
    // while frames are described for measuring.
    List<DrawCommand>? _changed;
    Rectangle _drawn;
    bool _drewParts;

    public Renderer(GraphicsDevice device, Engine engine)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData([Color.White]);
        _textures = new TextureStore(device, engine.Log);
        _background = new WindowSizedBackground(device);
        _fonts = new FontRenderer(engine.Resources, engine.Log);
        // Screens that set labels in one size, or cut a text to its box, ask the font through this.
        if (_fonts.HasFont) engine.SetService<Ui.ITextFit>(new MeasuredTextFit(_fonts));
        _textBounds = _fonts.Bounds;
        // A reset device may have dropped the kept frame's pixels: the next frame draws it all.
        _device.DeviceReset += (_, _) => { _frame?.Dispose(); _frame = null; _backHolds = false; _background.Drop(); };
    }

    /// <summary>Counts picture uploads and releases.</summary>
    public long PictureChanges => _textures.Changes + _background.Changes;

    /// <summary>A new scene starts; see <see cref="ReleaseUnusedPictures"/>.</summary>
    public void NewScene() => _textures.NewScene();

    /// <summary>Frees the pictures the current scene has not drawn.</summary>
    public int ReleaseUnusedPictures()
    {
        if (_background.Picture is { } shown && !_textures.SeenThisScene(shown))
        {
            _background.Drop();
            TextureStore.Forget(shown);
        }
        return _textures.ReleaseUnused();
    }

    /// <summary>
    /// Waits until the window-sized copy of the background is made and has the next frame drawn
    /// whole, so that it shows the picture as it rests (for the picture bench).
    /// </summary>
    internal void SettlePictures(List<DrawCommand> commands, int width, int height)
    {
        if (commands.Count > 0 && WindowBackground(commands[0], width, height) is { } placement)
        {
            for (int i = 0; i < 2000 && _background.CopyFor(placement, out bool made) == null; i++) Thread.Sleep(5);
            if (_background.Made == placement) _textures.Free(placement.Texture);
        }
        _textures.Settle(commands);
        _previous.Clear();
    }

    /// <summary>
    /// Seconds until a frame should be drawn for the pictures' sake even if nothing else changed:
    /// 0 when a picture's copy at its drawn size is ready to be shown; infinity when none is due.
    /// </summary>
    public double SecondsToPictureWork => _textures.SecondsToWork();

    /// <summary>The level the upload of a picture starts from, for tests.</summary>
    internal int HeldLevel(Rendering.Texture texture) => _textures.HeldLevel(texture);

    /// <summary>The background copy in use, for tests.</summary>
    internal WindowSizedBackground.Placement? BackgroundCopy => _background.Made;

    /// <summary>How much the last frame drew again: everything, a part, or nothing (for tests and benchmarks).</summary>
    public Damage LastDamage { get; private set; }

    /// <summary>Keeps what each frame redraws and why, for <see cref="DescribeLastFrame"/> (measuring only).</summary>
    public bool DescribesFrames
    {
        get => _changed != null;
        set => _changed = value ? new List<DrawCommand>() : null;
    }

    /// <summary>
    /// The last frame's redrawn boxes ("all", nothing, or "x y w h" parts with the top-left origin,
    /// ";" between them), their pixels, and the commands that differed from the frame before,
    /// with no commas (a cell of the frame-stats file).
    /// </summary>
    public (string Drawn, long Pixels, string Changes) DescribeLastFrame(int width, int height)
    {
        var inv = CultureInfo.InvariantCulture;
        var drawn = new StringBuilder();
        long pixels = 0;
        if (_drawn.Width > 0 && _drawn.Height > 0)
        {
            if (_drawn == new Rectangle(0, 0, width, height)) drawn.Append("all");
            else
            {
                foreach (var r in _drewParts ? _parts : [_drawn])
                {
                    if (drawn.Length > 0) drawn.Append(';');
                    drawn.Append(inv, $"{r.X} {r.Y} {r.Width} {r.Height}");
                }
            }
            pixels = _drewParts ? _parts.Sum(r => (long)r.Width * r.Height) : (long)_drawn.Width * _drawn.Height;
        }
        var changes = new StringBuilder();
        foreach (var c in _changed ?? [])
        {
            if (changes.Length > 0) changes.Append(';');
            if (c.Kind == DrawKind.Text) changes.Append(inv, $"text '{c.Text?.Replace(',', ' ')}'");
            else if (c.Kind != DrawKind.Quad) changes.Append(c.Kind.ToString().ToLowerInvariant());
            else if (c.Texture == null) changes.Append("solid");
            else changes.Append(inv, $"quad {c.Source.Width}x{c.Source.Height}+{c.Source.X}+{c.Source.Y} #{RuntimeHelpers.GetHashCode(c.Texture) % 10000}");
            var b = DrawDamage.Bounds(c, _textBounds);
            changes.Append(inv, $" {b.X:0.#} {height - b.YMax:0.#} {b.Width:0.#} {b.Height:0.#} a{c.Color.A:0.###}");
            if (c.Rotation != 0f) changes.Append(inv, $" rot {c.Rotation:0.##}");
            if (c.Color.R < 1f || c.Color.G < 1f || c.Color.B < 1f) changes.Append(inv, $" tint {c.Color.R:0.###}/{c.Color.G:0.###}/{c.Color.B:0.###}");
        }
        return (drawn.ToString(), pixels, changes.ToString());
    }

    /// <summary>
    /// Draws the frame. Where <paramref name="backBufferKept"/> (software GL on X11, whose swap
    /// copies the back buffer out and leaves it as it was) the back buffer itself keeps the last
    /// picture: only the changed part is drawn into it, and with <paramref name="regionPresent"/>
    /// its rectangle (origin top left) is returned, empty when nothing changed, for the caller to
    /// show just that. Elsewhere the frame is kept offscreen and copied to the back buffer. Null
    /// means: swap the whole frame.
    /// </summary>
    public Rectangle? Draw(List<DrawCommand> commands, Color4 clear, int width, int height, bool backBufferKept = false, bool regionPresent = false)
    {
        bool relevelled = _textures.PrefetchAll(commands);
        // Drawn into the kept back buffer, a part costs less than the whole however large it is;
        // drawn offscreen, a large part would cost the whole and a copy besides.
        float maxShare = backBufferKept ? 1f : DrawDamage.MaxPartialShare;
        _changed?.Clear();
        var damage = _previous.Count == 0 || clear != _previousClear || relevelled ? Damage.All : DrawDamage.Find(_previous, commands, width, height, _textBounds, maxShare, _changed);
        LastDamage = damage;
        var full = new Rectangle(0, 0, width, height);
        var area = damage.Everything ? full : damage.IsNone ? Rectangle.Empty : ToScissor(damage.Area, width, height);
        _parts.Clear();
        if (!damage.Everything && damage.Parts != null)
            foreach (var part in damage.Parts) _parts.Add(ToScissor(part, width, height));
        PresentParts = null;
        _previous.Clear();
        _previous.AddRange(commands);
        _previousClear = clear;

        if (backBufferKept) return DrawIntoBackBuffer(commands, clear, width, height, area, regionPresent);
        _backHolds = false;
        _wholeFramesLeft = WholeFramesAfterResize;

        // While much of the picture changes (a deal-in, a scene fading in) the kept frame would
        // only cost a second full-screen pass: the frame goes straight into the back buffer and
        // is swapped whole. Once the changes are small again the kept frame is drawn whole.
        if (damage.Everything || (long)area.Width * area.Height * 2 >= (long)width * height)
        {
            _device.SetRenderTarget(null);
            _device.Viewport = new Viewport(0, 0, width, height);
            DrawList(commands, clear, width, height, full);
            _frameHolds = false;
            _drawn = full;
            _drewParts = false;
            return null;
        }

        bool rebuild = _frame == null || _frame.Width != width || _frame.Height != height || _frame.IsDisposed || !_frameHolds;
        if (_frame == null || _frame.Width != width || _frame.Height != height || _frame.IsDisposed)
        {
            _frame?.Dispose();
            _frame = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        var drawn = rebuild ? full : area;
        _drawn = drawn;
        if (drawn.Width > 0 && drawn.Height > 0)
        {
            _device.SetRenderTarget(_frame);
            _device.Viewport = new Viewport(0, 0, width, height);
            DrawParts(commands, clear, width, height, drawn, !rebuild);
        }
        _frameHolds = true;

        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, width, height);
        _device.ScissorRectangle = full;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Clipped);
        _batch.Draw(_frame, Vector2.Zero, Color.White);
        _batch.End();
        return null;
    }

    /// <summary>
    /// The driver gives the back buffer its new size when it next looks at the window, which can
    /// be a frame after the toolkit reports the new size: the frame drawn in between is lost with
    /// the old buffer (seen as a stale, half-drawn window after a resize). So after a change of
    /// size, or a frame that went out another way, a few frames are drawn whole.
    /// </summary>
    const int WholeFramesAfterResize = 3;

    /// <summary>
    /// The back buffer holds the last frame: only <paramref name="area"/> is drawn again, in one
    /// pass, with no offscreen copy to keep in memory or to copy over. A back buffer of another
    /// size, or one that a frame elsewhere left behind, is drawn whole.
    /// </summary>
    Rectangle? DrawIntoBackBuffer(List<DrawCommand> commands, Color4 clear, int width, int height, Rectangle area, bool regionPresent)
    {
        var full = new Rectangle(0, 0, width, height);
        if (_backSize != (width, height)) _wholeFramesLeft = WholeFramesAfterResize;
        bool holds = _backHolds && _wholeFramesLeft == 0;
        if (_wholeFramesLeft > 0) _wholeFramesLeft--;
        var drawn = holds ? area : full;
        _drawn = drawn;
        if (_frame != null)
        {
            _frame.Dispose();
            _frame = null;
            _frameHolds = false;
        }
        if (drawn.Width > 0 && drawn.Height > 0)
        {
            _device.SetRenderTarget(null);
            _device.Viewport = new Viewport(0, 0, width, height);
            DrawParts(commands, clear, width, height, drawn, holds);
        }
        _backHolds = true;
        _backSize = (width, height);
        if (!regionPresent || drawn == full) return null;
        if (holds && _parts.Count > 1) PresentParts = _parts;
        return drawn;
    }

    /// <summary>Copies the whole kept frame to the back buffer: a full swap after a partial draw then shows all of it. Where the back buffer keeps the frame itself there is none, and nothing to copy.</summary>
    public void CopyWhole(int width, int height)
    {
        if (_frame == null || _frame.IsDisposed || !_frameHolds) return;
        _device.SetRenderTarget(null);
        _device.Viewport = new Viewport(0, 0, width, height);
        _device.ScissorRectangle = new Rectangle(0, 0, width, height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Clipped);
        _batch.Draw(_frame, Vector2.Zero, Color.White);
        _batch.End();
    }

    /// <summary>
    /// The parts of the last frame's region to show, when its damage lay apart; none when the
    /// region is to be shown whole.
    /// </summary>
    public IReadOnlyList<Rectangle>? PresentParts { get; private set; }

    /// <summary>Draws <paramref name="area"/>, or where <paramref name="inParts"/> the damage's separate parts inside it.</summary>
    void DrawParts(List<DrawCommand> commands, Color4 clear, int width, int height, Rectangle area, bool inParts)
    {
        _drewParts = inParts && _parts.Count >= 2;
        if (!_drewParts)
        {
            DrawList(commands, clear, width, height, area);
            return;
        }
        foreach (var part in _parts)
            if (part.Width > 0 && part.Height > 0) DrawList(commands, clear, width, height, part);
    }

    /// <summary>Draws the list, keeping every pixel inside <paramref name="area"/> (top-left origin).</summary>
    void DrawList(List<DrawCommand> commands, Color4 clear, int width, int height, Rectangle area)
    {
        // A partial redraw leaves out what cannot touch the area: the scissor would drop its
        // pixels anyway, but with software GL every quad still costs setting up.
        bool partial = area.Width < width || area.Height < height;
        var keep = new Ui.RectF(area.X, height - area.Bottom, area.Width, area.Height);

        _device.ScissorRectangle = area;
        int first = 0;
        if (commands.Count > 0 && WindowBackground(commands[0], width, height) is { } placement && DrawBackground(placement, clear, width, height))
        {
            first = 1;
        }
        else if (commands.Count > 0 && CoversOpaque(commands[0], keep))
        {
            // An opaque background over the whole area hides the ground: it alone is drawn
            // first, without blending, which software GL does in a fraction of the time.
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
            DrawQuad(commands[0], height);
            _batch.End();
            first = 1;
        }
        else
        {
            // The ground first, opaque, over the whole area (a clear would ignore the scissor on some drivers).
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Clipped);
            _batch.Draw(_white, new Rectangle(0, 0, width, height), ToXna(clear.WithAlpha(1f)));
            _batch.End();
        }

        Begin(area);
        for (int i = first; i < commands.Count; i++)
        {
            var cmd = commands[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    if (partial && !DrawDamage.Bounds(cmd, _textBounds).Overlaps(keep)) break;
                    DrawQuad(cmd, height);
                    break;
                case DrawKind.Text:
                    if (partial && !_fonts.Bounds(cmd).Overlaps(keep)) break;
                    _fonts.Draw(_batch, cmd, height, ToXna(cmd.Color));
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    _batch.End();
                    Begin(Rectangle.Intersect(ToScissor(cmd.Rect, width, height), area));
                    break;
            }
        }
        _batch.End();
    }

    /// <summary>
    /// Where <paramref name="cmd"/> lays an untinted, unturned, unmirrored opaque picture over the
    /// whole window: such a picture is drawn from a copy of the window's size. None otherwise.
    /// </summary>
    WindowSizedBackground.Placement? WindowBackground(in DrawCommand cmd, int width, int height)
    {
        if (cmd.Size.X <= 0f || cmd.Size.Y <= 0f || cmd.Source.Width <= 0 || cmd.Source.Height <= 0) return null;
        if (!CoversOpaque(cmd, new Ui.RectF(0, 0, width, height))) return null;
        return new WindowSizedBackground.Placement(cmd.Texture!, cmd.Source, cmd.Center, cmd.Size, width, height);
    }

    /// <summary>
    /// Draws the window's background from its copy of the window's size, 1:1 and unfiltered; once
    /// that copy is in use the picture it was made from is freed. Just after a resize, while the
    /// new copy is made, the last one is stretched to where the picture lies now. False when
    /// neither copy is there (the picture itself is then drawn).
    /// </summary>
    bool DrawBackground(WindowSizedBackground.Placement placement, Color4 clear, int width, int height)
    {
        var copy = _background.CopyFor(placement, out bool made);
        if (made) _textures.Free(placement.Texture);
        if (copy != null)
        {
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Clipped);
            _batch.Draw(copy, Vector2.Zero, Color.White);
            _batch.End();
            return true;
        }
        if (!TextureStore.IsFreed(placement.Texture) || _background.Stale(placement) is not { } stale) return false;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
        // The last copy may not reach every edge of the new window: the ground shows there meanwhile.
        _batch.Draw(_white, new Rectangle(0, 0, width, height), ToXna(clear.WithAlpha(1f)));
        _batch.Draw(stale.Copy, stale.TopLeft, null, Color.White, 0f, Vector2.Zero, stale.Scale, SpriteEffects.None, 0f);
        _batch.End();
        return true;
    }

    /// <summary>An untinted, unturned picture whose every texel is opaque and which covers <paramref name="keep"/> whole.</summary>
    bool CoversOpaque(in DrawCommand cmd, Ui.RectF keep)
    {
        if (cmd.Kind != DrawKind.Quad || cmd.Texture == null || cmd.Rotation != 0f) return false;
        if (cmd.Color.R < 1f || cmd.Color.G < 1f || cmd.Color.B < 1f || cmd.Color.A < 1f) return false;
        if (!_textures.IsOpaque(cmd.Texture)) return false;
        var b = DrawDamage.Bounds(cmd, _textBounds);
        return b.X <= keep.X && b.Y <= keep.Y && b.XMax >= keep.XMax && b.YMax >= keep.YMax;
    }

    void Begin(Rectangle scissor)
    {
        _device.ScissorRectangle = scissor;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Clipped);
    }

    void DrawQuad(in DrawCommand cmd, int screenHeight)
    {
        if (cmd.Color.A <= 0f || cmd.Size.X == 0f || cmd.Size.Y == 0f) return;
        Texture2D texture;
        Rectangle source;
        if (cmd.Texture == null)
        {
            texture = _white;
            source = new Rectangle(0, 0, 1, 1);
        }
        else
        {
            var t = _textures.Get(cmd.Texture);
            if (t == null) return;
            texture = t;
            // A picture uploaded from a coarser level: its source in that level's texels.
            int level = _textures.HeldLevel(cmd.Texture);
            source = level == 0
                ? new Rectangle(cmd.Source.X, cmd.Source.Y, cmd.Source.Width, cmd.Source.Height)
                : new Rectangle(cmd.Source.X >> level, cmd.Source.Y >> level, Math.Max(1, cmd.Source.Width >> level), Math.Max(1, cmd.Source.Height >> level));
            if (source.Width <= 0 || source.Height <= 0) return;
        }
        var effects = SpriteEffects.None;
        if (cmd.Size.X < 0f) effects |= SpriteEffects.FlipHorizontally;
        if (cmd.Size.Y < 0f) effects |= SpriteEffects.FlipVertically;
        var scale = new Vector2(MathF.Abs(cmd.Size.X) / source.Width, MathF.Abs(cmd.Size.Y) / source.Height);
        var at = new Vector2(cmd.Center.X, screenHeight - cmd.Center.Y);
        // Counter-clockwise with y up is clockwise-negative with y down.
        float radians = -cmd.Rotation * (MathF.PI / 180f);
        var origin = new Vector2(source.Width / 2f, source.Height / 2f);
        _batch.Draw(texture, at, source, ToXna(cmd.Color), radians, origin, scale, effects, 0f);
    }

    /// <summary>A clip rectangle (origin bottom left) as a scissor box (origin top left), kept on the screen.</summary>
    internal static Rectangle ToScissor(Ui.RectF r, int width, int height)
    {
        int x0 = Math.Clamp((int)MathF.Floor(r.X), 0, width);
        int x1 = Math.Clamp((int)MathF.Ceiling(r.XMax), 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(height - r.YMax), 0, height);
        int y1 = Math.Clamp((int)MathF.Ceiling(height - r.Y), 0, height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The batch blends premultiplied colours: the tint is premultiplied too.</summary>
    internal static Color ToXna(Color4 c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        _frame?.Dispose();
        _background.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}

using System.Numerics;
using LanternPairs.Platform.Rendering;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = LanternPairs.Platform.Rendering.Texture;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// The picture that covers the whole window, made once for the window's size on a worker and
/// then copied 1:1, texel for pixel. With software GL a full-window picture filtered every frame
/// is the costliest pass of a frame; a copy without filtering is much cheaper, and a copy of the
/// window's size holds fewer texels than the picture it was made from, which is then freed.
/// The copy holds what the linear filter would have given at each pixel, so it looks the same.
/// </summary>
internal sealed class WindowSizedBackground(GraphicsDevice device) : IDisposable
{
    /// <summary>Where a picture covers the window: the picture, its part, its quad (origin bottom left) and the window's size.</summary>
    internal readonly record struct Placement(EngineTexture Texture, RectI Source, Vector2 Center, Vector2 Size, int Width, int Height)
    {
        /// <summary>The quad's left and top edges in the target (origin top left).</summary>
        public Vector2 TopLeft => new(Center.X - Size.X / 2f, Height - Center.Y - Size.Y / 2f);
    }

    Texture2D? _copy;
    Placement _made;
    Task<byte[]>? _job;
    Placement _asked;

    /// <summary>Counts copies made and dropped: memory is worth compacting after one.</summary>
    public long Changes { get; private set; }

    /// <summary>The placement of the copy in use, if any (for tests).</summary>
    internal Placement? Made => _copy != null ? _made : null;

    /// <summary>
    /// The copy for <paramref name="placement"/>, or none yet: then one is started on a worker,
    /// unless it runs already. <paramref name="made"/> is raised when this call put a new copy in use.
    /// </summary>
    public Texture2D? CopyFor(Placement placement, out bool made)
    {
        made = false;
        if (_copy != null && !_copy.IsDisposed && _made == placement) return _copy;
        // One copy is made at a time: while a window is dragged to a new size, only the last size counts.
        if (_job is { IsCompleted: false }) return null;
        if (_job == null || _asked != placement)
        {
            _asked = placement;
            var p = placement;
            _job = Task.Run(() => Make(p));
            return null;
        }
        byte[] pixels;
        try
        {
            pixels = _job.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            // A picture that cannot be read again is drawn the way it always was.
            return null;
        }
        _job = null;
        if (_copy == null || _copy.IsDisposed || _copy.Width != placement.Width || _copy.Height != placement.Height)
        {
            _copy?.Dispose();
            _copy = new Texture2D(device, placement.Width, placement.Height, false, SurfaceFormat.Color);
        }
        _copy.SetData(pixels);
        _made = placement;
        made = true;
        Changes++;
        return _copy;
    }

    /// <summary>
    /// The copy made for another placement of the same picture (the window was just resized),
    /// and where to draw it so that it lies where the picture lies now; none when there is none.
    /// </summary>
    public (Texture2D Copy, Vector2 TopLeft, Vector2 Scale)? Stale(Placement now)
    {
        if (_copy == null || _copy.IsDisposed || !ReferenceEquals(_made.Texture, now.Texture) || _made.Source != now.Source) return null;
        if (_made.Size.X == 0f || _made.Size.Y == 0f) return null;
        var (at, scale) = Remap(_made, now);
        return (_copy, at, scale);
    }

    /// <summary>
    /// Where a copy made for <paramref name="made"/> is drawn (its top left and its scale) so that
    /// each point of the picture in it lies where <paramref name="now"/> puts that point.
    /// </summary>
    internal static (Vector2 TopLeft, Vector2 Scale) Remap(Placement made, Placement now)
    {
        var scale = new Vector2(now.Size.X / made.Size.X, now.Size.Y / made.Size.Y);
        return (now.TopLeft - made.TopLeft * scale, scale);
    }

    /// <summary>Drops the copy and any copy being made (the picture is no longer drawn, or the device lost it).</summary>
    public void Drop()
    {
        if (_copy != null) Changes++;
        _copy?.Dispose();
        _copy = null;
        _job = null;
    }

    /// <summary>The picture the copy was made from, if one is in use.</summary>
    public EngineTexture? Picture => _copy != null ? _made.Texture : null;

    static byte[] Make(Placement p)
    {
        var picture = PictureDecoder.Decode(p.Texture, mipmaps: false);
        return Resample(picture.Levels[0], picture.Width, picture.Height, p);
    }

    /// <summary>
    /// The window's pixels of the picture drawn at <paramref name="p"/> with linear filtering and
    /// its edges clamped, as the graphics card samples it: at each pixel's centre, between the
    /// four nearest texel centres, the weights in 256ths. Premultiplied RGBA in, the same out.
    /// </summary>
    internal static byte[] Resample(byte[] src, int texW, int texH, Placement p)
    {
        int w = p.Width, h = p.Height;
        var dst = new byte[(long)w * h * 4];
        var topLeft = p.TopLeft;
        double sx = p.Source.Width / (double)p.Size.X, sy = p.Source.Height / (double)p.Size.Y;
        var across = Taps(w, topLeft.X, sx, p.Source.X, texW);
        var down = Taps(h, topLeft.Y, sy, p.Source.Y, texH);
        Parallel.For(0, h, y =>
        {
            var (y0, y1, wy) = down[y];
            int r0 = y0 * texW * 4, r1 = y1 * texW * 4;
            int o = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                var (x0, x1, wx) = across[x];
                int a = r0 + x0 * 4, b = r0 + x1 * 4, c = r1 + x0 * 4, d = r1 + x1 * 4;
                for (int k = 0; k < 4; k++)
                {
                    int top = src[a + k] * (256 - wx) + src[b + k] * wx;
                    int bottom = src[c + k] * (256 - wx) + src[d + k] * wx;
                    dst[o + k] = (byte)((top * (256 - wy) + bottom * wy + 32768) >> 16);
                }
                o += 4;
            }
        });
        return dst;
    }

    /// <summary>For each of <paramref name="count"/> pixels, the two texels it falls between and the second's weight in 256ths.</summary>
    static (int First, int Second, int Weight)[] Taps(int count, float start, double texelsPerPixel, int sourceStart, int texSize)
    {
        var taps = new (int, int, int)[count];
        for (int i = 0; i < count; i++)
        {
            double at = sourceStart + (i + 0.5 - start) * texelsPerPixel - 0.5;
            double floor = Math.Floor(at);
            int weight = (int)((at - floor) * 256.0);
            int first = (int)floor;
            taps[i] = (Math.Clamp(first, 0, texSize - 1), Math.Clamp(first + 1, 0, texSize - 1), weight);
        }
        return taps;
    }

    public void Dispose() => Drop();
}

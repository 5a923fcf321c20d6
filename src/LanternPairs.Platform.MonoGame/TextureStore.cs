using LanternPairs.Platform.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = LanternPairs.Platform.Rendering.Texture;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Uploads the engine's pictures on first use: decoded from PNG (or JPEG) bytes with alpha
/// premultiplied, so linear filtering never darkens soft edges, and with a full mipmap chain,
/// so a tile face drawn at a fifth of its size stays smooth instead of shimmering.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    // Marks a picture that failed once, so it is not decoded (and logged) again every frame.
    static readonly object Broken = new();

    readonly GraphicsDevice _device;
    readonly Log _log;
    readonly List<Texture2D> _owned = new();

    public TextureStore(GraphicsDevice device, Log log)
    {
        _device = device;
        _log = log;
    }

    public int Uploaded => _owned.Count;

    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.BackendHandle is Texture2D t && !t.IsDisposed) return t;
        if (ReferenceEquals(texture.BackendHandle, Broken)) return null;
        try
        {
            using Stream stream = texture.Data != null
                ? new MemoryStream(texture.Data, writable: false)
                : File.OpenRead(texture.FilePath ?? throw new InvalidOperationException("a picture with neither bytes nor file"));
            using var decoded = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
            var result = WithMipmaps(decoded);
            texture.BackendHandle = result;
            _owned.Add(result);
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            texture.BackendHandle = Broken;
            _log.Write($"Picture '{texture.FilePath ?? "(bytes)"}' cannot be drawn: {e.Message}");
            return null;
        }
    }

    Texture2D WithMipmaps(Texture2D source)
    {
        int w = source.Width, h = source.Height;
        var level = new Color[w * h];
        source.GetData(level);
        var result = new Texture2D(_device, w, h, mipmap: true, SurfaceFormat.Color);
        int index = 0;
        result.SetData(index, null, level, 0, level.Length);
        while ((w > 1 || h > 1) && ++index < result.LevelCount)
        {
            (level, w, h) = Halve(level, w, h);
            result.SetData(index, null, level, 0, level.Length);
        }
        return result;
    }

    /// <summary>A box filter over 2×2 texels (premultiplied, so colour and coverage average together).</summary>
    internal static (Color[] Pixels, int Width, int Height) Halve(Color[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new Color[nw * nh];
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                Color a = src[y0 * w + x0], b = src[y0 * w + x1], c = src[y1 * w + x0], d = src[y1 * w + x1];
                dst[y * nw + x] = new Color(
                    (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                    (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                    (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                    (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
            }
        }
        return (dst, nw, nh);
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
    }
}

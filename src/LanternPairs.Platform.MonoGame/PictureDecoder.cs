using LanternPairs.Platform.Net;
using LanternPairs.Platform.Rendering;
using StbImageSharp;
using EngineTexture = LanternPairs.Platform.Rendering.Texture;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// A picture decoded to premultiplied RGBA, with its smaller copies when it has them: level 0
/// is the picture itself, each further level half the size of the one before.
/// </summary>
internal sealed record DecodedPicture(int Width, int Height, IReadOnlyList<byte[]> Levels)
{
    /// <summary>Every texel fully covered: drawn untinted it hides all behind it and needs no blending.</summary>
    public bool Opaque { get; init; }

    /// <summary>
    /// The picture from its level <paramref name="level"/> on: that level as the picture, with
    /// the coarser ones after it, the finer ones left out.
    /// </summary>
    public DecodedPicture From(int level)
    {
        if (level == 0) return this;
        if (level < 0 || level >= Levels.Count) throw new ArgumentOutOfRangeException(nameof(level));
        return new DecodedPicture(Math.Max(1, Width >> level), Math.Max(1, Height >> level), Levels.Skip(level).ToArray()) { Opaque = Opaque };
    }
}

/// <summary>
/// Decodes pictures on worker threads, so the frame that first draws one only uploads it. A
/// decode can start long before that frame (<see cref="Prefetch"/>, at start-up for the first
/// screen's background); the frame then waits for what is still running.
/// </summary>
public static class PictureDecoder
{
    /// <summary>
    /// Starts decoding <paramref name="texture"/> on a worker, unless it is already decoding,
    /// uploaded or known to be broken.
    /// </summary>
    public static void Prefetch(EngineTexture texture)
    {
        if (texture.BackendHandle != null || texture.Pixels != null) return;
        bool mipmaps = texture.UseMipmaps;
        texture.BackendHandle = new PendingPicture(Task.Run(() => Decode(texture, mipmaps)));
    }

    /// <summary>
    /// Reads and decodes the picture: alpha premultiplied, so linear filtering never darkens soft
    /// edges, and with the full chain of smaller copies when <paramref name="mipmaps"/>.
    /// </summary>
    internal static DecodedPicture Decode(EngineTexture texture, bool mipmaps)
    {
        // Decoded on a worker already: only the upload is left.
        if (texture.Pixels is { } pixels) return new DecodedPicture(texture.Width, texture.Height, [pixels]) { Opaque = texture.Opaque };
        byte[] bytes = texture.Data ?? File.ReadAllBytes(texture.FilePath ?? throw new InvalidOperationException("a picture with neither bytes nor file"));
        var image = DecodeRgba(bytes);
        bool opaque = Premultiply(image.Data);
        var levels = new List<byte[]> { image.Data };
        if (mipmaps)
        {
            int w = image.Width, h = image.Height;
            byte[] level = image.Data;
            while (w > 1 || h > 1)
            {
                (level, w, h) = Halve(level, w, h);
                levels.Add(level);
            }
        }
        return new DecodedPicture(image.Width, image.Height, levels) { Opaque = opaque };
    }

    static ImageResult DecodeRgba(byte[] bytes)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidOperationException)
        {
            // The decoder reports a damaged picture as a plain Exception.
            throw new InvalidOperationException(e.Message, e);
        }
        if (image?.Data == null || image.Width <= 0 || image.Height <= 0) throw new InvalidOperationException("not a picture");
        return image;
    }

    /// <summary>
    /// Decodes a picture from elsewhere (a feed) to premultiplied RGBA no larger than the box it
    /// is shown in. The size in its header is judged first: one past
    /// <paramref name="maxSide"/> a side, or of no pixels, is refused before any pixel is made.
    /// </summary>
    public static EngineTexture DecodeToFit(byte[] encoded, int maxWidth, int maxHeight, int maxSide = PictureCheck.DefaultMaxSide)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var size = PictureCheck.HeaderSize(encoded) ?? throw new InvalidOperationException("not a PNG or JPEG picture");
        if (PictureCheck.SizeProblem(size.Width, size.Height, maxSide) is { } problem) throw new InvalidOperationException(problem);

        var image = DecodeRgba(encoded);
        // The decoder must make what the header promised; anything else is a lie about its size.
        if (image.Width != size.Width || image.Height != size.Height)
            throw new InvalidOperationException($"picture header says {size.Width}x{size.Height}, its data {image.Width}x{image.Height}");
        bool opaque = Premultiply(image.Data);
        var (w, h) = PictureFit.Size(image.Width, image.Height, maxWidth, maxHeight);
        byte[] pixels = w == image.Width && h == image.Height ? image.Data : Shrink(image.Data, image.Width, image.Height, w, h);
        return EngineTexture.FromPixels(w, h, pixels, opaque);
    }

    /// <summary>
    /// Area average from <paramref name="w"/> × <paramref name="h"/> down to <paramref name="nw"/> ×
    /// <paramref name="nh"/>: each new texel is the mean of the source it covers, partial texels
    /// by their share, rows first, then columns. Premultiplied, so colour and coverage average together.
    /// </summary>
    internal static byte[] Shrink(byte[] src, int w, int h, int nw, int nh)
    {
        if (nw > w || nh > h || nw <= 0 || nh <= 0) throw new ArgumentOutOfRangeException(nameof(nw), "only shrinks");
        var across = Spans(w, nw);
        var down = Spans(h, nh);
        // Rows first: h rows of nw texels, kept as sums.
        var rows = new float[(long)h * nw * 4];
        Parallel.For(0, h, y =>
        {
            int s = y * w * 4, d = y * nw * 4;
            for (int x = 0; x < nw; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var (i, weight) in across[x])
                {
                    int o = s + i * 4;
                    r += src[o] * weight; g += src[o + 1] * weight; b += src[o + 2] * weight; a += src[o + 3] * weight;
                }
                int t = d + x * 4;
                rows[t] = r; rows[t + 1] = g; rows[t + 2] = b; rows[t + 3] = a;
            }
        });
        var dst = new byte[nw * nh * 4];
        Parallel.For(0, nh, y =>
        {
            int d = y * nw * 4;
            for (int k = 0; k < nw * 4; k++)
            {
                float sum = 0;
                foreach (var (i, weight) in down[y]) sum += rows[(long)i * nw * 4 + k] * weight;
                dst[d + k] = (byte)Math.Clamp((int)(sum + 0.5f), 0, 255);
            }
        });
        return dst;
    }

    /// <summary>For each of <paramref name="to"/> texels, the source texels it covers and their weights (summing to one).</summary>
    static (int Index, float Weight)[][] Spans(int from, int to)
    {
        var spans = new (int, float)[to][];
        double step = (double)from / to;
        for (int j = 0; j < to; j++)
        {
            double start = j * step, end = Math.Min(from, (j + 1) * step);
            int first = (int)start, last = Math.Min(from - 1, (int)Math.Ceiling(end) - 1);
            var list = new (int, float)[last - first + 1];
            for (int i = first; i <= last; i++)
            {
                double cover = Math.Min(end, i + 1) - Math.Max(start, i);
                list[i - first] = (i, (float)(cover / step));
            }
            spans[j] = list;
        }
        return spans;
    }

    /// <summary>
    /// Colour times coverage, rounded down, exactly as MonoGame's own premultiplying loader does.
    /// Returns whether every texel was fully covered.
    /// </summary>
    internal static bool Premultiply(byte[] rgba)
    {
        bool opaque = true;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            opaque = false;
            rgba[i] = (byte)(rgba[i] * a / 255);
            rgba[i + 1] = (byte)(rgba[i + 1] * a / 255);
            rgba[i + 2] = (byte)(rgba[i + 2] * a / 255);
        }
        return opaque;
    }

    /// <summary>A box filter over 2×2 texels (premultiplied, so colour and coverage average together).</summary>
    internal static (byte[] Pixels, int Width, int Height) Halve(byte[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
        {
            int row0 = Math.Min(h - 1, y * 2) * w, row1 = Math.Min(h - 1, y * 2 + 1) * w;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                int a = (row0 + x0) * 4, b = (row0 + x1) * 4, c = (row1 + x0) * 4, d = (row1 + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return (dst, nw, nh);
    }
}

/// <summary>A decode under way, kept in the picture's backend handle until it is uploaded.</summary>
internal sealed class PendingPicture(Task<DecodedPicture> task)
{
    public Task<DecodedPicture> Task { get; } = task;
}

/// <summary>The backend's decoder for pictures from elsewhere, in the engine's services.</summary>
public sealed class FittingPictureDecoder : IPictureDecoder
{
    public EngineTexture DecodeToFit(byte[] encoded, int maxWidth, int maxHeight) =>
        PictureDecoder.DecodeToFit(encoded, maxWidth, maxHeight);
}

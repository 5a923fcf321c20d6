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
        if (texture.BackendHandle != null) return;
        bool mipmaps = texture.UseMipmaps;
        texture.BackendHandle = new PendingPicture(Task.Run(() => Decode(texture, mipmaps)));
    }

    /// <summary>
    /// Reads and decodes the picture: alpha premultiplied, so linear filtering never darkens soft
    /// edges, and with the full chain of smaller copies when <paramref name="mipmaps"/>.
    /// </summary>
    internal static DecodedPicture Decode(EngineTexture texture, bool mipmaps)
    {
        byte[] bytes = texture.Data ?? File.ReadAllBytes(texture.FilePath ?? throw new InvalidOperationException("a picture with neither bytes nor file"));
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

using System.Numerics;

namespace LanternPairs.Platform.Rendering;

/// <summary>
/// A picture the backend can draw: a PNG file of the packed resources, encoded bytes from
/// elsewhere, or pixels already decoded (and scaled) on a worker. The engine layer only knows
/// its size; the backend uploads it when first drawn.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, string? filePath = null, byte[]? data = null)
    {
        Width = width;
        Height = height;
        FilePath = filePath;
        Data = data;
    }

    /// <summary>
    /// A picture already decoded: <paramref name="pixels"/> holds premultiplied RGBA, row by row
    /// from the top, <paramref name="width"/> × <paramref name="height"/> texels. The frame that
    /// first draws it only uploads it.
    /// </summary>
    public static Texture FromPixels(int width, int height, byte[] pixels, bool opaque)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != (long)width * height * 4)
            throw new ArgumentException($"{pixels.Length} bytes are no {width}x{height} RGBA picture", nameof(pixels));
        return new Texture(width, height) { Pixels = pixels, Opaque = opaque, UseMipmaps = false };
    }

    /// <summary>Decoded premultiplied RGBA, for pictures made by <see cref="FromPixels"/>.</summary>
    public byte[]? Pixels { get; private init; }

    /// <summary>For decoded pixels: every texel fully covered.</summary>
    public bool Opaque { get; private init; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Where the picture lives on disk, for packed pictures.</summary>
    public string? FilePath { get; }

    /// <summary>Encoded picture bytes (PNG or JPEG), for pictures that did not come from a file.</summary>
    public byte[]? Data { get; }

    /// <summary>
    /// Whether the backend keeps smaller copies for drawing the picture shrunk. A picture drawn
    /// at its own size or larger (a background that covers the window) needs none: they would
    /// only cost a third more memory and the time to make them.
    /// </summary>
    public bool UseMipmaps { get; set; } = true;

    /// <summary>The backend's own object for this picture, made on first use.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Reads width and height from a PNG header, or none when the bytes are no PNG.</summary>
    public static (int Width, int Height)? ReadPngSize(ReadOnlySpan<byte> header)
    {
        ReadOnlySpan<byte> magic = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (header.Length < 24 || !header[..8].SequenceEqual(magic)) return null;
        if (header[12] != (byte)'I' || header[13] != (byte)'H' || header[14] != (byte)'D' || header[15] != (byte)'R') return null;
        int w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
        int h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
        if (w <= 0 || h <= 0) return null;
        return (w, h);
    }
}

/// <summary>
/// A rectangle of a texture with its size in world units (pixels per unit) and its pivot.
/// <see cref="Border"/> marks the edges that keep their size when an interface image stretches.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectI? source = null, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4? border = null)
    {
        Name = name;
        Texture = texture;
        Source = source ?? new RectI(0, 0, texture.Width, texture.Height);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border ?? Vector4.Zero;
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>Source rectangle in texture pixels, origin at the texture's top left.</summary>
    public RectI Source { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The sprite's anchor point as a fraction of its size, origin at the bottom left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}' {Source.Width}x{Source.Height}";
}

public readonly record struct RectI(int X, int Y, int Width, int Height);

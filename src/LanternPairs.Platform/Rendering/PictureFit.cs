namespace LanternPairs.Platform.Rendering;

/// <summary>
/// Turns encoded picture bytes into pixels no larger than a box, keeping the picture's aspect.
/// The backend that can decode puts one in the engine's services; it is called on a worker,
/// never on the frame.
/// </summary>
public interface IPictureDecoder
{
    /// <summary>
    /// The picture decoded, shrunk to fit <paramref name="maxWidth"/> × <paramref name="maxHeight"/>
    /// (never enlarged). Throws <see cref="InvalidOperationException"/> when the bytes are no
    /// picture it can decode or their header names a size that is refused.
    /// </summary>
    Texture DecodeToFit(byte[] encoded, int maxWidth, int maxHeight);
}

/// <summary>The size a picture is shown at in a box, by the rule the interface's fitted images follow.</summary>
public static class PictureFit
{
    /// <summary>
    /// <paramref name="width"/> × <paramref name="height"/> scaled down to fit the box, whole
    /// texels, at least one a side; a picture that already fits keeps its own size.
    /// </summary>
    public static (int Width, int Height) Size(int width, int height, float boxWidth, float boxHeight)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture has pixels");
        // A box not laid out yet (or of no size) gives no reason to shrink.
        if (!(boxWidth >= 1f) || !(boxHeight >= 1f)) return (width, height);
        double k = Math.Min(boxWidth / width, boxHeight / (double)height);
        if (k >= 1.0) return (width, height);
        int w = Math.Clamp((int)Math.Round(width * k), 1, width);
        int h = Math.Clamp((int)Math.Round(height * k), 1, height);
        return (w, h);
    }
}

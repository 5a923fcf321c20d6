using System.Numerics;
using LanternPairs.Platform.Rendering;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Which of a picture's levels (the picture and its smaller copies) its drawing reads, and so
/// which it must keep uploaded. Drawn with trilinear filtering at ρ texels a pixel, a picture reads
/// its levels ⌊log₂ ρ⌋ and the one after: a tile face drawn at a third of its size never reads
/// its level 0, which holds three quarters of its memory. An upload that starts at level k
/// (its base the old level k, made from the same pixels by the same halving) gives the same
/// pixels over the same quad: its own level j is the old level k + j, and where both sides of the
/// picture halve exactly the rasterizer's level of detail for it is the old one less k, so the
/// lookup lands on the same two levels with the same weights.
/// </summary>
internal static class DrawnSizeLevels
{
    /// <summary>
    /// Room for the rasterizer's rounding of the level of detail: a draw drops level k only where
    /// it reads at least 2^k · this many texels a pixel, so the lookup never falls below the new
    /// base (where the filter would switch to magnifying it instead of blending two levels).
    /// </summary>
    internal const float Margin = 1.05f;

    /// <summary>
    /// How long (seconds) a picture's draws must keep needing less than it holds before it is
    /// made again from a coarser level: a zoom that moves passes through many sizes and is not
    /// followed level by level.
    /// </summary>
    internal const double CoarserAfter = 1.0;

    /// <summary>The number of levels of a full chain for a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// The coarsest level an upload of a <paramref name="width"/> × <paramref name="height"/>
    /// picture with <paramref name="levelCount"/> levels may start from for one draw of it
    /// (its <paramref name="source"/> over a quad of <paramref name="size"/> pixels, turned by
    /// <paramref name="rotation"/> degrees) to look exactly as with all its levels. A draw of
    /// part of the picture needs level 0: a part's edges need not lie on a coarser level's texels.
    /// </summary>
    public static int StartLevel(RectI source, Vector2 size, float rotation, int width, int height, int levelCount)
    {
        if (levelCount <= 1) return 0;
        if (source.X != 0 || source.Y != 0 || source.Width != width || source.Height != height) return 0;
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        if (!(w > 0f) || !(h > 0f)) return 0;
        // The fewest texels a pixel along either of the picture's axes. Turned, a rasterizer may
        // take the larger of a derivative's parts for its length, which can be 1/√2 of it.
        float texelsPerPixel = MathF.Min(width / w, height / h);
        if (rotation % 90f != 0f) texelsPerPixel /= MathF.Sqrt(2f);
        int level = 0;
        while (level + 1 < levelCount
            && texelsPerPixel >= (1 << (level + 1)) * Margin
            && width % (1 << (level + 1)) == 0 && height % (1 << (level + 1)) == 0)
        {
            level++;
        }
        return level;
    }

    /// <summary>
    /// Whether a copy made from level <paramref name="made"/> replaces the upload held from
    /// <paramref name="held"/> when this frame's draws may start from <paramref name="allowed"/>:
    /// when it draws them exactly, or when it is at least finer than what is there.
    /// </summary>
    public static bool Takes(int made, int held, int allowed) => made != held && (made <= allowed || made < held);

    /// <summary>
    /// The level to make the picture again from, or none: at once a finer one when the draws need
    /// finer than <paramref name="held"/> (unless one fine enough is on its way), and a coarser one
    /// once they have needed less for <see cref="CoarserAfter"/> seconds and nothing is being made.
    /// </summary>
    public static int? Remake(int held, int allowed, int? making, double coarserFor)
    {
        if (allowed < held) return making is int m && m <= allowed ? null : allowed;
        if (allowed > held && making == null && coarserFor >= CoarserAfter) return allowed;
        return null;
    }
}

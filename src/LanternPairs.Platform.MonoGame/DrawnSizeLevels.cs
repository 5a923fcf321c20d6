using System.Numerics;
using LanternPairs.Platform.Rendering;
using EngineTexture = LanternPairs.Platform.Rendering.Texture;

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
/// <remarks>
/// The instance keeps, for each uploaded picture with levels, the level its upload starts from
/// and the copy from another level on its way; the upload itself is its owner's
/// (<see cref="TextureStore"/>), handed the copies through <see cref="Step"/>.
/// </remarks>
internal sealed class DrawnSizeLevels(Func<double> now, Func<EngineTexture, int, Task<DecodedPicture>> make)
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

    /// <summary>How often (seconds) a frame loop that sleeps looks again whether a copy on its way is made.</summary>
    public const double PollSeconds = 0.02;

    // The coarsest level each picture drawn this frame may start from.
    readonly Dictionary<EngineTexture, int> _frame = new();
    readonly Dictionary<EngineTexture, Entry> _held = new();

    /// <summary>What is known of an uploaded picture's levels.</summary>
    sealed class Entry
    {
        /// <summary>The level its upload starts from.</summary>
        public int Held;

        /// <summary>A copy from another level being made on a worker, and that level.</summary>
        public Task<DecodedPicture>? Making;
        public int MakingLevel;

        /// <summary>Since when its draws have needed coarser than it holds (NaN: they do not).</summary>
        public double CoarserSince = double.NaN;

        /// <summary>A copy could not be made (its file cannot be read again): it keeps what it holds.</summary>
        public bool Stuck;
    }

    /// <summary>A new frame's draws are noted from here on.</summary>
    public void BeginFrame() => _frame.Clear();

    /// <summary>Notes one command of the frame: the level its picture may start from is the least over its draws.</summary>
    public void Note(in DrawCommand cmd)
    {
        if (cmd.Texture is not { } t || cmd.Kind != DrawKind.Quad || cmd.Color.A <= 0f || cmd.Size.X == 0f || cmd.Size.Y == 0f) return;
        int level = t.UseMipmaps ? StartLevel(cmd.Source, cmd.Size, cmd.Rotation, t.Width, t.Height, LevelCount(t.Width, t.Height)) : 0;
        _frame[t] = _frame.TryGetValue(t, out int other) ? Math.Min(other, level) : level;
    }

    /// <summary>The level a first upload of <paramref name="texture"/> starts from: the coarsest this frame's draws allow, 0 when it is not drawn.</summary>
    public int FirstUpload(EngineTexture texture) => _frame.TryGetValue(texture, out int level) ? level : 0;

    /// <summary>The picture was uploaded from <paramref name="level"/> of its levels.</summary>
    public void Uploaded(EngineTexture texture, int level) => _held[texture] = new Entry { Held = level };

    /// <summary>The picture's upload is gone: a copy on its way is never handed over.</summary>
    public void Forget(EngineTexture texture) => _held.Remove(texture);

    /// <summary>Forgets every picture.</summary>
    public void Clear() => _held.Clear();

    /// <summary>The level the upload of <paramref name="texture"/> starts from (0 when it holds them all or is not known).</summary>
    public int Held(EngineTexture texture) => _held.TryGetValue(texture, out var e) ? e.Held : 0;

    /// <summary>
    /// Once a frame, after its draws are noted: hands each made copy that fits this frame's draws
    /// to <paramref name="replace"/> (which puts it in use, false when the picture is no longer
    /// uploaded) and starts the copies the draws call for. A picture not drawn this frame drops
    /// what was made for it and waits no longer for coarser. True when a picture now starts from
    /// another level.
    /// </summary>
    public bool Step(Func<EngineTexture, DecodedPicture, bool> replace, Action<EngineTexture, Exception?> failed)
    {
        if (_held.Count == 0) return false;
        bool changed = false;
        double at = now();
        foreach (var (texture, e) in _held)
        {
            if (!_frame.TryGetValue(texture, out int allowed))
            {
                e.CoarserSince = double.NaN;
                if (e.Making is { IsCompleted: true }) e.Making = null;
                continue;
            }
            if (e.Making is { IsCompleted: true } made)
            {
                e.Making = null;
                if (!made.IsCompletedSuccessfully)
                {
                    e.Stuck = true;
                    failed(texture, made.Exception?.GetBaseException());
                }
                else if (Takes(e.MakingLevel, e.Held, allowed) && replace(texture, made.Result))
                {
                    e.Held = e.MakingLevel;
                    changed = true;
                }
            }
            if (allowed <= e.Held || e.Stuck) e.CoarserSince = double.NaN;
            else if (double.IsNaN(e.CoarserSince)) e.CoarserSince = at;
            double coarserFor = double.IsNaN(e.CoarserSince) ? 0.0 : at - e.CoarserSince;
            if (!e.Stuck && Remake(e.Held, allowed, e.Making != null ? e.MakingLevel : null, coarserFor) is int level)
            {
                e.Making = make(texture, level);
                e.MakingLevel = level;
                e.CoarserSince = double.NaN;
            }
        }
        return changed;
    }

    /// <summary>
    /// Seconds until a frame should be drawn for the pictures' sake: 0 when a copy is made and
    /// waits to be handed over, <see cref="PollSeconds"/> while one is being made, the time until
    /// a picture is due to be made coarser; infinity when none.
    /// </summary>
    public double SecondsToWork()
    {
        if (_held.Count == 0) return double.PositiveInfinity;
        double seconds = double.PositiveInfinity, at = double.NaN;
        foreach (var e in _held.Values)
        {
            if (e.Making is { } making)
            {
                if (making.IsCompleted) return 0.0;
                seconds = Math.Min(seconds, PollSeconds);
            }
            else if (!double.IsNaN(e.CoarserSince))
            {
                if (double.IsNaN(at)) at = now();
                seconds = Math.Min(seconds, Math.Max(0.0, e.CoarserSince + CoarserAfter - at));
            }
        }
        return seconds;
    }

    /// <summary>Waits until no copy is being made (for the picture bench).</summary>
    public void WaitForCopies()
    {
        foreach (var e in _held.Values)
        {
            try
            {
                e.Making?.Wait();
            }
            catch (AggregateException)
            {
                // Reported by the next step.
            }
        }
    }
}

using LanternPairs.Platform.Runtime;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = LanternPairs.Platform.Rendering.Texture;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Uploads the engine's pictures on first use, each once, from what <see cref="PictureDecoder"/>
/// made on a worker: premultiplied RGBA with its smaller copies, so a tile face drawn at a fifth
/// of its size stays smooth instead of shimmering. A picture whose draws never read its finest
/// levels is uploaded from the coarsest level they read (<see cref="DrawnSizeLevels"/>); when
/// they come to read finer (a zoom in) it is made again from there on a worker, the coarser one
/// drawn meanwhile, and when they have read coarser for a while, made again from coarser.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    // Marks a picture that failed once, so it is not decoded (and logged) again every frame.
    static readonly object Broken = new();

    /// <summary>The tag of an uploaded picture whose every texel is fully covered.</summary>
    public static readonly object OpaqueTag = new();

    readonly GraphicsDevice _device;
    readonly Log _log;
    readonly Dictionary<EngineTexture, Texture2D> _owned = new();
    // The scene in whose draw lists each picture was last seen.
    readonly Dictionary<EngineTexture, long> _seen = new();
    // The coarsest level each picture drawn this frame may start from.
    readonly Dictionary<EngineTexture, int> _frameLevels = new();
    // The level each uploaded mipmapped picture starts from, and its copy on the way.
    readonly Dictionary<EngineTexture, Levels> _levels = new();
    readonly Func<double> _now;
    long _scene;

    public TextureStore(GraphicsDevice device, Log log, Func<double>? now = null)
    {
        _device = device;
        _log = log;
        _now = now ?? (() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
    }

    /// <summary>What is known of an uploaded picture's levels.</summary>
    sealed class Levels
    {
        /// <summary>The level its upload starts from.</summary>
        public int Held;

        /// <summary>A copy from another level being made on a worker, and that level.</summary>
        public Task<DecodedPicture>? Making;
        public int MakingLevel;

        /// <summary>Since when its draws have needed coarser than it holds (NaN: they do not).</summary>
        public double CoarserSince = double.NaN;

        /// <summary>A copy could not be made (the file cannot be read again): it keeps what it holds.</summary>
        public bool Stuck;
    }

    /// <summary>How often (seconds) a frame loop that sleeps looks again whether a copy on its way is made.</summary>
    public const double PollSeconds = 0.02;

    /// <summary>Counts uploads and releases: the host compacts memory once after it changes.</summary>
    public long Changes { get; private set; }

    /// <summary>A new scene starts: pictures from now on count as its own.</summary>
    public void NewScene() => _scene++;

    /// <summary>
    /// Notes the pictures of <paramref name="commands"/> as in use, and starts decoding every one
    /// not yet uploaded, all at once on workers, before the frame draws them one by one. Then
    /// puts in use the copies from other levels that are made and fit this frame's draws, and
    /// starts those the draws call for. True when a picture now starts from another level: the
    /// frame is then drawn whole, as no command tells which pixels changed.
    /// </summary>
    public bool PrefetchAll(List<Rendering.DrawCommand> commands)
    {
        _frameLevels.Clear();
        foreach (var cmd in commands)
        {
            if (cmd.Texture is not { } t) continue;
            _seen[t] = _scene;
            if (t.BackendHandle == null) PictureDecoder.Prefetch(t);
            if (cmd.Kind != Rendering.DrawKind.Quad || cmd.Color.A <= 0f || cmd.Size.X == 0f || cmd.Size.Y == 0f) continue;
            int level = t.UseMipmaps ? DrawnSizeLevels.StartLevel(cmd.Source, cmd.Size, cmd.Rotation, t.Width, t.Height, DrawnSizeLevels.LevelCount(t.Width, t.Height)) : 0;
            _frameLevels[t] = _frameLevels.TryGetValue(t, out int other) ? Math.Min(other, level) : level;
        }
        return _levels.Count > 0 && Relevel();
    }

    /// <summary>
    /// For each uploaded picture with levels: takes a made copy that fits, starts one that is
    /// called for; one not drawn this frame drops what was made and waits no longer for coarser.
    /// </summary>
    bool Relevel()
    {
        bool changed = false;
        double now = _now();
        foreach (var (texture, levels) in _levels)
        {
            if (!_frameLevels.TryGetValue(texture, out int allowed))
            {
                levels.CoarserSince = double.NaN;
                if (levels.Making is { IsCompleted: true }) levels.Making = null;
                continue;
            }
            if (levels.Making is { IsCompleted: true } made)
            {
                levels.Making = null;
                if (!made.IsCompletedSuccessfully)
                {
                    levels.Stuck = true;
                    _log.Warn($"Picture '{texture.FilePath ?? "(bytes)"}' cannot be made again at its drawn size: {made.Exception?.GetBaseException().Message}");
                }
                if (made.IsCompletedSuccessfully && DrawnSizeLevels.Takes(levels.MakingLevel, levels.Held, allowed)
                    && texture.BackendHandle is Texture2D old && !old.IsDisposed)
                {
                    var result = Upload(made.Result);
                    texture.BackendHandle = result;
                    _owned[texture] = result;
                    old.Dispose();
                    levels.Held = levels.MakingLevel;
                    Changes++;
                    changed = true;
                }
            }
            if (allowed <= levels.Held) levels.CoarserSince = double.NaN;
            else if (double.IsNaN(levels.CoarserSince)) levels.CoarserSince = now;
            double coarserFor = double.IsNaN(levels.CoarserSince) ? 0.0 : now - levels.CoarserSince;
            if (levels.Stuck) levels.CoarserSince = double.NaN;
            else if (DrawnSizeLevels.Remake(levels.Held, allowed, levels.Making != null ? levels.MakingLevel : null, coarserFor) is int level)
            {
                var t = texture;
                levels.Making = Task.Run(() => PictureDecoder.Decode(t, mipmaps: true).From(level));
                levels.MakingLevel = level;
                levels.CoarserSince = double.NaN;
            }
        }
        return changed;
    }

    /// <summary>
    /// Seconds until the frame loop should draw again for the pictures' sake: 0 when a copy from
    /// another level is made and waits to be put in use, <see cref="PollSeconds"/> while one is
    /// being made, the time until a picture is due to be made coarser; infinity when none.
    /// </summary>
    public double SecondsToWork()
    {
        if (_levels.Count == 0) return double.PositiveInfinity;
        double seconds = double.PositiveInfinity, now = double.NaN;
        foreach (var levels in _levels.Values)
        {
            if (levels.Making is { } making)
            {
                if (making.IsCompleted) return 0.0;
                seconds = Math.Min(seconds, PollSeconds);
            }
            else if (!double.IsNaN(levels.CoarserSince))
            {
                if (double.IsNaN(now)) now = _now();
                seconds = Math.Min(seconds, Math.Max(0.0, levels.CoarserSince + DrawnSizeLevels.CoarserAfter - now));
            }
        }
        return seconds;
    }

    /// <summary>Waits (for the picture bench) until no copy from another level is being made, and puts those made in use.</summary>
    internal void Settle(List<Rendering.DrawCommand> commands)
    {
        for (int i = 0; i < 4; i++)
        {
            foreach (var levels in _levels.Values) levels.Making?.Wait();
            PrefetchAll(commands);
        }
    }

    /// <summary>The level the upload of <paramref name="texture"/> starts from (0 when it holds them all or is not uploaded).</summary>
    public int HeldLevel(EngineTexture texture) => _levels.TryGetValue(texture, out var l) ? l.Held : 0;

    /// <summary>
    /// Frees the uploaded pictures the current scene has not drawn: the last screen's thumbnails
    /// and art. One drawn again later is decoded and uploaded again.
    /// </summary>
    public int ReleaseUnused()
    {
        var unused = _owned.Where(p => !_seen.TryGetValue(p.Key, out long scene) || scene < _scene).ToList();
        foreach (var (engineTexture, texture) in unused)
        {
            texture.Dispose();
            if (ReferenceEquals(engineTexture.BackendHandle, texture)) engineTexture.BackendHandle = null;
            _owned.Remove(engineTexture);
            _seen.Remove(engineTexture);
            _levels.Remove(engineTexture);
        }
        if (unused.Count > 0) Changes++;
        return unused.Count;
    }

    /// <summary>
    /// Frees the uploaded picture <paramref name="texture"/> while something else shows it (a copy
    /// at the size it is drawn). It is not fetched again ahead of a frame; drawn itself again, it
    /// is read again first.
    /// </summary>
    public void Free(EngineTexture texture)
    {
        if (texture.BackendHandle is not Texture2D t) return;
        bool opaque = ReferenceEquals(t.Tag, OpaqueTag);
        if (_owned.Remove(texture)) t.Dispose();
        _levels.Remove(texture);
        texture.BackendHandle = new Freed(opaque);
        Changes++;
    }

    /// <summary>Whether every texel of the picture is fully covered; a freed picture answers without being read again.</summary>
    public bool IsOpaque(EngineTexture texture) =>
        texture.BackendHandle is Freed freed ? freed.Opaque : Get(texture) is { } t && ReferenceEquals(t.Tag, OpaqueTag);

    /// <summary>Whether the picture was freed by <see cref="Free"/> and not read again since.</summary>
    public static bool IsFreed(EngineTexture texture) => texture.BackendHandle is Freed;

    /// <summary>Whether the current scene has drawn the picture.</summary>
    public bool SeenThisScene(EngineTexture texture) => _seen.TryGetValue(texture, out long scene) && scene == _scene;

    /// <summary>Lets a freed picture be fetched ahead of a frame again, as one never drawn.</summary>
    public static void Forget(EngineTexture texture)
    {
        if (texture.BackendHandle is Freed) texture.BackendHandle = null;
    }

    /// <summary>A picture freed while a copy of it is drawn instead: it need not be fetched ahead of a frame.</summary>
    sealed record Freed(bool Opaque);

    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.BackendHandle is Texture2D t && !t.IsDisposed) return t;
        if (ReferenceEquals(texture.BackendHandle, Broken)) return null;
        try
        {
            var decoded = texture.BackendHandle is PendingPicture pending
                ? pending.Task.GetAwaiter().GetResult()
                : PictureDecoder.Decode(texture, texture.UseMipmaps);
            // Uploaded from the coarsest level this frame's draws read (all of them when not drawn).
            int start = _frameLevels.TryGetValue(texture, out int allowed) ? Math.Min(allowed, decoded.Levels.Count - 1) : 0;
            var result = Upload(decoded.From(start));
            texture.BackendHandle = result;
            _owned[texture] = result;
            if (decoded.Levels.Count > 1) _levels[texture] = new Levels { Held = start };
            Changes++;
            return result;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            texture.BackendHandle = Broken;
            _log.Warn($"Picture '{texture.FilePath ?? "(bytes)"}' cannot be drawn: {e.Message}");
            return null;
        }
    }

    Texture2D Upload(DecodedPicture picture)
    {
        var result = new Texture2D(_device, picture.Width, picture.Height, mipmap: picture.Levels.Count > 1, SurfaceFormat.Color)
        {
            Tag = picture.Opaque ? OpaqueTag : null,
        };
        int levels = Math.Min(result.LevelCount, picture.Levels.Count);
        for (int i = 0; i < levels; i++)
            result.SetData(i, null, picture.Levels[i], 0, picture.Levels[i].Length);
        return result;
    }

    public void Dispose()
    {
        foreach (var t in _owned.Values) t.Dispose();
        _owned.Clear();
        _levels.Clear();
    }
}

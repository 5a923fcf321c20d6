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
    readonly DrawnSizeLevels _levels;
    // Made once: the frame hands them to every step.
    readonly Func<EngineTexture, DecodedPicture, bool> _replace;
    readonly Action<EngineTexture, Exception?> _failed;
    long _scene;

    public TextureStore(GraphicsDevice device, Log log)
    {
        _device = device;
        _log = log;
        _levels = new DrawnSizeLevels(
            () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency,
            (texture, level) => Task.Run(() => PictureDecoder.Decode(texture, mipmaps: true).From(level)));
        _replace = Replace;
        _failed = (texture, e) => _log.Warn($"Picture '{texture.FilePath ?? "(bytes)"}' cannot be made again at its drawn size: {e?.Message}");
    }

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
        _levels.BeginFrame();
        foreach (var cmd in commands)
        {
            if (cmd.Texture is not { } t) continue;
            _seen[t] = _scene;
            if (t.BackendHandle == null) PictureDecoder.Prefetch(t);
            _levels.Note(cmd);
        }
        return _levels.Step(_replace, _failed);
    }

    /// <summary>Puts the copy of another level in use in place of the picture's upload; false when it has none.</summary>
    bool Replace(EngineTexture texture, DecodedPicture made)
    {
        if (texture.BackendHandle is not Texture2D old || old.IsDisposed) return false;
        var result = Upload(made);
        texture.BackendHandle = result;
        _owned[texture] = result;
        old.Dispose();
        Changes++;
        return true;
    }

    /// <summary>
    /// Seconds until the frame loop should draw again for the pictures' sake: 0 when a copy from
    /// another level is made and waits to be put in use; infinity when none is due.
    /// </summary>
    public double SecondsToWork() => _levels.SecondsToWork();

    /// <summary>Waits (for the picture bench) until the copies from other levels are made, and puts them in use.</summary>
    internal void Settle(List<Rendering.DrawCommand> commands)
    {
        for (int i = 0; i < 4; i++)
        {
            _levels.WaitForCopies();
            PrefetchAll(commands);
        }
    }

    /// <summary>The level the upload of <paramref name="texture"/> starts from (0 when it holds them all or is not uploaded).</summary>
    public int HeldLevel(EngineTexture texture) => _levels.Held(texture);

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
            _levels.Forget(engineTexture);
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
        _levels.Forget(texture);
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
            int start = Math.Min(_levels.FirstUpload(texture), decoded.Levels.Count - 1);
            var result = Upload(decoded.From(start));
            texture.BackendHandle = result;
            _owned[texture] = result;
            if (decoded.Levels.Count > 1) _levels.Uploaded(texture, start);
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

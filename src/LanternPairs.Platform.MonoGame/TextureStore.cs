using LanternPairs.Platform.Runtime;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = LanternPairs.Platform.Rendering.Texture;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Uploads the engine's pictures on first use, each once, from what <see cref="PictureDecoder"/>
/// made on a worker: premultiplied RGBA with its smaller copies, so a tile face drawn at a fifth
/// of its size stays smooth instead of shimmering.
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
    long _scene;

    public TextureStore(GraphicsDevice device, Log log)
    {
        _device = device;
        _log = log;
    }

    /// <summary>Counts uploads and releases: the host compacts memory once after it changes.</summary>
    public long Changes { get; private set; }

    /// <summary>A new scene starts: pictures from now on count as its own.</summary>
    public void NewScene() => _scene++;

    /// <summary>
    /// Notes the pictures of <paramref name="commands"/> as in use, and starts decoding every one
    /// not yet uploaded, all at once on workers, before the frame draws them one by one.
    /// </summary>
    public void PrefetchAll(List<Rendering.DrawCommand> commands)
    {
        foreach (var cmd in commands)
        {
            if (cmd.Texture is not { } t) continue;
            _seen[t] = _scene;
            if (t.BackendHandle == null) PictureDecoder.Prefetch(t);
        }
    }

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
            var result = Upload(decoded);
            texture.BackendHandle = result;
            _owned[texture] = result;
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
    }
}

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

    readonly GraphicsDevice _device;
    readonly Log _log;
    readonly List<Texture2D> _owned = new();

    public TextureStore(GraphicsDevice device, Log log)
    {
        _device = device;
        _log = log;
    }

    public int Uploaded => _owned.Count;

    /// <summary>
    /// Starts decoding every picture of <paramref name="commands"/> not yet uploaded, all at
    /// once on workers, before the frame draws them one by one.
    /// </summary>
    public void PrefetchAll(List<Rendering.DrawCommand> commands)
    {
        foreach (var cmd in commands)
            if (cmd.Texture is { BackendHandle: null } t) PictureDecoder.Prefetch(t);
    }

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

    Texture2D Upload(DecodedPicture picture)
    {
        var result = new Texture2D(_device, picture.Width, picture.Height, mipmap: picture.Levels.Count > 1, SurfaceFormat.Color);
        int levels = Math.Min(result.LevelCount, picture.Levels.Count);
        for (int i = 0; i < levels; i++)
            result.SetData(i, null, picture.Levels[i], 0, picture.Levels[i].Length);
        return result;
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
    }
}

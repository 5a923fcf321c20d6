using System.Numerics;
using System.Text.Json;
using LanternPairs.Platform.Net;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Platform.Resources;

/// <summary>
/// Loads the resources packed next to the executable by path without extension
/// ("Shapes/Shape7", "Sprites/Tileset0/dot_1"). A missing resource gives none and the caller
/// decides what that means. A path that would leave the resources folder is refused.
/// </summary>
public sealed class ResourceLoader
{
    static readonly string[] TextExtensions = [".xml", ".txt", ".json"];
    static readonly string[] SpriteExtensions = [".png"];

    readonly string? _root;
    readonly Log _log;
    readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> _spriteCache = new(StringComparer.Ordinal);
    readonly Dictionary<string, SpriteFolderMeta> _metaCache = new(StringComparer.Ordinal);

    public ResourceLoader(string? root, Log log)
    {
        _root = root == null ? null : Path.GetFullPath(root);
        _log = log;
    }

    public static ResourceLoader Empty(Log log) => new(null, log);

    /// <summary>The resources folder beside the running program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    public string? Root => _root;

    // ---- paths --------------------------------------------------------------------------------

    /// <summary>
    /// The file behind a resource path with one of the extensions, or none. Refuses (with a
    /// log line) paths that are absolute, climb out with "..", or reach a file through a link
    /// that points outside the folder.
    /// </summary>
    public string? ResolveFile(string path, IReadOnlyList<string> extensions)
    {
        if (_root == null) return null;
        if (!IsSafeRelative(path))
        {
            _log.Write($"Resource path refused: {path}");
            return null;
        }
        foreach (var ext in extensions)
        {
            string candidate = Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar) + ext);
            if (!File.Exists(candidate)) continue;
            if (!StaysInside(candidate))
            {
                _log.Write($"Resource path refused: {path}");
                return null;
            }
            return candidate;
        }
        return null;
    }

    string? ResolveFolder(string path)
    {
        if (_root == null) return null;
        if (!IsSafeRelative(path))
        {
            _log.Write($"Resource path refused: {path}");
            return null;
        }
        string dir = path.Length == 0 ? _root : Path.Combine(_root, path.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return null;
        if (!StaysInside(dir))
        {
            _log.Write($"Resource path refused: {path}");
            return null;
        }
        return dir;
    }

    internal static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path)) return true;
        if (path.Contains('\0') || path.Contains('\\') || path.Contains(':')) return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (part is ".." or ".") return false;
        return true;
    }

    /// <summary>Follows links component by component and checks the real place is inside the root.</summary>
    bool StaysInside(string fullPath)
    {
        string root = RealPath(_root!);
        string real = RealPath(fullPath);
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return real == root || real.StartsWith(rootWithSep, StringComparison.Ordinal);
    }

    static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string? rootPart = Path.GetPathRoot(full);
        string current = rootPart ?? "";
        var parts = full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target != null)
                {
                    string rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
                    return RealPath(rest.Length == 0 ? target.FullName : Path.Combine(target.FullName, rest));
                }
            }
            current = next;
        }
        return current;
    }

    // ---- texts and bytes ----------------------------------------------------------------------

    /// <summary>A text resource (".xml", ".txt" or ".json" file), or none.</summary>
    public string? LoadText(string path)
    {
        string? file = ResolveFile(path, TextExtensions);
        if (file == null) return null;
        try
        {
            return System.Text.Encoding.UTF8.GetString(StripBom(RegularFile.ReadAll(file, MaxTextBytes)));
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            _log.Warn($"Resource '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The largest text resource read. The packed layouts and string files are a few
    /// kilobytes; the cap stops a broken file before its size reaches memory.</summary>
    public const long MaxTextBytes = 4L * 1024 * 1024;

    /// <summary>The largest other resource read (the music is the largest packed file, under 6 MB).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    // Whatever goes wrong while reading a packed file is that file's fault, not the game's end.
    static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException
            or ArgumentException or OutOfMemoryException;

    static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    /// <summary>The bytes of a resource file with one of the given extensions (".wav", ".ttf"…), or none.</summary>
    public byte[]? LoadBytes(string path, params string[] extensions)
    {
        string? file = ResolveFile(path, extensions);
        if (file == null) return null;
        try
        {
            return RegularFile.ReadAll(file, MaxBytes);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            _log.Warn($"Resource '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    // ---- sprites ------------------------------------------------------------------------------

    /// <summary>The sprite of a PNG resource, or none. Sprites are shared: loading twice gives the same object.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (_spriteCache.TryGetValue(path, out var cached)) return cached;
        string? file = ResolveFile(path, SpriteExtensions);
        if (file == null) return null;
        var sprite = MakeSprite(file, Path.GetFileNameWithoutExtension(file));
        if (sprite != null) _spriteCache[path] = sprite;
        return sprite;
    }

    /// <summary>Every sprite under a folder path (sub-folders included), ordered by path; asset name = file name.</summary>
    public List<Sprite> LoadAllSprites(string folderPath)
    {
        var result = new List<Sprite>();
        string? dir = ResolveFolder(folderPath);
        if (dir == null) return result;
        var files = Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace(Path.DirectorySeparatorChar, '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var rel in files)
        {
            string key = (folderPath.Length == 0 ? "" : folderPath.TrimEnd('/') + "/") + rel[..^4];
            var sprite = LoadSprite(key);
            if (sprite != null) result.Add(sprite);
        }
        return result;
    }

    Sprite? MakeSprite(string file, string name)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var fs = RegularFile.OpenRead(file))
            {
                if (fs.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24) header.Clear();
            }
            var size = Texture.ReadPngSize(header);
            if (size == null)
            {
                _log.Warn($"Not a PNG picture: {Path.GetFileName(file)}");
                return null;
            }
            // Refused here, from the header alone: decoding first would already have cost the memory.
            if (PictureCheck.SizeProblem(size.Value.Width, size.Value.Height) is { } tooLarge)
            {
                _log.Warn($"Picture '{name}' refused: {tooLarge}");
                return null;
            }
            var meta = MetaFor(Path.GetDirectoryName(file)!);
            var texture = new Texture(size.Value.Width, size.Value.Height, file);
            meta.Borders.TryGetValue(name, out var border);
            return new Sprite(name, texture, null, meta.PixelsPerUnit, meta.Pivot, border);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            _log.Warn($"Picture '{name}' cannot be read: {e.Message}");
            return null;
        }
    }

    sealed class SpriteFolderMeta
    {
        public float PixelsPerUnit = 100f;
        public Vector2 Pivot = new(0.5f, 0.5f);
        public readonly Dictionary<string, Vector4> Borders = new(StringComparer.Ordinal);
    }

    /// <summary>The optional "_sprites.json" of a folder: pixels per unit, pivot and nine-slice borders.</summary>
    SpriteFolderMeta MetaFor(string dir)
    {
        if (_metaCache.TryGetValue(dir, out var m)) return m;
        m = new SpriteFolderMeta();
        string file = Path.Combine(dir, "_sprites.json");
        if (File.Exists(file))
        {
            try
            {
                using var doc = JsonDocument.Parse(RegularFile.ReadAll(file, MaxTextBytes));
                var root = doc.RootElement;
                if (root.TryGetProperty("pixelsPerUnit", out var ppu) && ppu.TryGetSingle(out var p) && p > 0) m.PixelsPerUnit = p;
                if (root.TryGetProperty("pivot", out var pv) && pv.ValueKind == JsonValueKind.Array && pv.GetArrayLength() == 2)
                    m.Pivot = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
                if (root.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Object)
                    foreach (var prop in sprites.EnumerateObject())
                        if (prop.Value.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
                            m.Borders[prop.Name] = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException || IsReadFailure(e))
            {
                _log.Warn($"Sprite settings '{file}' ignored: {e.Message}");
            }
        }
        _metaCache[dir] = m;
        return m;
    }

    // ---- templates ----------------------------------------------------------------------------

    public void RegisterTemplate(string path, Template template) => _templates[path] = template;

    public Template? LoadTemplate(string path) => _templates.TryGetValue(path, out var t) ? t : null;
}

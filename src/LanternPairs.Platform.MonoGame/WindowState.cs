using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// The window's size and place between runs, in "window.json" in the data folder. It is kept
/// apart from the preference store: it belongs to this machine's screen, not to the player.
/// </summary>
public sealed record WindowState(int Width, int Height, int? X = null, int? Y = null, bool Fullscreen = false)
{
    public const string FileName = "window.json";
    public const int MinWidth = Screen.MinWindowWidth;
    public const int MinHeight = Screen.MinWindowHeight;
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    // Larger than any screen; a size beyond it is a damaged file, not a wish.
    const int MaxSide = 16384;

    public static WindowState Default => new(DefaultWidth, DefaultHeight);

    /// <summary>The state kept in <paramref name="path"/>, or the default when there is none or it is unreadable.</summary>
    const long MaxFileBytes = 64 * 1024;

    public static WindowState Load(string path, Log log)
    {
        if (!File.Exists(path)) return Default;
        byte[] bytes;
        try
        {
            // Only a plain file, and only as much as a window's place could take.
            bytes = RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Window settings ignored ({e.Message}).");
            return Default;
        }
        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            // Set aside as a damaged preference file is: left in place it would be refused at every start.
            DamagedFile.SetAside(path, "Window settings", e.Message, log);
            return Default;
        }
    }

    static WindowState Parse(byte[] bytes)
    {
        // Each key once: a file that names one twice is not one this game wrote.
        var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject;
        if (root == null) throw new JsonException("not an object");
        int w = ReadInt(root, "w") ?? DefaultWidth;
        int h = ReadInt(root, "h") ?? DefaultHeight;
        if (w > MaxSide || h > MaxSide || w <= 0 || h <= 0) throw new JsonException($"size {w}x{h} out of range");
        bool full = root["fullscreen"] is JsonValue f && f.TryGetValue(out bool b) && b;
        return new WindowState(Math.Max(w, MinWidth), Math.Max(h, MinHeight), ReadInt(root, "x"), ReadInt(root, "y"), full);
    }

    static int? ReadInt(JsonObject root, string key)
    {
        if (root[key] is not JsonValue v) return null;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out double d) && double.IsFinite(d) && Math.Abs(d) < int.MaxValue) return (int)Math.Round(d);
        return null;
    }

    /// <summary>Writes the state durably (<see cref="DurableWrite"/>), so a crash never leaves half a file.</summary>
    public void Save(string path, Log log)
    {
        var root = new JsonObject { ["w"] = Width, ["h"] = Height };
        if (X is int x) root["x"] = x;
        if (Y is int y) root["y"] = y;
        root["fullscreen"] = Fullscreen;
        try
        {
            DurableWrite.Replace(path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Window settings not saved: {e.Message}");
        }
    }

    /// <summary>
    /// Where the window may open: the saved place when the whole title bar area stays on one of
    /// <paramref name="displays"/> (a monitor may have been removed since), else centred on the first.
    /// The size shrinks to the display when the display got smaller.
    /// </summary>
    public WindowState FitTo(IReadOnlyList<(int X, int Y, int W, int H)> displays)
    {
        if (displays.Count == 0) return this;
        int w = Width, h = Height;
        if (X is int x && Y is int y)
        {
            foreach (var d in displays)
            {
                bool onIt = x >= d.X && y >= d.Y && x + Math.Min(w, d.W) <= d.X + d.W + 1 && y + 32 <= d.Y + d.H;
                if (onIt) return this with { Width = Math.Min(w, d.W), Height = Math.Min(h, d.H) };
            }
        }
        var first = displays[0];
        w = Math.Max(MinWidth, Math.Min(w, first.W));
        h = Math.Max(MinHeight, Math.Min(h, first.H));
        return this with { Width = w, Height = h, X = first.X + (first.W - w) / 2, Y = first.Y + (first.H - h) / 2 };
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} at {X},{Y}{(Fullscreen ? " fullscreen" : "")}");
}

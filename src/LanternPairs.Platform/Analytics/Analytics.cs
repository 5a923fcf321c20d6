using System.Globalization;
using System.Text.Json;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Analytics;

/// <summary>Custom events with string parameters (what the player picked, and when).</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>
/// Keeps events on this machine: one JSON object per line (time, name, params) appended to
/// "analytics.jsonl" in the data folder. A disk that refuses the line costs the line, never the game.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly string _path;
    readonly Log _log;
    readonly Func<DateTimeOffset> _now;

    public FileAnalytics(string folder, Log log, Func<DateTimeOffset>? now = null)
    {
        _path = Path.Combine(folder, FileName);
        _log = log;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath => _path;

    public void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        try
        {
            // Only a plain file: a FIFO planted under the name would hold the frame that picked.
            using var file = Storage.RegularFile.OpenAppend(_path);
            file.Write(System.Text.Encoding.UTF8.GetBytes(Line(_now(), name, parameters) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Warn($"Analytics event '{name}' not written: {e.Message}");
        }
    }

    /// <summary>The JSON line of one event; parameters keep their order.</summary>
    public static string Line(DateTimeOffset time, string name, IReadOnlyDictionary<string, string>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name ?? "");
            w.WriteStartObject("params");
            if (parameters != null)
                foreach (var (k, v) in parameters) w.WriteString(k ?? "", v ?? "");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>For tests: keeps every event in memory.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    readonly List<(string Name, IReadOnlyDictionary<string, string> Parameters)> _events = new();

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Parameters)> Events => _events;

    public void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters) =>
        _events.Add((name, new Dictionary<string, string>(parameters)));
}

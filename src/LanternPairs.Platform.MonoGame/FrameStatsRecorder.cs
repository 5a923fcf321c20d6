using System.Globalization;
using System.Text;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Per-frame update and draw times for "--frame-stats", kept in memory and written at exit so
/// that measuring does not disturb what it measures. A frame that was not drawn (nothing
/// changed) has an empty draw time.
/// </summary>
public sealed class FrameStatsRecorder
{
    public const string Header = "frame,update_ms,draw_ms";

    readonly List<(long Frame, double UpdateMs, double? DrawMs)> _rows = new(1 << 14);

    public int Count => _rows.Count;

    public void Add(long frame, double updateMs, double? drawMs) => _rows.Add((frame, updateMs, drawMs));

    public string ToCsv()
    {
        var sb = new StringBuilder(Header.Length + _rows.Count * 24);
        sb.Append(Header).Append('\n');
        foreach (var (frame, update, draw) in _rows)
        {
            sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(update.ToString("0.###", CultureInfo.InvariantCulture)).Append(',');
            if (draw is double d) sb.Append(d.ToString("0.###", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public void Write(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToCsv());
    }
}

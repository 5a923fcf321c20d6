using System.Globalization;
using System.Text;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Per-frame update, draw and present times for "--frame-stats", kept in memory and written at
/// exit so that measuring does not disturb what it measures. A frame that was not drawn
/// (nothing changed) has empty draw and present times. The present time is the swap of the
/// back buffer: with a software GL driver that is where the pixels are filled, with a GPU it
/// may include the wait for the display.
/// </summary>
public sealed class FrameStatsRecorder
{
    public const string Header = "frame,update_ms,draw_ms,present_ms";

    readonly List<(long Frame, double UpdateMs, double? DrawMs, double? PresentMs)> _rows = new(1 << 14);

    public int Count => _rows.Count;

    public void Add(long frame, double updateMs, double? drawMs) => _rows.Add((frame, updateMs, drawMs, null));

    /// <summary>The swap time of the frame added last (the swap follows the frame's bookkeeping).</summary>
    public void AddPresent(double presentMs)
    {
        if (_rows.Count == 0) return;
        _rows[^1] = _rows[^1] with { PresentMs = presentMs };
    }

    public string ToCsv()
    {
        var sb = new StringBuilder(Header.Length + _rows.Count * 32);
        sb.Append(Header).Append('\n');
        foreach (var (frame, update, draw, present) in _rows)
        {
            sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(update.ToString("0.###", CultureInfo.InvariantCulture)).Append(',');
            if (draw is double d) sb.Append(d.ToString("0.###", CultureInfo.InvariantCulture));
            sb.Append(',');
            if (present is double p) sb.Append(p.ToString("0.###", CultureInfo.InvariantCulture));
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

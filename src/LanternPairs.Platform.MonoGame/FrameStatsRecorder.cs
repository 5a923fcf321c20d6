using System.Globalization;
using System.Text;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Per-frame update, draw and present times for "--frame-stats", kept in memory and written at
/// exit so that measuring does not disturb what it measures. A frame that was not drawn
/// (nothing changed) has empty draw and present times. The present time is the swap of the
/// back buffer: with a software GL driver that is where the pixels are filled, with a GPU it
/// may include the wait for the display. With <see cref="DescribesFrames"/> each drawn frame
/// also gets what it redrew (<see cref="DamageHeader"/>).
/// </summary>
public sealed class FrameStatsRecorder(bool describesFrames = false)
{
    public const string Header = "frame,update_ms,draw_ms,present_ms";

    /// <summary>
    /// The columns added when frames are described: the boxes drawn again (top-left origin, "x y w h"
    /// parts between ";", or "all"), their pixels, and the draw commands that differed from the
    /// frame before (between ";").
    /// </summary>
    public const string DamageHeader = ",drawn,drawn_px,changes";

    readonly List<(long Frame, double UpdateMs, double? DrawMs, double? PresentMs, string? Drawn, long Pixels, string? Changes)> _rows = new(1 << 14);

    public bool DescribesFrames { get; } = describesFrames;

    public int Count => _rows.Count;

    public void Add(long frame, double updateMs, double? drawMs) => _rows.Add((frame, updateMs, drawMs, null, null, 0, null));

    /// <summary>The swap time of the frame added last (the swap follows the frame's bookkeeping).</summary>
    public void AddPresent(double presentMs)
    {
        if (_rows.Count == 0) return;
        _rows[^1] = _rows[^1] with { PresentMs = presentMs };
    }

    /// <summary>What the frame added last redrew (see <see cref="DamageHeader"/>); kept only where frames are described.</summary>
    public void AddDamage(string drawn, long pixels, string changes)
    {
        if (_rows.Count == 0 || !DescribesFrames) return;
        _rows[^1] = _rows[^1] with { Drawn = drawn, Pixels = pixels, Changes = changes };
    }

    public string ToCsv()
    {
        var sb = new StringBuilder(Header.Length + _rows.Count * 32);
        sb.Append(Header);
        if (DescribesFrames) sb.Append(DamageHeader);
        sb.Append('\n');
        foreach (var (frame, update, draw, present, drawn, pixels, changes) in _rows)
        {
            sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(update.ToString("0.###", CultureInfo.InvariantCulture)).Append(',');
            if (draw is double d) sb.Append(d.ToString("0.###", CultureInfo.InvariantCulture));
            sb.Append(',');
            if (present is double p) sb.Append(p.ToString("0.###", CultureInfo.InvariantCulture));
            if (DescribesFrames)
            {
                sb.Append(',').Append(drawn).Append(',');
                if (drawn != null) sb.Append(pixels.ToString(CultureInfo.InvariantCulture));
                sb.Append(',').Append(changes);
            }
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

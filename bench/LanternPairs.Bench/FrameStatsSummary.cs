/*
 * Reads a frame timing file into three lists and prints one summary line for each. Run collects
 * the values, and Describe sorts a copy and takes its percentiles from Percentile.
 */
using System.Globalization;

namespace LanternPairs.Bench;

/// <summary>
/// Turns a "--frame-stats" file (frame,update_ms,draw_ms,present_ms; empty draw and present
/// times for a frame that was not drawn) into p50 / p99 / max of update, draw and present times.
/// </summary>
public static class FrameStatsSummary
{
    public static int Run(string path, TextWriter output)
    {
        if (!File.Exists(path))
        {
            output.WriteLine($"no frame stats at {path}");
            return 1;
        }
        var updates = new List<double>();
        var draws = new List<double>();
        var presents = new List<double>();
        // The first line holds the column names.
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var parts = line.Split(',');
            // Passes over blank or cut-off lines.
            if (parts.Length < 3) continue;
            updates.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            // A frame that was not drawn adds no value, since a zero would pull the percentiles
            // down; the counts of run and drawn frames may thus differ.
            if (parts[2].Length > 0) draws.Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
            if (parts.Length > 3 && parts[3].Length > 0) presents.Add(double.Parse(parts[3], CultureInfo.InvariantCulture));
        }
        output.WriteLine($"frames:               {updates.Count} run, {draws.Count} drawn");
        output.WriteLine("update ms:            " + Describe(updates));
        output.WriteLine("draw ms:              " + Describe(draws));
        output.WriteLine("present ms:           " + Describe(presents));
        return 0;
    }

    public static string Describe(List<double> values)
    {
        if (values.Count == 0) return "none";
        var sorted = values.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"p50 {Percentile(sorted, 0.50):0.###}  p99 {Percentile(sorted, 0.99):0.###}  max {sorted[^1]:0.###}");
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        // For five values p50 gives rank 3, so index 2; for ten, p99 gives rank 10, the maximum.
        // The clamp turns p = 0 into the first value. The array must not be empty, which Describe
        // checks beforehand.
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

using System.Globalization;
using System.Text;

namespace LanternPairs.Record;

/// <summary>
/// What the lines capped off the journal fold into (docs/journal.md): per layout the games
/// started and won, the time played and the best winning time; the best run of wins among them
/// and the run they end with; and the fold that made them: its mark, which the journal it cut
/// begins with, and the last line it folded, word for word, with that line's number in the
/// journal as the fold read it. A journal that does not begin with the mark still holds the
/// folded lines (the program was killed between the two writes of the fold): it is read from
/// the line after that one, and nothing is counted twice.
/// </summary>
internal sealed record JournalTotals(IReadOnlyList<LayoutTotals> Layouts, int BestRun, int TrailingRun, string? Through, int ThroughLine = 0, string? Mark = null)
{
    public static JournalTotals Empty { get; } = new([], 0, 0, null);

    const string Header = "lantern-pairs journal totals 1";

    /// <summary>Far beyond the totals of every layout there can be; a larger file is not ours.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// These totals with <paramref name="folded"/> (oldest first) added: a win adds to the run,
    /// any other end starts it again, as the statistics count runs.
    /// </summary>
    public JournalTotals Fold(IReadOnlyList<JournalEntry> folded, string through, int throughLine, string mark)
    {
        var byLayout = Layouts.ToDictionary(t => t.Layout, StringComparer.Ordinal);
        var order = Layouts.Select(t => t.Layout).ToList();
        int best = BestRun, trailing = TrailingRun;
        foreach (var entry in folded)
        {
            if (!byLayout.TryGetValue(entry.Layout, out var totals))
            {
                totals = new LayoutTotals(entry.Layout, 0, 0, TimeSpan.Zero, null);
                order.Add(entry.Layout);
            }
            bool won = entry.IsWin;
            var time = TimeSpan.FromMilliseconds(JournalLine.Millis(entry.Played));
            byLayout[entry.Layout] = totals with
            {
                Started = Add(totals.Started, 1),
                Won = Add(totals.Won, won ? 1 : 0),
                TimePlayed = totals.TimePlayed + time,
                Best = won && (totals.Best is not { } b || time < b) ? time : totals.Best,
            };
            trailing = won ? Add(trailing, 1) : 0;
            best = Math.Max(best, trailing);
        }
        return new JournalTotals(order.Select(l => byLayout[l]).ToList(), best, trailing, through, throughLine, mark);
    }

    static int Add(int a, int b) => a > int.MaxValue - b ? int.MaxValue : a + b;

    public string Write()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        text.Append("runs\t").Append(BestRun.ToString(CultureInfo.InvariantCulture)).Append('\t')
            .Append(TrailingRun.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (Through != null && Mark != null)
            text.Append("through\t").Append(Mark).Append('\t').Append(ThroughLine.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(Through).Append('\n');
        foreach (var t in Layouts)
        {
            text.Append("layout\t").Append(Uri.EscapeDataString(t.Layout))
                .Append('\t').Append(t.Started.ToString(CultureInfo.InvariantCulture))
                .Append('\t').Append(t.Won.ToString(CultureInfo.InvariantCulture))
                .Append('\t').Append(((long)t.TimePlayed.TotalMilliseconds).ToString(CultureInfo.InvariantCulture))
                .Append('\t').Append(t.Best is { } best ? ((long)best.TotalMilliseconds).ToString(CultureInfo.InvariantCulture) : "-")
                .Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The totals a file's text holds; none, and why, when it is damaged.</summary>
    public static JournalTotals? Parse(string text, out string reason)
    {
        var lines = text.Split('\n');
        if (lines.Length < 3 || lines[0] != Header || lines[^1] != "") return Fail("not the journal's totals", out reason);
        int? bestRun = null, trailing = null;
        string? through = null;
        int throughLine = 0;
        string? mark = null;
        var layouts = new List<LayoutTotals>();
        var names = new JournalLine.LayoutNames();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length - 1; i++)
        {
            var line = lines[i];
            string at = " on line " + (i + 1).ToString(CultureInfo.InvariantCulture);
            var fields = line.Split('\t');
            switch (fields[0])
            {
                case "runs" when fields.Length == 3 && bestRun == null && layouts.Count == 0:
                    if (!Int(fields[1], out int b) || !Int(fields[2], out int t) || t > b) return Fail("bad runs" + at, out reason);
                    (bestRun, trailing) = (b, t);
                    break;
                case "through" when fields.Length > 3 && through == null && bestRun != null && layouts.Count == 0:
                    mark = fields[1];
                    if (!IsMark(mark)) return Fail("a bad mark of the fold" + at, out reason);
                    if (!Int(fields[2], out throughLine) || throughLine < 1) return Fail("a bad number of the last folded line" + at, out reason);
                    through = line[("through\t".Length + fields[1].Length + 1 + fields[2].Length + 1)..];
                    if (JournalLine.Parse(Encoding.ASCII.GetBytes(through), names, out _) == null) return Fail("a last folded line that is no line" + at, out reason);
                    break;
                case "layout" when fields.Length == 6 && bestRun != null:
                    var name = names.Of(Encoding.ASCII.GetBytes(fields[1]));
                    if (name == null || !seen.Add(name)) return Fail("a bad or repeated layout" + at, out reason);
                    if (!Int(fields[2], out int started) || !Int(fields[3], out int won) || won > started
                        || !long.TryParse(fields[4], NumberStyles.None, CultureInfo.InvariantCulture, out long played)
                        || played > TimeSpan.MaxValue.TotalMilliseconds / 2)
                        return Fail("bad totals" + at, out reason);
                    TimeSpan? best = null;
                    if (fields[5] != "-")
                    {
                        if (!long.TryParse(fields[5], NumberStyles.None, CultureInfo.InvariantCulture, out long ms) || ms > JournalLine.MaxPlayed.TotalMilliseconds || won == 0)
                            return Fail("a bad best time" + at, out reason);
                        best = TimeSpan.FromMilliseconds(ms);
                    }
                    layouts.Add(new LayoutTotals(name, started, won, TimeSpan.FromMilliseconds(played), best));
                    break;
                default:
                    return Fail("an unknown or misplaced line" + at, out reason);
            }
        }
        if (bestRun == null) return Fail("no runs", out reason);
        reason = "";
        return new JournalTotals(layouts, bestRun.Value, trailing!.Value, through, throughLine, mark);
    }

    /// <summary>A fresh mark for a fold: sixteen hex digits.</summary>
    public static string NewMark() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));

    static bool IsMark(string text) => text.Length == 16 && text.All(char.IsAsciiHexDigitLower);

    static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    static JournalTotals? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }
}

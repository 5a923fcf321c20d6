using System.Buffers.Text;
using System.Globalization;
using System.Text;

namespace LanternPairs.Record;

/// <summary>
/// One game of the journal as a line of text (docs/journal.md): eleven fields parted by tabs,
/// all of them ASCII, the layout's name percent-escaped so that no tab or line end can be in it.
/// Reading is strict: a line that is not exactly what <see cref="Write"/> makes of some entry is
/// damaged, so a flipped byte, half a character or a line glued to a torn one never passes.
/// </summary>
internal static class JournalLine
{
    /// <summary>The first field of every line: the format's version.</summary>
    public const string Version = "j1";

    /// <summary>Far beyond any line the game writes; a longer one is damaged.</summary>
    public const int MaxBytes = 2048;

    /// <summary>Longer than anyone plays one board, as the kept game's clock has it.</summary>
    public static readonly TimeSpan MaxPlayed = TimeSpan.FromDays(100);

    const int Fields = 11;
    const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    const string DateFormat = "yyyy-MM-dd";

    static readonly string[] EndWords = ["won", "new-deal", "restarted", "other-deal", "solved"];

    public static string Write(JournalEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var text = new StringBuilder(96);
        text.Append(Version).Append('\t')
            .Append(Uri.EscapeDataString(entry.Layout)).Append('\t')
            .Append(Math.Max(0, entry.Deal).ToString(CultureInfo.InvariantCulture)).Append('\t')
            .Append(entry.StartedUtc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture)).Append('\t')
            .Append(Millis(entry.Played).ToString(CultureInfo.InvariantCulture)).Append('\t')
            .Append(Count(entry.Moves)).Append('\t')
            .Append(Count(entry.Undos)).Append('\t')
            .Append(Count(entry.Hints)).Append('\t')
            .Append(Count(entry.Shuffles)).Append('\t')
            .Append(EndWords[(int)entry.End]).Append('\t')
            .Append(entry.Daily is { } daily && IsDate(daily) ? daily : "-");
        return text.ToString();
    }

    /// <summary>The time written for a game: whole milliseconds, within what a line may hold.</summary>
    public static long Millis(TimeSpan played) =>
        (long)Math.Clamp(played.TotalMilliseconds, 0, MaxPlayed.TotalMilliseconds);

    static string Count(int n) => Math.Max(0, n).ToString(CultureInfo.InvariantCulture);

    /// <summary>The entry a line (without its line end) holds; none, and why, when it is damaged.</summary>
    public static JournalEntry? Parse(ReadOnlySpan<byte> line, LayoutNames names, out string reason)
    {
        if (line.Length > MaxBytes) return Fail("longer than any line of the journal", out reason);
        Span<Range> parts = stackalloc Range[Fields];
        if (!SplitFields(line, parts)) return Fail("not eleven fields", out reason);
        if (!line[parts[0]].SequenceEqual("j1"u8)) return Fail("not a line of this journal", out reason);

        var layout = names.Of(line[parts[1]]);
        if (layout == null) return Fail("a bad layout name", out reason);
        if (!Number(line[parts[2]], out long deal)) return Fail("a bad deal number", out reason);
        if (!Time(line[parts[3]], out var started)) return Fail("a bad start time", out reason);
        if (!Number(line[parts[4]], out long millis) || millis > (long)MaxPlayed.TotalMilliseconds)
            return Fail("a time that no game shows", out reason);
        if (!Count(line[parts[5]], out int moves) || !Count(line[parts[6]], out int undos)
            || !Count(line[parts[7]], out int hints) || !Count(line[parts[8]], out int shuffles))
            return Fail("a bad count", out reason);
        var end = EndOf(line[parts[9]]);
        if (end == null) return Fail("an unknown end", out reason);
        string? daily = null;
        var dailyField = line[parts[10]];
        if (!dailyField.SequenceEqual("-"u8))
        {
            if (dailyField.Length != DateFormat.Length || !Date(dailyField, out _)) return Fail("a bad daily date", out reason);
            daily = Encoding.ASCII.GetString(dailyField);
        }
        reason = "";
        return new JournalEntry(layout, deal, started, TimeSpan.FromMilliseconds(millis), moves, undos, hints, shuffles, end.Value, daily);
    }

    /// <summary>The line's fields, exactly <see cref="Fields"/> of them, parted by tabs.</summary>
    static bool SplitFields(ReadOnlySpan<byte> line, Span<Range> parts)
    {
        int start = 0;
        for (int i = 0; i < Fields - 1; i++)
        {
            int tab = line[start..].IndexOf((byte)'\t');
            if (tab < 0) return false;
            parts[i] = new Range(start, start + tab);
            start += tab + 1;
        }
        if (line[start..].Contains((byte)'\t')) return false;
        parts[Fields - 1] = new Range(start, line.Length);
        return true;
    }

    static GameEnd? EndOf(ReadOnlySpan<byte> word)
    {
        for (int i = 0; i < EndWords.Length; i++)
            if (Ascii.Equals(word, EndWords[i])) return (GameEnd)i;
        return null;
    }

    /// <summary>Digits only, no sign and no leading zero (but "0"): the one way the game writes a number.</summary>
    static bool Number(ReadOnlySpan<byte> field, out long value)
    {
        value = 0;
        if (field.Length is 0 or > 19 || (field[0] == (byte)'0' && field.Length > 1)) return false;
        foreach (var b in field)
            if (b is < (byte)'0' or > (byte)'9') return false;
        return Utf8Parser.TryParse(field, out value, out int used) && used == field.Length;
    }

    static bool Count(ReadOnlySpan<byte> field, out int value)
    {
        value = 0;
        if (!Number(field, out long n) || n > int.MaxValue) return false;
        value = (int)n;
        return true;
    }

    static int Digits(ReadOnlySpan<byte> field, int at, int count)
    {
        int n = 0;
        for (int i = at; i < at + count; i++)
        {
            int d = field[i] - '0';
            if (d is < 0 or > 9) return -1;
            n = n * 10 + d;
        }
        return n;
    }

    /// <summary>"yyyy-MM-dd", a day that exists.</summary>
    static bool Date(ReadOnlySpan<byte> field, out DateTime date)
    {
        date = default;
        if (field.Length < 10 || field[4] != (byte)'-' || field[7] != (byte)'-') return false;
        int year = Digits(field, 0, 4), month = Digits(field, 5, 2), day = Digits(field, 8, 2);
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        date = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
        return true;
    }

    /// <summary>"yyyy-MM-ddTHH:mm:ss.fffZ", a moment that exists; parsed by hand, as a long journal reads every one.</summary>
    static bool Time(ReadOnlySpan<byte> field, out DateTime time)
    {
        time = default;
        if (field.Length != 24 || !Date(field, out var date) || field[10] != (byte)'T' || field[13] != (byte)':'
            || field[16] != (byte)':' || field[19] != (byte)'.' || field[23] != (byte)'Z')
            return false;
        int hour = Digits(field, 11, 2), minute = Digits(field, 14, 2), second = Digits(field, 17, 2), millis = Digits(field, 20, 3);
        if (hour is < 0 or > 23 || minute is < 0 or > 59 || second is < 0 or > 59 || millis < 0) return false;
        time = date.AddTicks(((hour * 60L + minute) * 60L + second) * TimeSpan.TicksPerSecond + millis * TimeSpan.TicksPerMillisecond);
        return true;
    }

    /// <summary>True for a daily date as the journal writes it.</summary>
    public static bool IsDate(string text) =>
        text.Length == DateFormat.Length && Ascii.IsValid(text) && Date(Encoding.ASCII.GetBytes(text), out _);

    static JournalEntry? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }

    /// <summary>
    /// The layout names of one read: each escaped name is checked and unescaped once, and every
    /// line of that layout shares the one string.
    /// </summary>
    internal sealed class LayoutNames
    {
        readonly Dictionary<string, string?> _known = new(StringComparer.Ordinal);
        readonly Dictionary<string, string?>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public LayoutNames() => _lookup = _known.GetAlternateLookup<ReadOnlySpan<char>>();

        /// <summary>The name an escaped field stands for; none when it is not the one way the journal writes a name.</summary>
        public string? Of(ReadOnlySpan<byte> field)
        {
            if (field.Length is 0 or > 512 || !Ascii.IsValid(field)) return null;
            Span<char> chars = stackalloc char[field.Length];
            Ascii.ToUtf16(field, chars, out _);
            if (_lookup.TryGetValue(chars, out var known)) return known;
            var escaped = new string(chars);
            string? name;
            try
            {
                name = Uri.UnescapeDataString(escaped);
                // Only the escape the journal writes: an escaped byte that is no UTF-8 stays escaped
                // by the unescape, and a name escaped some other way reads back otherwise.
                if (name.Length == 0 || !string.Equals(Uri.EscapeDataString(name), escaped, StringComparison.Ordinal)) name = null;
            }
            catch (UriFormatException)
            {
                name = null;
            }
            _known[escaped] = name;
            return name;
        }
    }
}

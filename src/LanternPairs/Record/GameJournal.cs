using System.Globalization;
using System.Text;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Record;

/// <summary>
/// The journal of ended games: one line per game appended to "journal.txt" in the data folder
/// (docs/journal.md), off the frame on a writer thread of its own, each append flushed to the
/// disk before the next, so a kill loses at most the lines being written. A torn last line is
/// skipped on reading and closed off by the next append, so it never swallows a later line.
/// Past <see cref="Cap"/> lines the oldest are folded into per-layout totals, a sealed file with
/// a backup beside the journal ("journal-totals.txt"), and the journal is rewritten with the
/// newest lines. Reads skip damaged lines with one log line per read.
/// </summary>
public sealed class GameJournal : IJournalSource, IDisposable
{
    public const string FileName = "journal.txt";
    public const string TotalsFileName = "journal-totals.txt";

    /// <summary>The journal's length past which its oldest lines are folded.</summary>
    public const int DefaultCap = 10_000;

    /// <summary>Far beyond any capped journal; of a larger file (not the game's) only its last part is read.</summary>
    internal int MaxReadBytes { get; init; } = 64 * 1024 * 1024;

    // A write of the journal is a handful of bytes: three seconds is a disk that hangs.
    static readonly TimeSpan WritePatience = TimeSpan.FromSeconds(3);

    // Temporary files of a fold that was killed; a minute is far beyond any live write.
    static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    readonly string _path;
    readonly Log _log;
    readonly LatestWriter _writer = new("Journal writer");
    readonly LatestWriter _totalsWriter = new("Journal totals writer");
    readonly DurableFile _totals;
    readonly SaveFailures _failures;

    // The journal's file: appends, folds, reads and the reset take it in turn.
    readonly object _fileGate = new();

    // Lines handed over and not yet on the disk, oldest first, each with what it waits for.
    readonly List<(string Line, Task? After)> _pending = [];

    // The games in the journal by layout, deal and start, once read: a game ends once.
    HashSet<string>? _ended;

    // The journal's lines on the disk, once counted; none before the first look.
    int? _lines;

    /// <param name="folder">The data folder; the journal and its totals live in it.</param>
    /// <param name="cap">The number of lines past which the oldest are folded; a tenth of it is folded at a time.</param>
    public GameJournal(string folder, Log log, int cap = DefaultCap)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(cap, 1);
        _path = Path.GetFullPath(Path.Combine(folder, FileName));
        _log = log;
        Cap = cap;
        _failures = new SaveFailures(log);
        _totals = new DurableFile(Path.Combine(folder, TotalsFileName), log, "Journal totals", _totalsWriter);
        DurableWrite.RemoveStaleTemporariesIn(Path.GetDirectoryName(_path)!, StaleTemporaryAge);
    }

    public string FilePath => _path;

    public string TotalsPath => _totals.FilePath;

    public int Cap { get; }

    /// <summary>How many of the newest lines a fold keeps.</summary>
    int Keep => Cap - Math.Max(1, Cap / 10);

    /// <summary>Why the last line could not be written, or none; a failure is logged once a run.</summary>
    public string? SaveFailure => _failures.Failure;

    /// <summary>The lines of each append, on the writer thread, before they go (the kill test notes every line written).</summary>
    internal event Action<IReadOnlyList<string>>? Appending;

    /// <summary>
    /// Hands the line of an ended game to the writer thread. A game already in the journal (the
    /// same layout, deal and start) is not written again: a kill after a game's line and before
    /// the removal of its kept file brings the game back, and it must not end twice. The line
    /// waits (at most a few seconds) for <paramref name="after"/>: the removal of that file, so
    /// that a kill between the two loses the line rather than bringing the game back.
    /// </summary>
    public void Append(JournalEntry entry, Task? after = null)
    {
        var line = JournalLine.Write(entry);
        lock (_pending) _pending.Add((line, after));
        if (!_writer.Post(_path, WritePending)) WritePending();
    }

    /// <summary>Waits until every line handed over has been tried (at most <paramref name="patience"/>).</summary>
    public bool WaitForWrites(TimeSpan patience) => _writer.WaitIdle(patience);

    /// <summary>The journal as it stands, lines handed over included. Reads the disk: call it off the frame (<see cref="ReadAsync"/>).</summary>
    public JournalContents Read()
    {
        lock (_fileGate)
        {
            WritePendingLocked();
            var totals = ReadTotals();
            var read = ReadLines(totals, "read", keepText: false);
            return new JournalContents(totals.Layouts, totals.BestRun, totals.TrailingRun, read.Entries);
        }
    }

    /// <summary>The journal read on a worker: the frame goes on while a long one is read.</summary>
    public Task<JournalContents> ReadAsync() => Task.Run(Read);

    public void Reset()
    {
        lock (_fileGate)
        {
            lock (_pending) _pending.Clear();
            _ended = null;
            try
            {
                File.Delete(_path);
                _lines = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"Journal {_path} not emptied: {e.Message}");
                _lines = null;
            }
            _totals.Delete();
            _totals.WaitForWrites(WritePatience);
        }
    }

    /// <summary>Lets the last lines go to the disk (a disk that hangs must not hold the game open); later ones are written at once, on the caller's thread.</summary>
    public void Dispose()
    {
        _writer.WaitIdle(WritePatience);
        _writer.Close();
        _totalsWriter.WaitIdle(WritePatience);
        _totalsWriter.Close();
    }

    void WritePending()
    {
        lock (_fileGate) WritePendingLocked();
    }

    void WritePendingLocked()
    {
        (string Line, Task? After)[] handed;
        lock (_pending)
        {
            if (_pending.Count == 0) return;
            handed = [.. _pending];
            _pending.Clear();
        }
        // Off the pending list's lock: the frame hands lines over while this waits.
        foreach (var (_, after) in handed) after?.Wait(WritePatience);
        var taken = handed.Select(p => p.Line).ToArray();
        _ended ??= ReadLines(ReadTotals(), "read", keepText: true).Lines.Select(GameOf).ToHashSet(StringComparer.Ordinal);
        var games = new HashSet<string>(StringComparer.Ordinal);
        var lines = taken.Where(l => !_ended.Contains(GameOf(l)) && games.Add(GameOf(l))).ToArray();
        if (lines.Length < taken.Length) _log.Write($"Journal: {(taken.Length - lines.Length).ToString(CultureInfo.InvariantCulture)} game(s) ended a second time, not written again");
        if (lines.Length == 0) return;
        Appending?.Invoke(lines);
        var bytes = Encoding.ASCII.GetBytes(JournalText(null, lines));
        try
        {
            AppendToFile(bytes);
            _ended.UnionWith(games);
            _lines = _lines is int known ? known + lines.Length : null;
            _failures.Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Tried again with the next game's line: a full disk may have room by then.
            lock (_pending) _pending.InsertRange(0, lines.Select(l => (l, (Task?)null)));
            _lines = null;
            _failures.Failed($"Journal not saved to {_path}: {e.Message}", e.Message);
            return;
        }
        _lines ??= CountLines();
        if (_lines > Cap) Fold();
    }

    void AppendToFile(byte[] bytes)
    {
        if (new FileInfo(_path).LinkTarget != null)
        {
            // A link planted under the journal's name: appending through it would write into
            // whatever it names (a file of the player's). The journal becomes a file of its own,
            // as every saved file does; the good lines read through the link go with it, and the
            // link's target keeps its bytes.
            var totals = ReadTotals();
            var read = ReadLines(totals, "read", keepText: true);
            DurableWrite.Replace(_path, [.. Encoding.ASCII.GetBytes(JournalText(totals.Mark, read.Lines)), .. bytes]);
            _lines = read.Lines.Count;
            return;
        }
        if (!File.Exists(_path))
        {
            // Made as every saved file is, so the new file's name is on the disk as well as its line.
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            DurableWrite.Replace(_path, bytes);
            _lines = 0;
            return;
        }
        using var stream = RegularFile.OpenAppend(_path);
        // A line cut by a kill is closed off first: the new line must not be glued to it.
        if (stream.Length > 0 && !EndsWithLineEnd()) stream.Write("\n"u8);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    static ReadOnlySpan<byte> MarkPrefix => "#fold\t"u8;

    static string MarkLine(string mark) => "#fold\t" + mark;

    /// <summary>A journal's whole text: the fold mark that ties it to its totals, if any, then its lines.</summary>
    static string JournalText(string? mark, IEnumerable<string> lines)
    {
        var text = new StringBuilder();
        if (mark != null) text.Append(MarkLine(mark)).Append('\n');
        foreach (var line in lines) text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>What tells one game from another in a line: its layout, deal and start, the fields before the time played.</summary>
    static string GameOf(string line)
    {
        int at = -1;
        for (int i = 0; i < 4 && (at = line.IndexOf('\t', at + 1)) >= 0; i++) { }
        return at < 0 ? line : line[..at];
    }

    bool EndsWithLineEnd()
    {
        using var stream = RegularFile.OpenRead(_path);
        if (stream.Length == 0) return true;
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() == '\n';
    }

    int? CountLines()
    {
        try
        {
            var (bytes, _) = ReadBytes();
            return bytes.AsSpan().Count((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Folds the oldest lines into the totals, then rewrites the journal with the newest
    /// <see cref="Keep"/>. The totals go first, naming the last line folded: a kill before the
    /// journal is rewritten leaves lines that the next read knows to pass over.
    /// </summary>
    void Fold()
    {
        var totals = ReadTotals();
        var read = ReadLines(totals, "fold", keepText: true);
        if (read.Entries.Count <= Keep && read.Damaged == 0 && !read.Cut && read.PassedOver == 0)
        {
            _lines = read.Entries.Count;
            return;
        }
        int folded = Math.Max(0, read.Entries.Count - Keep);
        var next = folded == 0 ? totals : totals.Fold(read.Entries.Take(folded).ToList(), read.Lines[folded - 1], read.Numbers[folded - 1], JournalTotals.NewMark());
        if (folded > 0)
        {
            var body = next.Write();
            _totals.Write(body);
            // The journal is cut only once the totals are on the disk as written.
            if (!_totals.WaitForWrites(WritePatience) || ReadTotals().Mark != next.Mark) return;
        }
        try
        {
            DurableWrite.Replace(_path, Encoding.ASCII.GetBytes(JournalText(next.Mark, read.Lines.Skip(folded))));
            _lines = read.Lines.Count - folded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _failures.Failed($"Journal not saved to {_path}: {e.Message}", e.Message);
            _lines = null;
        }
    }

    JournalTotals ReadTotals()
    {
        _totals.WaitForWrites(WritePatience);
        JournalTotals? totals = null;
        _totals.Read(JournalTotals.MaxBytes, body =>
        {
            totals = JournalTotals.Parse(body, out var reason);
            return totals == null ? reason : null;
        });
        return totals ?? JournalTotals.Empty;
    }

    /// <summary>The good lines, their entries and their numbers in the file, oldest first; how many were damaged, whether the last was cut, and how many were passed over.</summary>
    sealed record LinesRead(IReadOnlyList<JournalEntry> Entries, IReadOnlyList<string> Lines, IReadOnlyList<int> Numbers, int Damaged, bool Cut, int PassedOver);

    /// <summary>
    /// Reads the journal's lines, passing over those up to the last line folded into
    /// <paramref name="totals"/> when it still stands where the fold read it, and logs one line
    /// for all the damaged ones. The lines' text is kept only when <paramref name="keepText"/>
    /// asks for it: the statistics need the entries alone.
    /// </summary>
    LinesRead ReadLines(JournalTotals totals, string what, bool keepText)
    {
        byte[] bytes;
        bool clipped;
        try
        {
            (bytes, clipped) = ReadBytes();
        }
        catch (FileNotFoundException)
        {
            return new LinesRead([], [], [], 0, false, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Journal {_path} cannot be read: {e.Message}");
            return new LinesRead([], [], [], 0, false, 0);
        }

        var entries = new List<JournalEntry>(bytes.Length / 64);
        var lines = new List<string>(bytes.Length / 64);
        var numbers = new List<int>(bytes.Length / 64);
        var names = new JournalLine.LayoutNames();
        byte[]? passOver = totals.Through == null || totals.Mark == null || clipped || bytes.AsSpan().StartsWith(Encoding.ASCII.GetBytes(MarkLine(totals.Mark) + "\n"))
            ? null : Encoding.ASCII.GetBytes(totals.Through);
        int damaged = 0, lineNumber = 0, firstDamaged = 0, passedOver = 0;
        string firstReason = "";
        var rest = bytes.AsSpan();
        bool cut = false;
        while (rest.Length > 0)
        {
            lineNumber++;
            int end = rest.IndexOf((byte)'\n');
            if (end < 0)
            {
                cut = true;
                break;
            }
            var line = rest[..end];
            rest = rest[(end + 1)..];
            // The mark of the fold that cut the journal.
            if (lineNumber == 1 && line.StartsWith(MarkPrefix)) continue;
            if (passOver != null && lineNumber == totals.ThroughLine && line.SequenceEqual(passOver))
            {
                // A fold killed before it cut the journal: this line and those before it are in the totals.
                passedOver = lineNumber;
                entries.Clear();
                lines.Clear();
                numbers.Clear();
                damaged = 0;
                continue;
            }
            var entry = JournalLine.Parse(line, names, out var reason);
            if (entry == null)
            {
                if (damaged++ == 0) (firstDamaged, firstReason) = (lineNumber, reason);
                continue;
            }
            entries.Add(entry);
            if (keepText) lines.Add(Encoding.ASCII.GetString(line));
            numbers.Add(lineNumber);
        }
        if (damaged > 0 || cut || clipped)
        {
            var said = new List<string>();
            if (clipped) said.Add($"only its last {MaxReadBytes.ToString(CultureInfo.InvariantCulture)} bytes read");
            if (damaged > 0)
                said.Add($"{damaged.ToString(CultureInfo.InvariantCulture)} damaged {(damaged == 1 ? "line" : "lines")} skipped, the first on line {firstDamaged.ToString(CultureInfo.InvariantCulture)}: {firstReason}");
            if (cut) said.Add("its last line is cut short and skipped");
            _log.Warn($"Journal {_path} ({what}): {string.Join("; ", said)}");
        }
        return new LinesRead(entries, lines, numbers, damaged, cut, passedOver);
    }

    /// <summary>The journal's bytes: the whole file, or of a file past <see cref="MaxReadBytes"/> its last whole lines.</summary>
    (byte[] Bytes, bool Clipped) ReadBytes()
    {
        using var stream = RegularFile.OpenRead(_path);
        long length = stream.Length;
        bool clipped = length > MaxReadBytes;
        if (clipped) stream.Seek(length - MaxReadBytes, SeekOrigin.Begin);
        var buffer = new byte[clipped ? MaxReadBytes : length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        var bytes = buffer.AsSpan(0, read);
        if (clipped)
        {
            // The first line is a part of one.
            int start = bytes.IndexOf((byte)'\n') + 1;
            bytes = bytes[start..];
        }
        return (bytes.Length == buffer.Length ? buffer : bytes.ToArray(), clipped);
    }
}

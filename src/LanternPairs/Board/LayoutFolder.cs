using System.Globalization;
using System.Text;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Board;

/// <summary>
/// Layouts the player puts in the folder "layouts" of the data folder, in the game's own XML or
/// in the plain text grid format. Each is known by its file name: the stored layout choice, the
/// records and the game in progress all use <see cref="KeyOf"/>, "layouts/" and the file name.
/// Like every outside input, a file is read only when it is a plain file within a size cap,
/// and whatever is wrong with it is one clear line, never a crash.
/// </summary>
internal sealed class LayoutFolder(string folder)
{
    public const string FolderName = "layouts";

    /// <summary>What the stored layout name of a folder layout starts with.</summary>
    public const string Prefix = FolderName + "/";

    /// <summary>The largest file read: room for a thousand tiles in either format.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The chooser shows no more than this many; a folder of thousands is not a collection to scroll.</summary>
    public const int MaxFiles = 200;

    static readonly string[] Extensions = [".xml", ".layout", ".txt"];

    public string Folder { get; } = folder;

    public static bool IsFolderKey(string shape) => shape.StartsWith(Prefix, StringComparison.Ordinal);

    public static string KeyOf(string fileName) => Prefix + fileName;

    /// <summary>The layout files of the folder, by name; none when it does not exist or cannot be listed.</summary>
    public IReadOnlyList<string> FileNames() => Listing().Names;

    /// <summary>The first <see cref="MaxFiles"/> layout files of the folder by name, and how many more it holds.</summary>
    public (IReadOnlyList<string> Names, int LeftOut) Listing()
    {
        try
        {
            if (!Directory.Exists(Folder)) return ([], 0);
            var all = Directory.EnumerateFiles(Folder)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(n => !n.StartsWith('.') && Extensions.Contains(Path.GetExtension(n).ToLowerInvariant()))
                .Order(StringComparer.Ordinal)
                .ToList();
            return (all.Take(MaxFiles).ToList(), Math.Max(0, all.Count - MaxFiles));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return ([], 0);
        }
    }

    /// <summary>One file of the folder as the chooser shows it: its places, or why it cannot be played.</summary>
    public sealed record Entry(string FileName, LayoutFile? Layout, string? Fault)
    {
        public string Key => KeyOf(FileName);
    }

    /// <summary>What a look at the folder found so far; filled by a worker, read by the frame.</summary>
    public sealed class Scan
    {
        readonly System.Collections.Concurrent.ConcurrentQueue<(Entry Entry, string? Line)> found = new();
        volatile bool done;

        /// <summary>Layout files beyond the first <see cref="MaxFiles"/>, left out of the list; known before the first entry.</summary>
        public int LeftOut { get; internal set; }

        /// <summary>True once every file has been judged (or the look was given up).</summary>
        public bool Done => done && found.IsEmpty;

        /// <summary>The next file judged, in name order, with its log line when it is newly refused.</summary>
        public bool TryTake(out Entry entry, out string? line)
        {
            bool got = found.TryDequeue(out var item);
            (entry, line) = item;
            return got;
        }

        internal void Add(Entry entry, string? line) => found.Enqueue((entry, line));

        internal void Finish() => done = true;

        volatile bool stopped;

        /// <summary>Asks the worker to judge no more files: the chooser has gone.</summary>
        public void Stop() => stopped = true;

        internal bool Stopped => stopped;
    }

    /// <summary>
    /// Lists and judges the folder on a worker, so that a folder of large files or of thousands
    /// of names never holds a frame. The entries arrive in name order; the log lines come with
    /// them, for the caller to write on its own thread.
    /// </summary>
    public Scan StartScan()
    {
        var scan = new Scan();
        var (names, leftOut) = Listing();
        scan.LeftOut = leftOut;
        Task.Run(() =>
        {
            try
            {
                foreach (var name in names)
                {
                    if (scan.Stopped) break;
                    string? line = null;
                    var entry = Judge(name, l => line = l);
                    scan.Add(entry, line);
                }
            }
            finally
            {
                scan.Finish();
            }
        }, CancellationToken.None);
        return scan;
    }

    readonly Dictionary<string, (DateTime Written, long Length, Entry Entry)> seen = new(StringComparer.Ordinal);

    /// <summary>
    /// Every layout file of the folder, read and judged. A file is read again only when it has
    /// changed since the last look, so a refused file is reported once, through
    /// <paramref name="log"/>, with the loader's own line.
    /// </summary>
    public IReadOnlyList<Entry> Entries(Action<string> log) => [.. FileNames().Select(name => Judge(name, log))];

    /// <summary>One file read and judged, or known from an earlier look when it has not changed since.</summary>
    Entry Judge(string name, Action<string> log)
    {
        lock (seen)
        {
            DateTime written;
            long length;
            try
            {
                var info = new FileInfo(Path.Combine(Folder, name));
                (written, length) = (info.LastWriteTimeUtc, info.Exists ? info.Length : -1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                (written, length) = (default, -1);
            }
            if (seen.TryGetValue(name, out var known) && known.Written == written && known.Length == length)
                return known.Entry;
            Entry entry;
            try
            {
                string text = ReadText(name) ?? throw new LayoutFormatException(
                    // The listing shows a name that is not valid UTF-8 with stand-ins, and no
                    // file answers to the shown name.
                    name.Contains('\uFFFD', StringComparison.Ordinal) ? "the file name is not valid UTF-8, so the file cannot be opened; rename it" : "the file is gone");
                entry = new Entry(name, Parse(text), null);
            }
            catch (LayoutFormatException e)
            {
                entry = new Entry(name, null, e.Message);
                log($"Layout {KeyOf(name)} not loaded: {e.Message}");
            }
            seen[name] = (written, length, entry);
            return entry;
        }
    }

    /// <summary>The text of a layout file, or none when there is no such file; a file that cannot be read throws <see cref="LayoutFormatException"/>.</summary>
    public string? ReadText(string fileName)
    {
        // Only a plain name inside the folder: a stored choice must not lead anywhere else.
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            return null;
        string path = Path.Combine(Folder, fileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
                throw new LayoutFormatException($"the file has {info.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than {MaxBytes.ToString(CultureInfo.InvariantCulture)}");
            var bytes = RegularFile.ReadAll(path, MaxBytes);
            // A byte-order mark is no part of the layout.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (LayoutFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or System.Security.SecurityException or NotSupportedException)
        {
            throw new LayoutFormatException("the file cannot be read: " + e.Message);
        }
    }

    /// <summary>
    /// A layout of the folder in either format: XML when its first mark is "&lt;", the text grid
    /// otherwise. A layout with any fault (<see cref="LayoutFaults"/>) is refused with the first.
    /// </summary>
    public static LayoutFile Parse(string text)
    {
        var layout = text.TrimStart('\uFEFF', ' ', '\t', '\r', '\n').StartsWith('<') ? LayoutFile.Parse(text) : TextGridLayout.Parse(text);
        if (LayoutFaults.Of(layout).FirstOrDefault() is { } fault) throw new LayoutFormatException(fault);
        return layout.Renumbered();
    }
}

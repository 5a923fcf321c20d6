using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// Everything the game remembers between launches: typed values (int, float, string) under
/// case-sensitive keys. Reads and writes go to memory; <see cref="Save"/> makes them durable.
/// </summary>
/// <remarks>
/// A save never leaves a half-written file behind, even when the process is killed or the
/// machine loses power in the middle: the whole store goes to a fresh temporary file that is
/// flushed to disk, the current file becomes the one backup, and the temporary file is renamed
/// into place. Loading falls back to the backup, and a file that fails its checksum is set aside
/// (never deleted) so a player's records can still be rescued by hand.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string DefaultFileName = "preferences.txt";

    // Long enough to outlast another copy's save on a slow disk, short enough that a copy stuck
    // while holding the lock cannot freeze this one; the rename is atomic without the lock anyway.
    static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    // Temporary files of a copy that was killed mid-save; a minute is far beyond any live save.
    static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    readonly object _gate = new();
    readonly Dictionary<string, PreferenceValue> _values;
    readonly StoreFiles? _files;
    readonly Log _log;
    long _changes;
    long _savedChanges;
    int _saveCount;
    string? _saveFailure;

    // Saves in the background, the newest state first.
    readonly LatestWriter _writer = new("Preference writer");
    bool _disposed;

    PreferenceStore(StoreFiles? files, Log log, Dictionary<string, PreferenceValue> values)
    {
        _files = files;
        _log = log;
        _values = values;
    }

    /// <summary>Raised after each successful <see cref="Save"/>.</summary>
    public event Action? Saved;

    /// <summary>How many saves have succeeded since the store was opened.</summary>
    public int SaveCount
    {
        get { lock (_gate) return _saveCount; }
    }

    /// <summary>The backing file, or null for a store that lives only in memory.</summary>
    public string? FilePath => _files?.Main;

    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _changes != _savedChanges; }
    }

    /// <summary>
    /// Why the last save did not reach the disk (a read-only or full disk, a folder that is a
    /// file), or none once a save has succeeded again. The game tells the player from this.
    /// </summary>
    public string? SaveFailure
    {
        get { lock (_gate) return _saveFailure; }
    }

    /// <summary>The folder the store is kept in, or none for a store in memory.</summary>
    public string? Folder => _files?.Folder;

    /// <summary>
    /// When set, <see cref="Save"/> hands the values to a writer thread and returns at once, so
    /// no frame ever waits on the disk (a slow, full or read-only one); the newest state waiting
    /// replaces an older one. <see cref="Dispose"/> waits for the last write.
    /// </summary>
    public bool SavesInBackground { get; set; }

    /// <summary>
    /// Loads the store kept in <paramref name="filePath"/> (or its backup). A missing file gives an
    /// empty store; a damaged one is set aside with a line in <paramref name="log"/>. The file's
    /// first line names <paramref name="identity"/>'s program, so another program's file is not taken.
    /// </summary>
    public static PreferenceStore Open(string filePath, Log log, AppIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(identity);
        var files = new StoreFiles(Path.GetFullPath(filePath), identity.PreferenceFileKind);

        // Loading takes the lock too: otherwise this copy could judge a file damaged, another copy
        // could rename a good one into its place, and this copy would set the good one aside.
        Dictionary<string, PreferenceValue> values;
        string? unsavable = null;
        using (var fileLock = FileLock.Acquire(files.Lock, LockPatience))
        {
            values = Load(files, log);
            if (fileLock.Held) RemoveStaleTemporaries(files);
            else if (fileLock.Failure is { } failure && CannotHoldFiles(files.Folder)) unsavable = failure.Message;
        }
        var store = new PreferenceStore(files, log, values);
        if (unsavable != null)
        {
            // Known before the first save: the player can be told at the first frame.
            store._saveFailure = unsavable;
            log.Warn($"Preferences cannot be saved to {files.Main}: {unsavable}");
        }
        return store;
    }

    // The lock file could not be made: a folder that exists (read-only, full) or a path through a
    // file will refuse every save as well; a folder not made yet is made by the first save.
    static bool CannotHoldFiles(string folder)
    {
        for (string? at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at)) return at == folder;
            if (File.Exists(at)) return true;
        }
        return false;
    }

    /// <summary>A store with no file: saves are counted and announced but write nothing.</summary>
    public static PreferenceStore InMemory() => new(null, new Log(), new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, PreferenceKind.String, out var value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PreferenceValue.OfString(value));
    }

    /// <summary>
    /// Writes every value to disk now. A save that fails (full disk, read-only folder) costs one
    /// log line; the values stay in memory for the next save and nothing is thrown to the game.
    /// </summary>
    public void Save()
    {
        byte[]? contents = null;
        long snapshot;
        lock (_gate)
        {
            snapshot = _changes;
            if (_files is not null) contents = PreferenceFileFormat.Write(_files.Kind, _values);
            var queued = contents;
            if (queued is not null && SavesInBackground && !_disposed && _writer.Post(() => Write(queued, snapshot)))
                return;
        }
        Write(contents, snapshot);
    }

    /// <summary>Waits until every save handed to the writer thread has been tried (at most <paramref name="patience"/>).</summary>
    public bool WaitForSaves(TimeSpan patience) => _writer.WaitIdle(patience);

    void Write(byte[]? contents, long snapshot)
    {
        if (_files is not null && contents is not null)
        {
            try
            {
                WriteDurably(_files, contents);
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                bool first;
                lock (_gate)
                {
                    first = _saveFailure is null;
                    _saveFailure = e.Message;
                }
                // One line while saves keep failing, not one per menu pick and slider step.
                if (first) _log.Warn($"Preferences not saved to {_files.Main}: {e.Message}");
                return;
            }
        }

        lock (_gate)
        {
            if (snapshot > _savedChanges) _savedChanges = snapshot;
            _saveCount++;
            _saveFailure = null;
        }
        Saved?.Invoke();
    }

    /// <summary>The app is ending: whatever was set since the last save is saved now.</summary>
    public void Dispose() => Close(TimeSpan.FromSeconds(3));

    /// <summary>
    /// Waits up to <paramref name="patience"/> for the writer thread, then saves what is still
    /// unsaved on the calling thread; no save is taken after this. Safe from any thread, and more than once.
    /// </summary>
    public void Close(TimeSpan patience)
    {
        // A disk that hangs must not hold the game open.
        WaitForSaves(patience);
        lock (_gate) _disposed = true;
        _writer.Close();
        if (HasUnsavedChanges) Write(Contents(out var snapshot), snapshot);
    }

    byte[]? Contents(out long snapshot)
    {
        lock (_gate)
        {
            snapshot = _changes;
            return _files is null ? null : PreferenceFileFormat.Write(_files.Kind, _values);
        }
    }

    bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // A value is only ever read back as the type it was written as.
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            _values[key] = value;
            _changes++;
        }
    }

    static Dictionary<string, PreferenceValue> Load(StoreFiles files, Log log)
    {
        foreach (var candidate in new[] { files.Main, files.Backup })
        {
            if (!File.Exists(candidate)) continue;
            string reason;
            try
            {
                var bytes = RegularFile.ReadAll(candidate, PreferenceFileFormat.MaxBytes);
                if (PreferenceFileFormat.TryRead(bytes, files.Kind, out var values, out reason)) return values;
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                reason = "cannot be read: " + e.Message;
            }
            SetAside(candidate, reason, log);
        }
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    internal static void SetAside(string path, string reason, Log log, string what = "Preferences file")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            log.Warn($"{what} {path} is damaged ({reason}); kept as {aside}");
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            log.Warn($"{what} {path} is damaged ({reason}) and could not be set aside: {e.Message}");
        }
    }

    internal static void WriteDurably(StoreFiles files, byte[] contents)
    {
        Directory.CreateDirectory(files.Folder);
        using var fileLock = FileLock.Acquire(files.Lock, LockPatience);
        string? temporary = null;
        try
        {
            using (var stream = RegularFile.CreateUnique(files.TemporaryPrefix, out temporary))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            // From here to the second rename there is no main file; loading then takes the
            // backup, which is the state the last completed save wrote.
            if (File.Exists(files.Main))
            {
                try
                {
                    File.Move(files.Main, files.Backup, overwrite: true);
                }
                catch (FileNotFoundException)
                {
                    // Another copy that could not wait for the lock got there first.
                }
            }
            File.Move(temporary, files.Main, overwrite: true);
            temporary = null;
        }
        finally
        {
            if (temporary is not null) TryDelete(temporary);
        }
        FlushFolder(files.Folder);
    }

    static void RemoveStaleTemporaries(StoreFiles files)
    {
        try
        {
            var prefix = Path.GetFileName(files.TemporaryPrefix);
            foreach (var path in Directory.EnumerateFiles(files.Folder))
            {
                if (!Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal)) continue;
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleTemporaryAge) TryDelete(path);
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // Leftovers only cost disk space.
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
        }
    }

    // The renames are only durable once the folder's entry list is on disk. Windows has no way to
    // flush a folder and journals renames itself, so the step is skipped there.
    static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var fd = Native.open(folder, Native.O_RDONLY);
            if (fd < 0) return;
            try
            {
                _ = Native.fsync(fd);
            }
            finally
            {
                _ = Native.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    internal static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    internal sealed class StoreFiles
    {
        public StoreFiles(string main, string kind)
        {
            Main = main;
            Kind = kind;
            Folder = Path.GetDirectoryName(main) ?? ".";
            Backup = main + ".bak";
            Lock = main + ".lock";
            TemporaryPrefix = main + ".tmp-";
        }

        public string Main { get; }
        public string Kind { get; }
        public string Folder { get; }
        public string Backup { get; }
        public string Lock { get; }
        public string TemporaryPrefix { get; }
    }

    /// <summary>An exclusive lock file beside the store, held while one copy of the game saves.</summary>
    sealed class FileLock : IDisposable
    {
        readonly FileStream? _stream;

        FileLock(FileStream? stream, Exception? failure = null)
        {
            _stream = stream;
            Failure = failure;
        }

        public bool Held => _stream is not null;

        /// <summary>Why no lock could be had other than another holder, or none.</summary>
        public Exception? Failure { get; }

        public static FileLock Acquire(string path, TimeSpan patience)
        {
            var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
            while (true)
            {
                try
                {
                    // FileShare.None is an exclusive lock among all copies, on Unix as on Windows,
                    // and the system drops it when a copy dies, so a killed copy never blocks the next.
                    return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
                }
                catch (IOException e) when (CopyLock.IsHeldByAnother(e) && Environment.TickCount64 < deadline)
                {
                    // Held by another copy: wait a little. Any other failure (a read-only or full
                    // disk, a folder that is a file) is not mended by waiting.
                    Thread.Sleep(5);
                }
                catch (IOException e) when (CopyLock.IsHeldByAnother(e))
                {
                    // Held for longer than the patience: go on without.
                    return new FileLock(null);
                }
                catch (Exception e) when (IsStorageFailure(e))
                {
                    // The folder does not allow one: go on without.
                    return new FileLock(null, e);
                }
            }
        }

        public void Dispose() => _stream?.Dispose();
    }

    static class Native
    {
        public const int O_RDONLY = 0;

        // BestFitMapping = false says what LPUTF8Str already means: the path goes out as UTF-8,
        // never through a code page. Without it the analyzer takes the string for unmarshalled.
        [DllImport("libc", SetLastError = true, BestFitMapping = false)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, 0f, value);

    // Floats compare by bit pattern: -0 replacing 0 is a change worth saving, NaN is the same NaN.
    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
}

/// <summary>
/// The file: a version line, one line per value ("int", "float" or "string", key and value,
/// separated by tabs), and a last line with the SHA-256 of everything above it. A file cut short
/// loses its checksum line, and any changed byte fails the checksum, so neither passes for good.
/// </summary>
internal static class PreferenceFileFormat
{
    const string Version = "1";
    const string ChecksumPrefix = "sha256 ";
    public const int MaxBytes = 4 * 1024 * 1024;

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly UTF8Encoding LenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The first line of a file of this <paramref name="kind"/> in the version this code writes.</summary>
    public static string Header(string kind) => kind + " " + Version;

    public static byte[] Write(string kind, IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var body = new StringBuilder();
        body.Append(Header(kind)).Append('\n');
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var value = values[key];
            var (type, text) = value.Kind switch
            {
                PreferenceKind.Int => ("int", value.Int.ToString(CultureInfo.InvariantCulture)),
                // The bit pattern, so every float (including -0 and NaN) comes back exactly.
                PreferenceKind.Float => ("float", BitConverter.SingleToUInt32Bits(value.Float).ToString("X8", CultureInfo.InvariantCulture)),
                _ => ("string", Escape(value.Text!)),
            };
            body.Append(type).Append('\t').Append(Escape(key)).Append('\t').Append(text).Append('\n');
        }
        return Seal(body.ToString());
    }

    /// <summary>Appends the checksum line to a body (which ends with a line end).</summary>
    public static byte[] Seal(string body)
    {
        // An unpaired surrogate in a string becomes U+FFFD rather than failing the save.
        var bytes = LenientUtf8.GetBytes(body);
        var checksum = ChecksumPrefix + Convert.ToHexStringLower(SHA256.HashData(bytes)) + "\n";
        return [.. bytes, .. Encoding.ASCII.GetBytes(checksum)];
    }

    /// <summary>
    /// The text above a sealed file's checksum line, when the checksum holds; else why not.
    /// <paramref name="kindName"/> names the file in the reason for one over <paramref name="maxBytes"/>.
    /// </summary>
    public static bool TryUnseal(byte[] bytes, int maxBytes, string kindName, out string body, out string reason)
    {
        body = "";
        if (bytes.Length == 0) return Fail("empty", out reason);
        if (bytes.Length > maxBytes) return Fail("larger than any " + kindName, out reason);
        if (bytes[^1] != (byte)'\n') return Fail("truncated: the last line is cut", out reason);

        var checksumStart = bytes.AsSpan(0, bytes.Length - 1).LastIndexOf((byte)'\n') + 1;
        var checksumLine = Encoding.ASCII.GetString(bytes, checksumStart, bytes.Length - 1 - checksumStart);
        if (!checksumLine.StartsWith(ChecksumPrefix, StringComparison.Ordinal))
            return Fail("truncated: no checksum line", out reason);
        var actual = Convert.ToHexStringLower(SHA256.HashData(bytes.AsSpan(0, checksumStart)));
        if (!string.Equals(checksumLine[ChecksumPrefix.Length..], actual, StringComparison.Ordinal))
            return Fail("checksum mismatch", out reason);

        try
        {
            body = StrictUtf8.GetString(bytes, 0, checksumStart);
        }
        catch (DecoderFallbackException)
        {
            return Fail("not UTF-8 text", out reason);
        }
        reason = "";
        return true;
    }

    public static bool TryRead(byte[] bytes, string kind, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!TryUnseal(bytes, MaxBytes, "preferences file", out var body, out reason)) return false;

        var lines = body.Split('\n');
        if (lines[0] != Header(kind))
        {
            var headerPrefix = kind + " ";
            return lines[0].StartsWith(headerPrefix, StringComparison.Ordinal)
                ? Fail("unsupported version " + lines[0][headerPrefix.Length..], out reason)
                : Fail("not a preferences file", out reason);
        }

        // The body ends with a line end, so the last element of the split is empty.
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var lineNumber = (i + 1).ToString(CultureInfo.InvariantCulture);
            var fields = lines[i].Split('\t');
            if (fields.Length != 3) return Fail($"line {lineNumber}: not type, key and value", out reason);
            if (!TryUnescape(fields[1], out var key)) return Fail($"line {lineNumber}: bad escape in the key", out reason);
            if (!TryParseValue(fields[0], fields[2], out var value, out var problem))
                return Fail($"line {lineNumber}: {problem} for \"{key}\"", out reason);
            if (!values.TryAdd(key, value)) return Fail($"line {lineNumber}: \"{key}\" appears twice", out reason);
        }

        reason = "";
        return true;
    }

    static bool TryParseValue(string type, string text, out PreferenceValue value, out string problem)
    {
        value = default;
        problem = "";
        switch (type)
        {
            case "int":
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
                {
                    value = PreferenceValue.OfInt(i);
                    return true;
                }
                problem = "not an int";
                return false;
            case "float":
                if (text.Length == 8 && uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
                {
                    value = PreferenceValue.OfFloat(BitConverter.UInt32BitsToSingle(bits));
                    return true;
                }
                problem = "not a float";
                return false;
            case "string":
                if (TryUnescape(text, out var s))
                {
                    value = PreferenceValue.OfString(s);
                    return true;
                }
                problem = "bad escape in the string";
                return false;
            default:
                problem = "unknown type";
                return false;
        }
    }

    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    // Tabs and line ends would break the line structure; the backslash escapes itself.
    static string Escape(string text)
    {
        if (text.AsSpan().IndexOfAny("\\\t\n\r") < 0) return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\': escaped.Append("\\\\"); break;
                case '\t': escaped.Append("\\t"); break;
                case '\n': escaped.Append("\\n"); break;
                case '\r': escaped.Append("\\r"); break;
                default: escaped.Append(c); break;
            }
        }
        return escaped.ToString();
    }

    static bool TryUnescape(string text, out string result)
    {
        result = text;
        if (!text.Contains('\\')) return true;
        var plain = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\')
            {
                plain.Append(text[i]);
                continue;
            }
            if (++i == text.Length) return false;
            switch (text[i])
            {
                case '\\': plain.Append('\\'); break;
                case 't': plain.Append('\t'); break;
                case 'n': plain.Append('\n'); break;
                case 'r': plain.Append('\r'); break;
                default: return false;
            }
        }
        result = plain.ToString();
        return true;
    }
}

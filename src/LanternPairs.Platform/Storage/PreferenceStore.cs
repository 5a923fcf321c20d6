using System.Globalization;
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

    // Temporary files of a copy that was killed mid-save; a minute is far beyond any live save.
    static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    readonly object _gate = new();
    readonly Dictionary<string, PreferenceValue> _values;
    readonly BackedUpFile? _file;
    readonly string _kind;
    readonly Log _log;
    long _changes;
    long _savedChanges;
    int _saveCount;
    string? _saveFailure;

    // Saves in the background, the newest state first.
    readonly LatestWriter _writer = new("Preference writer");
    bool _disposed;

    PreferenceStore(BackedUpFile? file, string kind, Log log, Dictionary<string, PreferenceValue> values)
    {
        _file = file;
        _kind = kind;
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
    public string? FilePath => _file?.Main;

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
    public string? Folder => _file?.Folder;

    /// <summary>
    /// When set, <see cref="Save"/> hands the values to a writer thread and returns at once, so
    /// no frame ever waits on the disk (a slow, full or read-only one); the newest state waiting
    /// replaces an older one. <see cref="Dispose"/> waits for the last write.
    /// </summary>
    public bool SavesInBackground { get; set; }

    /// <summary>Runs on the thread that writes, just before each write (a test holds the disk there, or notes the thread).</summary>
    internal Action? WriteStarting { get; set; }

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
        var file = new BackedUpFile(filePath, log, "Preferences file");
        var kind = identity.PreferenceFileKind;

        // No lock of its own: the copy lock keeps other copies of the game away, a save only
        // ever renames whole files into place, and a file renamed away while it is read is
        // passed over, never taken for damaged.
        var values = Load(file, kind);
        DurableWrite.RemoveStaleTemporaries(file.Main, StaleTemporaryAge);
        string? unsavable = null;
        if (DurableWrite.TryMakeTemporary(file.Main) is { } failure && CannotHoldFiles(file.Folder)) unsavable = failure.Message;
        var store = new PreferenceStore(file, kind, log, values);
        if (unsavable != null)
        {
            // Known before the first save: the player can be told at the first frame.
            store._saveFailure = unsavable;
            log.Warn($"Preferences cannot be saved to {file.Main}: {unsavable}");
        }
        return store;
    }

    // No file could be made beside the store: a folder that exists (read-only, full) or a path
    // through a file will refuse every save as well; a folder not made yet is made by the first save.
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
    public static PreferenceStore InMemory() => new(null, "", new Log(), new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));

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
            if (_file is not null)
            {
                var queued = contents = PreferenceFileFormat.Write(_kind, _values);
                if (SavesInBackground && !_disposed && _writer.Post(_file.Main, () => Write(queued, snapshot))) return;
            }
        }
        Write(contents, snapshot);
    }

    /// <summary>Waits until every save handed to the writer thread has been tried (at most <paramref name="patience"/>).</summary>
    public bool WaitForSaves(TimeSpan patience) => _writer.WaitIdle(patience);

    void Write(byte[]? contents, long snapshot)
    {
        if (_file is not null && contents is not null)
        {
            WriteStarting?.Invoke();
            try
            {
                _file.Write(contents);
            }
            catch (Exception e) when (StorageFailure.Is(e))
            {
                bool first;
                lock (_gate)
                {
                    first = _saveFailure is null;
                    _saveFailure = e.Message;
                }
                // One line while saves keep failing, not one per menu pick and slider step.
                if (first) _log.Warn($"Preferences not saved to {_file.Main}: {e.Message}");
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
            return _file is null ? null : PreferenceFileFormat.Write(_kind, _values);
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

    static Dictionary<string, PreferenceValue> Load(BackedUpFile file, string kind)
    {
        Dictionary<string, PreferenceValue>? values = null;
        var taken = file.Read(path =>
            PreferenceFileFormat.TryRead(RegularFile.ReadAll(path, PreferenceFileFormat.MaxBytes), kind, out values, out var reason) ? null : reason);
        // A file refused halfway through leaves the values it had read so far: none of them count.
        return taken ? values! : new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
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
/// The file: a version line and one line per value ("int", "float" or "string", key and value,
/// separated by tabs), sealed with a checksum line (<see cref="SealedText"/>).
/// </summary>
internal static class PreferenceFileFormat
{
    const string Version = "1";
    public const int MaxBytes = 4 * 1024 * 1024;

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
        return SealedText.Seal(body.ToString());
    }

    public static bool TryRead(byte[] bytes, string kind, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!SealedText.TryUnseal(bytes, MaxBytes, "preferences file", out var body, out reason)) return false;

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

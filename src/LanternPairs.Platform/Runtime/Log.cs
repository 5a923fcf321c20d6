namespace LanternPairs.Platform.Runtime;

/// <summary>How much a log line matters; the terminal sees only the lines that concern the player.</summary>
public enum LogLevel
{
    /// <summary>What the game did: for the log file and a developer's eyes.</summary>
    Debug,

    /// <summary>Something failed and the game goes on without it: a file not saved, a picture not read.</summary>
    Warning,

    /// <summary>The game cannot go on.</summary>
    Error,
}

/// <summary>
/// The engine log: plain lines to a file, and those of <see cref="EchoLevel"/> and above to
/// stderr; tests read <see cref="Lines"/>. The file and the readers get every line, whatever its level.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object _gate = new();
    readonly List<string> _lines = new();
    StreamWriter? _file;

    /// <summary>How many lines are kept in memory for readers; the file keeps everything.</summary>
    public int MemoryCapacity { get; set; } = 10_000;

    public bool EchoToStderr { get; set; }

    /// <summary>
    /// Whether the lines a developer asks for when tracing a fault are written: the kind a game
    /// writes by the thousand (each verdict of a rule), which would bury the real events of a
    /// player's log. Off unless asked for; writers check it before they write such a line.
    /// </summary>
    public bool Detailed { get; set; }

    /// <summary>
    /// The least level that <see cref="EchoToStderr"/> echoes. A terminal that started the game
    /// stays quiet in ordinary play: a short game writes a hundred debug lines, which belong in
    /// the file.
    /// </summary>
    public LogLevel EchoLevel { get; set; } = LogLevel.Warning;

    /// <summary>Where the echo goes; none is the process's stderr.</summary>
    public TextWriter? EchoWriter { get; set; }

    TextWriter Terminal => EchoWriter ?? Console.Error;

    /// <summary>
    /// While set, lines reach the file and stderr at the next <see cref="Flush"/> instead of one
    /// by one. The engine batches each frame: a frame can write hundreds of lines (the free-tile
    /// rule logs every blocked tile it judges), and two system calls per line made such a
    /// frame miss the display by far. Memory and <see cref="LineWritten"/> see every line at once.
    /// </summary>
    public bool Batching { get; set; }

    readonly System.Text.StringBuilder _stderrBatch = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public event Action<string>? LineWritten;

    /// <summary>A log file larger than this (at start-up, or as it grows) is moved to "*.old" and a new one begun.</summary>
    public const long FileRollBytes = 4L * 1024 * 1024;

    /// <summary>Also appends every line to <paramref name="path"/>; a file that cannot be opened only costs the file.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > FileRollBytes) File.Move(path, path + ".old", overwrite: true);
            // Only a plain file: a FIFO planted under the log's name would hold the start forever.
            var stream = Storage.RegularFile.OpenAppend(path);
            lock (_gate)
            {
                _file = new StreamWriter(stream, FileEncoding);
                _filePath = path;
                _fileBytes = stream.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn("Log file not available: " + e.Message);
        }
    }

    string? _filePath;
    long _fileBytes;

    // Replaces what it cannot encode rather than throwing, whatever reaches it.
    static readonly System.Text.Encoding FileEncoding = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // A long run rolls the file as a start does: a game writes tens of kilobytes, so a session
    // of many games would otherwise grow it without end.
    void RollIfFull()
    {
        if (_fileBytes <= FileRollBytes || _filePath == null || _file == null) return;
        try
        {
            _file.Dispose();
            _file = null;
            File.Move(_filePath, _filePath + ".old", overwrite: true);
            var stream = Storage.RegularFile.OpenAppend(_filePath);
            _file = new StreamWriter(stream, FileEncoding);
            _fileBytes = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
        }
    }

    /// <summary>A debug line: the file and the readers, the terminal only when <see cref="EchoLevel"/> asks for debug lines.</summary>
    public void Write(string line) => Write(LogLevel.Debug, line);

    /// <summary>A failure the game goes on without: also to the terminal.</summary>
    public void Warn(string line) => Write(LogLevel.Warning, line);

    /// <summary>A failure that ends the game: also to the terminal.</summary>
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        // Half an emoji (quoted by an exception, cut by someone else) would make the file's
        // and the terminal's encoders throw: a log line must never end the game.
        line = WholeText.Clean(line ?? "");
        bool echo = EchoToStderr && level >= EchoLevel;
        lock (_gate)
        {
            _lines.Add(line);
            // Trimmed in slices, not line by line: a busy log would otherwise shift the whole
            // buffer at every line once it is full.
            if (_lines.Count > MemoryCapacity + MemoryCapacity / 8) _lines.RemoveRange(0, _lines.Count - MemoryCapacity);
            try
            {
                if (_file != null)
                {
                    _file.WriteLine(line);
                    _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                    if (!Batching) _file.Flush();
                    if (_fileBytes > FileRollBytes)
                    {
                        _file.Flush();
                        RollIfFull();
                    }
                }
            }
            catch (IOException) { _file = null; }
            if (echo && Batching) _stderrBatch.Append(line).Append('\n');
        }
        if (echo && !Batching) Terminal.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>Hands the lines held by <see cref="Batching"/> to the file and to stderr.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            try { _file?.Flush(); }
            catch (IOException) { _file = null; }
            if (_stderrBatch.Length > 0)
            {
                // Chunk by chunk: a busy frame's lines would otherwise become one large string.
                Terminal.Write(_stderrBatch);
                _stderrBatch.Clear();
            }
        }
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    public bool Contains(string line)
    {
        lock (_gate) return _lines.Contains(line);
    }

    public int Count(string line)
    {
        lock (_gate) return _lines.Count(l => l == line);
    }

    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

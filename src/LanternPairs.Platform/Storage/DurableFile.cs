using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// A text file sealed with a checksum and kept with one backup, each write replacing it durably.
/// Writes and removals go to a background writer that may serve other files too; there they run
/// in order, the newest replacing one that waits, so no frame waits on the disk. Reading falls
/// back to the backup; a file that fails its checksum or the caller's check is set aside with a
/// log line, never deleted.
/// </summary>
public sealed class DurableFile
{
    readonly BackedUpFile _file;
    readonly Log _log;
    readonly string _what;
    readonly LatestWriter _writer;
    readonly SaveFailures? _failures;

    /// <param name="what">How the log names the file, as in "Kept game".</param>
    /// <param name="writer">The writer that runs this file's writes (and its owner closes).</param>
    /// <param name="failures">Shared by files of one kind, which then say a failed save once a run (none: every failure is logged).</param>
    public DurableFile(string path, Log log, string what, LatestWriter writer, SaveFailures? failures = null)
    {
        _failures = failures;
        _file = new BackedUpFile(path, log, what);
        _log = log;
        _what = what;
        _writer = writer;
    }

    public string FilePath => _file.Main;

    /// <summary>True when the file or its backup is on disk (what a write in flight leaves is not counted).</summary>
    public bool Exists => _file.Exists;

    /// <summary>
    /// The text of the file, or of its backup when the file is damaged; none when neither is
    /// there or both fail. <paramref name="check"/> gives why a text cannot be used, or null.
    /// </summary>
    public string? Read(int maxBytes, Func<string, string?> check)
    {
        string? text = null;
        var kindName = _what.ToLowerInvariant();
        return _file.Read(path =>
        {
            var bytes = RegularFile.ReadAll(path, maxBytes + 1);
            if (!SealedText.TryUnseal(bytes, maxBytes, kindName, out var body, out var why)) return why;
            text = body;
            return check(body);
        }) ? text : null;
    }

    /// <summary>Hands <paramref name="body"/> (lines, each ending with a line end) to the writer.</summary>
    public void Write(string body) => Write(() => body);

    /// <summary>Hands <paramref name="body"/> to the writer, which makes the text (none: nothing is written) and writes it.</summary>
    public void Write(Func<string?> body)
    {
        void Run()
        {
            string? text;
            try
            {
                text = body();
            }
            catch (Exception e)
            {
                // A fault in making the text must not end the writer thread, and the program with it.
                _log.Warn($"{_what} not saved to {_file.Main}: {e.Message}");
                return;
            }
            if (text is not null) WriteNow(SealedText.Seal(text));
        }
        if (!_writer.Post(_file.Main, Run)) Run();
    }

    /// <summary>Removes the file and its backup, after any write handed over before.</summary>
    public void Delete()
    {
        if (!_writer.Post(_file.Main, _file.Delete)) _file.Delete();
    }

    /// <summary>Waits until every write of this file handed over has been tried (at most <paramref name="patience"/>).</summary>
    public bool WaitForWrites(TimeSpan patience) => _writer.WaitIdle(_file.Main, patience);

    void WriteNow(byte[] contents)
    {
        try
        {
            _file.Write(contents);
            _failures?.Succeeded();
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            var line = $"{_what} not saved to {_file.Main}: {e.Message}";
            if (_failures is null) _log.Warn(line);
            else _failures.Failed(line, e.Message);
        }
    }
}

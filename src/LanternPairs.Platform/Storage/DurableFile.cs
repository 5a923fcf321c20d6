using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// A text file written the way the preference store writes its own: sealed with a checksum,
/// to a temporary file that is flushed and renamed over the old one, which becomes the one
/// backup. Writes and removals run in order on a writer thread, the newest replacing one that
/// waits, so no frame waits on the disk. Reading falls back to the backup; a file that fails
/// its checksum or the caller's check is set aside with a log line, never deleted.
/// </summary>
public sealed class DurableFile : IDisposable
{
    readonly PreferenceStore.StoreFiles _files;
    readonly Log _log;
    readonly string _what;
    readonly LatestWriter _writer;

    /// <param name="what">How the log names the file, as in "Kept game".</param>
    public DurableFile(string path, Log log, string what)
    {
        _files = new PreferenceStore.StoreFiles(Path.GetFullPath(path), "");
        _log = log;
        _what = what;
        _writer = new LatestWriter(what + " writer");
    }

    public string FilePath => _files.Main;

    /// <summary>True when the file or its backup is on disk (what a write in flight leaves is not counted).</summary>
    public bool Exists => File.Exists(_files.Main) || File.Exists(_files.Backup);

    /// <summary>
    /// The text of the file, or of its backup when the file is damaged; none when neither is
    /// there or both fail. <paramref name="check"/> gives why a text cannot be used, or null.
    /// </summary>
    public string? Read(int maxBytes, Func<string, string?> check)
    {
        foreach (var candidate in new[] { _files.Main, _files.Backup })
        {
            if (!File.Exists(candidate)) continue;
            string? reason;
            try
            {
                var bytes = RegularFile.ReadAll(candidate, maxBytes + 1);
                reason = PreferenceFileFormat.TryUnseal(bytes, maxBytes, _what.ToLowerInvariant(), out var body, out var why)
                    ? check(body) : why;
                if (reason is null) return body;
            }
            catch (Exception e) when (PreferenceStore.IsStorageFailure(e))
            {
                reason = "cannot be read: " + e.Message;
            }
            PreferenceStore.SetAside(candidate, reason, _log, _what);
        }
        return null;
    }

    /// <summary>Hands <paramref name="body"/> (lines, each ending with a line end) to the writer thread.</summary>
    public void Write(string body) => Write(() => body);

    /// <summary>Hands <paramref name="body"/> to the writer thread, which makes the text (none: nothing is written) and writes it.</summary>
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
                _log.Warn($"{_what} not saved to {_files.Main}: {e.Message}");
                return;
            }
            if (text is not null) WriteNow(PreferenceFileFormat.Seal(text));
        }
        if (!_writer.Post(Run)) Run();
    }

    /// <summary>Removes the file and its backup, after any write handed over before.</summary>
    public void Delete()
    {
        if (!_writer.Post(DeleteNow)) DeleteNow();
    }

    /// <summary>Waits until every write handed over has been tried (at most <paramref name="patience"/>).</summary>
    public bool WaitForWrites(TimeSpan patience) => _writer.WaitIdle(patience);

    /// <summary>Lets the last write finish (a disk that hangs must not hold the game open).</summary>
    public void Dispose()
    {
        _writer.WaitIdle(TimeSpan.FromSeconds(3));
        _writer.Close();
    }

    void WriteNow(byte[] contents)
    {
        try
        {
            PreferenceStore.WriteDurably(_files, contents);
        }
        catch (Exception e) when (PreferenceStore.IsStorageFailure(e))
        {
            _log.Warn($"{_what} not saved to {_files.Main}: {e.Message}");
        }
    }

    void DeleteNow()
    {
        PreferenceStore.TryDelete(_files.Main);
        PreferenceStore.TryDelete(_files.Backup);
    }
}

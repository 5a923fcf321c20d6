using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// A file kept with one backup beside it ("name.bak"). Each write replaces the file durably and
/// the file it replaces becomes the backup; a read takes the file, or the backup when the file is
/// missing or damaged. A damaged one is set aside with a log line, never deleted, so what it held
/// can still be rescued by hand.
/// </summary>
internal sealed class BackedUpFile
{
    readonly Log _log;
    readonly string _what;

    /// <param name="what">How the log names the file, as in "Kept game".</param>
    public BackedUpFile(string path, Log log, string what)
    {
        Main = Path.GetFullPath(path);
        Backup = Main + ".bak";
        Folder = Path.GetDirectoryName(Main) ?? ".";
        _log = log;
        _what = what;
    }

    public string Main { get; }
    public string Backup { get; }
    public string Folder { get; }

    /// <summary>True when the file or its backup is on disk.</summary>
    public bool Exists => File.Exists(Main) || File.Exists(Backup);

    /// <summary>
    /// Offers the file, then the backup, to <paramref name="problemOf"/>, which reads the path it is
    /// given and says why it cannot be used (null: it was taken). False when neither was taken.
    /// </summary>
    public bool Read(Func<string, string?> problemOf)
    {
        foreach (var candidate in new[] { Main, Backup })
        {
            if (!File.Exists(candidate)) continue;
            string? reason;
            try
            {
                reason = problemOf(candidate);
                if (reason is null) return true;
            }
            catch (FileNotFoundException)
            {
                // Gone since the look: another store on the same file renamed it in a save, so
                // it is not damaged; the backup (or nothing) is what that save left to read.
                continue;
            }
            catch (Exception e) when (StorageFailure.Is(e))
            {
                reason = "cannot be read: " + e.Message;
            }
            SetAside(candidate, reason);
        }
        return false;
    }

    /// <summary>Replaces the file with <paramref name="contents"/> (making its folder if need be); throws what the disk refuses.</summary>
    public void Write(byte[] contents)
    {
        Directory.CreateDirectory(Folder);
        DurableWrite.Replace(Main, contents, keepOldAs: Backup);
    }

    /// <summary>Removes the file and its backup, as far as the disk lets it.</summary>
    public void Delete()
    {
        DurableWrite.TryDelete(Main);
        DurableWrite.TryDelete(Backup);
    }

    void SetAside(string path, string reason) => DamagedFile.SetAside(path, _what, reason, _log);
}

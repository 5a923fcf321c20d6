using System.Runtime.InteropServices;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// Replaces a file so that a reader, a kill or a power cut finds either the old contents or the
/// new, never a part of them: the new contents go to a temporary file beside it, created
/// exclusively under a fresh name (a link planted under that name is never followed), flushed to
/// the disk and renamed over the file; then the folder is flushed so the rename is on the disk too.
/// </summary>
public static class DurableWrite
{
    /// <summary>What the names of <paramref name="target"/>'s temporary files start with.</summary>
    public static string TemporaryPrefix(string target) => target + ".tmp-";

    /// <summary>
    /// Replaces <paramref name="target"/> with <paramref name="contents"/>; its folder must exist.
    /// With <paramref name="keepOldAs"/>, the file being replaced is renamed there first, so the last
    /// completed write always stands under one of the two names. <paramref name="flush"/> false
    /// skips both flushes: the rename still shows readers a whole file, but a power cut may lose it.
    /// A failure throws, with the file (and the backup) as they were and no temporary file left.
    /// </summary>
    public static void Replace(string target, byte[] contents, string? keepOldAs = null, bool flush = true)
    {
        ArgumentNullException.ThrowIfNull(contents);
        Replace(target, stream => stream.Write(contents), keepOldAs, flush, drawName: null);
    }

    /// <param name="write">Writes the contents to the temporary file.</param>
    /// <param name="drawName">Draws the part of a temporary name after the prefix (none: a random one).</param>
    internal static void Replace(string target, Action<Stream> write, string? keepOldAs, bool flush, Func<string>? drawName)
    {
        ArgumentNullException.ThrowIfNull(target);
        string? temporary = null;
        try
        {
            using (var stream = RegularFile.CreateUnique(TemporaryPrefix(target), out var made, drawName))
            {
                // Only once it is ours: a name found taken names someone else's file.
                temporary = made;
                write(stream);
                if (flush) stream.Flush(flushToDisk: true);
            }

            // From here to the second rename there is no file under the target's name; a reader
            // then takes the backup, which is what the last completed write left.
            if (keepOldAs is not null && File.Exists(target))
            {
                try
                {
                    File.Move(target, keepOldAs, overwrite: true);
                }
                catch (FileNotFoundException)
                {
                    // Another writer of the same file renamed it first; its own file replaces it.
                }
            }
            File.Move(temporary, target, overwrite: true);
            temporary = null;
        }
        finally
        {
            if (temporary is not null) TryDelete(temporary);
        }
        if (flush) FlushFolder(Path.GetDirectoryName(Path.GetFullPath(target)) ?? ".");
    }

    /// <summary>
    /// Why no temporary file of <paramref name="target"/> can be made (a read-only or full disk,
    /// a folder that is missing or is a file), or none when one could be made and removed again.
    /// </summary>
    internal static Exception? TryMakeTemporary(string target)
    {
        try
        {
            RegularFile.CreateUnique(TemporaryPrefix(target), out var path).Dispose();
            TryDelete(path);
            return null;
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            return e;
        }
    }

    /// <summary>Removes temporary files of <paramref name="target"/> left more than <paramref name="age"/> ago by a write that was killed.</summary>
    internal static void RemoveStaleTemporaries(string target, TimeSpan age) =>
        RemoveStale(Path.GetDirectoryName(Path.GetFullPath(target)) ?? ".", Path.GetFileName(TemporaryPrefix(target)) + "*", age);

    /// <summary>Removes every temporary file in <paramref name="folder"/> left more than <paramref name="age"/> ago by a write that was killed.</summary>
    public static void RemoveStaleTemporariesIn(string folder, TimeSpan age) => RemoveStale(folder, "*.tmp-*", age);

    static void RemoveStale(string folder, string pattern, TimeSpan age)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var path in Directory.EnumerateFiles(folder, pattern))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > age) TryDelete(path);
        }
        catch (Exception e) when (StorageFailure.Is(e))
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
        catch (Exception e) when (StorageFailure.Is(e))
        {
        }
    }

    // A rename is only durable once the folder's entry list is on disk. Windows has no way to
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

/// <summary>The exceptions a file operation throws when the disk, the folder or the system refuses it.</summary>
internal static class StorageFailure
{
    public static bool Is(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}

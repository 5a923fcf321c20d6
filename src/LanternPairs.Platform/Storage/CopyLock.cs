using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// One copy of the game per data folder. Every file there (preferences, window place, log) has
/// a single writer, so two copies can never undo each other's records: the first copy holds an
/// exclusive lock on a file in the folder for as long as it runs (the system drops it when the
/// copy ends, however it ends), with its process id inside, and a second copy finds it taken.
/// The file goes when the copy ends normally; one left by a copy that was killed is taken over.
/// </summary>
public sealed class CopyLock : IDisposable
{
    public const string FileName = "running.lock";

    readonly FileStream? _stream;

    // On Linux the file is opened by hand, so its removal at the end is this class's to do.
    readonly string? _removeAtEnd;

    CopyLock(FileStream? stream, bool heldByAnother, int? ownerProcessId, string? removeAtEnd = null)
    {
        _stream = stream;
        _removeAtEnd = stream is null ? null : removeAtEnd;
        HeldByAnother = heldByAnother;
        OwnerProcessId = ownerProcessId;
    }

    /// <summary>Another copy runs on this folder; this one is to step aside.</summary>
    public bool HeldByAnother { get; }

    /// <summary>This copy holds the folder (false also when the folder allows no lock at all).</summary>
    public bool Held => _stream is not null;

    /// <summary>The process id the running copy wrote, when it could be read.</summary>
    public int? OwnerProcessId { get; }

    /// <summary>
    /// Takes the folder for this process. A folder that cannot hold a lock file (read-only, full,
    /// not a folder) is not taken by anyone: nothing can be saved there, so a second copy loses nothing.
    /// </summary>
    public static CopyLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        for (int attempt = 0; ; attempt++)
        {
            FileStream stream;
            try
            {
                stream = Open(path);
            }
            catch (IOException e) when (IsHeldByAnother(e))
            {
                return new CopyLock(null, heldByAnother: true, ReadOwner(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return new CopyLock(null, heldByAnother: false, null);
            }
            try
            {
                stream.SetLength(0);
                stream.Write(id);
                stream.Flush();
            }
            catch (IOException)
            {
                // The id only serves to call the window forward; the lock holds without it.
                return new CopyLock(stream, heldByAnother: false, null, Removed(path));
            }
            // A copy that was ending removed the file between this open and this lock: the lock is
            // then on a file no one else can find. The name must still lead to this copy's id.
            if (attempt >= 3 || OperatingSystem.IsWindows() || ReadsBack(path, id)) return new CopyLock(stream, heldByAnother: false, null, Removed(path));
            Release(stream, Removed(path));
        }
    }

    // Where the system has links, the lock is opened as the game's other files are: never
    // through a link (one planted under its name is replaced, and what it pointed at keeps its
    // bytes), a plain file only, then locked on its own. Elsewhere the runtime locks the file.
    static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Removed when this copy closes it; the system drops the lock itself at any end.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 64, FileOptions.DeleteOnClose);
        }
        var stream = RegularFile.OpenOwn(path);
        try
        {
            if (Native.flock(stream.SafeFileHandle.DangerousGetHandle().ToInt32(), Native.LOCK_EX | Native.LOCK_NB) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    static bool ReadsBack(string path, byte[] id)
    {
        try
        {
            return RegularFile.ReadAll(path, 64).AsSpan().SequenceEqual(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The signal a running copy takes as "come to the front" (SIGUSR1), or none where there are no signals.</summary>
    public static int? ComeForwardSignal =>
        OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 30 : 10;

    /// <summary>Asks the running copy to bring its window to the front; false when it cannot be asked.</summary>
    public bool AskOwnerToComeForward()
    {
        if (OwnerProcessId is not int pid || pid <= 0 || ComeForwardSignal is not int signal) return false;
        try
        {
            return Native.kill(pid, signal) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    static int? ReadOwner(string path)
    {
        try
        {
            // Read without taking a share lock of its own, which the holder's lock would refuse.
            var text = Encoding.ASCII.GetString(RegularFile.ReadAll(path, 64)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A lock taken by someone else: EWOULDBLOCK on Unix, a sharing or lock violation on Windows.</summary>
    internal static bool IsHeldByAnother(IOException e) =>
        e.GetType() == typeof(IOException) && (OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33
            : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11));

    public void Dispose()
    {
        if (_stream is not null) Release(_stream, _removeAtEnd);
    }

    static string? Removed(string path) => OperatingSystem.IsLinux() ? path : null;

    static void Release(FileStream stream, string? removeAtEnd)
    {
        if (removeAtEnd is not null)
        {
            // Still locked while the name goes, so no second copy takes a file about to vanish.
            try { File.Delete(removeAtEnd); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        stream.Dispose();
    }

    static class Native
    {
        public const int LOCK_EX = 2;
        public const int LOCK_NB = 4;

        [DllImport("libc", SetLastError = true)]
        public static extern int kill(int pid, int sig);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// Opens only plain files. A FIFO, a device (a link to /dev/zero) or a folder planted where the
/// game keeps a file must cost a log line, not a start that hangs or a read that never ends:
/// on Unix the file is opened without blocking, and what was opened is checked to be a regular
/// file before a byte is read, so swapping the file between a check and the open changes nothing.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens <paramref name="path"/> for reading; throws <see cref="IOException"/> for anything but a regular file.</summary>
    public static FileStream OpenRead(string path) =>
        Open(path, FileAccess.Read, Native.O_RDONLY, FileMode.Open);

    /// <summary>Opens (creating it if absent) <paramref name="path"/> to append to; the same refusals as <see cref="OpenRead"/>.</summary>
    public static FileStream OpenAppend(string path) =>
        Open(path, FileAccess.Write, Native.O_WRONLY | Native.O_APPEND | Native.O_CREAT, FileMode.Append);

    /// <summary>
    /// Opens (creating it if absent) <paramref name="path"/> to read and write, as a lock file
    /// is: never through a link. A link planted under the name (to a file of the player's, or to
    /// nothing) is removed and a plain file made in its place, so its target keeps its bytes.
    /// Anything else that is not a regular file is refused, as by <see cref="OpenRead"/>.
    /// </summary>
    public static FileStream OpenOwn(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return Open(path, FileAccess.ReadWrite, Native.O_RDWR | Native.O_CREAT | Native.O_NOFOLLOW, FileMode.OpenOrCreate);
            }
            catch (IOException e) when (e.HResult == Native.ELOOP && attempt < 3)
            {
                // Removing a link removes only the link.
                File.Delete(path);
            }
        }
    }

    /// <summary>
    /// Creates a file that did not exist, under a name no one else uses ("<paramref name="prefix"/>"
    /// and a random part), and returns it with its path. Creating exclusively never follows a link
    /// planted under that name. <paramref name="drawName"/> draws the random part (none: the
    /// process id and a fresh GUID).
    /// </summary>
    public static FileStream CreateUnique(string prefix, out string path, Func<string>? drawName = null)
    {
        for (int attempt = 0; ; attempt++)
        {
            path = prefix + (drawName?.Invoke() ?? Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 3 && File.Exists(path))
            {
                // A name taken by chance: draw another.
            }
        }
    }

    /// <summary>
    /// The whole file, refusing one of more than <paramref name="maxBytes"/>. The cap holds while
    /// reading, so a file that grows (or never ends) is cut off there, not read to the end first.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes)
                throw new IOException($"{path} is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            buffer.Write(chunk, 0, n);
        }
    }

    static FileStream Open(string path, FileAccess access, int flags, FileMode fallbackMode)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows()) return OpenPortable(path, access, fallbackMode);

        int fd;
        try
        {
            fd = Native.open(path, flags | Native.O_NONBLOCK | Native.O_CLOEXEC, Convert.ToInt32("644", 8));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return OpenPortable(path, access, fallbackMode);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string why = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == Native.ENOENT) throw new FileNotFoundException($"{path}: {why}", path);
            if (errno is Native.EACCES or Native.EPERM) throw new UnauthorizedAccessException($"{path}: {why}");
            throw new IOException($"{path}: {why}", errno);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!IsRegular(fd)) throw new IOException($"{path} is not a regular file");
            return new FileStream(handle, access, bufferSize: 4096);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static bool IsRegular(int fd)
    {
        var buffer = new byte[256];
        try
        {
            if (Native.statx(fd, "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, buffer) != 0) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without statx: the open without blocking already kept FIFOs from hanging.
            return true;
        }
        int mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) == 0x8000;
    }

    static FileStream OpenPortable(string path, FileAccess access, FileMode mode)
    {
        var info = new FileInfo(path);
        if (info.Exists && (info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
            throw new IOException($"{path} is not a regular file");
        return new FileStream(path, mode, access, FileShare.ReadWrite);
    }

    static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_WRONLY = 1;
        public const int O_RDWR = 2;
        public const int O_NOFOLLOW = 0x20000;
        public const int ELOOP = 40;
        public const int O_CREAT = 0x40;
        public const int O_APPEND = 0x400;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int AT_EMPTY_PATH = 0x1000;
        public const int STATX_TYPE = 1;
        public const int ENOENT = 2;
        public const int EPERM = 1;
        public const int EACCES = 13;

        // BestFitMapping = false says what LPUTF8Str already means: the path goes out as UTF-8,
        // never through a code page. Without it the analyzer takes the string for unmarshalled.
        [DllImport("libc", SetLastError = true, BestFitMapping = false)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true, BestFitMapping = false)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}

using System.Runtime.InteropServices;

namespace LanternPairs.Tests.Storage;

/// <summary>Things a broken or hostile system can leave where the game expects a plain file.</summary>
internal static class Planted
{
    // BestFitMapping = false: the path goes out as UTF-8 (LPUTF8Str), never through a code page.
    [DllImport("libc", SetLastError = true, BestFitMapping = false)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A named pipe: opening it to read waits for a writer that never comes.</summary>
    public static void Fifo(string path)
    {
        if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0)
            throw new IOException($"mkfifo {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    /// <summary>A link to a device that never ends.</summary>
    public static void EndlessDevice(string path) => File.CreateSymbolicLink(path, "/dev/zero");

    /// <summary>A file that claims <paramref name="bytes"/> but takes no disk space.</summary>
    public static void Sparse(string path, long bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.SetLength(bytes);
    }

    /// <summary>Each planted kind, by name, for tables of cases.</summary>
    public static void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "fifo": Fifo(path); break;
            case "/dev/zero link": EndlessDevice(path); break;
            case "directory": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }
}

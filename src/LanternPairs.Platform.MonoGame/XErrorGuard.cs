using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Xlib's default answer to an X error is to print it and end the process. An error here is
/// always one request the server refused (a copy to a window that is not the size we thought,
/// a window that went away); the game can carry on without it, so errors are counted and
/// logged instead. A lost connection is another handler's business and stays fatal.
/// </summary>
internal static unsafe partial class XErrorGuard
{
    const string Lib = "libX11.so.6";

    // Xlib calls the handler on the thread that made the failing request, without a way to pass
    // state, so the count is class-wide; there is one X connection per process.
    static int _errors;
    static int _lastCode;
    static int _lastRequest;
    static int _installed;

    /// <summary>How many X errors have been caught since the start.</summary>
    public static int Count => Volatile.Read(ref _errors);

    /// <summary>Installs the handler once; false where there is no Xlib to install it in.</summary>
    public static bool Install(Log log)
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Interlocked.Exchange(ref _installed, 1) == 1) return true;
        try
        {
            XSetErrorHandler(&OnError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write("Xlib not found; X errors keep their default handling: " + e.Message);
            return false;
        }
    }

    /// <summary>Logs the errors caught since the last call, once per batch; true when there were any.</summary>
    public static bool Report(ref int seen, Log log)
    {
        int now = Count;
        if (now == seen) return false;
        log.Write($"X error (code {Volatile.Read(ref _lastCode)}, request {Volatile.Read(ref _lastRequest)}) ignored; {now - seen} since the last report.");
        seen = now;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(IntPtr display, XErrorEvent* e)
    {
        Volatile.Write(ref _lastCode, e->error_code);
        Volatile.Write(ref _lastRequest, e->request_code);
        Interlocked.Increment(ref _errors);
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int type;
        public IntPtr display;
        public IntPtr resourceid;
        public UIntPtr serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    [LibraryImport(Lib)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);

    [LibraryImport(Lib)]
    [return: MarshalAs(UnmanagedType.I4)]
    internal static partial int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);
}

/*
 * Times how long a program takes to show its first window and first real picture, seen only
 * through the X server. Run parses the options, opens the display, prepares a Grabber and then
 * starts the program through a shell. Its loop asks AnyWindowMapped until a window shows, and from
 * then on has the Grabber count colours until enough are found, the time runs out or the program
 * exits. The X resources are released before the last wait, in the order grabber, then display.
 * The nested class X holds the native calls and the struct layouts they rely on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace LanternPairs.Bench;

/// <summary>
/// Starts a program on an X display and watches the screen from outside it: when a window is
/// first mapped, and when the screen first shows a picture, meaning a grab of the whole root
/// window with at least <see cref="PaintedColours"/> distinct colours (an empty or cleared
/// window has one or two). The grab is polled every 5 ms; the same rule holds for any program,
/// so two programs compare fairly. Prints "pid", "mapped_ms" and "painted_ms" lines as they are
/// known, then waits for the program to end (the caller measures its memory and ends it).
/// usage: first-paint [--timeout S] [--log FILE] -- program [args...]   (DISPLAY names the screen)
/// </summary>
public static class FirstPaint
{
    public const int PaintedColours = 8;

    /// <summary>
    /// Xlib's default handler ends the process on a protocol error. With this one installed, the
    /// failing request just returns zero to its caller, which checks for that. The attribute lets
    /// its address be passed as a plain function pointer, so there is no delegate to keep alive.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>
    /// Returns 0 when a picture was seen, 1 when none was or the display did not open, and 2 for a
    /// wrong command line.
    /// </summary>
    public static unsafe int Run(string[] args, TextWriter output)
    {
        double timeout = 20;
        string? log = null;
        int i = 0;
        for (; i < args.Length && args[i] != "--"; i++)
        {
            if (args[i] == "--timeout") timeout = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--log") log = args[++i];
        }
        // Here i stands on "--", or at the end if there was none; at least one argument must
        // follow. For "--timeout 5 -- prog" i is 2 and the program is at 3.
        if (i + 1 >= args.Length)
        {
            output.WriteLine("usage: first-paint [--timeout S] [--log FILE] -- program [args...]");
            return 2;
        }

        IntPtr display = X.XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            output.WriteLine("cannot open the display " + Environment.GetEnvironmentVariable("DISPLAY"));
            return 1;
        }
        // A window can go between listing it and asking about it; that error is no reason to stop.
        X.XSetErrorHandler(&IgnoreError);
        IntPtr root = X.XDefaultRootWindow(display);
        _ = X.XGetWindowAttributes(display, root, out var rootAttributes);
        int width = rootAttributes.Width, height = rootAttributes.Height;

        // The program's output goes to a file (or nowhere) through the shell, so no pipe of ours
        // can fill up and stall it once this tool has gone.
        string redirect = log == null ? "/dev/null" : log;
        // The "sh" after the script becomes $0, so the arguments added next are exactly "$@".
        // Through exec the program takes over the shell's process, which makes the printed pid its
        // own. The log path travels in an environment variable, so it needs no quoting inside the
        // script.
        var start = new ProcessStartInfo("/bin/sh")
        {
            ArgumentList = { "-c", "exec \"$@\" >\"$LP_FIRST_PAINT_LOG\" 2>&1 </dev/null", "sh" },
            UseShellExecute = false,
        };
        foreach (var a in args[(i + 1)..]) start.ArgumentList.Add(a);
        start.Environment["LP_FIRST_PAINT_LOG"] = redirect;

        // Built before the clock starts, so that setting up the shared memory is not counted in
        // the program's time.
        using var grabber = new Grabber(display, root, width, height);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        output.WriteLine($"pid {process.Id}");
        double? mapped = null, painted = null, grabMs = 0;
        int grabs = 0;
        while (clock.Elapsed.TotalSeconds < timeout && !process.HasExited)
        {
            // Both results use this time from the start of the round, so the cost of the grab
            // itself is not added to painted_ms.
            double t = clock.Elapsed.TotalMilliseconds;
            // The right side runs only while mapped is null, so the window tree is no longer
            // queried once a window has been seen.
            mapped ??= AnyWindowMapped(display, root) ? t : null;
            if (mapped != null)
            {
                double before = clock.Elapsed.TotalMilliseconds;
                int colours = grabber.CountColours(PaintedColours);
                grabMs += clock.Elapsed.TotalMilliseconds - before;
                grabs++;
                if (colours >= PaintedColours)
                {
                    painted = t;
                    break;
                }
            }
            // Rounds start 5 ms apart, not 5 ms after the last one ended: a round of 3 ms sleeps
            // 2, and one longer than 5 goes on at once.
            double next = t + 5 - clock.Elapsed.TotalMilliseconds;
            if (next > 0) Thread.Sleep(TimeSpan.FromMilliseconds(next));
        }
        // Detaching needs an open connection, so this must come before XCloseDisplay. The using
        // statement disposes again at the end of the method, which then does nothing.
        grabber.Dispose();
        _ = X.XCloseDisplay(display);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mapped_ms {(mapped is double m ? m.ToString("0", CultureInfo.InvariantCulture) : "none")}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"painted_ms {(painted is double p ? p.ToString("0", CultureInfo.InvariantCulture) : "none")}"));
        // The mean cost of one grab, which shows how far the 5 ms polling could be kept; 0.0 when
        // no window was ever mapped.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"grab_ms {(grabs > 0 ? grabMs / grabs : 0):0.0}"));
        output.WriteLine("watching ends");
        process.WaitForExit();
        return painted != null ? 0 : 1;
    }

    /// <summary>
    /// Looks at the direct children of the root only. A failed query counts as no window, and the
    /// next round asks again.
    /// </summary>
    static bool AnyWindowMapped(IntPtr display, IntPtr root)
    {
        if (X.XQueryTree(display, root, out _, out _, out var children, out uint count) == 0) return false;
        bool any = false;
        try
        {
            for (int k = 0; k < count && !any; k++)
            {
                var child = Marshal.ReadIntPtr(children, k * IntPtr.Size);
                // A zero result means the window has gone since it was listed. Windows one pixel
                // wide or high are passed over, as they can show no picture.
                if (X.XGetWindowAttributes(display, child, out var a) != 0 && a.MapState == X.IsViewable && a.Width > 1 && a.Height > 1)
                    any = true;
            }
        }
        finally
        {
            // Xlib allocates the list and leaves it to the caller to free; it is null when the
            // root has no children.
            if (children != IntPtr.Zero) _ = X.XFree(children);
        }
        return any;
    }

    /// <summary>
    /// A grab of the whole root window into shared memory (MIT-SHM): about ten times quicker
    /// than a plain XGetImage, which at 1920×1080 takes longer than the polling interval.
    /// </summary>
    sealed unsafe class Grabber : IDisposable
    {
        readonly IntPtr _display, _root, _image;
        X.XShmSegmentInfo* _shm;

        public Grabber(IntPtr display, IntPtr root, int width, int height)
        {
            _display = display;
            _root = root;
            int screen = X.XDefaultScreen(display);
            // Kept in native memory because the image holds on to this pointer for later grabs, so
            // the struct must not move.
            _shm = (X.XShmSegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(X.XShmSegmentInfo));
            _image = X.XShmCreateImage(display, X.XDefaultVisual(display, screen), (uint)X.XDefaultDepth(display, screen), X.ZPixmap, IntPtr.Zero, _shm, (uint)width, (uint)height);
            if (_image == IntPtr.Zero) throw new InvalidOperationException("no shared-memory image");
            var header = (X.XImage*)_image;
            // The image is created without data first, because only its header tells the row
            // length. At 1920x1080 with 32 bits a pixel that is 7680 * 1080 = 8,294,400 bytes; the
            // cast to long keeps the product from overflowing an int.
            _shm->ShmId = X.shmget(0 /* IPC_PRIVATE */, (nuint)((long)header->BytesPerLine * header->Height), 0x200 /* IPC_CREAT */ | 0x180 /* 0600 */);
            if (_shm->ShmId < 0) throw new InvalidOperationException("shmget failed");
            _shm->ShmAddr = X.shmat(_shm->ShmId, IntPtr.Zero, 0);
            header->Data = _shm->ShmAddr;
            _shm->ReadOnly = 0;
            if (X.XShmAttach(display, _shm) == 0) throw new InvalidOperationException("XShmAttach failed");
            // Waits until the server has handled the attach, so that the removal below cannot
            // overtake it.
            _ = X.XSync(display, 0);
            // Marked for removal now: it goes when both ends have let go, even if this process dies.
            _ = X.shmctl(_shm->ShmId, 0 /* IPC_RMID */, IntPtr.Zero);
        }

        /// <summary>Distinct pixel values on the screen, counted up to <paramref name="enough"/>.</summary>
        public int CountColours(int enough)
        {
            // A failed grab counts as zero colours, so the caller simply polls again.
            if (X.XShmGetImage(_display, _root, _image, 0, 0, ~0UL) == 0) return 0;
            var header = (X.XImage*)_image;
            // The loop below reads each pixel as one uint, which fits only this format.
            if (header->BitsPerPixel != 32) return 0;
            Span<uint> seen = stackalloc uint[enough];
            int found = 0;
            // No masked pixel can have this value, so the first pixel is always looked up.
            uint last = 0xFFFFFFFF;
            for (int y = 0; y < header->Height; y++)
            {
                // Rows are stepped by BytesPerLine, since a row may be padded beyond its pixels.
                var row = new ReadOnlySpan<uint>((byte*)header->Data + (long)y * header->BytesPerLine, header->Width);
                foreach (uint raw in row)
                {
                    // Drops the top byte, which carries no colour: 0xFF102030 and 0x00102030 count
                    // as one.
                    uint px = raw & 0xFFFFFF;
                    // Screens hold long runs of one colour, and this skips the search for them.
                    // Red, red, blue, red searches three times and finds two.
                    if (px == last) continue;
                    last = px;
                    bool known = false;
                    for (int s = 0; s < found; s++)
                        if (seen[s] == px) { known = true; break; }
                    if (known) continue;
                    seen[found++] = px;
                    // Stopping here saves the rest of the screen and also keeps found inside the
                    // buffer, which has room for just that many.
                    if (found >= enough) return found;
                }
            }
            return found;
        }

        /// <summary>
        /// Server first, then this process's mapping, then the image header, and last the segment
        /// info the header refers to. Data is cleared because the memory it named is already
        /// unmapped. A null _shm marks the work as done, so a second call returns at once.
        /// </summary>
        public void Dispose()
        {
            if (_shm == null) return;
            _ = X.XShmDetach(_display, _shm);
            _ = X.shmdt(_shm->ShmAddr);
            ((X.XImage*)_image)->Data = IntPtr.Zero;
            _ = X.XFree(_image);
            NativeMemory.Free(_shm);
            _shm = null;
        }
    }

    static class X
    {
        public const int ZPixmap = 2;
        public const int IsViewable = 2;
        const string Lib = "libX11.so.6";

        /// <summary>
        /// Matches the beginning of Xlib's struct, in its field order. It is only used through a
        /// pointer to an image Xlib allocated, so the fields after BitsPerPixel can be left out.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        public struct XImage
        {
            public int Width, Height, XOffset, Format;
            public IntPtr Data;
            public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        }

        /// <summary>
        /// Xlib fills this whole struct through an out parameter, so it must have every field in
        /// order and at full size. The long and ulong fields stand for C longs of 64 bits.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        public struct XWindowAttributes
        {
            public int X, Y, Width, Height, BorderWidth, Depth;
            public IntPtr Visual, Root;
            public int Class, BitGravity, WinGravity, BackingStore;
            public ulong BackingPlanes, BackingPixel;
            public int SaveUnder;
            public IntPtr Colormap;
            public int MapInstalled, MapState;
            public long AllEventMasks, YourEventMask, DoNotPropagateMask;
            public int OverrideRedirect;
            public IntPtr Screen;
        }

        /// <summary>
        /// A null name makes Xlib take the display from the DISPLAY variable.
        /// </summary>
        [DllImport(Lib, BestFitMapping = false)] public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out XWindowAttributes attributes);
        [DllImport(Lib)] public static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport(Lib)] public static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
        [DllImport(Lib)] public static extern int XFree(IntPtr data);
        [DllImport(Lib)] public static extern int XSync(IntPtr display, int discard);
        [DllImport(Lib)] public static extern unsafe IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
        [DllImport(Lib)] public static extern int XDefaultScreen(IntPtr display);
        [DllImport(Lib)] public static extern IntPtr XDefaultVisual(IntPtr display, int screen);
        [DllImport(Lib)] public static extern int XDefaultDepth(IntPtr display, int screen);

        [StructLayout(LayoutKind.Sequential)]
        public struct XShmSegmentInfo
        {
            public IntPtr ShmSeg;
            public int ShmId;
            public IntPtr ShmAddr;
            public int ReadOnly;
        }

        const string Ext = "libXext.so.6";
        [DllImport(Ext)] public static extern unsafe IntPtr XShmCreateImage(IntPtr display, IntPtr visual, uint depth, int format, IntPtr data, XShmSegmentInfo* shminfo, uint width, uint height);
        [DllImport(Ext)] public static extern unsafe int XShmAttach(IntPtr display, XShmSegmentInfo* shminfo);
        [DllImport(Ext)] public static extern unsafe int XShmDetach(IntPtr display, XShmSegmentInfo* shminfo);
        [DllImport(Ext)] public static extern int XShmGetImage(IntPtr display, IntPtr drawable, IntPtr image, int x, int y, ulong planes);

        [DllImport("libc", SetLastError = true)] public static extern int shmget(int key, nuint size, int flags);
        [DllImport("libc", SetLastError = true)] public static extern IntPtr shmat(int id, IntPtr address, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int shmdt(IntPtr address);
        [DllImport("libc", SetLastError = true)] public static extern int shmctl(int id, int command, IntPtr buffer);
    }
}

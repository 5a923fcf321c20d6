using System.Runtime;
using System.Runtime.InteropServices;

namespace LanternPairs.Platform.MonoGame;

/// <summary>
/// Gives memory the game no longer uses back to the system. Software GL keeps every picture and
/// frame buffer in the C heap, and glibc keeps large freed blocks for reuse unless told otherwise.
/// </summary>
public static class NativeHeap
{
    const int M_TRIM_THRESHOLD = -1;
    const int M_MMAP_THRESHOLD = -3;

    /// <summary>
    /// Call first thing at start: blocks of 128 KiB and more (pictures, frame buffers, decoder
    /// buffers) are mapped on their own and unmapped when freed. Left alone, glibc raises that
    /// threshold after the first such free and keeps later big blocks in the heap for good.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(M_MMAP_THRESHOLD, 128 * 1024);
            _ = mallopt(M_TRIM_THRESHOLD, 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl): it returns big blocks by itself.
        }
    }

    /// <summary>
    /// After a scene's pictures are uploaded: one compacting collection, so the dead decode
    /// buffers on the large-object heap go back to the system, and the C heap's free tail too.
    /// It takes a few milliseconds, so it runs while the picture stands still.
    /// </summary>
    public static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}

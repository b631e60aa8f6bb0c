using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// How the C library's heap is kept. Freed pages go back to the system now and then: the runtime's
/// compiler frees its working memory after the methods it compiles in a world's first seconds, and the
/// window's driver its buffers after uploads, but the C library keeps freed pages for later allocations,
/// so without a trim the working set would keep them (6 MB after a world's first seconds). A trim takes a
/// millisecond or two, on a timer thread. Between trims, large blocks stay on the heap: the software
/// OpenGL driver allocates its vertex buffers anew for every draw and frees them after, and with glibc's
/// defaults each was mapped and unmapped and a freed heap top given back every time, so every frame paid
/// for fresh pages (a third of the game thread's time at a far view). Only the GNU C library has these
/// calls; elsewhere nothing is done.
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // glibc's largest mapping threshold on 64-bit systems; beyond it blocks are always mapped.
    private const int LargestBlockOnHeap = 32 << 20;
    private const int KeptHeapTop = 256 << 20;

    /// <summary>Keeps large blocks and a freed heap top for the next allocations, until the next trim.</summary>
    public static void KeepLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, LargestBlockOnHeap);
            mallopt(TrimThreshold, KeptHeapTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library other than glibc keeps its own ways.
        }
    }

    /// <summary>Trims every <paramref name="period"/>, the first time one period from now, until the returned timer is disposed.</summary>
    public static IDisposable TrimEvery(TimeSpan period) => new Timer(_ => Trim(), null, period, period);

    /// <summary>Hands the free pages back; false where the C library has no such call.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int parameter, int value);
}

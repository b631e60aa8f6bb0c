using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// Hands the C library's free pages back to the system now and then. The runtime's compiler frees its
/// working memory after the methods it compiles in a world's first seconds, and the window's driver its
/// buffers after uploads, but the C library keeps freed pages for later allocations, so without a trim
/// the working set would keep them (6 MB after a world's first seconds). A trim takes a millisecond or
/// two, on a timer thread. Only the GNU C library has the call; elsewhere nothing is done.
/// </summary>
public static partial class NativeHeap
{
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
}

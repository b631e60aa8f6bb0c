using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// The software OpenGL driver allocates its vertex buffers anew for every draw and frees them after. With
/// glibc's defaults, large blocks are mapped and unmapped each time and a freed heap top goes back to the
/// system, so every frame pays for fresh pages; faulting them in took a tenth of a far view's frame. Large
/// blocks are kept on the heap instead and the heap top is kept, so the next frame reuses the same pages.
/// </summary>
internal static partial class NativeHeapReuse
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // glibc's largest mapping threshold on 64-bit systems; beyond it blocks are always mapped.
    private const int LargestBlockOnHeap = 32 << 20;
    private const int KeptHeapTop = 256 << 20;

    public static void Apply()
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

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int parameter, int value);
}

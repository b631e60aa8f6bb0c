using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// Hands the frame's drawing to the driver at once. A software renderer then rasterises it on its own
/// threads while the game works out the next frame, instead of only when the frame is presented.
/// Elsewhere than Linux nothing is asked: the swap flushes as before.
/// </summary>
internal static partial class GpuFlush
{
    public static void Now()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No system OpenGL library by that name: the swap flushes instead.
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}

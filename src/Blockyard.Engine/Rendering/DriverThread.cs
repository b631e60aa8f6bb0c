using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// Asks Mesa, before the window's OpenGL context is made, to run its side of every GL call on a thread of its
/// own. With a software renderer, shading vertices and setting up triangles is most of a frame's drawing; it
/// then overlaps the game's own work on the next frame instead of following it. Other drivers do not read
/// the setting, and a value already set in the environment is kept (and then Mesa's notice of it too).
/// </summary>
internal static partial class DriverThread
{
    public static void Ask()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (getenv("mesa_glthread") != 0) return;
            setenv("mesa_glthread", "true", 1);
            // Mesa would tell every start on the terminal that the setting came from the environment.
            setenv("MESA_DEBUG", "silent", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: the driver works on the game's thread as before.
        }
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);
}

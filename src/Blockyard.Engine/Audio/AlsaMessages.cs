using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// On Linux the sound library asks ALSA for a device, and ALSA prints its own complaint on a machine without
/// a sound card; while the device is looked for its messages are dropped, so the one line the engine logs is
/// all the player sees. Where there is no ALSA there is nothing to quiet.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Quiet(bool quiet)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler(quiet ? &Ignore : null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    // ALSA's handler takes a format and its arguments after these; they are not read.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}

using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// Whether the game window can be shown, asked before the window library is touched: on Linux and the BSDs
/// that library crashes the process when it finds no display. Its build there talks to X displays only
/// (a Wayland desktop offers one through Xwayland).
/// </summary>
public static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "There is no display to open the game window on: DISPLAY and WAYLAND_DISPLAY are not set."
                : "The game window needs an X display (Xwayland) and DISPLAY is not set.";
        }
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero) return $"The X display \"{display}\" cannot be opened.";
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"The game window needs the X client library ({X11}), which is not installed.";
        }
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}

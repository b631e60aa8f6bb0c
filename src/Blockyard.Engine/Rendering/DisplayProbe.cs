using System.Runtime.InteropServices;

namespace Blockyard.Engine;

/// <summary>
/// Whether the game window can be shown, asked before the window library is touched: on Linux and the BSDs
/// that library crashes the process when it finds no display. Its build there talks to X displays only
/// (a Wayland desktop offers one through Xwayland).
/// The probe's connection stays open until the window library has its own: an X server with no other
/// client (a virtual screen) resets itself when the probe leaves, and a connection asked for during that
/// reset is refused, which the window library would again answer with a crash.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    private const string X11 = "libX11.so.6";

    private IntPtr connection;

    private DisplayProbe(string? problem, IntPtr connection)
    {
        Problem = problem;
        this.connection = connection;
    }

    /// <summary>Why no window can open here, or null when one can.</summary>
    public string? Problem { get; }

    /// <summary>Connects to the display the window would open on, and holds the connection until disposed.</summary>
    public static DisplayProbe Open()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return new DisplayProbe(null, IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new DisplayProbe(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "There is no display to open the game window on: DISPLAY and WAYLAND_DISPLAY are not set."
                : "The game window needs an X display (Xwayland) and DISPLAY is not set.", IntPtr.Zero);
        }
        try
        {
            var connection = XOpenDisplay(null);
            return connection == IntPtr.Zero
                ? new DisplayProbe($"The X display \"{display}\" cannot be opened.", IntPtr.Zero)
                : new DisplayProbe(null, connection);
        }
        catch (DllNotFoundException)
        {
            return new DisplayProbe($"The game window needs the X client library ({X11}), which is not installed.", IntPtr.Zero);
        }
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        XCloseDisplay(connection);
        connection = IntPtr.Zero;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}

using System.Runtime.InteropServices;

namespace Blockyard.WindowTests;

/// <summary>
/// Key and button events put into the X server as a keyboard and a mouse would, through its test
/// extension: the window reads them like any others.
/// </summary>
internal sealed partial class WindowSystemEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private readonly nint display;

    public WindowSystemEvents()
    {
        display = XOpenDisplay(null);
        if (display == 0) Assert.Fail("The X display cannot be opened for test events.");
    }

    /// <summary>Moves the pointer to a point of the screen, in pixels from its top left.</summary>
    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    /// <summary>A key goes down and up at once, both events delivered before the window next reads its events.</summary>
    public void TapKey(ulong keysym)
    {
        var code = XKeysymToKeycode(display, (nuint)keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    /// <summary>A pointer button (1 left, 2 middle, 3 right) goes down and up at once.</summary>
    public void TapButton(uint button)
    {
        XTestFakeButtonEvent(display, button, 1, 0);
        XTestFakeButtonEvent(display, button, 0, 0);
        XSync(display, 0);
    }

    public void Dispose() => XCloseDisplay(display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial uint XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}

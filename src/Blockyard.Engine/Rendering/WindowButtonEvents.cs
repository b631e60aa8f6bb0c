using System.Runtime.InteropServices;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// Every pointer button event of the window, in order. Raylib keeps only each button's state when the
/// events are polled, so a click that goes down and up between two polls would leave no trace; the window
/// library inside Raylib reports each event to a callback, which this one takes over and passes on.
/// Where that callback cannot be reached, <see cref="Installed"/> stays false and the caller reads Raylib's
/// button states instead.
/// </summary>
internal sealed unsafe class WindowButtonEvents
{
    private const int Press = 1;
    private const int Release = 0;

    // The window library calls back on the thread that polls the window's events, the one that made this.
    [ThreadStatic]
    private static WindowButtonEvents? listening;

    // Raylib's own callback; a window left open for the next display already calls this class's.
    [ThreadStatic]
    private static delegate* unmanaged<nint, int, int, int, void> passOn;

    private readonly List<(int Button, bool Down)> events = new(16);

    public bool Installed { get; private set; }

    /// <summary>Takes over the window's button callback; Raylib's own still sees every event after this one.</summary>
    public void Install()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        var setCallback = ElfSymbols.Find(library, nameof(Raylib.GetKeyPressed), "glfwSetMouseButtonCallback");
        var window = (nint)Raylib.GetWindowHandle();
        if (setCallback == 0 || window == 0) return;
        listening = this;
        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setCallback;
        delegate* unmanaged<nint, int, int, int, void> ours = &OnButton;
        var previous = set(window, ours);
        if ((nint)previous != (nint)ours) passOn = previous;
        Installed = true;
    }

    /// <summary>Reports the events since the last call to the frame's input, oldest first.</summary>
    public void Drain(InputState input)
    {
        foreach (var (button, down) in events)
        {
            if (down) input.ButtonDown(button);
            else input.ButtonUp(button);
        }
        events.Clear();
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var self = listening;
        if (self == null) return;
        if (button < InputState.ButtonCount && action is Press or Release) self.events.Add((button, action == Press));
        if (passOn != null) passOn(window, button, action, mods);
    }
}

using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// Input of the current frame. Sources (the window, a script, a test) report events at any time;
/// <see cref="BeginFrame"/> turns what arrived since the last frame into this frame's state, so a key
/// pressed and released between two frames still counts as pressed in the next one. Every press counts
/// once: a second press of the same key or button before a frame counts in the frame after.
/// </summary>
public sealed class InputState
{
    /// <summary>Primary, secondary and middle pointer buttons.</summary>
    public const int ButtonCount = 3;

    private readonly HashSet<Key> held = new();
    private readonly List<Key> pressesPending = new();
    private readonly HashSet<Key> pressed = new();
    private readonly bool[] buttonsHeld = new bool[ButtonCount];
    private readonly int[] buttonPressesPending = new int[ButtonCount];
    private readonly bool[] buttonsPressed = new bool[ButtonCount];
    private readonly List<char> textPending = new();
    private readonly List<char> text = new();
    private Vector2 lookPending;
    private float scrollPending;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer motion of this frame in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel steps of this frame; positive is forward.</summary>
    public float Scroll { get; private set; }

    /// <summary>Whether the pointer is hidden and captured by the game view.</summary>
    public bool PointerLocked { get; set; }

    /// <summary>
    /// Whether the pointer was captured when this frame began: a click that captures it again is not also a
    /// click into the game view.
    /// </summary>
    public bool PointerLockedAtFrameStart { get; private set; }

    /// <summary>Text typed this frame, for input fields.</summary>
    public IReadOnlyList<char> TypedText => text;

    public void KeyDown(Key key)
    {
        if (held.Add(key)) pressesPending.Add(key);
    }

    public void KeyUp(Key key) => held.Remove(key);

    public void ButtonDown(int button)
    {
        if (!buttonsHeld[button]) buttonPressesPending[button]++;
        buttonsHeld[button] = true;
    }

    public void ButtonUp(int button) => buttonsHeld[button] = false;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void AddPointerMotion(Vector2 delta) => lookPending += delta;

    public void AddScroll(float steps) => scrollPending += steps;

    public void AddText(char c) => textPending.Add(c);

    public void BeginFrame()
    {
        PointerLockedAtFrameStart = PointerLocked;
        pressed.Clear();
        // The first press of each key counts now; a repeat waits its turn in the pending list.
        var kept = 0;
        for (var i = 0; i < pressesPending.Count; i++)
        {
            var key = pressesPending[i];
            if (!pressed.Add(key)) pressesPending[kept++] = key;
        }
        pressesPending.RemoveRange(kept, pressesPending.Count - kept);
        for (var b = 0; b < ButtonCount; b++)
        {
            buttonsPressed[b] = buttonPressesPending[b] > 0;
            if (buttonsPressed[b]) buttonPressesPending[b]--;
        }
        PointerDelta = lookPending;
        lookPending = Vector2.Zero;
        Scroll = scrollPending;
        scrollPending = 0f;
        text.Clear();
        text.AddRange(textPending);
        textPending.Clear();
    }

    public bool IsKeyHeld(Key key) => held.Contains(key);

    /// <summary>Whether the key went down in this frame (once per press).</summary>
    public bool WasKeyPressed(Key key) => pressed.Contains(key);

    public bool IsButtonHeld(int button) => buttonsHeld[button];

    /// <summary>Whether the pointer button went down in this frame (once per press).</summary>
    public bool WasButtonPressed(int button) => buttonsPressed[button];
}

using System.Numerics;
using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// Turns the window's keyboard, mouse and text into the frame's input: every key and button press the
/// window reports (however short: one that went down and up since the last poll counts too), pointer
/// moves, wheel turns and typed characters. Also captures or frees the pointer as the input asks.
/// </summary>
internal sealed class RaylibInputReader
{
    private readonly bool[] keysHeld = new bool[RaylibKeyMap.Keys.Length];
    private readonly WindowButtonEvents buttons = new();
    private bool started;
    private bool pointerLocked;
    private Vector2 windowPointer = new(float.NaN);
    // The first poll reports the pointer's whole distance from the corner as motion.
    private int framesWithoutMotion = 1;

    /// <summary>Reports what arrived since the window's events were last polled.</summary>
    public void Read(InputState input)
    {
        if (!started)
        {
            started = true;
            buttons.Install();
        }
        ReadKeys(input);
        ReadPointer(input);
        for (int c; (c = Raylib.GetCharPressed()) != 0;)
        {
            if (c <= char.MaxValue) input.AddText((char)c);
        }
    }

    private void ReadKeys(InputState input)
    {
        // Raylib queues each press as it comes; a key's state alone misses one let go before the poll.
        for (int pressed; (pressed = Raylib.GetKeyPressed()) != 0;)
        {
            if (!RaylibKeyMap.TryGetKey(pressed, out var key)) continue;
            var i = (int)key;
            if (keysHeld[i]) input.KeyUp(key);
            input.KeyDown(key);
            keysHeld[i] = true;
        }
        var keys = RaylibKeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var down = Raylib.IsKeyDown(keys[i]);
            if (down == keysHeld[i]) continue;
            keysHeld[i] = down;
            if (down) input.KeyDown((Key)i);
            else input.KeyUp((Key)i);
        }
    }

    private void ReadPointer(InputState input)
    {
        if (buttons.Installed)
        {
            buttons.Drain(input);
        }
        else
        {
            for (var b = 0; b < InputState.ButtonCount; b++)
            {
                if (Raylib.IsMouseButtonPressed((MouseButton)b)) input.ButtonDown(b);
                if (Raylib.IsMouseButtonReleased((MouseButton)b)) input.ButtonUp(b);
            }
        }
        // Only real moves are reported, so a position given by a script or test stays until the mouse moves.
        var position = Raylib.GetMousePosition();
        if (position != windowPointer)
        {
            windowPointer = position;
            input.MovePointer(position);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        if (input.PointerLocked != pointerLocked)
        {
            pointerLocked = input.PointerLocked;
            if (pointerLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            // Capturing or freeing the pointer moves it, and the window reports that jump a frame later;
            // it is not the player looking around.
            framesWithoutMotion = 2;
        }
        var motion = Raylib.GetMouseDelta();
        if (framesWithoutMotion > 0) framesWithoutMotion--;
        else input.AddPointerMotion(motion);
    }
}

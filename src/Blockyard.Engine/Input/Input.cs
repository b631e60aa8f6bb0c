using System.Numerics;

namespace Blockyard.Engine;

/// <summary>Static access to the running engine's input.</summary>
public static class Input
{
    /// <summary>Name of the scroll-wheel axis.</summary>
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    private static InputState State => GameEngine.Current.Input;

    public static bool GetKey(Key key) => State.IsKeyHeld(key);

    public static bool GetKeyDown(Key key) => State.WasKeyPressed(key);

    public static bool GetMouseButton(int button) => State.IsButtonHeld(button);

    public static bool GetMouseButtonDown(int button) => State.WasButtonPressed(button);

    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 PointerDelta => State.PointerDelta;

    /// <summary>The value of a named axis this frame; only the scroll wheel is known.</summary>
    public static float GetAxis(string name) => name == ScrollWheelAxis
        ? State.Scroll
        : throw new ArgumentException($"No input axis is named \"{name}\".", nameof(name));

    /// <summary>Whether the pointer was captured when this frame began.</summary>
    public static bool PointerLockedAtFrameStart => State.PointerLockedAtFrameStart;

    /// <summary>Hides the pointer and captures it for mouse look, or shows and frees it.</summary>
    public static bool PointerLocked { get => State.PointerLocked; set => State.PointerLocked = value; }
}

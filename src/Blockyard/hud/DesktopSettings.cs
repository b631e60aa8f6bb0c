namespace Blockyard;

/// <summary>The desktop player's settings from the command line, applied when the game scene starts.</summary>
public static class DesktopSettings
{
    public const float NormalFieldOfView = 70f;

    /// <summary>Multiplies the look speed of the mouse; 1 is normal.</summary>
    public static float MouseSensitivity = 1f;

    /// <summary>Vertical field of view in degrees.</summary>
    public static float FieldOfView = NormalFieldOfView;

    public static void Reset()
    {
        MouseSensitivity = 1f;
        FieldOfView = NormalFieldOfView;
    }
}

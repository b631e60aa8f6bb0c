using Blockyard.Settings;
using Blockyard.World;

namespace Blockyard.Player;

/// <summary>Puts the settings of this run into the game scene: look, keys, how far the world reaches, and its fog.</summary>
public static class SettingsInUse
{
    /// <summary>Radians of turn per pixel at sensitivity 1.</summary>
    public const float NormalLookSpeed = 0.0025f;

    // The streamed cube's edge is viewRange away; the fog has hidden the world a little before it, and
    // begins a little under half way there, as with the five chunks it was first tuned for (35 and 75 of 80).
    private const float FogEndBeforeEdge = 5f;
    private const float FogStartFraction = 7f / 15f;

    public static float FogEnd(int viewRange) => viewRange - FogEndBeforeEdge;

    public static float FogStart(int viewRange) => FogEnd(viewRange) * FogStartFraction;

    public static void Apply()
    {
        var settings = DesktopSettings.Current;
        PlayerController.viewRange = settings.ViewRange;
        GameWorld.Current.VerticalRange = settings.VerticalRange;
        var engine = GameEngine.Current;
        foreach (var controller in engine.FindComponents<FirstPersonController>())
        {
            controller.MouseSensitivity = NormalLookSpeed * settings.MouseSensitivity;
            controller.FieldOfView = settings.FieldOfView;
            controller.Keys = settings.Keys.MoveKeys;
        }
        foreach (var camera in engine.FindComponents<Camera>())
        {
            camera.FogStart = FogStart(settings.ViewRange);
            camera.FogEnd = FogEnd(settings.ViewRange);
        }
    }
}

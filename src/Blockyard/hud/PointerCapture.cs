using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// Desktop controls around the game's own: Escape frees the pointer and a click into the window captures it
/// again (the inventory keeps its own E rule); applies the look speed and field of view settings.
/// </summary>
public class PointerCapture : Component
{
    private float normalSensitivity = float.NaN;

    protected override void OnFirstEnabled()
    {
        foreach (var controller in GameEngine.Current.FindComponents<FirstPersonController>())
        {
            if (float.IsNaN(normalSensitivity)) normalSensitivity = controller.MouseSensitivity;
            controller.MouseSensitivity = normalSensitivity * DesktopSettings.MouseSensitivity;
            controller.FieldOfView = DesktopSettings.FieldOfView;
        }
    }

    protected override void OnFrame()
    {
        if (PlayerInventory.showInventory) return;
        if (Input.PointerLocked)
        {
            if (Input.GetKeyDown(Key.Escape)) Input.PointerLocked = false;
        }
        else if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1))
        {
            Input.PointerLocked = true;
        }
    }
}

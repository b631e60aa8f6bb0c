using Blockyard.Player.Inventory;

namespace Blockyard.Hud;

/// <summary>
/// A click into the window captures the pointer again when it was freed without a menu (the window lost
/// it); the inventory and the pause menu keep their own pointer rules.
/// </summary>
public class PointerCapture : Component
{
    protected override void OnFrame()
    {
        if (PlayerInventory.showInventory || Time.Paused || Input.PointerLocked) return;
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) Input.PointerLocked = true;
    }
}

namespace Blockyard.Player.Inventory;

/// <summary>Taking the placed block out of the hotbar.</summary>
public partial class PlayerInventory
{
    /// <summary>Removes one item from the selected hotbar slot; the last one empties the slot.</summary>
    public static void SetBlock()
    {
        if (HotbarItems[SelectedSlot] == null) return;
        HotbarNum[SelectedSlot]--;
        if (HotbarNum[SelectedSlot] <= 0) HotbarItems[SelectedSlot] = null;
    }
}

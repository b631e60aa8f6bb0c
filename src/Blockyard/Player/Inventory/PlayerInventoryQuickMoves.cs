using Blockyard.Blocks;

namespace Blockyard.Player.Inventory;

/// <summary>Moving whole stacks at once: with shift between grid and hotbar, and picking a block seen in the world.</summary>
public partial class PlayerInventory
{
    private static bool ShiftHeld => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    /// <summary>The grid slot's stack goes into the hotbar: onto stacks of its type first, then into empty slots; what finds no room stays.</summary>
    private void MoveStackToHotbar(int c, int r)
    {
        ref var item = ref InventoryItems[c, r];
        ref var count = ref InventoryNum[c, r];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var x = 0; x < Width; x++) TopUp(ref HotbarItems[x], ref HotbarNum[x], item!, ref count, intoEmpty: pass == 1);
        }
        if (count == 0) item = null;
    }

    /// <summary>The hotbar slot's stack goes into the grid in its fill order, onto stacks of its type first.</summary>
    private void MoveStackToGrid(int c)
    {
        ref var item = ref HotbarItems[c];
        ref var count = ref HotbarNum[c];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++) TopUp(ref InventoryItems[x, y], ref InventoryNum[x, y], item!, ref count, intoEmpty: pass == 1);
            }
        }
        if (count == 0) item = null;
    }

    /// <summary>
    /// Picks a block seen in the world: the hotbar slot holding its type is selected; else a stack of it in
    /// the grid changes places with the selected slot's stack. Nothing happens when the player carries none.
    /// </summary>
    public void PickBlock(Block type)
    {
        for (var x = 0; x < Width; x++)
        {
            if (!ReferenceEquals(HotbarItems[x], type)) continue;
            SelectedSlot = x;
            return;
        }
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (!ReferenceEquals(InventoryItems[x, y], type)) continue;
                (InventoryItems[x, y], HotbarItems[SelectedSlot]) = (HotbarItems[SelectedSlot], InventoryItems[x, y]);
                (InventoryNum[x, y], HotbarNum[SelectedSlot]) = (HotbarNum[SelectedSlot], InventoryNum[x, y]);
                return;
            }
        }
    }

    // Moves what the slot takes of `count`: onto a stack of the same type, or (on the second pass) into an empty slot.
    private static void TopUp(ref Block? slot, ref int slotCount, Block type, ref int count, bool intoEmpty)
    {
        if (count == 0 || type.BlockMaxStack <= 0) return;
        if (slot == null)
        {
            if (!intoEmpty) return;
            slot = type;
            slotCount = 0;
        }
        else if (!ReferenceEquals(slot, type))
        {
            return;
        }
        var moved = Math.Min(count, type.BlockMaxStack - slotCount);
        if (moved <= 0) return;
        slotCount += moved;
        count -= moved;
    }
}

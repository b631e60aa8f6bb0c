using Blockyard.Blocks;
using Blockyard.Player.Inventory;

namespace Blockyard.Tests;

/// <summary>What the player carries of one block type, in the grid and the hotbar together.</summary>
public static class Carried
{
    public static int Count(PlayerInventory inventory, Block block)
    {
        var n = 0;
        for (var x = 0; x < inventory.InventoryItems.GetLength(0); x++)
        {
            for (var y = 0; y < inventory.InventoryItems.GetLength(1); y++)
            {
                if (inventory.InventoryItems[x, y] == block) n += inventory.InventoryNum[x, y];
            }
        }
        for (var x = 0; x < PlayerInventory.HotbarItems.Length; x++)
        {
            if (PlayerInventory.HotbarItems[x] == block) n += PlayerInventory.HotbarNum[x];
        }
        return n;
    }
}

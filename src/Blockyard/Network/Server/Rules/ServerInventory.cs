using Blockyard.Blocks;
using Blockyard.Player.State;

namespace Blockyard.Network.Server.Rules;

/// <summary>A player's inventory as the server keeps it: pickups go in, placed blocks come out of the hotbar.</summary>
public static class ServerInventory
{
    /// <summary>Whether the hotbar slot holds at least one of the block.</summary>
    public static bool Holds(PlayerState state, int slot, Block block) =>
        slot is >= 0 and < PlayerState.Columns && state.Hotbar[slot].Block == block.BlockName && state.Hotbar[slot].Count > 0;

    /// <summary>Takes one block out of a hotbar slot; an emptied slot holds nothing.</summary>
    public static void TakeOne(PlayerState state, int slot)
    {
        var s = state.Hotbar[slot];
        state.Hotbar[slot] = s.Count > 1 ? s with { Count = s.Count - 1 } : default;
    }

    /// <summary>
    /// Puts one block in the first slot that takes it, in the game's fill order: the grid row by row, then the
    /// hotbar; a slot takes it when empty or holding a stack of it with room. Answers false when none does.
    /// </summary>
    public static bool Add(PlayerState state, Block block)
    {
        if (block.BlockMaxStack <= 0) return false;
        for (var r = 0; r < PlayerState.Rows; r++)
        {
            for (var c = 0; c < PlayerState.Columns; c++)
            {
                if (TryPut(ref state.Grid[c, r], block)) return true;
            }
        }
        for (var c = 0; c < PlayerState.Columns; c++)
        {
            if (TryPut(ref state.Hotbar[c], block)) return true;
        }
        return false;
    }

    private static bool TryPut(ref StoredSlot slot, Block block)
    {
        if (slot.Block == null)
        {
            slot = new StoredSlot(block.BlockName, 1);
            return true;
        }
        if (slot.Block != block.BlockName || slot.Count >= block.BlockMaxStack) return false;
        slot = slot with { Count = slot.Count + 1 };
        return true;
    }
}

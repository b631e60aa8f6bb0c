/*
 * Carries a whole inventory in one message: the selected slot's byte, then three bytes a slot,
 * hotbar first and grid after. Encode and Decode walk the slots in the same order, since nothing
 * in the message says which slot an entry belongs to. A stored slot names its block, so WriteSlot
 * and ReadSlot translate between names and wire bytes through the block list, which must agree on
 * both sides.
 */
using Blockyard.Blocks;
using Blockyard.Player.State;

namespace Blockyard.Network.Protocol.Messages;

/// <summary>A player's inventory as the server holds it: the hotbar, the grid and the selected slot; each slot a block id + 1 (0 empty) and a count.</summary>
public static class InventoryMessage
{
    private const int SlotCount = PlayerState.Columns + PlayerState.Columns * PlayerState.Rows;

    public static ReadOnlySpan<byte> Encode(PlayerState state, IReadOnlyList<Block> blocks)
    {
        var w = MessageWriter.Begin(MessageType.Inventory);
        w.WriteByte((byte)state.SelectedSlot);
        for (var c = 0; c < PlayerState.Columns; c++) WriteSlot(w, state.Hotbar[c], blocks);
        for (var c = 0; c < PlayerState.Columns; c++)
        {
            for (var r = 0; r < PlayerState.Rows; r++) WriteSlot(w, state.Grid[c, r], blocks);
        }
        return w.Written;
    }

    /// <summary>Reads the slots into <paramref name="state"/>; every block id must be one of <paramref name="blocks"/>.</summary>
    public static void Decode(ref MessageReader r, PlayerState state, IReadOnlyList<Block> blocks)
    {
        var selected = r.ReadByte();
        if (selected >= PlayerState.Columns) throw new MalformedMessageException($"{selected} is not a hotbar slot");
        // A slot is one block byte and a two-byte count. This exact check comes before state is
        // touched and leaves no room for trailing bytes, so End is not needed.
        if (r.Remaining != SlotCount * 3) throw new MalformedMessageException("the inventory has not its number of slots");
        state.SelectedSlot = selected;
        for (var c = 0; c < PlayerState.Columns; c++) state.Hotbar[c] = ReadSlot(ref r, blocks);
        for (var c = 0; c < PlayerState.Columns; c++)
        {
            for (var row = 0; row < PlayerState.Rows; row++) state.Grid[c, row] = ReadSlot(ref r, blocks);
        }
    }

    private static void WriteSlot(MessageWriter w, StoredSlot slot, IReadOnlyList<Block> blocks)
    {
        Block? block = null;
        for (var i = 0; i < blocks.Count && slot.Block != null; i++)
        {
            if (blocks[i].BlockName == slot.Block) block = blocks[i];
        }
        w.WriteByte(CellBytes.ByteOf(block));
        // A name missing from the list leaves block null, and the slot goes out with count 0
        // whatever it held.
        w.WriteUShort(block == null ? (ushort)0 : (ushort)slot.Count);
    }

    private static StoredSlot ReadSlot(ref MessageReader r, IReadOnlyList<Block> blocks)
    {
        var block = CellBytes.BlockOf(r.ReadByte(), blocks);
        // Read even for an empty slot, so the next slot starts at its own byte.
        var count = r.ReadUShort();
        return block == null ? default : new StoredSlot(block.BlockName, count);
    }
}

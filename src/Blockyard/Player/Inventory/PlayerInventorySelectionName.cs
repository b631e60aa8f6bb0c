using Blockyard.Blocks;

namespace Blockyard.Player.Inventory;

/// <summary>When another block comes into the hand, its name shows over the hotbar for a little while.</summary>
public partial class PlayerInventory
{
    public const double SelectionNameSeconds = 2;

    private int namedSlot = -1;
    private Block? namedBlock;
    private double namedAt = double.NegativeInfinity;

    /// <summary>Starts the name's time when the selected slot, or the block type in it, has changed.</summary>
    private void NoteSelection()
    {
        var block = HotbarItems[SelectedSlot];
        if (SelectedSlot == namedSlot && ReferenceEquals(block, namedBlock)) return;
        namedSlot = SelectedSlot;
        namedBlock = block;
        namedAt = Time.SinceStartup;
    }

    /// <summary>The selected block while its name shows, none otherwise.</summary>
    private Block? SelectionNameShown => namedBlock != null && Time.SinceStartup - namedAt < SelectionNameSeconds ? namedBlock : null;
}

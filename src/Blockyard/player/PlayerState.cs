using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>What a world remembers of its player: where they stand, where they look, and what they carry.</summary>
public sealed class PlayerState
{
    public const int Columns = 9;
    public const int Rows = 6;

    /// <summary>The player object's position (one unit above the feet).</summary>
    public Vector3 Position;
    public float Yaw;
    public float Pitch;
    public int SelectedSlot;
    public readonly Block?[,] Items = new Block?[Columns, Rows];
    public readonly int[,] Counts = new int[Columns, Rows];
    public readonly Block?[] HotbarItems = new Block?[Columns];
    public readonly int[] HotbarCounts = new int[Columns];

    public static PlayerState Capture(SceneObject player, FirstPersonController? body, PlayerInventory? inventory)
    {
        var state = new PlayerState
        {
            Position = player.Position,
            Yaw = body?.Yaw ?? 0f,
            Pitch = body?.Pitch ?? 0f,
            SelectedSlot = PlayerInventory.SelectedSlot,
        };
        for (var c = 0; c < Columns; c++)
        {
            state.HotbarItems[c] = PlayerInventory.HotbarItems[c];
            state.HotbarCounts[c] = PlayerInventory.HotbarNum[c];
            if (inventory == null) continue;
            for (var r = 0; r < Rows; r++)
            {
                state.Items[c, r] = inventory.InventoryItems[c, r];
                state.Counts[c, r] = inventory.InventoryNum[c, r];
            }
        }
        return state;
    }

    /// <summary>Puts the stored grid, hotbar and selection into the inventory, replacing its starting contents.</summary>
    public void ApplyTo(PlayerInventory inventory)
    {
        for (var c = 0; c < Columns; c++)
        {
            PlayerInventory.HotbarItems[c] = HotbarItems[c];
            PlayerInventory.HotbarNum[c] = HotbarCounts[c];
            for (var r = 0; r < Rows; r++)
            {
                inventory.InventoryItems[c, r] = Items[c, r];
                inventory.InventoryNum[c, r] = Counts[c, r];
            }
        }
        PlayerInventory.SelectedSlot = SelectedSlot;
    }
}

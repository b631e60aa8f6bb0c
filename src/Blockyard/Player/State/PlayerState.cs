using Blockyard.Blocks;
using Blockyard.Player.Inventory;

namespace Blockyard.Player.State;

/// <summary>One stored slot: the block's name and the count; no name for an empty slot.</summary>
public readonly record struct StoredSlot(string? Block, int Count)
{
    public static StoredSlot Of(Block? block, int count) => block == null ? default : new StoredSlot(block.BlockName, count);
}

/// <summary>
/// What a world remembers of its player: where they stand, where they look, what they carry, and the time
/// of day they left the world at (none in files written before days passed). Slots hold
/// block names, so a state can be read before the block registry is filled; they become blocks when the
/// state is put into the inventory.
/// </summary>
public sealed class PlayerState
{
    public const int Columns = 9;
    public const int Rows = 6;

    /// <summary>
    /// The farthest a stored position may lie from the origin along any axis: beyond it 32-bit positions are
    /// too coarse for cells, and the player starts at the world's start instead.
    /// </summary>
    public const float FarthestCoordinate = 30_000_000f;

    /// <summary>The player object's position (one unit above the feet).</summary>
    public Vector3 Position;
    public float Yaw;
    public float Pitch;
    public int SelectedSlot;
    public readonly StoredSlot[,] Grid = new StoredSlot[Columns, Rows];
    public readonly StoredSlot[] Hotbar = new StoredSlot[Columns];

    /// <summary>Hours since midnight.</summary>
    public double? TimeOfDay;

    /// <summary>Whether the position lies within the world the player can stand in.</summary>
    public bool PositionInWorld =>
        MathF.Abs(Position.X) <= FarthestCoordinate && MathF.Abs(Position.Y) <= FarthestCoordinate && MathF.Abs(Position.Z) <= FarthestCoordinate;

    /// <summary>Where the player stands once the world is entered: the stored position, or none for the world's start.</summary>
    public Vector3? StartPosition => PositionInWorld ? Position : null;

    public static PlayerState Capture(SceneObject player, FirstPersonController? body, PlayerInventory? inventory)
    {
        var state = new PlayerState
        {
            Position = player.Position,
            Yaw = body?.Yaw ?? 0f,
            Pitch = body?.Pitch ?? 0f,
            SelectedSlot = PlayerInventory.SelectedSlot,
            TimeOfDay = player.GetComponent<DayCycle>()?.Hours,
        };
        for (var c = 0; c < Columns; c++)
        {
            state.Hotbar[c] = StoredSlot.Of(PlayerInventory.HotbarItems[c], PlayerInventory.HotbarNum[c]);
            if (inventory == null) continue;
            for (var r = 0; r < Rows; r++) state.Grid[c, r] = StoredSlot.Of(inventory.InventoryItems[c, r], inventory.InventoryNum[c, r]);
        }
        return state;
    }

    /// <summary>
    /// Puts the stored grid, hotbar and selection into the inventory, replacing its starting contents; a slot
    /// naming no registered block, or more than one stack, changes nothing and says why.
    /// </summary>
    public string? ApplyTo(PlayerInventory inventory)
    {
        var grid = new Block?[Columns, Rows];
        var hotbar = new Block?[Columns];
        for (var c = 0; c < Columns; c++)
        {
            var problem = Resolve(Hotbar[c], out hotbar[c]);
            for (var r = 0; r < Rows && problem == null; r++) problem = Resolve(Grid[c, r], out grid[c, r]);
            if (problem != null) return problem;
        }
        for (var c = 0; c < Columns; c++)
        {
            PlayerInventory.HotbarItems[c] = hotbar[c];
            PlayerInventory.HotbarNum[c] = Hotbar[c].Count;
            for (var r = 0; r < Rows; r++)
            {
                inventory.InventoryItems[c, r] = grid[c, r];
                inventory.InventoryNum[c, r] = Grid[c, r].Count;
            }
        }
        PlayerInventory.SelectedSlot = SelectedSlot;
        return null;
    }

    private static string? Resolve(StoredSlot slot, out Block? block)
    {
        block = null;
        if (slot.Block == null) return null;
        block = BlockList.GetBlock(slot.Block);
        if (block == null) return $"no block is named \"{slot.Block}\"";
        return slot.Count <= block.BlockMaxStack ? null : $"{slot.Count} {slot.Block} do not make one stack";
    }
}

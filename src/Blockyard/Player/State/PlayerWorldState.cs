using Blockyard.Blocks;
using Blockyard.World;

namespace Blockyard.Player.State;

/// <summary>
/// What the player keeps in one world besides their scene objects: the hotbar, the selected slot, whether
/// the inventory screen is open, and the player file read in the background as the world was entered.
/// </summary>
public sealed class PlayerWorldState
{
    public const int HotbarSlots = 9;

    /// <summary>The player part of the current world.</summary>
    public static PlayerWorldState Current => GameWorld.Current.Part<PlayerWorldState>();

    public Block?[] HotbarItems { get; set; } = new Block?[HotbarSlots];
    public int[] HotbarNum { get; set; } = new int[HotbarSlots];
    public bool ShowInventory { get; set; }
    public int SelectedSlot { get; set; }

    /// <summary>The player file being read since the world was entered, and for which world.</summary>
    public (string? World, Task<PlayerState?> State)? EarlyRead { get; set; }
}

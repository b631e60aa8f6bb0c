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

    /// <summary>Whether the chat line has the keyboard: keys type, they do not play.</summary>
    public bool Typing { get; set; }

    /// <summary>The frame whose keys the chat line took last: the Enter or Escape that closed it plays nothing either.</summary>
    public long TypedInFrame { get; set; } = -1;

    /// <summary>Whether this frame's keys belong to the chat line.</summary>
    public bool KeysTyped => Typing || TypedInFrame == GameEngine.Current.FrameCount;

    /// <summary>The player file being read since the world was entered, and for which world.</summary>
    public (string? World, Task<PlayerState?> State)? EarlyRead { get; set; }
}

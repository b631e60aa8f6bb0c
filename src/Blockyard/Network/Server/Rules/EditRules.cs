using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Player;
using Blockyard.Player.State;

namespace Blockyard.Network.Server.Rules;

/// <summary>What the server checks before it takes a client's edit.</summary>
public static class EditRules
{
    /// <summary>How far beyond the game's aim a cell may be: the server's copy of the player lags a little.</summary>
    public const float ReachMargin = 1f;

    /// <summary>Where the eyes are, from the player object's position (one unit above the feet).</summary>
    public static Vector3 EyeOf(Vector3 position) => position - PlayerBody.FeetToOrigin + new Vector3(0, PlayerBody.EyeHeight, 0);

    /// <summary>
    /// Whether the cell is within reach: its drawn cube (one unit lower in x than the cell, as the game draws
    /// it) comes within the aim's reach plus the margin of the eye.
    /// </summary>
    public static bool InReach(Vector3 position, CellPosition cell)
    {
        var eye = EyeOf(position);
        var low = cell.Corner - Vector3.UnitX;
        var nearest = Vector3.Clamp(eye, low, low + Vector3.One);
        return Vector3.Distance(eye, nearest) <= PlayerController.Reach + ReachMargin;
    }

    /// <summary>Why the edit is refused, or none: breaking needs a block there, placing needs air and the block held.</summary>
    public static string? Refusal(PlayerState state, EditRequest edit, byte present, IReadOnlyList<Block> blocks)
    {
        if (!InReach(state.Position, edit.Cell)) return "out of reach";
        if (edit.Block == 0) return present == 0 ? "nothing to break" : null;
        if (present != 0) return "the cell is taken";
        var block = CellBytes.BlockOf(edit.Block, blocks);
        return block != null && ServerInventory.Holds(state, edit.Slot, block) ? null : "the block is not held";
    }
}

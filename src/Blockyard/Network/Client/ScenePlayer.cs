using Blockyard.Network.Protocol.Messages;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Player.State;

namespace Blockyard.Network.Client;

/// <summary>The client's own player in its scene: its body's place, motion and look, and its inventory.</summary>
public sealed class ScenePlayer(SceneObject player) : IClientPlayer
{
    private readonly FirstPersonController? body = player.GetComponent<FirstPersonController>();
    private readonly PlayerInventory? inventory = player.GetComponent<PlayerInventory>();

    public Vector3 Position => player.Position;

    public MoveUpdate Movement => new(player.Position, body?.Velocity ?? Vector3.Zero, body?.Yaw ?? 0, body?.Pitch ?? 0, body?.Flying ?? false);

    public void Place(Vector3 position, float yaw, float pitch)
    {
        player.Position = position;
        if (body == null) return;
        body.Yaw = yaw;
        body.Pitch = pitch;
    }

    public void TakeInventory(PlayerState state)
    {
        if (inventory == null) return;
        // The player's choice of slot is their own; the server's copy follows their edits.
        var selected = PlayerInventory.SelectedSlot;
        var problem = state.ApplyTo(inventory);
        PlayerInventory.SelectedSlot = selected;
        if (problem != null) Log.Error($"client: the server's inventory does not fit this game: {problem}");
    }
}

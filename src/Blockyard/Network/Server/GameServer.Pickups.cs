using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Network.Server.Rules;
using Blockyard.Player;

namespace Blockyard.Network.Server;

/// <summary>
/// The pickups are the server's: a broken block lies where it falls, and each tick the first player whose
/// feet come near it with room in their inventory takes it. Every client holding its chunk hears of it.
/// </summary>
public sealed partial class GameServer
{
    private readonly ServerPickups pickups = new(world, blocks);
    private readonly List<(ServerPickup Pickup, CellPosition From)> moved = [];
    private readonly List<ServerPickup> near = [];

    /// <summary>The pickups lying in the world.</summary>
    public ServerPickups Pickups => pickups;

    // Pickups over or in the edited cell fall or rise; a broken block makes one.
    private void PickupsAfterEdit(CellPosition cell, byte present, byte placed)
    {
        moved.Clear();
        pickups.CellChanged(cell, moved);
        foreach (var (pickup, from) in moved) TellLying(pickup, from.ChunkKey);
        if (placed != 0) return;
        var made = pickups.Make(cell, present);
        Counts.PickupsMade++;
        TellLying(made, made.Cell.ChunkKey);
        if (pickups.TakeOverflow() is { } oldest) TellGone(oldest, PickupGone.Nobody);
    }

    private void TakePickups()
    {
        if (pickups.Count == 0) return;
        foreach (var s in sessions.Values)
        {
            // A player being dropped takes nothing more.
            if (!s.LoggedIn || s.Dropped) continue;
            near.Clear();
            pickups.Near(s.State.Position - PlayerBody.FeetToOrigin, near);
            if (near.Count == 0) continue;
            var taken = false;
            foreach (var pickup in near)
            {
                // A full inventory leaves it lying for the next player.
                if (!ServerInventory.Add(s.State, CellBytes.BlockOf(pickup.Block, blocks)!)) continue;
                pickups.Remove(pickup);
                Counts.PickupsTaken++;
                taken = true;
                TellGone(pickup, s.Id);
            }
            if (taken) s.Send(NetChannel.Control, InventoryMessage.Encode(s.State, blocks));
        }
    }

    // Clients holding the pickup's chunk learn where it lies; those that held only the chunk it left see it go.
    private void TellLying(ServerPickup pickup, Vector3 left)
    {
        var key = pickup.Cell.ChunkKey;
        foreach (var s in sessions.Values)
        {
            if (!s.LoggedIn) continue;
            if (s.Chunks.Holds(key)) s.Send(NetChannel.Cells, new PickupAdded(pickup.Id, pickup.Block, pickup.Cell).Encode());
            else if (s.Chunks.Holds(left)) s.Send(NetChannel.Cells, new PickupGone(pickup.Id, PickupGone.Nobody).Encode());
        }
    }

    private void TellGone(ServerPickup pickup, int takerId)
    {
        var key = pickup.Cell.ChunkKey;
        foreach (var s in sessions.Values)
        {
            if (s.LoggedIn && s.Chunks.Holds(key)) s.Send(NetChannel.Cells, new PickupGone(pickup.Id, takerId).Encode());
        }
    }
}

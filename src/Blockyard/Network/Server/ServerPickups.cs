using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;

namespace Blockyard.Network.Server;

/// <summary>
/// The pickups lying in the served world, indexed by chunk so a tick looks only at the chunks around each
/// player's feet. A pickup falls from its cell to the first solid cell below, as single player's dropped cube
/// falls, and again when the ground under it goes; a block put into its cell lifts it onto the block. At most
/// <paramref name="mostKept"/> lie at once: beyond that the oldest goes.
/// </summary>
public sealed class ServerPickups(IServerWorld world, IReadOnlyList<Block> blocks, int mostKept = ServerPickups.DefaultMostKept)
{
    public const int DefaultMostKept = 2048;

    /// <summary>Cells a pickup falls or rises at most in one go, so a shaft into the depths cannot hold a tick.</summary>
    public const int MostCellsMoved = 64;

    /// <summary>How near a player's feet a pickup must be to be taken, as in single player.</summary>
    public const float TakeDistance = 1f;

    private readonly Dictionary<int, LinkedListNode<ServerPickup>> byId = [];
    private readonly LinkedList<ServerPickup> oldestFirst = new();
    private readonly Dictionary<Vector3, List<ServerPickup>> byChunk = [];
    private readonly List<ServerPickup> touched = [];
    private int nextId;

    public int Count => byId.Count;

    /// <summary>The pickups lying in a chunk.</summary>
    public IReadOnlyList<ServerPickup> In(Vector3 key) => byChunk.TryGetValue(key, out var lying) ? lying : [];

    /// <summary>A pickup of the block broken out of the cell, where it comes to rest.</summary>
    public ServerPickup Make(CellPosition broken, byte block)
    {
        var pickup = new ServerPickup(nextId++, block, Rest(broken));
        byId[pickup.Id] = oldestFirst.AddLast(pickup);
        Index(pickup);
        return pickup;
    }

    /// <summary>Removes and answers the oldest pickup while more than the cap lie; none when they fit.</summary>
    public ServerPickup? TakeOverflow()
    {
        if (Count <= mostKept) return null;
        var oldest = oldestFirst.First!.Value;
        Remove(oldest);
        return oldest;
    }

    public void Remove(ServerPickup pickup)
    {
        if (!byId.Remove(pickup.Id, out var node)) return;
        oldestFirst.Remove(node);
        Unindex(pickup);
    }

    /// <summary>
    /// A cell changed: pickups in it (a block put there) and just above it (its block broken) come to rest
    /// again. Adds to <paramref name="moved"/> each that moved, with the cell it left.
    /// </summary>
    public void CellChanged(CellPosition cell, List<(ServerPickup Pickup, CellPosition From)> moved)
    {
        touched.Clear();
        Collect(cell);
        Collect(cell with { Y = cell.Y + 1 });
        foreach (var pickup in touched)
        {
            var rest = Rest(pickup.Cell);
            if (rest == pickup.Cell) continue;
            var from = pickup.Cell;
            Unindex(pickup);
            pickup.Cell = rest;
            Index(pickup);
            moved.Add((pickup, from));
        }
    }

    /// <summary>Adds to <paramref name="found"/> the pickups less than <see cref="TakeDistance"/> from the feet.</summary>
    public void Near(Vector3 feet, List<ServerPickup> found)
    {
        if (Count == 0) return;
        var low = CubeOrder.KeyOf(feet - new Vector3(TakeDistance));
        var high = CubeOrder.KeyOf(feet + new Vector3(TakeDistance));
        for (var x = low.X; x <= high.X; x += CubeOrder.ChunkSize)
        for (var y = low.Y; y <= high.Y; y += CubeOrder.ChunkSize)
        for (var z = low.Z; z <= high.Z; z += CubeOrder.ChunkSize)
        {
            if (!byChunk.TryGetValue(new Vector3(x, y, z), out var lying)) continue;
            foreach (var pickup in lying)
            {
                if (Vector3.Distance(pickup.Cell.DrawnFloorCentre, feet) < TakeDistance) found.Add(pickup);
            }
        }
    }

    /// <summary>Sends a client that was just sent a chunk's cells the pickups lying in it, after them on the same channel.</summary>
    public void SendIn(Vector3 key, NetConnection connection)
    {
        if (!byChunk.TryGetValue(key, out var lying)) return;
        foreach (var pickup in lying) connection.Send(NetChannel.Cells, new PickupAdded(pickup.Id, pickup.Block, pickup.Cell).Encode());
    }

    // Out of a solid cell upward, then down through air and plants to the first solid cell; a chunk not
    // loaded holds it where it is.
    private CellPosition Rest(CellPosition from)
    {
        var cell = from;
        for (var i = 0; i < MostCellsMoved && IsSolid(cell) == true; i++) cell = cell with { Y = cell.Y + 1 };
        for (var i = 0; i < MostCellsMoved && IsSolid(cell with { Y = cell.Y - 1 }) == false; i++) cell = cell with { Y = cell.Y - 1 };
        return cell;
    }

    // Whether a cell holds a block that stops a pickup; none while its chunk is not loaded.
    private bool? IsSolid(CellPosition cell)
    {
        if (!world.TryReadCell(cell, out var block, out _)) return null;
        return CellBytes.BlockOf(block, blocks) is { IsCollider: true };
    }

    private void Collect(CellPosition cell)
    {
        if (!byChunk.TryGetValue(cell.ChunkKey, out var lying)) return;
        foreach (var pickup in lying)
        {
            if (pickup.Cell == cell) touched.Add(pickup);
        }
    }

    private void Index(ServerPickup pickup)
    {
        var key = pickup.Cell.ChunkKey;
        if (!byChunk.TryGetValue(key, out var lying)) byChunk[key] = lying = [];
        lying.Add(pickup);
    }

    private void Unindex(ServerPickup pickup)
    {
        var key = pickup.Cell.ChunkKey;
        var lying = byChunk[key];
        lying.Remove(pickup);
        if (lying.Count == 0) byChunk.Remove(key);
    }
}

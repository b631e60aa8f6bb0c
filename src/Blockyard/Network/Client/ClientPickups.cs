using Blockyard.Network.Protocol;

namespace Blockyard.Network.Client;

/// <summary>
/// The pickups the server says lie in the chunks this client holds, by id. They go with their chunk: when
/// the client lets it go, and when a new copy of it comes, since the server sends its pickups after its cells.
/// </summary>
public sealed class ClientPickups
{
    private readonly Dictionary<int, (byte Block, CellPosition Cell)> lying = [];
    private readonly List<int> gone = [];

    public int Count => lying.Count;

    public bool TryGet(int id, out byte block, out CellPosition cell)
    {
        var found = lying.TryGetValue(id, out var pickup);
        (block, cell) = pickup;
        return found;
    }

    public void Put(int id, byte block, CellPosition cell) => lying[id] = (block, cell);

    public bool Remove(int id) => lying.Remove(id);

    /// <summary>Removes the pickups of a chunk; answers their ids, valid until the next call.</summary>
    public List<int> RemoveIn(Vector3 key)
    {
        gone.Clear();
        foreach (var (id, pickup) in lying)
        {
            if (pickup.Cell.ChunkKey == key) gone.Add(id);
        }
        foreach (var id in gone) lying.Remove(id);
        return gone;
    }
}

using Blockyard.Network.Protocol;

namespace Blockyard.Network.Client;

/// <summary>
/// The cells of the pickups the server says lie in the chunks this client holds, by id. They go with their
/// chunk: when the client lets it go, and when a new copy of it comes, since the server sends its pickups
/// after its cells.
/// </summary>
public sealed class ClientPickups
{
    private readonly Dictionary<int, CellPosition> lying = [];
    private readonly List<int> gone = [];

    public int Count => lying.Count;

    public void Put(int id, CellPosition cell) => lying[id] = cell;

    public bool Remove(int id) => lying.Remove(id);

    /// <summary>Removes the pickups of a chunk; answers their ids, valid until the next call.</summary>
    public List<int> RemoveIn(Vector3 key)
    {
        gone.Clear();
        foreach (var (id, cell) in lying)
        {
            if (cell.ChunkKey == key) gone.Add(id);
        }
        foreach (var id in gone) lying.Remove(id);
        return gone;
    }
}

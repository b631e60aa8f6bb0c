using Blockyard.World.Cells;

namespace Blockyard.World.Streaming;

/// <summary>
/// Cells a server sent for chunks of a client's world, waiting for their chunks: the frame loop puts them
/// in as they come, and a worker turns them into the chunk's cells, a job of its own beside loading and
/// generating (a client has neither). Safe on any thread.
/// </summary>
public sealed class ServedCells(Action<byte[], ChunkCells> decode)
{
    private readonly Dictionary<Vector3, byte[]> waiting = [];

    public void Put(Vector3 key, ReadOnlySpan<byte> cells)
    {
        lock (waiting) waiting[key] = cells.ToArray();
    }

    /// <summary>Whether cells wait for the chunk at the key.</summary>
    public bool Has(Vector3 key)
    {
        lock (waiting) return waiting.ContainsKey(key);
    }

    /// <summary>The waiting cells of a key, if any, in place: for a change that comes before its chunk does.</summary>
    public bool TryChange(Vector3 key, Action<byte[]> change)
    {
        lock (waiting)
        {
            if (!waiting.TryGetValue(key, out var cells)) return false;
            change(cells);
            return true;
        }
    }

    public void Forget(Vector3 key)
    {
        lock (waiting) waiting.Remove(key);
    }

    /// <summary>A worker's job: the chunk's cells from what the server sent; false when nothing waits for it.</summary>
    public bool TryFill(ChunkCells cells)
    {
        byte[]? sent;
        lock (waiting)
        {
            if (!waiting.Remove(cells.Key, out sent)) return false;
        }
        decode(sent, cells);
        return true;
    }
}

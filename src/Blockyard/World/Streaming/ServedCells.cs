using Blockyard.World.Cells;
using Blockyard.World.Chunks;

namespace Blockyard.World.Streaming;

/// <summary>
/// Cells a server sent for chunks of a client's world, waiting for their chunks: the frame loop puts them
/// in as they come, and a worker turns them into the chunk's cells, a job of its own beside loading and
/// generating (a client has neither). Safe on any thread.
/// </summary>
public sealed class ServedCells(Action<byte[], ChunkCells> decode)
{
    private readonly Dictionary<Vector3, byte[]> waiting = [];

    /// <summary>
    /// Cells came for a key: into its chunk when it has cells already (<paramref name="intoChunk"/> answers
    /// whether it took them), else they wait for it.
    /// </summary>
    public void Put(Vector3 key, ReadOnlySpan<byte> cells, Func<bool> intoChunk)
    {
        lock (waiting)
        {
            if (!intoChunk()) waiting[key] = cells.ToArray();
        }
    }

    /// <summary>Whether cells wait for the chunk at the key.</summary>
    public bool Has(Vector3 key)
    {
        lock (waiting) return waiting.ContainsKey(key);
    }

    /// <summary>
    /// A change of the server's: into the cells still waiting for the key, or, once a worker has taken them
    /// into their chunk, into the chunk (<paramref name="inChunk"/>); never lost between the two.
    /// </summary>
    public bool Change(Vector3 key, Action<byte[]> inWaiting, Func<bool> inChunk)
    {
        lock (waiting)
        {
            if (!waiting.TryGetValue(key, out var cells)) return inChunk();
            inWaiting(cells);
            return true;
        }
    }

    public void Forget(Vector3 key)
    {
        lock (waiting) waiting.Remove(key);
    }

    /// <summary>
    /// A worker's job: the chunk's cells from what the server sent, given to the chunk before a change can
    /// look for them again; false when nothing waits for it.
    /// </summary>
    internal bool TryFill(Chunk chunk)
    {
        lock (waiting)
        {
            if (!waiting.Remove(chunk.pos, out var sent)) return false;
            var cells = new ChunkCells(chunk.pos);
            decode(sent, cells);
            Volatile.Write(ref chunk.cells, cells);
            return true;
        }
    }
}

namespace Blockyard.World.Cells;

/// <summary>
/// The chunks that a worker's generation gave new blocks after they may already have their cells; the
/// scheduler takes them over and merges the blocks where cells are. Safe on any thread.
/// </summary>
internal sealed class LateWaitingBlocks
{
    private readonly HashSet<Vector3> keys = new();

    /// <summary>The trees of the chunk <paramref name="generated"/> reached these chunks (itself among them, maybe).</summary>
    public void Note(HashSet<Vector3> reached, Vector3 generated)
    {
        lock (keys)
        {
            foreach (var key in reached)
            {
                if (key != generated) keys.Add(key);
            }
        }
    }

    /// <summary>Moves the chunks noted since the last call into <paramref name="into"/> (the frame loop's own set).</summary>
    public void TakeInto(HashSet<Vector3> into)
    {
        lock (keys)
        {
            if (keys.Count == 0) return;
            into.UnionWith(keys);
            keys.Clear();
        }
    }
}

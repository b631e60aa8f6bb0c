using Blockyard.World.Chunks;

namespace Blockyard.World.Streaming;

/// <summary>
/// The chunks waiting for their cells. A free worker takes the one that matters most at that moment, as the
/// focus sees it; jobs for chunks that were unloaded or left the streamed cube are dropped on the way. Not
/// thread-safe: the pipeline holds its gate around every call.
/// </summary>
internal sealed class CellJobQueue(int capacity)
{
    private readonly List<Chunk> jobs = new(capacity);

    /// <summary>Where the player is and is going; the next job taken follows it.</summary>
    public StreamingFocus Focus { get; set; } = StreamingFocus.None;

    public int Count => jobs.Count;

    public void Add(Chunk chunk) => jobs.Add(chunk);

    /// <summary>Every waiting job is dropped; its chunk may be queued again.</summary>
    public void DropAll()
    {
        foreach (var chunk in jobs) chunk.CellJob = CellJobState.None;
        jobs.Clear();
    }

    // Chooses now, not when the jobs were queued, so the order follows the player; drops stale jobs.
    public bool TakeBest(out Chunk best)
    {
        best = null!;
        var bestIndex = -1;
        var bestPriority = double.MaxValue;
        for (var i = jobs.Count - 1; i >= 0; i--)
        {
            var chunk = jobs[i];
            if (chunk.IsUnloaded || Focus.IsOutOfRange(chunk.pos))
            {
                chunk.CellJob = CellJobState.None;
                RemoveAt(i);
                if (bestIndex == jobs.Count) bestIndex = i;
                continue;
            }
            var priority = Focus.Priority(chunk.pos);
            if (priority >= bestPriority) continue;
            bestPriority = priority;
            bestIndex = i;
        }
        if (bestIndex < 0) return false;
        best = jobs[bestIndex];
        best.CellJob = CellJobState.Running;
        RemoveAt(bestIndex);
        return true;
    }

    // Order does not matter here: the next take looks at every job again.
    private void RemoveAt(int index)
    {
        var last = jobs.Count - 1;
        jobs[index] = jobs[last];
        jobs.RemoveAt(last);
    }
}

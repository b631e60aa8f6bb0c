using Blockyard.World.Store;

namespace Blockyard.World.Streaming.Jobs;

/// <summary>
/// Writes the waiting blocks files of the chunks whose waiting blocks changed on the frame loop (an edit, a
/// refused late block), after the chunk files queued before it. One per pipeline: queued when a key comes,
/// it runs on one writer at a time, and keys that come while it writes wait for its next turn.
/// </summary>
internal sealed class WriteWaitingBlocksJob(WaitingBlockFiles waitingFiles, WorkerPool pool) : ChunkJob
{
    private readonly object gate = new();
    private readonly HashSet<Vector3> asked = new();
    private readonly HashSet<Vector3> taken = new();
    private bool queued;

    public override bool WritesToDisk => true;

    // After every chunk file queued.
    public override double Priority(in StreamingFocus focus) => double.MaxValue;

    /// <summary>Asks for the file of a chunk's waiting blocks to be written.</summary>
    public void Ask(Vector3 chunkKey)
    {
        lock (gate)
        {
            asked.Add(chunkKey);
            if (queued) return;
            queued = true;
            pool.Submit(this);
        }
    }

    public override void Run()
    {
        lock (gate)
        {
            taken.UnionWith(asked);
            asked.Clear();
        }
        try
        {
            waitingFiles.RetryFailed();
            waitingFiles.TryWrite(taken);
        }
        finally
        {
            taken.Clear();
            lock (gate)
            {
                queued = asked.Count > 0;
                if (queued) pool.Submit(this);
            }
        }
    }

    public override void Drop()
    {
        lock (gate) queued = false;
    }

    /// <summary>With the writers joined: the files asked for that no write took.</summary>
    public void WriteLeft()
    {
        lock (gate)
        {
            waitingFiles.TryWrite(asked);
            asked.Clear();
        }
    }
}

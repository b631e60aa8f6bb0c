using Blockyard.World.Chunks;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming.Jobs;

/// <summary>
/// The meshes of several chunks, made (built and filled, not shown) by every thread that helps: the frame
/// loop that hands the batch out and the workers free meanwhile, before any other job. The chunks' cells
/// and their neighbours' stay as they are until the batch is done, since the frame loop waits for it. One
/// batch is queued once for each worker; a copy taken after the last chunk was handed out does nothing.
/// </summary>
internal sealed class MeshBatchJob(IReadOnlyList<Chunk> chunks, TerrainGenerator terrain, Dictionary<Vector3, Chunk> index, bool mergeFaces, bool drawn) : ChunkJob
{
    private readonly object gate = new();
    private readonly Exception?[] failures = new Exception?[chunks.Count];
    private int next = -1;
    private int left = chunks.Count;

    /// <summary>Whether a chunk is still to be taken.</summary>
    public bool HasWork => Volatile.Read(ref next) + 1 < chunks.Count;

    // The frame loop waits for it: before every other job.
    public override double Priority(in StreamingFocus focus) => double.MinValue;

    public override void Run() => Help();

    /// <summary>Makes the meshes of chunks of the batch until none is left to take.</summary>
    public void Help()
    {
        int i;
        while ((i = Interlocked.Increment(ref next)) < chunks.Count)
        {
            try
            {
                ChunkMeshes.Make(chunks[i], terrain, index, mergeFaces, drawn);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
            if (Interlocked.Decrement(ref left) == 0)
            {
                lock (gate) Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Waits until every chunk of the batch has its meshes (or failed).</summary>
    public void WaitUntilDone()
    {
        lock (gate)
        {
            while (Volatile.Read(ref left) > 0) Monitor.Wait(gate);
        }
    }

    /// <summary>Why making the meshes of the batch's chunk at this place failed, if it did.</summary>
    public Exception? FailureOf(int index) => failures[index];
}

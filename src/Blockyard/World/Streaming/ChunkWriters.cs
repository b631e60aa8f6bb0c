using Blockyard.World.Chunks;
using Blockyard.World.Store;

namespace Blockyard.World.Streaming;

/// <summary>
/// The threads of a pipeline that put chunk files and pending files on disk. Writes wait for the disk to
/// confirm each file, so they have threads of their own and never hold up the cells; a chunk file goes
/// first, the pending files the frame loop asked for after it.
/// </summary>
internal sealed class ChunkWriters
{
    private readonly object writeGate = new();
    private readonly Queue<Chunk> writeJobs = new();
    // Chunks whose waiting blocks changed on the frame loop (an edit, a refused late block): their pending files follow.
    private readonly HashSet<Vector3> pendingWrites = new();
    private readonly HashSet<Vector3> pendingWritesTaken = new();
    private readonly PendingBlocks pending;
    private bool writersStopping;
    private int writesRunning;

    public ChunkWriters(PendingBlocks pending, int count)
    {
        this.pending = pending;
        Threads = WorkerThreads.Make(count, "Chunk writer", Write);
    }

    public Thread[] Threads { get; }

    /// <summary>Whether no write waits or runs.</summary>
    public bool Done
    {
        get
        {
            lock (writeGate) return writeJobs.Count == 0 && pendingWrites.Count == 0 && writesRunning == 0;
        }
    }

    /// <summary>Queues a write of the chunk's file from its cells as they are when the write runs.</summary>
    public void QueueWrite(Chunk chunk)
    {
        lock (writeGate)
        {
            if (writersStopping) return;
            writeJobs.Enqueue(chunk);
            Monitor.Pulse(writeGate);
        }
    }

    /// <summary>Hands the pending file of a chunk whose waiting blocks changed on the frame loop to the writers.</summary>
    public void QueuePendingWrite(Vector3 chunkKey)
    {
        lock (writeGate)
        {
            if (writersStopping) return;
            pendingWrites.Add(chunkKey);
            Monitor.Pulse(writeGate);
        }
    }


    /// <summary>Runs the next waiting write on the calling thread (a pipeline without threads); false when there is none.</summary>
    public bool RunNext()
    {
        Chunk? chunk;
        bool pendingFiles;
        lock (writeGate) TryTakeWrite(out chunk, out pendingFiles);
        if (chunk == null && !pendingFiles) return false;
        RunWrite(chunk, pendingFiles);
        return true;
    }

    /// <summary>The writers write what is queued and are joined; later writes are refused.</summary>
    public void StopAndJoin()
    {
        lock (writeGate)
        {
            writersStopping = true;
            Monitor.PulseAll(writeGate);
        }
        foreach (var writer in Threads) writer.Join();
    }

    /// <summary>With the writers joined: the pending files the frame loop asked for that no writer took.</summary>
    public void WriteLeftPendingFiles() => pending.TryWrite(pendingWrites);

    private void Write()
    {
        while (true)
        {
            Chunk? chunk;
            bool pendingFiles;
            lock (writeGate)
            {
                while (!TryTakeWrite(out chunk, out pendingFiles))
                {
                    if (writersStopping) return;
                    Monitor.Wait(writeGate);
                }
                writesRunning++;
            }
            try
            {
                RunWrite(chunk, pendingFiles);
            }
            catch (Exception e)
            {
                // A writer that stopped would leave every later file unwritten; the chunk stays unsaved instead.
                Log.Error($"A chunk file could not be written: {e}");
            }
            // An idle writer holds on to no chunk, so an unloaded one can go.
            chunk = null;
            lock (writeGate) writesRunning--;
        }
    }

    // Called holding the write gate: a chunk file first, then the pending files the frame loop asked for
    // (one writer at a time holds the taken set; the frame loop meanwhile gathers the next one).
    private bool TryTakeWrite(out Chunk? chunk, out bool pendingFiles)
    {
        pendingFiles = false;
        if (writeJobs.TryDequeue(out chunk)) return true;
        if (pendingWrites.Count == 0 || pendingWritesTaken.Count > 0) return false;
        pendingWritesTaken.UnionWith(pendingWrites);
        pendingWrites.Clear();
        pendingFiles = true;
        return true;
    }

    private void RunWrite(Chunk? chunk, bool pendingFiles)
    {
        if (!pendingFiles)
        {
            ChunkFiles.WriteFromWorker(chunk!, pending);
            return;
        }
        pending.RetryFailed();
        pending.TryWrite(pendingWritesTaken);
        lock (writeGate)
        {
            pendingWritesTaken.Clear();
            if (pendingWrites.Count > 0) Monitor.Pulse(writeGate);
        }
    }
}

using Blockyard.World.Chunks;
using Blockyard.World.Store;

namespace Blockyard.World.Streaming;

/// <summary>
/// The threads of a pipeline that put chunk files and waiting blocks files on disk. Writes wait for the disk to
/// confirm each file, so they have threads of their own and never hold up the cells; a chunk file goes
/// first, the waiting blocks files the frame loop asked for after it.
/// </summary>
internal sealed class ChunkWriters
{
    private readonly object writeGate = new();
    private readonly Queue<Chunk> writeJobs = new();
    // Chunks whose waiting blocks changed on the frame loop (an edit, a refused late block): their files follow.
    private readonly HashSet<Vector3> waitingBlockWrites = new();
    private readonly HashSet<Vector3> waitingBlockWritesTaken = new();
    private readonly WaitingBlockFiles waitingFiles;
    private bool writersStopping;
    private int writesRunning;

    public ChunkWriters(WaitingBlockFiles waitingFiles, int count)
    {
        this.waitingFiles = waitingFiles;
        Threads = WorkerThreads.Make(count, "Chunk writer", Write);
    }

    public Thread[] Threads { get; }

    /// <summary>Whether no write waits or runs.</summary>
    public bool Done
    {
        get
        {
            lock (writeGate) return writeJobs.Count == 0 && waitingBlockWrites.Count == 0 && writesRunning == 0;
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

    /// <summary>Hands the file of a chunk whose waiting blocks changed on the frame loop to the writers.</summary>
    public void QueueWaitingBlocksWrite(Vector3 chunkKey)
    {
        lock (writeGate)
        {
            if (writersStopping) return;
            waitingBlockWrites.Add(chunkKey);
            Monitor.Pulse(writeGate);
        }
    }


    /// <summary>Runs the next waiting write on the calling thread (a pipeline without threads); false when there is none.</summary>
    public bool RunNext()
    {
        Chunk? chunk;
        bool waitingBlocksFiles;
        lock (writeGate) TryTakeWrite(out chunk, out waitingBlocksFiles);
        if (chunk == null && !waitingBlocksFiles) return false;
        RunWrite(chunk, waitingBlocksFiles);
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

    /// <summary>With the writers joined: the waiting blocks files the frame loop asked for that no writer took.</summary>
    public void WriteLeftWaitingBlocksFiles() => waitingFiles.TryWrite(waitingBlockWrites);

    private void Write()
    {
        while (true)
        {
            Chunk? chunk;
            bool waitingBlocksFiles;
            lock (writeGate)
            {
                while (!TryTakeWrite(out chunk, out waitingBlocksFiles))
                {
                    if (writersStopping) return;
                    Monitor.Wait(writeGate);
                }
                writesRunning++;
            }
            try
            {
                RunWrite(chunk, waitingBlocksFiles);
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

    // Called holding the write gate: a chunk file first, then the waiting blocks files the frame loop asked for
    // (one writer at a time holds the taken set; the frame loop meanwhile gathers the next one).
    private bool TryTakeWrite(out Chunk? chunk, out bool waitingBlocksFiles)
    {
        waitingBlocksFiles = false;
        if (writeJobs.TryDequeue(out chunk)) return true;
        if (waitingBlockWrites.Count == 0 || waitingBlockWritesTaken.Count > 0) return false;
        waitingBlockWritesTaken.UnionWith(waitingBlockWrites);
        waitingBlockWrites.Clear();
        waitingBlocksFiles = true;
        return true;
    }

    private void RunWrite(Chunk? chunk, bool waitingBlocksFiles)
    {
        if (!waitingBlocksFiles)
        {
            ChunkFiles.WriteFromWorker(chunk!, waitingFiles);
            return;
        }
        waitingFiles.RetryFailed();
        waitingFiles.TryWrite(waitingBlockWritesTaken);
        lock (writeGate)
        {
            waitingBlockWritesTaken.Clear();
            if (waitingBlockWrites.Count > 0) Monitor.Pulse(writeGate);
        }
    }
}

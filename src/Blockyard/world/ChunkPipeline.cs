using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// Long-lived workers that give chunks their cells (from the chunk file, or terrain generation) and write
/// chunk files, so the frame loop never waits for the disk or the noise. A worker that becomes free takes
/// the job that matters most at that moment: a waiting write first, then the chunks around the player,
/// then the chunk nearest to where the player is going. Jobs for chunks that were unloaded or left the
/// streamed cube are dropped before they start. One pipeline serves the world of one scene: it is made on
/// first use and shut down, its workers joined, when the scene unloads.
/// </summary>
public sealed class ChunkPipeline
{
    /// <summary>Most chunks waiting for their cells at once; the scheduler queues the rest later.</summary>
    public const int MaxQueuedChunks = 4096;

    private static ChunkPipeline? current;
    private static GameEngine? currentEngine;

    private readonly object gate = new();
    private readonly List<Chunk> cellJobs = new(MaxQueuedChunks);
    private readonly Queue<Chunk> writeJobs = new();
    // Chunks whose waiting blocks changed on the frame loop (an edit, a refused late block): their pending files follow.
    private readonly HashSet<Vector3> pendingWrites = new();
    private readonly HashSet<Vector3> pendingWritesTaken = new();
    // Chunks that generation gave new blocks after they may already have their cells; the scheduler looks at them.
    private readonly HashSet<Vector3> lateEntries = new();
    private readonly Thread[] workers;
    private StreamingFocus focus = StreamingFocus.None;
    private int cellJobsRunning;
    private int cellsLoaded;
    private int cellsGenerated;
    private bool stopping;

    private ChunkPipeline(int workerCount)
    {
        Pending = new PendingBlocks();
        OpenStoreRoot();
        workers = new Thread[workerCount];
        for (var i = 0; i < workerCount; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "Chunk worker " + (i + 1) };
            workers[i].Start();
        }
    }

    /// <summary>
    /// Workers of the next pipeline; null for one fewer than the processors (at least one). Tests may ask
    /// for none and run the jobs one by one with <see cref="RunNextJob"/>.
    /// </summary>
    public static int? WorkerCountSetting { get; set; }

    public static int DefaultWorkerCount => Math.Max(1, Environment.ProcessorCount - 1);

    public int WorkerCount => workers.Length;

    /// <summary>Chunks whose cells came from their files, and chunks generated, by this pipeline.</summary>
    public int CellsLoaded => Volatile.Read(ref cellsLoaded);

    public int CellsGenerated => Volatile.Read(ref cellsGenerated);

    internal IReadOnlyList<Thread> Workers => workers;

    /// <summary>The world's waiting blocks on disk.</summary>
    public PendingBlocks Pending { get; }

    /// <summary>Blocks waiting for chunks that the last world to end could not keep on disk: they are lost.</summary>
    public static int PendingBlocksLostAtLastEnd { get; private set; }

    /// <summary>The pipeline of the running scene, made on first use.</summary>
    public static ChunkPipeline Current
    {
        get
        {
            var engine = GameEngine.Current;
            if (current != null && currentEngine == engine) return current;
            current?.Shutdown();
            current = new ChunkPipeline(WorkerCountSetting ?? DefaultWorkerCount);
            currentEngine = engine;
            engine.SceneUnloading += EndCurrent;
            return current;
        }
    }

    /// <summary>The running pipeline, if any; asking does not make one.</summary>
    public static ChunkPipeline? Running => current;

    /// <summary>Whether any chunk is waiting for or getting its cells.</summary>
    public bool HasCellWork
    {
        get
        {
            lock (gate) return cellJobs.Count > 0 || cellJobsRunning > 0;
        }
    }

    /// <summary>Waits until no chunk is waiting for or getting its cells (a run whose world keeps pace with game time).</summary>
    public void WaitForCellWork()
    {
        lock (gate)
        {
            while (!stopping && (cellJobs.Count > 0 || cellJobsRunning > 0) && workers.Length > 0) Monitor.Wait(gate);
        }
    }

    /// <summary>Tells the workers where the player is and is going; the next job taken follows it.</summary>
    public void SetFocus(StreamingFocus next)
    {
        lock (gate) focus = next;
    }

    /// <summary>Queues the chunk for its cells; false when the queue is full (ask again later).</summary>
    public bool QueueCells(Chunk chunk)
    {
        lock (gate)
        {
            if (stopping || cellJobs.Count >= MaxQueuedChunks) return false;
            chunk.CellJob = CellJobState.Queued;
            cellJobs.Add(chunk);
            Monitor.Pulse(gate);
            return true;
        }
    }

    /// <summary>Queues a write of the chunk's file from its cells as they are when the write runs.</summary>
    public void QueueWrite(Chunk chunk)
    {
        lock (gate)
        {
            if (stopping) return;
            writeJobs.Enqueue(chunk);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Hands the pending file of a chunk whose waiting blocks changed on the frame loop to the workers.</summary>
    public void QueuePendingWrite(Vector3 chunkKey)
    {
        lock (gate)
        {
            if (stopping) return;
            pendingWrites.Add(chunkKey);
            Monitor.Pulse(gate);
        }
    }

    /// <summary>A worker's generation gave these chunks new blocks; the scheduler merges them where cells are.</summary>
    internal void NoteLateEntries(HashSet<Vector3> chunkKeys, Vector3 generated)
    {
        lock (gate)
        {
            foreach (var key in chunkKeys)
            {
                if (key != generated) lateEntries.Add(key);
            }
        }
    }

    /// <summary>Moves the chunks noted since the last call into <paramref name="into"/> (the frame loop's own set).</summary>
    internal void TakeLateEntries(HashSet<Vector3> into)
    {
        lock (gate)
        {
            if (lateEntries.Count == 0) return;
            into.UnionWith(lateEntries);
            lateEntries.Clear();
        }
    }

    /// <summary>
    /// Ends the world's work: jobs not started are dropped, the workers finish what they hold and are
    /// joined; then every chunk whose cells differ from its file is written once more from the frame loop,
    /// and the blocks still waiting for chunks are in the pending files. The overflow store is emptied for
    /// the next world.
    /// </summary>
    public void Shutdown()
    {
        lock (gate)
        {
            stopping = true;
            foreach (var chunk in cellJobs) chunk.CellJob = CellJobState.None;
            cellJobs.Clear();
            writeJobs.Clear();
            Monitor.PulseAll(gate);
        }
        foreach (var worker in workers) worker.Join();
        if (current == this)
        {
            current = null;
            currentEngine = null;
        }
        Chunk.SaveAllUnsaved(Pending);
        Pending.TryWrite(pendingWrites);
        Pending.RetryFailed();
        PendingBlocksLostAtLastEnd = Pending.UnsavedBlocks();
        if (PendingBlocksLostAtLastEnd > 0) Log.Error($"{PendingBlocksLostAtLastEnd} blocks waiting for {Pending.FailedCount} chunks could not be saved; they are lost.");
        Chunk.AdditionalBLocks.Clear();
    }

    // Made once for the world, before any worker looks for a chunk file; a store that cannot be made is
    // reported, and the chunks are generated and kept in memory until it can be written.
    private static void OpenStoreRoot()
    {
        try
        {
            WorldStore.EnsureStoreRoot();
        }
        catch (Exception e) when (WorldStore.IsStoreFailure(e))
        {
            WorldStore.ReportWriteFailure("open the world store", e);
        }
    }

    private static void EndCurrent()
    {
        var engine = currentEngine;
        current?.Shutdown();
        if (engine != null) engine.SceneUnloading -= EndCurrent;
    }

    /// <summary>Runs the job a free worker would take next, on the calling thread; false when there is none.</summary>
    internal bool RunNextJob()
    {
        Chunk chunk;
        JobKind kind;
        lock (gate)
        {
            if (!TryTake(out chunk, out kind)) return false;
        }
        Run(chunk, kind);
        return true;
    }

    private void Work()
    {
        while (true)
        {
            Chunk chunk;
            JobKind kind;
            lock (gate)
            {
                while (true)
                {
                    if (stopping) return;
                    if (TryTake(out chunk, out kind)) break;
                    Monitor.Wait(gate);
                }
            }
            Run(chunk, kind);
        }
    }

    // Called holding the gate: a waiting write first, then the pending files, then the cell job that matters most.
    private bool TryTake(out Chunk chunk, out JobKind kind)
    {
        kind = JobKind.Write;
        if (writeJobs.TryDequeue(out chunk!)) return true;
        kind = JobKind.PendingFiles;
        if (pendingWrites.Count > 0 && pendingWritesTaken.Count == 0)
        {
            pendingWritesTaken.UnionWith(pendingWrites);
            pendingWrites.Clear();
            return true;
        }
        kind = JobKind.Cells;
        if (!TakeBestCellJob(out chunk)) return false;
        cellJobsRunning++;
        return true;
    }

    private void Run(Chunk chunk, JobKind kind)
    {
        if (kind == JobKind.Write)
        {
            chunk.WriteFileFromWorker(Pending);
            return;
        }
        if (kind == JobKind.PendingFiles)
        {
            WritePendingFiles();
            return;
        }
        var fromFile = chunk.FillCellsFromWorker(this);
        Interlocked.Increment(ref fromFile ? ref cellsLoaded : ref cellsGenerated);
        lock (gate)
        {
            cellJobsRunning--;
            // The frame loop may be waiting for the last job to end.
            if (cellJobsRunning == 0 && cellJobs.Count == 0) Monitor.PulseAll(gate);
        }
    }

    // One worker at a time holds the taken set; the frame loop meanwhile gathers the next one.
    private void WritePendingFiles()
    {
        Pending.RetryFailed();
        Pending.TryWrite(pendingWritesTaken);
        lock (gate)
        {
            pendingWritesTaken.Clear();
            if (pendingWrites.Count > 0) Monitor.Pulse(gate);
        }
    }

    private enum JobKind
    {
        Cells,
        Write,
        PendingFiles,
    }

    // Chooses now, not when the jobs were queued, so the order follows the player; drops stale jobs.
    private bool TakeBestCellJob(out Chunk best)
    {
        best = null!;
        var bestIndex = -1;
        var bestPriority = double.MaxValue;
        for (var i = cellJobs.Count - 1; i >= 0; i--)
        {
            var chunk = cellJobs[i];
            if (chunk.IsUnloaded || focus.IsOutOfRange(chunk.pos))
            {
                chunk.CellJob = CellJobState.None;
                RemoveAt(i);
                if (bestIndex == cellJobs.Count) bestIndex = i;
                continue;
            }
            var priority = focus.Priority(chunk.pos);
            if (priority >= bestPriority) continue;
            bestPriority = priority;
            bestIndex = i;
        }
        if (bestIndex < 0) return false;
        best = cellJobs[bestIndex];
        best.CellJob = CellJobState.Running;
        RemoveAt(bestIndex);
        return true;
    }

    // Order does not matter here: the next take looks at every job again.
    private void RemoveAt(int index)
    {
        var last = cellJobs.Count - 1;
        cellJobs[index] = cellJobs[last];
        cellJobs.RemoveAt(last);
    }
}

/// <summary>Where a chunk's cells stand with the workers.</summary>
public enum CellJobState
{
    /// <summary>No job: the chunk has its cells, or waits to be queued.</summary>
    None,
    Queued,
    Running,
    /// <summary>The worker filled the grid; the frame loop has not taken it over yet.</summary>
    Arrived,
    /// <summary>Terrain generation failed; the chunk is not tried again.</summary>
    Failed,
}

using Blockyard.Settings;
using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Streaming.Jobs;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming;

/// <summary>
/// The background work of one world, so the frame loop never waits for the disk or the noise: it makes a
/// job of each piece of work (<see cref="LoadChunkJob"/>, <see cref="GenerateChunkJob"/>,
/// <see cref="ReadAheadJob"/>, <see cref="MeshBatchJob"/>, <see cref="WriteChunkJob"/>,
/// <see cref="WriteWaitingBlocksJob"/>), hands it what it needs, and queues it on the world's
/// <see cref="WorkerPool"/>. A worker that becomes free takes the job that matters most at that moment: the
/// meshes the frame loop waits for, the files read ahead for the chunks around the player, then the cells
/// of the chunks around the player, then the chunk nearest to where the player is going. Jobs for chunks
/// that were unloaded or left the streamed cube are dropped before they start. One pipeline serves one
/// world: it is made when the world is entered (or on first use) and shut down, its threads joined, when
/// the world ends.
/// </summary>
public sealed class ChunkPipeline
{
    /// <summary>Most chunks waiting for their cells at once; the scheduler queues the rest later.</summary>
    public const int MaxQueuedChunks = 4096;

    /// <summary>Writer threads of a pipeline that has workers: enough for the disk to take several files at once.</summary>
    public const int WriterCount = 4;

    private readonly WorkerPool pool;
    private readonly WriteWaitingBlocksJob waitingBlockWrites;
    private readonly GameWorld world;
    private int cellsLoaded;
    private int cellsGenerated;
    private long writesQueued;


    internal ChunkPipeline(GameWorld world, int workerCount)
    {
        this.world = world;
        Terrain = world.Terrain;
        Store = world.Store;
        WaitingBlockFiles = new WaitingBlockFiles(Store, world.WaitingBlocks);
        // Made before any worker looks for a chunk file.
        WorldStore.OpenStoreRoot();
        pool = new WorkerPool(workerCount, workerCount == 0 ? 0 : WriterCount);
        waitingBlockWrites = new WriteWaitingBlocksJob(WaitingBlockFiles, pool);
    }

    /// <summary>
    /// Workers of the next pipeline; null for one fewer than the processors (at least one). Tests may ask
    /// for none and run the jobs one by one with <see cref="RunNextJob"/>.
    /// </summary>
    public static int? WorkerCountSetting { get => GameRun.Current.WorkerCount; set => GameRun.Current.WorkerCount = value; }

    public static int DefaultWorkerCount => Math.Max(1, Environment.ProcessorCount - 1);

    public int WorkerCount => pool.WorkerCount;

    /// <summary>Chunks whose cells came from their files, and chunks generated, by this pipeline.</summary>
    public int CellsLoaded => Volatile.Read(ref cellsLoaded);

    public int CellsGenerated => Volatile.Read(ref cellsGenerated);

    internal IEnumerable<Thread> Threads => pool.Threads;

    /// <summary>The terrain of the world's seed, made when the world was entered.</summary>
    public TerrainGenerator Terrain { get; }

    /// <summary>The world's chunk files.</summary>
    public ChunkStore Store { get; }

    /// <summary>The world's waiting blocks on disk.</summary>
    public WaitingBlockFiles WaitingBlockFiles { get; }

    /// <summary>Chunk files read before their chunks are made (see <see cref="ReadAheadFiles"/>).</summary>
    internal ChunkReadAhead ReadAhead { get; } = new();

    /// <summary>Chunks a worker's generation gave new blocks; the scheduler merges them where cells are.</summary>
    internal LateWaitingBlocks LateWaitingBlocks { get; } = new();

    /// <summary>Has the workers read these chunk keys' files before any other job (see <see cref="ChunkReadAhead.Ask"/>).</summary>
    public void ReadAheadFiles(Vector3[] chunkKeys)
    {
        lock (pool.Gate)
        {
            if (pool.Stopping) return;
        }
        var reads = ReadAhead.Ask(chunkKeys);
        var jobs = new ChunkJob[reads.Length];
        for (var i = 0; i < reads.Length; i++) jobs[i] = new ReadAheadJob(ReadAhead, reads[i], i, WaitingBlockFiles, Terrain);
        pool.SubmitToAll(jobs);
    }

    /// <summary>Blocks waiting for chunks that the last world to end could not keep on disk: they are lost.</summary>
    public static int WaitingBlocksLostAtLastEnd => GameRun.Current.WaitingBlocksLostAtLastEnd;

    /// <summary>The pipeline of the current world in the running engine, made on first use.</summary>
    public static ChunkPipeline Current => GameWorld.Current.Pipeline;

    /// <summary>The current world's running pipeline, if any; asking does not make one.</summary>
    public static ChunkPipeline? Running => GameWorld.Existing?.RunningPipeline;

    /// <summary>Whether no write waits or runs.</summary>
    internal bool WritesDone => pool.WritesDone;

    /// <summary>Whether any chunk is waiting for or getting its cells.</summary>
    public bool HasCellWork
    {
        get
        {
            lock (pool.Gate) return pool.CellWork > 0;
        }
    }

    /// <summary>Waits until no chunk is waiting for or getting its cells (a run whose world keeps pace with game time).</summary>
    public void WaitForCellWork()
    {
        lock (pool.Gate)
        {
            pool.FramesWaiting++;
            while (!pool.Stopping && pool.CellWork > 0 && pool.WorkerCount > 0) Monitor.Wait(pool.Gate);
            pool.FramesWaiting--;
        }
    }

    /// <summary>
    /// Waits until none of the chunks waits for or is getting its cells, for at most the given time: the
    /// loading screen's frame that readies the ground around a new player. Answers whether all are done.
    /// </summary>
    public bool WaitForCells(IReadOnlyList<Chunk> chunks, TimeSpan longest)
    {
        var until = Environment.TickCount64 + (long)longest.TotalMilliseconds;
        lock (pool.Gate)
        {
            pool.FramesWaiting++;
            try
            {
                while (!pool.Stopping && pool.WorkerCount > 0 && AnyWaitsForCells(chunks))
                {
                    var left = until - Environment.TickCount64;
                    if (left <= 0) return false;
                    Monitor.Wait(pool.Gate, (int)left);
                }
                return true;
            }
            finally
            {
                pool.FramesWaiting--;
            }
        }
    }

    private static bool AnyWaitsForCells(IReadOnlyList<Chunk> chunks)
    {
        foreach (var chunk in chunks)
        {
            if (chunk.CellJob is CellJobState.Queued or CellJobState.Running) return true;
        }
        return false;
    }

    /// <summary>Tells the workers where the player is and is going; the next job taken follows it.</summary>
    public void SetFocus(StreamingFocus next) => pool.SetFocus(next);

    /// <summary>
    /// Makes the meshes of these chunks (not shown yet) on the calling thread and the free workers together,
    /// and returns once all are made; their cells and their neighbours' must not change meanwhile.
    /// </summary>
    internal MeshBatchJob MakeMeshes(IReadOnlyList<Chunk> chunks)
    {
        var batch = new MeshBatchJob(chunks, Terrain, world.Chuncks, world.MergeFaces, world.MeshesDrawn);
        pool.SubmitToAll(Enumerable.Repeat<ChunkJob>(batch, pool.WorkerCount));
        batch.Help();
        batch.WaitUntilDone();
        pool.Withdraw(job => job == batch);
        return batch;
    }

    /// <summary>Queues the chunk for its cells; false when the queue is full (ask again later).</summary>
    public bool QueueCells(Chunk chunk)
    {
        lock (pool.Gate)
        {
            if (pool.Stopping || pool.CellJobsQueued >= MaxQueuedChunks) return false;
            chunk.CellJob = CellJobState.Queued;
        }
        // A client's cells are the server's; its seed, and so the shading's terrain, is known by then.
        ChunkJob job = world.Served is { } served ? new ServedChunkJob(chunk, served, world.Terrain) : new LoadChunkJob(chunk, this, Store, Terrain, world);
        if (pool.Submit(job)) return true;
        chunk.CellJob = CellJobState.None;
        return false;
    }

    /// <summary>Queues a write of the chunk's file from its cells as they are when the write runs.</summary>
    public void QueueWrite(Chunk chunk) => pool.Submit(new WriteChunkJob(chunk, WaitingBlockFiles, Interlocked.Increment(ref writesQueued)));

    /// <summary>Hands the file of a chunk whose waiting blocks changed on the frame loop to the writers.</summary>
    public void QueueWaitingBlocksWrite(Vector3 chunkKey) => waitingBlockWrites.Ask(chunkKey);

    internal void CountLoaded() => Interlocked.Increment(ref cellsLoaded);

    internal void CountGenerated() => Interlocked.Increment(ref cellsGenerated);

    /// <summary>
    /// Ends the world's work: cell jobs not started are dropped, the workers finish what they hold, the
    /// writers write what is queued, and all are joined; then every chunk whose cells still differ from its
    /// file is written once more from the frame loop, and the blocks still waiting for chunks are in the
    /// waiting blocks files. The waiting blocks in memory are forgotten for the next world.
    /// </summary>
    public void Shutdown()
    {
        pool.StopAndJoin(ReadAhead.Clear);
        world.Forget(this);
        ChunkFiles.SaveAllUnsaved(world.Chuncks, WaitingBlockFiles);
        waitingBlockWrites.WriteLeft();
        WaitingBlockFiles.RetryFailed();
        var lost = WaitingBlockFiles.UnsavedBlocks();
        GameRun.Current.WaitingBlocksLostAtLastEnd = lost;
        if (lost > 0) GameRun.Current.ReportLoss($"{lost} blocks waiting for {WaitingBlockFiles.FailedCount} chunks could not be saved; they are lost.");
        WaitingBlockFiles.Waiting.Clear();
    }

    /// <summary>
    /// Runs the job a free thread would take next on the calling thread, a waiting write first (a pipeline
    /// without threads, in tests); false when there is none.
    /// </summary>
    internal bool RunNextJob() => pool.RunNext();
}

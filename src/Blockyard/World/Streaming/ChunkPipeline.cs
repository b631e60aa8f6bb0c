using Blockyard.Settings;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;
using Blockyard.World.Store;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming;

/// <summary>
/// Long-lived workers that give chunks their cells (from the chunk file, or terrain generation), and
/// writers that put chunk files on disk, so the frame loop never waits for the disk or the noise. A worker
/// that becomes free takes the chunk that matters most at that moment: the chunks around the player first,
/// then the chunk nearest to where the player is going. Jobs for chunks that were unloaded or left the
/// streamed cube are dropped before they start. Before any job, a worker helps build the meshes the frame
/// loop waits for and reads the chunk files asked for ahead of their chunks. Writes wait for the disk to
/// confirm each file, so they have threads of their own and never hold up the cells. One pipeline serves
/// one world: it is made when the world is entered (or on first use) and shut down, its threads joined,
/// when the world ends.
/// </summary>
public sealed class ChunkPipeline
{
    /// <summary>Most chunks waiting for their cells at once; the scheduler queues the rest later.</summary>
    public const int MaxQueuedChunks = 4096;

    /// <summary>Writer threads of a pipeline that has workers: enough for the disk to take several files at once.</summary>
    public const int WriterCount = 4;

    private readonly object gate = new();
    private readonly CellJobQueue cellJobs = new(MaxQueuedChunks);
    private readonly Thread[] workers;
    private readonly ChunkWriters writers;
    private int cellJobsRunning;
    private int cellsLoaded;
    private int cellsGenerated;
    private bool stopping;
    private int framesWaiting;
    private int idleWorkers;
    private MeshBuildBatch? meshBuilds;
    private readonly Task started;

    private readonly GameWorld world;

    internal ChunkPipeline(GameWorld world, int workerCount)
    {
        this.world = world;
        Terrain = world.Terrain;
        WaitingBlockFiles = new WaitingBlockFiles(world.Store, world.WaitingBlocks);
        // Made before any worker looks for a chunk file.
        WorldStore.OpenStoreRoot();
        workers = WorkerThreads.Make(workerCount, "Chunk worker", Work);
        writers = new ChunkWriters(WaitingBlockFiles, workerCount == 0 ? 0 : WriterCount);
        // Starting a thread takes a while; the frame that enters the world does not wait for it. Jobs
        // queued meanwhile wait for the first worker that runs.
        started = Task.Run(() =>
        {
            foreach (var thread in Threads) thread.Start();
        });
    }

    /// <summary>
    /// Workers of the next pipeline; null for one fewer than the processors (at least one). Tests may ask
    /// for none and run the jobs one by one with <see cref="RunNextJob"/>.
    /// </summary>
    public static int? WorkerCountSetting { get => GameRun.Current.WorkerCount; set => GameRun.Current.WorkerCount = value; }

    public static int DefaultWorkerCount => Math.Max(1, Environment.ProcessorCount - 1);

    public int WorkerCount => workers.Length;

    /// <summary>Chunks whose cells came from their files, and chunks generated, by this pipeline.</summary>
    public int CellsLoaded => Volatile.Read(ref cellsLoaded);

    public int CellsGenerated => Volatile.Read(ref cellsGenerated);

    internal IEnumerable<Thread> Threads => workers.Concat(writers.Threads);

    /// <summary>The terrain of the world's seed, made when the world was entered.</summary>
    public TerrainGenerator Terrain { get; }

    /// <summary>The draws of the world's decorations.</summary>
    internal Func<Vector3, Random> DecorationDraws => world.NewDecorationRandom;

    /// <summary>The world's waiting blocks on disk.</summary>
    public WaitingBlockFiles WaitingBlockFiles { get; }

    /// <summary>Chunk files read before their chunks are made (see <see cref="ReadAheadFiles"/>).</summary>
    internal ChunkReadAhead ReadAhead { get; } = new();

    /// <summary>Has the workers read these chunk keys' files before any other job (see <see cref="ChunkReadAhead.Ask"/>).</summary>
    public void ReadAheadFiles(Vector3[] chunkKeys)
    {
        lock (gate)
        {
            if (stopping) return;
            ReadAhead.Ask(chunkKeys);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks waiting for chunks that the last world to end could not keep on disk: they are lost.</summary>
    public static int WaitingBlocksLostAtLastEnd => GameRun.Current.WaitingBlocksLostAtLastEnd;

    /// <summary>The pipeline of the current world in the running engine, made on first use.</summary>
    public static ChunkPipeline Current => GameWorld.Current.Pipeline;

    /// <summary>The current world's running pipeline, if any; asking does not make one.</summary>
    public static ChunkPipeline? Running => GameWorld.Existing?.RunningPipeline;

    /// <summary>Whether no write waits or runs.</summary>
    internal bool WritesDone => writers.Done;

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
            framesWaiting++;
            while (!stopping && (cellJobs.Count > 0 || cellJobsRunning > 0) && workers.Length > 0) Monitor.Wait(gate);
            framesWaiting--;
        }
    }

    /// <summary>
    /// Waits until none of the chunks waits for or is getting its cells, for at most the given time: the
    /// loading screen's frame that readies the ground around a new player. Answers whether all are done.
    /// </summary>
    public bool WaitForCells(IReadOnlyList<Chunk> chunks, TimeSpan longest)
    {
        var until = Environment.TickCount64 + (long)longest.TotalMilliseconds;
        lock (gate)
        {
            framesWaiting++;
            try
            {
                while (!stopping && workers.Length > 0 && AnyWaitsForCells(chunks))
                {
                    var left = until - Environment.TickCount64;
                    if (left <= 0) return false;
                    Monitor.Wait(gate, (int)left);
                }
                return true;
            }
            finally
            {
                framesWaiting--;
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
    public void SetFocus(StreamingFocus next)
    {
        lock (gate) cellJobs.Focus = next;
    }

    /// <summary>
    /// Makes the meshes of these chunks (not shown yet) on the calling thread and the free workers together,
    /// and returns once all are made; their cells and their neighbours' must not change meanwhile.
    /// </summary>
    internal MeshBuildBatch MakeMeshes(IReadOnlyList<Chunk> chunks)
    {
        var batch = new MeshBuildBatch(chunks, Terrain, world.Chuncks);
        lock (gate)
        {
            meshBuilds = batch;
            if (idleWorkers > 0) Monitor.PulseAll(gate);
        }
        batch.Help();
        batch.WaitUntilDone();
        lock (gate) meshBuilds = null;
        return batch;
    }

    /// <summary>Queues the chunk for its cells; false when the queue is full (ask again later).</summary>
    public bool QueueCells(Chunk chunk)
    {
        lock (gate)
        {
            if (stopping || cellJobs.Count >= MaxQueuedChunks) return false;
            chunk.CellJob = CellJobState.Queued;
            cellJobs.Add(chunk);
            // Waking a worker is a system call: only an idle one needs it.
            if (idleWorkers > 0) Monitor.Pulse(gate);
            return true;
        }
    }

    /// <summary>Queues a write of the chunk's file from its cells as they are when the write runs.</summary>
    public void QueueWrite(Chunk chunk) => writers.QueueWrite(chunk);

    /// <summary>Hands the file of a chunk whose waiting blocks changed on the frame loop to the writers.</summary>
    public void QueueWaitingBlocksWrite(Vector3 chunkKey) => writers.QueueWaitingBlocksWrite(chunkKey);

    /// <summary>Chunks a worker's generation gave new blocks; the scheduler merges them where cells are.</summary>
    internal LateWaitingBlocks LateWaitingBlocks { get; } = new();

    /// <summary>
    /// Ends the world's work: cell jobs not started are dropped, the workers finish what they hold, the
    /// writers write what is queued, and all are joined; then every chunk whose cells still differ from its
    /// file is written once more from the frame loop, and the blocks still waiting for chunks are in the
    /// waiting blocks files. The waiting blocks in memory are forgotten for the next world.
    /// </summary>
    public void Shutdown()
    {
        lock (gate)
        {
            stopping = true;
            cellJobs.DropAll();
            ReadAhead.Clear();
            Monitor.PulseAll(gate);
        }
        started.Wait();
        foreach (var worker in workers) worker.Join();
        writers.StopAndJoin();
        world.Forget(this);
        ChunkFiles.SaveAllUnsaved(world.Chuncks, WaitingBlockFiles);
        writers.WriteLeftWaitingBlocksFiles();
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
    internal bool RunNextJob()
    {
        if (writers.RunNext()) return true;
        Chunk chunk;
        lock (gate)
        {
            if (!cellJobs.TakeBest(out chunk)) return false;
            cellJobsRunning++;
        }
        FillCells(chunk);
        return true;
    }

    private void Work()
    {
        while (true)
        {
            Chunk? chunk;
            MeshBuildBatch? builds;
            var readAheadKey = Vector3.Zero;
            lock (gate)
            {
                while (true)
                {
                    if (stopping) return;
                    chunk = null;
                    // The frame loop waits for a batch of meshes; files read ahead are for the chunks around
                    // the player: the cells of others come after them.
                    builds = meshBuilds is { HasWork: true } waiting ? waiting : null;
                    if (builds != null || ReadAhead.TryStartNext(out readAheadKey)) break;
                    if (cellJobs.TakeBest(out chunk))
                    {
                        cellJobsRunning++;
                        break;
                    }
                    idleWorkers++;
                    Monitor.Wait(gate);
                    idleWorkers--;
                }
            }
            if (builds != null) builds.Help();
            else if (chunk == null) ReadAhead.Run(readAheadKey, WaitingBlockFiles, Terrain);
            else FillCells(chunk);
            // An idle worker holds on to no chunk, so an unloaded one can go.
            chunk = null;
        }
    }

    private void FillCells(Chunk chunk)
    {
        var filled = ChunkCellTasks.FillFromWorker(chunk, this);
        if (filled == CellSource.Generated) ChunkFiles.QueueFirstWrite(chunk, this);
        if (filled == CellSource.File) Interlocked.Increment(ref cellsLoaded);
        if (filled == CellSource.Generated) Interlocked.Increment(ref cellsGenerated);
        lock (gate)
        {
            cellJobsRunning--;
            // The frame loop may be waiting for this chunk, or for the last job to end.
            if (framesWaiting > 0 || (cellJobsRunning == 0 && cellJobs.Count == 0)) Monitor.PulseAll(gate);
        }
    }
}

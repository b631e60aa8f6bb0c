using Blockyard.World.Streaming.Jobs;

namespace Blockyard.World.Streaming;

/// <summary>
/// The long-lived threads of one world and the jobs waiting for them, in two lanes: workers take the jobs
/// that give chunks their cells, read ahead and help mesh batches, the job that matters most first;
/// writers take the writes, whose threads wait for the disk and so never hold up the cells. A pool without
/// threads (in tests) runs its jobs one by one on the caller's thread.
/// </summary>
internal sealed class WorkerPool
{
    private readonly Lane work;
    private readonly Lane disk;
    private readonly Task started;

    public WorkerPool(int workerCount, int writerCount)
    {
        work = new Lane(this, "Chunk worker", workerCount);
        disk = new Lane(this, "Chunk writer", writerCount);
        // Starting a thread takes a while; the frame that enters the world does not wait for it. Jobs
        // queued meanwhile wait for the first thread that runs.
        started = Task.Run(() =>
        {
            foreach (var thread in Threads) thread.Start();
        });
    }

    public int WorkerCount => work.ThreadCount;

    public IEnumerable<Thread> Threads => work.Threads.Concat(disk.Threads);

    /// <summary>The gate of the workers' lane: waits for cells hold it.</summary>
    public object Gate => work.Gate;

    /// <summary>Cell jobs waiting or running. Read holding <see cref="Gate"/>.</summary>
    public int CellWork => work.CellWork;

    /// <summary>Cell jobs waiting. Read holding <see cref="Gate"/>.</summary>
    public int CellJobsQueued => work.CellJobsQueued;

    /// <summary>Frame-loop threads waiting on <see cref="Gate"/> for cells; a finished cell job wakes them.</summary>
    public int FramesWaiting { get; set; }

    public bool Stopping => work.Stopping;

    /// <summary>Whether no write waits or runs.</summary>
    public bool WritesDone
    {
        get
        {
            lock (disk.Gate) return disk.Idle;
        }
    }

    /// <summary>Where the player is and is going; the next job taken follows it.</summary>
    public void SetFocus(StreamingFocus focus)
    {
        lock (work.Gate) work.Focus = focus;
    }

    /// <summary>Queues a job in its lane; false once the world ends (the job is dropped).</summary>
    public bool Submit(ChunkJob job) => LaneOf(job).Submit(job, wakeAll: false);

    /// <summary>Queues jobs that every idle worker should see at once.</summary>
    public void SubmitToAll(IEnumerable<ChunkJob> jobs)
    {
        foreach (var job in jobs) work.Submit(job, wakeAll: true);
    }

    /// <summary>Takes the jobs that match out of the workers' lane without running them.</summary>
    public void Withdraw(Predicate<ChunkJob> match) => work.Withdraw(match);

    /// <summary>Runs the job a free thread would take next on the calling thread, a write first; false when there is none.</summary>
    public bool RunNext() => disk.RunNext() || work.RunNext();

    /// <summary>
    /// The world ends: jobs of the workers not started are dropped and the workers finish what they hold;
    /// the writers write what is queued; all are joined. Later jobs are refused.
    /// </summary>
    public void StopAndJoin(Action whileWorkersStop)
    {
        work.Stop(dropQueued: true);
        whileWorkersStop();
        started.Wait();
        work.Join();
        disk.Stop(dropQueued: false);
        disk.Join();
    }

    private Lane LaneOf(ChunkJob job) => job.WritesToDisk ? disk : work;

    // A finished cell job may be what a waiting frame waits for, or the last one.
    private void CellJobEnded()
    {
        if (FramesWaiting > 0 || work.CellWork == 0) Monitor.PulseAll(work.Gate);
    }

    private sealed class Lane
    {
        public readonly object Gate = new();
        private readonly WorkerPool pool;
        private readonly List<ChunkJob> jobs = new(ChunkPipeline.MaxQueuedChunks);
        private int idle;
        private int running;
        private int cellRunning;

        public Lane(WorkerPool pool, string name, int count)
        {
            this.pool = pool;
            Threads = new Thread[count];
            for (var i = 0; i < count; i++) Threads[i] = new Thread(Work) { IsBackground = true, Name = name + " " + (i + 1) };
        }

        public Thread[] Threads { get; }
        public int ThreadCount => Threads.Length;
        public StreamingFocus Focus { get; set; } = StreamingFocus.None;
        public bool Stopping { get; private set; }
        public int CellJobsQueued { get; private set; }
        public int CellWork => CellJobsQueued + cellRunning;
        public bool Idle => jobs.Count == 0 && running == 0;

        public bool Submit(ChunkJob job, bool wakeAll)
        {
            lock (Gate)
            {
                if (Stopping)
                {
                    job.Drop();
                    return false;
                }
                jobs.Add(job);
                if (job.GivesCells) CellJobsQueued++;
                // Waking a thread is a system call: only an idle one needs it.
                if (idle > 0)
                {
                    if (wakeAll) Monitor.PulseAll(Gate);
                    else Monitor.Pulse(Gate);
                }
                return true;
            }
        }

        public void Withdraw(Predicate<ChunkJob> match)
        {
            lock (Gate)
            {
                for (var i = jobs.Count - 1; i >= 0; i--)
                {
                    if (match(jobs[i])) RemoveAt(i);
                }
            }
        }

        public bool RunNext()
        {
            ChunkJob? job;
            lock (Gate)
            {
                if (!TryTake(out job)) return false;
            }
            RunTaken(job);
            return true;
        }

        public void Stop(bool dropQueued)
        {
            lock (Gate)
            {
                Stopping = true;
                if (dropQueued)
                {
                    foreach (var job in jobs) job.Drop();
                    jobs.Clear();
                    CellJobsQueued = 0;
                }
                Monitor.PulseAll(Gate);
            }
        }

        public void Join()
        {
            foreach (var thread in Threads) thread.Join();
        }

        private void Work()
        {
            BackgroundThread.Mark();
            while (true)
            {
                ChunkJob? job;
                lock (Gate)
                {
                    while (!TryTake(out job))
                    {
                        // A stopping lane ends once it has nothing queued (the writers write theirs first).
                        if (Stopping) return;
                        idle++;
                        Monitor.Wait(Gate);
                        idle--;
                    }
                }
                RunTaken(job);
                // An idle thread holds on to no chunk, so an unloaded one can go.
                job = null;
            }
        }

        // Called holding the gate. Chooses now, not when the jobs were queued, so the order follows the
        // player; drops the jobs no longer wanted.
        private bool TryTake(out ChunkJob job)
        {
            job = null!;
            var bestIndex = -1;
            var bestPriority = double.MaxValue;
            for (var i = jobs.Count - 1; i >= 0; i--)
            {
                var candidate = jobs[i];
                if (candidate.IsStale(Focus))
                {
                    candidate.Drop();
                    RemoveAt(i);
                    if (bestIndex == jobs.Count) bestIndex = i;
                    continue;
                }
                var priority = candidate.Priority(Focus);
                if (bestIndex >= 0 && priority >= bestPriority) continue;
                bestPriority = priority;
                bestIndex = i;
            }
            if (bestIndex < 0) return false;
            job = jobs[bestIndex];
            RemoveAt(bestIndex);
            running++;
            if (job.GivesCells) cellRunning++;
            return true;
        }

        private void RunTaken(ChunkJob job)
        {
            try
            {
                job.Run();
            }
            catch (Exception e)
            {
                // A thread that stopped would leave every later job undone; the job's chunk stays as it was.
                Log.Error($"A chunk job failed: {e}");
            }
            finally
            {
                lock (Gate)
                {
                    running--;
                    if (job.GivesCells)
                    {
                        cellRunning--;
                        pool.CellJobEnded();
                    }
                }
            }
        }

        // Order does not matter here: the next take looks at every job again.
        private void RemoveAt(int index)
        {
            if (jobs[index].GivesCells) CellJobsQueued--;
            var last = jobs.Count - 1;
            jobs[index] = jobs[last];
            jobs.RemoveAt(last);
        }
    }
}

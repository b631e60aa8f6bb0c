using Blockyard.Blocks;

namespace Blockyard.World;

/// <summary>
/// Chunk files read before their chunks exist. When a world is entered, the workers read the files around
/// the place the player will stand, while the game scene is still being built; each chunk made there then
/// finds its cells waiting instead of queueing for them. Only files are read ahead: generation stays with
/// the chunk's own job, since a generated chunk's first write belongs to the chunk. Safe on any thread.
/// </summary>
internal sealed class ChunkReadAhead
{
    private readonly object gate = new();
    private readonly Queue<Vector3> waiting = new();
    // Every key asked for and not yet taken; a read not started has no result, one finished has it.
    private readonly Dictionary<Vector3, Read> reads = new();

    private sealed class Read
    {
        public bool Started;
        public bool Done;
        // The cells and the shell's terrain, read into a chunk of no scene; none when the key has no usable file.
        public Chunk? Cells;
    }

    /// <summary>Keys asked for and not yet taken by their chunks.</summary>
    public int Count
    {
        get
        {
            lock (gate) return reads.Count;
        }
    }

    /// <summary>Whether every key asked for and not taken has been read.</summary>
    public bool AllRead
    {
        get
        {
            lock (gate) return reads.Values.All(read => read.Done);
        }
    }

    /// <summary>Asks for the files of these chunk keys, in this order.</summary>
    public void Add(IEnumerable<Vector3> keys)
    {
        lock (gate)
        {
            foreach (var key in keys)
            {
                if (reads.TryAdd(key, new Read())) waiting.Enqueue(key);
            }
        }
    }

    /// <summary>The next key to read, if any is waiting; the read is then the caller's to <see cref="Run"/>.</summary>
    public bool TryStartNext(out Vector3 key)
    {
        lock (gate)
        {
            while (waiting.TryDequeue(out key))
            {
                // A chunk that came before its read took the key over.
                if (!reads.TryGetValue(key, out var read)) continue;
                read.Started = true;
                return true;
            }
            return false;
        }
    }

    /// <summary>Reads one started key: the blocks waiting for the chunk, its file and the terrain of its shell.</summary>
    public void Run(Vector3 key, PendingBlocks pending)
    {
        Chunk? cells = new() { pos = key };
        try
        {
            cells.map = new Block?[Chunk.Width, Chunk.Height, Chunk.Width];
            pending.Read(key);
            if (WorldStore.TryLoadChunk(cells)) ChunkBorderTerrain.Prepare(cells);
            else cells = null;
        }
        catch (Exception)
        {
            // The chunk's own job reads the file again and reports what goes wrong.
            cells = null;
        }
        lock (gate)
        {
            if (reads.TryGetValue(key, out var read))
            {
                read.Cells = cells;
                read.Done = true;
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// The cells read ahead for a chunk key, waiting for a read that is running; none when the key was not
    /// asked for, has no usable file, or its read had not started (the chunk's job then does it all).
    /// </summary>
    public Chunk? Take(Vector3 key)
    {
        lock (gate)
        {
            if (!reads.TryGetValue(key, out var read)) return null;
            while (read.Started && !read.Done) Monitor.Wait(gate);
            reads.Remove(key);
            return read.Cells;
        }
    }

    /// <summary>Forgets every read not taken: the player stands elsewhere, or the world ends.</summary>
    public void Clear()
    {
        lock (gate)
        {
            // A chunk waiting for a running read does the job itself; the read finds its key gone and keeps nothing.
            foreach (var read in reads.Values) read.Done = true;
            reads.Clear();
            waiting.Clear();
            Monitor.PulseAll(gate);
        }
    }
}

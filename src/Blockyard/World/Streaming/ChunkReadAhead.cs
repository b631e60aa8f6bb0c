using Blockyard.World.Cells;
using Blockyard.World.Store;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming;

/// <summary>
/// Chunk files read before their chunks exist. When a world is entered, the workers read the files around
/// the place the player will stand, while the game scene is still being built; each chunk made there then
/// finds its cells waiting instead of queueing for them. Only files are read ahead: generation stays with
/// the chunk's own job, since a generated chunk's first write belongs to the chunk. Safe on any thread.
/// </summary>
internal sealed class ChunkReadAhead
{
    private readonly object gate = new();
    // Every key asked for, in order, until its chunk takes it. A few dozen at most, so a plain array: the
    // collections keyed by vectors would be compiled at run time, on the first use, with the gate held.
    private Read[] reads = [];

    /// <summary>One key asked for, until its chunk takes it.</summary>
    public sealed class Read(Vector3 key)
    {
        public readonly Vector3 Key = key;
        public bool Started;
        public bool Done;
        public bool Taken;
        // The cells and the shell's terrain; none when the key has no usable file.
        public ReadCells? Cells;
    }

    /// <summary>Keys asked for and not yet taken by their chunks.</summary>
    public int Count
    {
        get
        {
            lock (gate) return reads.Count(read => !read.Taken);
        }
    }

    /// <summary>Whether every key asked for and not taken has been read.</summary>
    public bool AllRead
    {
        get
        {
            lock (gate) return reads.All(read => read.Done || read.Taken);
        }
    }

    /// <summary>Asks for the files of these chunk keys, in this order, in place of any asked for before; answers the reads to run.</summary>
    public Read[] Ask(Vector3[] keys)
    {
        var asked = new Read[keys.Length];
        for (var i = 0; i < keys.Length; i++) asked[i] = new Read(keys[i]);
        lock (gate)
        {
            Forget();
            reads = asked;
        }
        return asked;
    }

    /// <summary>Starts a read unless its chunk came first and took the key over; the read is then the caller's to <see cref="Run"/>.</summary>
    public bool TryStart(Read read)
    {
        lock (gate)
        {
            if (read.Taken) return false;
            read.Started = true;
            return true;
        }
    }

    /// <summary>Cells read ahead, with the seed's terrain around them.</summary>
    public sealed record ReadCells(ChunkCells Cells, uint[] BorderTerrain);

    /// <summary>Runs one started read: the blocks waiting for the chunk, its file and the terrain of its shell.</summary>
    public void Run(Read started, WaitingBlockFiles waitingFiles, TerrainGenerator terrain)
    {
        var key = started.Key;
        ReadCells? cells = null;
        try
        {
            var read = new ChunkCells(key);
            waitingFiles.Read(key);
            if (waitingFiles.Store.TryLoad(read))
            {
                read.Compact();
                cells = new ReadCells(read, ChunkBorderTerrain.Of(terrain, key));
            }
        }
        catch (Exception)
        {
            // The chunk's own job reads the file again and reports what goes wrong.
            cells = null;
        }
        lock (gate)
        {
            if (!started.Taken)
            {
                started.Cells = cells;
                started.Done = true;
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// The cells read ahead for a chunk key, waiting for a read that is running; none when the key was not
    /// asked for, has no usable file, or its read had not started (the chunk's job then does it all).
    /// </summary>
    public ReadCells? Take(Vector3 key)
    {
        lock (gate)
        {
            if (Find(key) is not { Taken: false } read) return null;
            while (read.Started && !read.Done && !read.Taken) Monitor.Wait(gate);
            // Forgotten meanwhile: the world ends, or the player went elsewhere.
            if (read.Taken) return null;
            read.Taken = true;
            var cells = read.Cells;
            read.Cells = null;
            return cells;
        }
    }

    /// <summary>Forgets every read not taken: the player stands elsewhere, or the world ends.</summary>
    public void Clear()
    {
        lock (gate) Forget();
    }

    // A chunk waiting for a running read does the job itself; the read finds its key taken and keeps nothing.
    private void Forget()
    {
        foreach (var read in reads)
        {
            read.Taken = true;
            read.Cells = null;
        }
        reads = [];
        Monitor.PulseAll(gate);
    }

    private Read? Find(Vector3 key)
    {
        foreach (var read in reads)
        {
            if (read.Key == key) return read;
        }
        return null;
    }
}

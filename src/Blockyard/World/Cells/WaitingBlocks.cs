using Blockyard.Blocks;

namespace Blockyard.World.Cells;

/// <summary>
/// The waiting blocks: blocks that terrain generation places by world cell position, whichever chunk they
/// fall in (trees, cacti, tall grass), until that chunk's cells and file hold them. Workers write them
/// while the frame loop reads them, so every operation holds the store's own lock. Entries are filed by the chunk that holds them, so a chunk's merge looks only at
/// its own few entries, however many the world has waiting.
/// </summary>
public sealed class WaitingBlocks
{
    private readonly Dictionary<Vector3, Dictionary<Vector3, Block>> byChunk = new();
    // When each chunk's entries last changed, counted by one clock for all chunks, so a version is never
    // handed out twice: a file that holds version v of a chunk's entries holds them exactly while it is current.
    private readonly Dictionary<Vector3, long> versions = new();
    private readonly object gate = new();
    private long clock;

    // The chunk keys whose entries this thread changed since it started recording: a generating worker
    // learns which chunks its trees reached, so it can keep their entries on disk before its own file.
    [ThreadStatic] private static HashSet<Vector3>? recordedKeys;
    [ThreadStatic] private static bool recording;

    /// <summary>Starts recording, on this thread, the keys of the chunks whose entries it changes.</summary>
    public static void StartRecording()
    {
        (recordedKeys ??= new HashSet<Vector3>()).Clear();
        recording = true;
    }

    /// <summary>Stops recording; answers the keys recorded (the set is reused by the thread's next recording).</summary>
    public static HashSet<Vector3> StopRecording()
    {
        recording = false;
        return recordedKeys ??= new HashSet<Vector3>();
    }

    /// <summary>Entries in the store, waiting for their chunks' files.</summary>
    public int Count
    {
        get
        {
            lock (gate) return byChunk.Values.Sum(e => e.Count);
        }
    }

    /// <summary>Adds the entry or replaces the one at that position.</summary>
    public void Set(Vector3 position, Block block)
    {
        lock (gate) EntriesOf(position)[position] = block;
    }

    /// <summary>Adds the entry only where none exists; answers whether it was added.</summary>
    public bool AddIfMissing(Vector3 position, Block block)
    {
        lock (gate) return EntriesOf(position).TryAdd(position, block);
    }

    /// <summary>
    /// Takes in entries of a chunk that were kept on disk by an earlier run: an entry already here is newer
    /// and stays, unless it is tall grass, which never takes the place of another entry. Answers the chunk's
    /// version when its entries are now exactly the older ones (it had none here), else -1.
    /// </summary>
    public long AddOlder(Vector3 chunkKey, IEnumerable<KeyValuePair<Vector3, Block>> older, Block? tallGrass)
    {
        lock (gate)
        {
            var hadNone = !byChunk.ContainsKey(chunkKey);
            foreach (var (at, block) in older)
            {
                var entries = EntriesOf(at);
                if (!entries.TryGetValue(at, out var newer) || (ReferenceEquals(newer, tallGrass) && !ReferenceEquals(block, tallGrass))) entries[at] = block;
            }
            return hadNone ? VersionOf(chunkKey) : -1;
        }
    }

    /// <summary>Copies the entries that fall in the chunk with the given key into a list (cleared first); answers their version.</summary>
    public long CopyChunkEntries(Vector3 chunkKey, List<KeyValuePair<Vector3, Block>> into)
    {
        into.Clear();
        lock (gate)
        {
            if (byChunk.TryGetValue(chunkKey, out var entries)) into.AddRange(entries);
            return VersionOf(chunkKey);
        }
    }

    /// <summary>The version of a chunk's entries: changes with every change of them; 0 for a chunk without entries.</summary>
    public long VersionOf(Vector3 chunkKey)
    {
        lock (gate) return versions.GetValueOrDefault(chunkKey);
    }

    /// <summary>
    /// Drops a chunk's entries from memory when they are still at the version given (the one its file holds),
    /// so they are read from the file again when needed; answers whether they were.
    /// </summary>
    public bool DropIfAt(Vector3 chunkKey, long version)
    {
        lock (gate)
        {
            if (versions.GetValueOrDefault(chunkKey) != version) return false;
            byChunk.Remove(chunkKey);
            versions.Remove(chunkKey);
            return true;
        }
    }

    /// <summary>Chunks with entries in memory, in a list (cleared first).</summary>
    public void CopyChunkKeys(List<Vector3> into)
    {
        into.Clear();
        lock (gate) into.AddRange(byChunk.Keys);
    }

    /// <summary>Forgets every entry (the world they belong to has ended).</summary>
    public void Clear()
    {
        lock (gate)
        {
            byChunk.Clear();
            versions.Clear();
        }
    }

    public bool TryGet(Vector3 position, out Block block)
    {
        lock (gate)
        {
            block = null!;
            return byChunk.TryGetValue(ChunkCells.KeyOf(position), out var entries) && entries.TryGetValue(position, out block!);
        }
    }

    public bool Contains(Vector3 position) => TryGet(position, out _);

    public bool Remove(Vector3 position)
    {
        lock (gate)
        {
            var key = ChunkCells.KeyOf(position);
            if (!byChunk.TryGetValue(key, out var entries) || !entries.Remove(position)) return false;
            Changed(key, entries);
            return true;
        }
    }

    /// <summary>
    /// Runs an action over the entries that fall in the chunk with the given key, holding the lock for
    /// the whole of it; the action may remove entries of that chunk.
    /// </summary>
    public void WithChunkEntries<TState>(Vector3 chunkKey, TState state, Action<Dictionary<Vector3, Block>, TState> action)
    {
        lock (gate)
        {
            if (!byChunk.TryGetValue(chunkKey, out var entries)) return;
            var count = entries.Count;
            action(entries, state);
            if (entries.Count != count) Changed(chunkKey, entries);
        }
    }

    /// <summary>A copy of every entry.</summary>
    public Dictionary<Vector3, Block> Snapshot()
    {
        lock (gate) return byChunk.Values.SelectMany(e => e).ToDictionary(e => e.Key, e => e.Value);
    }

    // Called holding the gate, by everything that may change the chunk's entries.
    private Dictionary<Vector3, Block> EntriesOf(Vector3 position)
    {
        var key = ChunkCells.KeyOf(position);
        if (recording) recordedKeys!.Add(key);
        if (!byChunk.TryGetValue(key, out var entries)) byChunk[key] = entries = new Dictionary<Vector3, Block>();
        versions[key] = ++clock;
        return entries;
    }

    // Called holding the gate after entries were removed; a chunk left without entries has none in memory.
    private void Changed(Vector3 key, Dictionary<Vector3, Block> entries)
    {
        if (entries.Count > 0)
        {
            versions[key] = ++clock;
            return;
        }
        byChunk.Remove(key);
        versions.Remove(key);
    }
}

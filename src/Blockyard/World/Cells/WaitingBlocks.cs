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
    private readonly object gate = new();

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
    /// and stays, unless it is tall grass, which never takes the place of another entry.
    /// </summary>
    public void AddOlder(IEnumerable<KeyValuePair<Vector3, Block>> older, Block? tallGrass)
    {
        lock (gate)
        {
            foreach (var (at, block) in older)
            {
                var entries = EntriesOf(at);
                if (!entries.TryGetValue(at, out var newer) || (ReferenceEquals(newer, tallGrass) && !ReferenceEquals(block, tallGrass))) entries[at] = block;
            }
        }
    }

    /// <summary>Copies the entries that fall in the chunk with the given key into a list (cleared first).</summary>
    public void CopyChunkEntries(Vector3 chunkKey, List<KeyValuePair<Vector3, Block>> into)
    {
        into.Clear();
        lock (gate)
        {
            if (byChunk.TryGetValue(chunkKey, out var entries)) into.AddRange(entries);
        }
    }

    /// <summary>Forgets every entry (the world they belong to has ended).</summary>
    public void Clear()
    {
        lock (gate) byChunk.Clear();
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
            if (entries.Count == 0) byChunk.Remove(key);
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
            action(entries, state);
            if (entries.Count == 0) byChunk.Remove(chunkKey);
        }
    }

    /// <summary>A copy of every entry.</summary>
    public Dictionary<Vector3, Block> Snapshot()
    {
        lock (gate) return byChunk.Values.SelectMany(e => e).ToDictionary(e => e.Key, e => e.Value);
    }

    private Dictionary<Vector3, Block> EntriesOf(Vector3 position)
    {
        var key = ChunkCells.KeyOf(position);
        if (recording) recordedKeys!.Add(key);
        if (!byChunk.TryGetValue(key, out var entries)) byChunk[key] = entries = new Dictionary<Vector3, Block>();
        return entries;
    }
}

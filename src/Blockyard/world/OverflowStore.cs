using System.Numerics;

namespace Blockyard;

/// <summary>
/// Blocks that terrain generation places by world cell position, whichever chunk they fall in (trees,
/// cacti, tall grass). Workers write it while the frame loop reads it, so every operation holds the
/// store's own lock. Entries are filed by the chunk that holds them, so a chunk's merge looks only at
/// its own few entries, however many the world has waiting.
/// </summary>
public sealed class OverflowStore
{
    private readonly Dictionary<Vector3, Dictionary<Vector3, Block>> byChunk = new();
    private readonly object gate = new();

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

    public bool TryGet(Vector3 position, out Block block)
    {
        lock (gate)
        {
            block = null!;
            return byChunk.TryGetValue(Chunk.Key(position), out var entries) && entries.TryGetValue(position, out block!);
        }
    }

    public bool Contains(Vector3 position) => TryGet(position, out _);

    public bool Remove(Vector3 position)
    {
        lock (gate)
        {
            var key = Chunk.Key(position);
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
        var key = Chunk.Key(position);
        if (!byChunk.TryGetValue(key, out var entries)) byChunk[key] = entries = new Dictionary<Vector3, Block>();
        return entries;
    }
}

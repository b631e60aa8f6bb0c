using System.Numerics;

namespace Blockyard;

/// <summary>
/// Blocks that terrain generation places by world cell position, whichever chunk they fall in (trees,
/// cacti, tall grass). The generation thread writes it while the frame loop reads it, so every
/// operation holds the store's own lock.
/// </summary>
public sealed class OverflowStore
{
    private readonly Dictionary<Vector3, Block> entries = new();
    private readonly object gate = new();

    /// <summary>Adds the entry or replaces the one at that position.</summary>
    public void Set(Vector3 position, Block block)
    {
        lock (gate) entries[position] = block;
    }

    /// <summary>Adds the entry only where none exists; answers whether it was added.</summary>
    public bool AddIfMissing(Vector3 position, Block block)
    {
        lock (gate) return entries.TryAdd(position, block);
    }

    public bool TryGet(Vector3 position, out Block block)
    {
        lock (gate) return entries.TryGetValue(position, out block!);
    }

    public bool Contains(Vector3 position)
    {
        lock (gate) return entries.ContainsKey(position);
    }

    public bool Remove(Vector3 position)
    {
        lock (gate) return entries.Remove(position);
    }

    /// <summary>Runs an action over the store while holding its lock for the whole of it.</summary>
    public void WithLock(Action<Dictionary<Vector3, Block>> action)
    {
        lock (gate) action(entries);
    }
}

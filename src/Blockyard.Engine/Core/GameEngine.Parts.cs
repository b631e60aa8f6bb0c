namespace Blockyard.Engine;

public sealed partial class GameEngine
{
    // Every kind of part gets a slot number once; each engine keeps its parts in an array by slot, so the
    // chunk workers and the frame loop find theirs without taking a lock.
    private static int partKinds;
    private readonly object partsGate = new();
    private object?[] parts = new object?[8];

    /// <summary>
    /// The game's state of one kind that lasts as long as this engine (its settings, the world being
    /// played), made on first use. Code reaches it through the current engine, so each engine, and each
    /// test with an engine of its own, has its own.
    /// </summary>
    public T Part<T>() where T : class, new() => ExistingPart<T>() ?? MakePart<T>();

    /// <summary>The part of a kind if one was made; asking does not make one.</summary>
    public T? ExistingPart<T>() where T : class
    {
        var slot = PartSlot<T>.Index;
        var held = Volatile.Read(ref parts);
        return slot < held.Length ? held[slot] as T : null;
    }

    /// <summary>Replaces the part of a kind (the next world, say).</summary>
    public void SetPart<T>(T part) where T : class
    {
        lock (partsGate) Place(PartSlot<T>.Index, part);
    }

    private T MakePart<T>() where T : class, new()
    {
        lock (partsGate)
        {
            if (ExistingPart<T>() is { } made) return made;
            var part = new T();
            Place(PartSlot<T>.Index, part);
            return part;
        }
    }

    // Called holding the gate; readers see either the old array or the new one, each whole.
    private void Place(int slot, object part)
    {
        var next = (object?[])parts.Clone();
        if (slot >= next.Length) Array.Resize(ref next, Math.Max(slot + 1, next.Length * 2));
        next[slot] = part;
        Volatile.Write(ref parts, next);
    }

    private static class PartSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref partKinds) - 1;
    }
}

namespace Blockyard.Engine;

public sealed partial class GameEngine
{
    private readonly Dictionary<Type, object> parts = new();

    /// <summary>
    /// The game's state of one kind that lasts as long as this engine (its settings, the world being
    /// played), made on first use. Code reaches it through the current engine, so each engine, and each
    /// test with an engine of its own, has its own.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        lock (parts)
        {
            if (!parts.TryGetValue(typeof(T), out var part)) parts.Add(typeof(T), part = new T());
            return (T)part;
        }
    }

    /// <summary>The part of a kind if one was made; asking does not make one.</summary>
    public T? ExistingPart<T>() where T : class
    {
        lock (parts) return parts.TryGetValue(typeof(T), out var part) ? (T)part : null;
    }

    /// <summary>Replaces the part of a kind (the next world, say).</summary>
    public void SetPart<T>(T part) where T : class
    {
        lock (parts) parts[typeof(T)] = part;
    }
}

namespace Blockyard.Engine;

/// <summary>
/// A thread that does background work for the game (a chunk worker, say) is handed everything it needs when
/// its jobs are made. Marked so, it is refused the current engine: a look-up there would reach a scene or a
/// run the thread does not own, so it fails at once instead of working by accident.
/// </summary>
public static class BackgroundThread
{
    [ThreadStatic] private static bool marked;

    /// <summary>Marks the calling thread for the rest of its life.</summary>
    public static void Mark() => marked = true;

    public static bool IsMarked => marked;
}

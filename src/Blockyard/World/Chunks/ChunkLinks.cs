namespace Blockyard.World.Chunks;

/// <summary>
/// A chunk's links to its six neighbours: made while the player is near, let go when a neighbour unloads
/// or the chunk leaves, so a trail of unloaded chunks linked to each other is not kept alive.
/// </summary>
internal static class ChunkLinks
{
    /// <summary>
    /// Links every missing neighbour that is registered and reaches within the view range of the player
    /// somewhere in its cells. Measured to its key (one corner) instead, a short view range left out
    /// neighbours that the chunks around the player need before they can be meshed.
    /// </summary>
    public static void LinkAround(Chunk c, Vector3 player)
    {
        var here = c.SceneObject.Position;
        Link(ref c.left, here, new Vector3(-Chunk.Width, 0, 0), player);
        Link(ref c.right, here, new Vector3(Chunk.Width, 0, 0), player);
        Link(ref c.top, here, new Vector3(0, Chunk.Height, 0), player);
        Link(ref c.bottom, here, new Vector3(0, -Chunk.Height, 0), player);
        Link(ref c.back, here, new Vector3(0, 0, -Chunk.Width), player);
        Link(ref c.front, here, new Vector3(0, 0, Chunk.Width), player);
    }

    private static readonly Vector3 ChunkSize = new(Chunk.Width, Chunk.Height, Chunk.Width);

    public static void LetGo(Chunk c) => c.left = c.right = c.back = c.front = c.bottom = c.top = null;

    public static bool AllLinked(Chunk c) =>
        IsLive(c.left) && IsLive(c.right) && IsLive(c.front) && IsLive(c.back) && IsLive(c.bottom) && IsLive(c.top);

    public static bool AllNeighboursHaveCells(Chunk c) =>
        HasCells(c.left) && HasCells(c.right) && HasCells(c.front) && HasCells(c.back) && HasCells(c.bottom) && HasCells(c.top);

    public static bool IsLive(Chunk? c) => c != null && !c.SceneObject.IsDestroyed;

    private static bool HasCells(Chunk? c) => IsLive(c) && c!.generatedMap;

    private static void Link(ref Chunk? link, Vector3 here, Vector3 step, Vector3 player)
    {
        if (IsLive(link)) return;
        // A link to an unloaded chunk is let go, whether or not another takes its place.
        link = null;
        var candidate = Chunk.Key(here + step);
        var nearest = Vector3.Clamp(player, candidate, candidate + ChunkSize);
        if (Vector3.Distance(nearest, player) <= GameWorld.Current.ViewRange && Chunk.Chuncks.TryGetValue(candidate, out var found)) link = found;
    }
}

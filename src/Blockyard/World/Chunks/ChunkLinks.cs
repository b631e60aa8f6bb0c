namespace Blockyard.World.Chunks;

/// <summary>
/// A chunk's links to its six neighbours: made while the player is near, let go when a neighbour unloads
/// or the chunk leaves, so a trail of unloaded chunks linked to each other is not kept alive. A chunk with
/// all six keeps that as a flag, which a leaving neighbour clears: every chunk asks every frame, and
/// following six links to their scene objects each time costs more than the rest of its frame.
/// </summary>
internal static class ChunkLinks
{
    /// <summary>
    /// Links every missing neighbour that is registered and reaches within the view range of the player
    /// somewhere in its cells. Measured to its key (one corner) instead, a short view range left out
    /// neighbours that the chunks around the player need before they can be meshed. Answers how far the
    /// player may move before another could be linked: none needs moving for a neighbour in range that is
    /// not registered yet, only its registration.
    /// </summary>
    public static float LinkAround(Chunk c, Vector3 player)
    {
        var here = c.SceneObject.Position;
        var range = GameWorld.Current.ViewRange;
        var index = Chunk.Chuncks;
        var slack = Link(ref c.left, here, new Vector3(-Chunk.Width, 0, 0), player, range, index);
        slack = MathF.Min(slack, Link(ref c.right, here, new Vector3(Chunk.Width, 0, 0), player, range, index));
        slack = MathF.Min(slack, Link(ref c.top, here, new Vector3(0, Chunk.Height, 0), player, range, index));
        slack = MathF.Min(slack, Link(ref c.bottom, here, new Vector3(0, -Chunk.Height, 0), player, range, index));
        slack = MathF.Min(slack, Link(ref c.back, here, new Vector3(0, 0, -Chunk.Width), player, range, index));
        return MathF.Min(slack, Link(ref c.front, here, new Vector3(0, 0, Chunk.Width), player, range, index));
    }

    /// <summary>
    /// <see cref="LinkAround"/> from the chunk's frame, unless its last try still holds: the view range is
    /// the same and the player has moved less than the slack that try left, and no neighbour registered or
    /// left since (those tell the chunks around them). The chunks at the edge of the view never get all six,
    /// and would otherwise try every frame.
    /// </summary>
    public static void LinkAroundOnce(Chunk c, Vector3 player, int viewRange)
    {
        if (viewRange == c.linksTriedRange && Vector3.Distance(player, c.linksTriedFrom) < c.linksTriedSlack) return;
        // Distances in 32 bits are a little off, the more so far out: the slack keeps a margin for that.
        var margin = (MathF.Abs(player.X) + MathF.Abs(player.Y) + MathF.Abs(player.Z) + viewRange) * 1e-5f;
        (c.linksTriedFrom, c.linksTriedRange, c.linksTriedSlack) = (player, viewRange, LinkAround(c, player) - margin);
    }

    /// <summary>A chunk joined the world index: the registered chunks around it try linking again.</summary>
    public static void Arrived(Chunk c, Dictionary<Vector3, Chunk> index)
    {
        At(index, c, -Chunk.Width, 0, 0)?.linksTriedSlack = 0;
        At(index, c, Chunk.Width, 0, 0)?.linksTriedSlack = 0;
        At(index, c, 0, -Chunk.Height, 0)?.linksTriedSlack = 0;
        At(index, c, 0, Chunk.Height, 0)?.linksTriedSlack = 0;
        At(index, c, 0, 0, -Chunk.Width)?.linksTriedSlack = 0;
        At(index, c, 0, 0, Chunk.Width)?.linksTriedSlack = 0;
    }

    private static readonly Vector3 ChunkSize = new(Chunk.Width, Chunk.Height, Chunk.Width);

    /// <summary>The chunk lets go of its neighbours, and the registered ones linked to it let go of it.</summary>
    public static void LetGo(Chunk c, Dictionary<Vector3, Chunk> index)
    {
        c.left = c.right = c.back = c.front = c.bottom = c.top = null;
        c.linkedAll = false;
        if (At(index, c, -Chunk.Width, 0, 0) is { } left && left.right == c) Unlink(left, ref left.right);
        if (At(index, c, Chunk.Width, 0, 0) is { } right && right.left == c) Unlink(right, ref right.left);
        if (At(index, c, 0, -Chunk.Height, 0) is { } bottom && bottom.top == c) Unlink(bottom, ref bottom.top);
        if (At(index, c, 0, Chunk.Height, 0) is { } top && top.bottom == c) Unlink(top, ref top.bottom);
        if (At(index, c, 0, 0, -Chunk.Width) is { } back && back.front == c) Unlink(back, ref back.front);
        if (At(index, c, 0, 0, Chunk.Width) is { } front && front.back == c) Unlink(front, ref front.back);
    }

    public static bool AllLinked(Chunk c)
    {
        if (c.linkedAll) return true;
        return c.linkedAll = AllSet(c) && IsLive(c.left) && IsLive(c.right) && IsLive(c.front) && IsLive(c.back) && IsLive(c.bottom) && IsLive(c.top);
    }

    public static bool AllNeighboursHaveCells(Chunk c) =>
        AllSet(c) && HasCells(c.left) && HasCells(c.right) && HasCells(c.front) && HasCells(c.back) && HasCells(c.bottom) && HasCells(c.top);

    // The chunk's own fields first: a missing link answers before any neighbour is visited.
    private static bool AllSet(Chunk c) =>
        c.left != null && c.right != null && c.front != null && c.back != null && c.bottom != null && c.top != null;

    public static bool IsLive(Chunk? c) => c != null && !c.SceneObject.IsDestroyed;

    private static bool HasCells(Chunk? c) => IsLive(c) && c!.generatedMap;

    private static Chunk? At(Dictionary<Vector3, Chunk> index, Chunk c, float x, float y, float z) =>
        index.TryGetValue(c.pos + new Vector3(x, y, z), out var found) ? found : null;

    private static void Unlink(Chunk owner, ref Chunk? link)
    {
        link = null;
        owner.linkedAll = false;
        owner.linksTriedSlack = 0;
    }

    // Answers how much nearer the player must come before the link could be made: none left for one made
    // or one in range.
    private static float Link(ref Chunk? link, Vector3 here, Vector3 step, Vector3 player, int range, Dictionary<Vector3, Chunk> index)
    {
        if (IsLive(link)) return float.PositiveInfinity;
        // A link to an unloaded chunk is let go, whether or not another takes its place.
        link = null;
        var candidate = Chunk.Key(here + step);
        var nearest = Vector3.Clamp(player, candidate, candidate + ChunkSize);
        var beyond = Vector3.Distance(nearest, player) - range;
        if (beyond > 0) return beyond;
        if (index.TryGetValue(candidate, out var found)) link = found;
        return float.PositiveInfinity;
    }
}

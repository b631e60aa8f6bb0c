using Blockyard.Blocks;
using Blockyard.World.Streaming;

namespace Blockyard.World.Chunks;

/// <summary>Block edits: one cell set or emptied, written through to the chunk file and shown at once.</summary>
internal static class ChunkEditing
{
    /// <summary>
    /// Puts <paramref name="b"/> into the cell at a world cell position (none breaks it): the cell, its file
    /// line, this chunk's meshes and, for a break near a face, the neighbour across it. A broken block drops
    /// a pickup. A position outside this chunk changes no cell but still rebuilds (unless it lies beyond the
    /// chunk's upper x border). A chunk still loading its cells takes no edits: its grid may exist while the
    /// worker is still filling it. Answers whether a cell was set. The edit reaches the file at once; when
    /// the disk refuses it, the chunk stays unsaved and keeps it until a later write succeeds.
    /// </summary>
    public static bool SetBlock(Chunk c, Vector3 worldPos, Block? b)
    {
        if (c.Cells == null || !c.generatedMap) return false;
        var k = c.SceneObject.Position;
        var l = worldPos - k;
        if (l.X > Chunk.Width) return false;
        var i = (int)MathF.Floor(l.X);
        var j = (int)MathF.Floor(l.Y);
        var m = (int)MathF.Floor(l.Z);
        var inside = i >= 0 && j >= 0 && m >= 0 && i < Chunk.Width && j < Chunk.Height && m < Chunk.Width;
        if (inside)
        {
            if (b == null && c.ReadCell(i, j, m) is { } broken) DropPickup(c, broken, worldPos);
            WriteThrough(c, i, j, m, b);
        }
        c.StartTask(c.RecalculateMesh());
        if (b != null) return inside;

        if (i >= Chunk.Width - 1) RebuildNeighbour(c, ref c.right, worldPos + new Vector3(1, 0, 0));
        if (i <= 1) RebuildNeighbour(c, ref c.left, worldPos - new Vector3(1, 0, 0));
        if (m >= Chunk.Width - 1) RebuildNeighbour(c, ref c.front, worldPos + new Vector3(0, 0, 1));
        if (m <= 1) RebuildNeighbour(c, ref c.back, worldPos - new Vector3(0, 0, 1));
        if (j >= Chunk.Height - 1) RebuildNeighbour(c, ref c.top, worldPos + new Vector3(0, 1, 0));
        if (j <= 1) RebuildNeighbour(c, ref c.bottom, worldPos - new Vector3(0, 1, 0));
        return inside;
    }

    /// <summary>
    /// The cell's share of an edit, without meshes or pickups (a server's chunk has none): the cell, a waiting
    /// block for it forgotten, and the file written through.
    /// </summary>
    public static void WriteThrough(Chunk c, int x, int y, int z, Block? b)
    {
        c.WriteCell(x, y, z, b);
        // A tree part waiting for this cell would otherwise undo the edit at the next first meshing.
        if (Chunk.AdditionalBLocks.Remove(c.pos + new Vector3(x, y, z))) ChunkPipeline.Current.QueueWaitingBlocksWrite(c.pos);
        ChunkFiles.SaveEdit(c, x, y, z, b);
    }

    /// <summary>The world tells whoever makes its pickups (the player's side) that a block broke, and where.</summary>
    private static void DropPickup(Chunk c, Block broken, Vector3 worldPos) => GameWorld.Current.BlockBroken?.Invoke(c, broken, worldPos);

    // The rebuild of a neighbour is hosted by the edited chunk.
    private static void RebuildNeighbour(Chunk host, ref Chunk? link, Vector3 lookup)
    {
        if (link == null || link.SceneObject.IsDestroyed)
        {
            link = Chunk.GetChunk(new Vector3(MathF.Floor(lookup.X), MathF.Floor(lookup.Y), MathF.Floor(lookup.Z)));
        }
        if (link == null) return;
        host.StartTask(link.RecalculateMesh());
    }
}

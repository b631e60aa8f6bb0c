using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>Block edits: one cell set or emptied, written through to the chunk file and shown at once.</summary>
public partial class Chunk
{
    public const string PickupNamePrefix = "DropedI";
    public const float PickupScale = 0.3f;

    /// <summary>
    /// Puts <paramref name="b"/> into the cell at a world cell position (none breaks it): the cell, its file
    /// line, this chunk's meshes and, for a break near a face, the neighbour across it. A broken block drops
    /// a pickup. A position outside this chunk changes no cell but still rebuilds (unless it lies beyond the
    /// chunk's upper x border). A chunk still loading its cells takes no edits: its grid may exist while the
    /// worker is still filling it. Answers whether a cell was set. The edit reaches the file at once; when
    /// the disk refuses it, the chunk stays unsaved and keeps it until a later write succeeds.
    /// </summary>
    public bool SetBlock(Vector3 worldPos, Block? b)
    {
        if (map == null || !generatedMap) return false;
        var k = SceneObject.Position;
        var l = worldPos - k;
        if (l.X > Width) return false;
        var i = (int)MathF.Floor(l.X);
        var j = (int)MathF.Floor(l.Y);
        var m = (int)MathF.Floor(l.Z);
        var inside = i >= 0 && j >= 0 && m >= 0 && i < Width && j < Height && m < Width;
        if (inside)
        {
            if (b == null && ReadCell(i, j, m) is { } broken) DropPickup(broken, worldPos);
            WriteCell(i, j, m, b);
            // A tree part waiting for this cell would otherwise undo the edit at the next first meshing.
            if (AdditionalBLocks.Remove(k + new Vector3(i, j, m))) ChunkPipeline.Current.QueuePendingWrite(pos);
            SaveEdit(i, j, m, b);
        }
        StartTask(RecalculateMesh());
        if (b != null) return inside;

        if (i >= Width - 1) RebuildNeighbour(ref right, worldPos + new Vector3(1, 0, 0));
        if (i <= 1) RebuildNeighbour(ref left, worldPos - new Vector3(1, 0, 0));
        if (m >= Width - 1) RebuildNeighbour(ref front, worldPos + new Vector3(0, 0, 1));
        if (m <= 1) RebuildNeighbour(ref back, worldPos - new Vector3(0, 0, 1));
        if (j >= Height - 1) RebuildNeighbour(ref top, worldPos + new Vector3(0, 1, 0));
        if (j <= 1) RebuildNeighbour(ref bottom, worldPos - new Vector3(0, 1, 0));
        return inside;
    }

    /// <summary>The world tells whoever makes its pickups (the player's side) that a block broke, and where.</summary>
    private void DropPickup(Block broken, Vector3 worldPos) => GameWorld.Current.BlockBroken?.Invoke(this, broken, worldPos);

    private void RebuildNeighbour(ref Chunk? link, Vector3 lookup)
    {
        if (link == null || link.SceneObject.IsDestroyed)
        {
            link = GetChunk(new Vector3(MathF.Floor(lookup.X), MathF.Floor(lookup.Y), MathF.Floor(lookup.Z)));
        }
        if (link == null) return;
        StartTask(link.RecalculateMesh());
    }
}

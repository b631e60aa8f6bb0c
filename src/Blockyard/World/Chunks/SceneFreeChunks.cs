using Blockyard.Blocks;
using Blockyard.World.Cells;
using Blockyard.World.Streaming;

namespace Blockyard.World.Chunks;

/// <summary>
/// A world's chunks without a scene, for a server: no meshes, no colliders, no player of its own. The chunks
/// of the wanted keys are made and get their cells from the world's workers (files, or terrain), take their
/// waiting blocks, and are then whole; those outside every wanted cube by more than a chunk go once their
/// files hold their cells. Each whole chunk has a revision that every change of its cells raises. Frame loop only.
/// </summary>
public sealed class SceneFreeChunks(GameWorld world)
{
    private readonly Dictionary<Vector3, uint> revisions = [];
    private readonly HashSet<Vector3> late = [];
    private readonly List<Vector3> done = [];
    private readonly List<Chunk> gone = [];
    // Chunks made and not whole yet: each tick looks at these, not at every chunk.
    private readonly HashSet<Chunk> coming = [];
    private readonly List<Chunk> arrived = [];
    // The keys the letting go walks, a share of them a tick, so no tick pays for all.
    private readonly List<Vector3> toLook = [];
    private int lookAt;

    /// <summary>Keys of whole chunks whose cells changed since the last <see cref="Keep"/> other than by an edit (trees grown into them).</summary>
    public List<Vector3> ChangedByGrowth { get; } = [];

    /// <summary>
    /// Makes the chunks of the wanted keys, the first first, takes in the cells the workers made, and lets go
    /// of chunks more than a chunk outside every cube (<paramref name="isFarOutside"/>), looking at a share of
    /// them each call.
    /// </summary>
    public void Keep(IReadOnlyList<Vector3> wanted, Func<Vector3, bool> isFarOutside)
    {
        var pipeline = world.Pipeline;
        var index = world.Chuncks;
        ChangedByGrowth.Clear();
        var queued = 0;
        arrived.Clear();
        foreach (var chunk in coming)
        {
            ChunkCellTasks.TakeOver(chunk);
            if (chunk.CellJob == CellJobState.Queued) queued++;
            if (chunk.generatedMap || chunk.CellJob == CellJobState.Failed || chunk.IsUnloaded) arrived.Add(chunk);
        }
        foreach (var chunk in arrived)
        {
            coming.Remove(chunk);
            if (!chunk.generatedMap || chunk.IsUnloaded) continue;
            // Whole: its waiting blocks (trees, cacti, grass of its neighbours) are in before anyone sees it.
            ChunkMeshTasks.MergeWaitingBlocks(chunk);
            chunk.ready = true;
            revisions[chunk.pos] = 0;
        }
        // Only a few jobs wait at a time, so the workers take them in the order of the wanted keys.
        var most = 2 * pipeline.WorkerCount + 4;
        foreach (var key in wanted)
        {
            if (queued >= most) break;
            if (!index.TryGetValue(key, out var chunk))
            {
                index[key] = chunk = new Chunk { pos = key };
                world.NoteChunkChange();
                coming.Add(chunk);
            }
            if (!chunk.NeedsCells) continue;
            if (!pipeline.QueueCells(chunk)) break;
            queued++;
        }
        TakeLateWaitingBlocks(pipeline);
        LetGo(isFarOutside);
    }

    /// <summary>Whether a chunk is at the key that has its cells, is getting them, or could not get them.</summary>
    public bool IsKept(Vector3 key) => world.Chuncks.TryGetValue(key, out var chunk) && (chunk.generatedMap || chunk.CellJob is not CellJobState.None);

    /// <summary>The whole chunk at a key, with its revision; false while it is not whole.</summary>
    public bool TryGet(Vector3 key, out ChunkCells cells, out uint revision)
    {
        cells = null!;
        revision = 0;
        if (!world.Chuncks.TryGetValue(key, out var chunk) || !chunk.ready || chunk.Cells is not { } held) return false;
        cells = held;
        revision = revisions[key];
        return true;
    }

    /// <summary>Puts a block into a cell of a whole chunk as an edit does, file written through; answers the new revision.</summary>
    public uint Edit(Vector3 cell, Block? block)
    {
        var key = ChunkCells.KeyOf(cell);
        var chunk = world.Chuncks[key];
        var local = cell - key;
        ChunkEditing.WriteThrough(chunk, (int)local.X, (int)local.Y, (int)local.Z, block);
        return ++RevisionOf(key);
    }

    /// <summary>Every whole chunk's cells.</summary>
    public IEnumerable<(Vector3 Key, ChunkCells Cells)> Whole() =>
        from chunk in world.Chuncks.Values where chunk.ready && chunk.Cells != null select (chunk.pos, chunk.Cells!);

    // The revision in place, to be raised.
    private ref uint RevisionOf(Vector3 key) =>
        ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(revisions, key);

    // Blocks a later chunk's trees put into whole chunks go into air and grass only, as in single player.
    private void TakeLateWaitingBlocks(ChunkPipeline pipeline)
    {
        pipeline.LateWaitingBlocks.TakeInto(late);
        done.Clear();
        foreach (var key in late)
        {
            done.Add(key);
            // A chunk not whole yet takes them with its own waiting blocks.
            if (!world.Chuncks.TryGetValue(key, out var chunk) || !chunk.ready) continue;
            var sweep = WaitingBlockSweep.Run(chunk.Cells!, world.WaitingBlocks, SweepKind.Merge);
            if (sweep.Removed > 0) pipeline.QueueWaitingBlocksWrite(key);
            if (sweep.Changed)
            {
                chunk.NoteCellsChanged();
                RevisionOf(key)++;
                ChangedByGrowth.Add(key);
            }
            if (sweep.Left > 0) ChunkFiles.QueueWrite(chunk);
        }
        foreach (var key in done) late.Remove(key);
    }

    // A chunk far outside every cube goes once its file holds its cells and no worker holds it. Each call
    // looks at a thirtieth of the chunks (half a second's share at 60 frames a second).
    private void LetGo(Func<Vector3, bool> isFarOutside)
    {
        if (lookAt >= toLook.Count)
        {
            toLook.Clear();
            toLook.AddRange(world.Chuncks.Keys);
            lookAt = 0;
        }
        gone.Clear();
        var end = Math.Min(toLook.Count, lookAt + toLook.Count / 30 + 16);
        for (; lookAt < end; lookAt++)
        {
            if (!world.Chuncks.TryGetValue(toLook[lookAt], out var chunk)) continue;
            if (!isFarOutside(chunk.pos) || chunk.CellJob == CellJobState.Running) continue;
            if (chunk.generatedMap && !chunk.IsSaved)
            {
                ChunkFiles.QueueWrite(chunk);
                continue;
            }
            gone.Add(chunk);
        }
        foreach (var chunk in gone)
        {
            Volatile.Write(ref chunk.unloaded, 1);
            world.Chuncks.Remove(chunk.pos);
            world.NoteChunkChange();
            revisions.Remove(chunk.pos);
            coming.Remove(chunk);
            world.UnloadedCount++;
        }
    }
}

using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming.Jobs;

/// <summary>
/// Gives a chunk its cells from its file: the cells read ahead at entry, or the file read now. A chunk
/// without a usable file is generated at once by a <see cref="GenerateChunkJob"/> on the same worker, so it
/// queues once and its cells come from one job.
/// </summary>
internal sealed class LoadChunkJob(Chunk chunk, ChunkPipeline pipeline, ChunkStore store, TerrainGenerator terrain, GameWorld world) : CellsJob(chunk)
{
    protected override void Fill()
    {
        if (pipeline.ReadAhead.Take(Target.pos) is { } read)
        {
            Target.borderTerrain = read.BorderTerrain;
            Loaded(read.Cells);
            return;
        }
        // Blocks an earlier run kept for this chunk are in memory before its first meshing can merge.
        pipeline.WaitingBlockFiles.Read(Target.pos);
        var cells = new ChunkCells(Target.pos);
        if (store.TryLoad(cells))
        {
            cells.Compact();
            Target.PrepareBorderTerrain(terrain);
            Loaded(cells);
            return;
        }
        new GenerateChunkJob(Target, pipeline, terrain, world, cells).Run();
    }

    private void Loaded(ChunkCells cells)
    {
        Volatile.Write(ref Target.cells, cells);
        ChunkFiles.NoteLoadedFromFile(Target);
        Target.CellJob = CellJobState.Arrived;
        pipeline.CountLoaded();
    }
}

using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming;

/// <summary>
/// Gives a chunk its cells from its file: the cells read ahead at entry, or the file read now. A chunk
/// without a usable file is generated at once by a <see cref="GenerateChunkJob"/> on the same worker, so it
/// queues once and its cells come from one job; another source of cells (the network) would be one more
/// job of this kind. A failure is handed to the map task instead of ending the worker.
/// </summary>
internal sealed class LoadChunkJob(Chunk chunk, ChunkPipeline pipeline, ChunkStore store, TerrainGenerator terrain, GameWorld world)
    : ChunkJob
{
    public override bool GivesCells => true;

    public override double Priority(in StreamingFocus focus) => focus.Priority(chunk.pos);

    public override bool IsStale(in StreamingFocus focus) => chunk.IsUnloaded || focus.IsOutOfRange(chunk.pos);

    public override void Drop() => chunk.CellJob = CellJobState.None;

    public override void Run()
    {
        chunk.CellJob = CellJobState.Running;
        try
        {
            if (pipeline.ReadAhead.Take(chunk.pos) is { } read)
            {
                chunk.borderTerrain = read.BorderTerrain;
                Loaded(read.Cells);
                return;
            }
            // Blocks an earlier run kept for this chunk are in memory before its first meshing can merge.
            pipeline.WaitingBlockFiles.Read(chunk.pos);
            var cells = new ChunkCells(chunk.pos);
            if (store.TryLoad(cells))
            {
                cells.Compact();
                chunk.PrepareBorderTerrain(terrain);
                Loaded(cells);
                return;
            }
            new GenerateChunkJob(chunk, pipeline, terrain, world, cells).Run();
        }
        catch (Exception e)
        {
            chunk.Fail(e);
        }
    }

    private void Loaded(ChunkCells cells)
    {
        Volatile.Write(ref chunk.cells, cells);
        ChunkFiles.NoteLoadedFromFile(chunk);
        chunk.CellJob = CellJobState.Arrived;
        pipeline.CountLoaded();
    }
}

using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming.Jobs;

/// <summary>
/// Gives a chunk that has no file its cells from the world's terrain; its decorations join the waiting
/// blocks, and its first file goes to the writers at once. A job that found no file hands over the cells
/// it tried to fill, so a generated chunk's cells are made once.
/// </summary>
internal sealed class GenerateChunkJob(Chunk chunk, ChunkPipeline pipeline, TerrainGenerator terrain, GameWorld world, ChunkCells? unfilled = null) : CellsJob(chunk)
{
    protected override void Fill()
    {
        var cells = unfilled ?? new ChunkCells(Target.pos);
        Volatile.Write(ref Target.cells, cells);
        // Which chunks this chunk's trees reached: their waiting blocks go to disk before this chunk's file does.
        var waiting = pipeline.WaitingBlockFiles.Waiting;
        HashSet<Vector3> reached;
        WaitingBlocks.StartRecording();
        try
        {
            Volatile.Write(ref Target.borderTerrain, ChunkTerrain.Generate(terrain, cells, waiting, world.DecorationDraws(terrain)));
        }
        finally
        {
            reached = WaitingBlocks.StopRecording();
        }
        pipeline.WaitingBlockFiles.Store.TakeSalvaged(cells);
        cells.Compact();
        // The recording set is the worker's own and serves its next chunk; the first write needs a copy.
        Target.reachedByTrees = new HashSet<Vector3>(reached);
        Target.CellJob = CellJobState.Arrived;
        pipeline.LateWaitingBlocks.Note(reached, Target.pos);
        ChunkFiles.QueueFirstWrite(Target, pipeline);
        pipeline.CountGenerated();
    }
}

using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming;

/// <summary>
/// Gives a chunk that has no file its cells from the world's terrain; its decorations join the waiting
/// blocks, and its first file goes to the writers at once. A job that found no file hands over the cells
/// it tried to fill, so a generated chunk's cells are made once.
/// </summary>
internal sealed class GenerateChunkJob(Chunk chunk, ChunkPipeline pipeline, TerrainGenerator terrain, GameWorld world, ChunkCells? unfilled = null)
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
            var cells = unfilled ?? new ChunkCells(chunk.pos);
            Volatile.Write(ref chunk.cells, cells);
            // Which chunks this chunk's trees reached: their waiting blocks go to disk before this chunk's file does.
            var waiting = pipeline.WaitingBlockFiles.Waiting;
            HashSet<Vector3> reached;
            WaitingBlocks.StartRecording();
            try
            {
                Volatile.Write(ref chunk.borderTerrain, ChunkTerrain.Generate(terrain, cells, waiting, world.DecorationDraws(terrain)));
            }
            finally
            {
                reached = WaitingBlocks.StopRecording();
            }
            pipeline.WaitingBlockFiles.Store.TakeSalvaged(cells);
            cells.Compact();
            // The recording set is the worker's own and serves its next chunk; the first write needs a copy.
            chunk.reachedByTrees = new HashSet<Vector3>(reached);
            chunk.CellJob = CellJobState.Arrived;
            pipeline.LateWaitingBlocks.Note(reached, chunk.pos);
            ChunkFiles.QueueFirstWrite(chunk, pipeline);
            pipeline.CountGenerated();
        }
        catch (Exception e)
        {
            chunk.Fail(e);
        }
    }
}

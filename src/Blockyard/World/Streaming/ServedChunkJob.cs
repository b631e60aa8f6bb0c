using Blockyard.World.Chunks;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming;

/// <summary>
/// Gives a client's chunk its cells from what the server sent (a client has no files and makes no
/// terrain): the cells are the server's, its waiting blocks merged there; only the shading around the chunk
/// comes from the seed, which the server told.
/// </summary>
internal sealed class ServedChunkJob(Chunk chunk, ServedCells served, TerrainGenerator terrain) : ChunkJob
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
            // The shading's terrain first: the cells, once there, may be meshed.
            chunk.PrepareBorderTerrain(terrain);
            if (!served.TryFill(chunk))
            {
                // Forgotten meanwhile (the chunk left and came back): it waits for the server's next copy.
                chunk.CellJob = CellJobState.None;
                return;
            }
            ChunkFiles.NoteLoadedFromFile(chunk);
            chunk.CellJob = CellJobState.Arrived;
        }
        catch (Exception e)
        {
            chunk.Fail(e);
        }
    }
}

using Blockyard.World.Chunks;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming.Jobs;

/// <summary>
/// Gives a client's chunk its cells from what the server sent (a client has no files and makes no
/// terrain): the cells are the server's, its waiting blocks merged there; only the shading around the chunk
/// comes from the seed, which the server told.
/// </summary>
internal sealed class ServedChunkJob(Chunk chunk, ServedCells served, TerrainGenerator terrain) : CellsJob(chunk)
{
    protected override void Fill()
    {
        // The shading's terrain first: the cells, once there, may be meshed.
        Target.PrepareBorderTerrain(terrain);
        if (!served.TryFill(Target))
        {
            // Forgotten meanwhile (the chunk left and came back): it waits for the server's next copy.
            Target.CellJob = CellJobState.None;
            return;
        }
        ChunkFiles.NoteLoadedFromFile(Target);
        Target.CellJob = CellJobState.Arrived;
    }
}

using Blockyard.World.Store;
using Blockyard.World.Terrain;

namespace Blockyard.World.Streaming.Jobs;

/// <summary>
/// Reads one chunk file asked for at world entry, before its chunk exists. The reads go in the order asked,
/// after mesh batches and before the cells of chunks: they are for the chunks around the player.
/// </summary>
internal sealed class ReadAheadJob(ChunkReadAhead readAhead, ChunkReadAhead.Read read, int order, WaitingBlockFiles waitingFiles, TerrainGenerator terrain)
    : ChunkJob
{
    // Below every cell job's priority (the chunks around the player come from minus a million million).
    private const double ReadAheadHead = -1e15;

    public override double Priority(in StreamingFocus focus) => ReadAheadHead + order;

    public override void Run()
    {
        // A chunk that came before its read took the key over.
        if (readAhead.TryStart(read)) readAhead.Run(read, waitingFiles, terrain);
    }
}

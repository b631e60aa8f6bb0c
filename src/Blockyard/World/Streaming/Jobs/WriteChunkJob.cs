using Blockyard.World.Chunks;
using Blockyard.World.Store;

namespace Blockyard.World.Streaming.Jobs;

/// <summary>Writes a chunk's file from its cells as they are when the write runs; writes go in the order queued.</summary>
internal sealed class WriteChunkJob(Chunk chunk, WaitingBlockFiles waitingFiles, long order) : ChunkJob
{
    public override bool WritesToDisk => true;

    public override double Priority(in StreamingFocus focus) => order;

    public override void Run() => ChunkFiles.WriteFromWorker(chunk, waitingFiles);
}

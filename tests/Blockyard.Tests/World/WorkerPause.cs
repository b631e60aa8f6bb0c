using Blockyard.Engine;
using Blockyard.World.Chunks;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.World;

/// <summary>
/// Frames of a test run faster than the chunk workers fill cells and the writers write files; a frame that
/// finds work still queued gives them a moment, so a bounded number of frames reaches the same place on
/// any machine.
/// </summary>
internal static class WorkerPause
{
    public static void AfterFrame()
    {
        if (Chunk.working || ChunkPipeline.Running is { WritesDone: false }) Thread.Sleep(1);
    }
}

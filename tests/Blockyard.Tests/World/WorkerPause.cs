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
    // A machine busy with other work can starve the workers while the frames run on; beyond its frame
    // bound a wait gets this much wall time before the test gives up.
    private static readonly TimeSpan BusyMachinePatience = TimeSpan.FromSeconds(20);

    public static void AfterFrame()
    {
        if (Chunk.working || ChunkPipeline.Running is { WritesDone: false }) Thread.Sleep(1);
    }

    /// <summary>Steps frames, each followed by <see cref="AfterFrame"/>, until done; fails when it is not after the frames and the patience.</summary>
    public static void StepUntil(Action step, Func<bool> done, int maxFrames, string failure)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; !done() && (i < maxFrames || waited.Elapsed < BusyMachinePatience); i++)
        {
            step();
            AfterFrame();
        }
        Assert.True(done(), failure);
    }
}

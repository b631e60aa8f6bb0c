using Blockyard.Engine;

namespace Blockyard.Tests.World;

/// <summary>
/// Frames of a test run faster than the chunk workers fill cells; a frame that finds work still queued
/// gives the workers a moment, so a bounded number of frames reaches the same place on any machine.
/// </summary>
internal static class WorkerPause
{
    public static void AfterFrame()
    {
        if (Chunk.working) Thread.Sleep(1);
    }
}

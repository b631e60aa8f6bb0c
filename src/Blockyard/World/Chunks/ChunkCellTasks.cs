using System.Collections;
using Blockyard.World.Store;
using Blockyard.World.Streaming;

namespace Blockyard.World.Chunks;

/// <summary>
/// How a chunk gets its cells on the frame loop: the map task queues it with the workers (whose jobs load
/// its file or generate it), and the frame loop takes the filled cells over.
/// </summary>
internal static class ChunkCellTasks
{
    /// <summary>
    /// The map task: queues the chunk with the workers and waits for its cells. A job dropped because the
    /// chunk left the streamed cube ends the task without cells; the scheduler queues it again if it comes back.
    /// </summary>
    public static IEnumerator CalculateMap(Chunk c)
    {
        // A client's chunk waits for the server's cells before it asks the workers.
        if (!c.NeedsCells || GameWorld.Current.Served is { } served && !served.Has(c.pos) || !ChunkPipeline.Current.QueueCells(c)) yield break;
        c.localWorking = true;
        try
        {
            while (c.CellJob is CellJobState.Queued or CellJobState.Running) yield return FrameWait.NextFrame;
            TakeOver(c);
        }
        finally
        {
            c.localWorking = false;
        }
    }

    /// <summary>Cells a worker has filled become the chunk's; a failure is logged. Nothing happens otherwise.</summary>
    public static void TakeOver(Chunk c)
    {
        if (c.CellJob == CellJobState.Arrived)
        {
            c.CellJob = CellJobState.None;
            c.generatedMap = true;
            c.localWorking = false;
        }
        else if (c.CellJob == CellJobState.Failed && c.generationFailure is { } failure)
        {
            Log.Error($"The cells of chunk {ChunkFileFormat.KeyText(c.pos)} could not be made: {failure}");
            c.generationFailure = null;
            Volatile.Write(ref c.cells, null);
        }
    }
}

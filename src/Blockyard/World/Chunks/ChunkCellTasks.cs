using System.Collections;
using Blockyard.World.Cells;
using Blockyard.World.Store;
using Blockyard.World.Streaming;
using Blockyard.World.Terrain;

namespace Blockyard.World.Chunks;

/// <summary>
/// How a chunk gets its cells: the map task queues it with the workers, a worker loads its file or
/// generates it, and the frame loop takes the filled grid over.
/// </summary>
internal static class ChunkCellTasks
{
    /// <summary>
    /// The map task: queues the chunk with the workers and waits for its cells. A job dropped because the
    /// chunk left the streamed cube ends the task without cells; the scheduler queues it again if it comes back.
    /// </summary>
    public static IEnumerator CalculateMap(Chunk c)
    {
        if (!c.NeedsCells || !ChunkPipeline.Current.QueueCells(c)) yield break;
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

    /// <summary>
    /// A worker's job: the cells read ahead at entry, from the chunk file, or generated (the writers then store the new file). A
    /// failure is handed to the map task instead of ending the worker. The store root exists: the pipeline
    /// made it.
    /// </summary>
    public static CellSource FillFromWorker(Chunk c, ChunkPipeline pipeline)
    {
        try
        {
            if (pipeline.ReadAhead.Take(c.pos) is { } read)
            {
                c.borderTerrain = read.BorderTerrain;
                Volatile.Write(ref c.cells, read.Cells);
                return Loaded(c);
            }
            var cells = new ChunkCells(c.pos);
            Volatile.Write(ref c.cells, cells);
            var waitingFiles = pipeline.WaitingBlockFiles;
            // Blocks an earlier run kept for this chunk are in the store before its first meshing can merge.
            waitingFiles.Read(c.pos);
            if (waitingFiles.Store.TryLoad(cells))
            {
                c.PrepareBorderTerrain(pipeline.Terrain);
                return Loaded(c);
            }
            // Which chunks this chunk's trees reached: their entries go to disk before this chunk's file does.
            HashSet<Vector3> reached;
            WaitingBlocks.StartRecording();
            try
            {
                Volatile.Write(ref c.borderTerrain, ChunkTerrain.Generate(pipeline.Terrain, cells, waitingFiles.Waiting, pipeline.DecorationDraws));
            }
            finally
            {
                reached = WaitingBlocks.StopRecording();
            }
            // The recording set is the worker's own and serves its next chunk; the first write needs a copy.
            c.reachedByTrees = new HashSet<Vector3>(reached);
            c.CellJob = CellJobState.Arrived;
            pipeline.LateWaitingBlocks.Note(reached, c.pos);
            return CellSource.Generated;
        }
        catch (Exception e)
        {
            c.generationFailure = e;
            c.CellJob = CellJobState.Failed;
            return CellSource.None;
        }
    }

    private static CellSource Loaded(Chunk c)
    {
        ChunkFiles.NoteLoadedFromFile(c);
        c.CellJob = CellJobState.Arrived;
        return CellSource.File;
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
        else if (c.CellJob == CellJobState.Failed && c.Cells != null)
        {
            Log.Error($"The cells of chunk {ChunkFileFormat.KeyText(c.pos)} could not be made: {c.generationFailure}");
            Volatile.Write(ref c.cells, null);
        }
    }
}

using System.Collections;
using Blockyard.World.Cells;
using Blockyard.World.Streaming;

namespace Blockyard.World.Chunks;

/// <summary>
/// The tasks that show a chunk's cells: its first meshing once it and its neighbours have cells, the
/// rebuild after an edit, and the merge of blocks that generation put into it later.
/// </summary>
internal static class ChunkMeshTasks
{
    /// <summary>The first meshing: merge the waiting blocks, hand the file to the workers, build and show both meshes.</summary>
    public static IEnumerator CalculateMesh(Chunk c) => FirstMeshing(c, meshesMade: false);

    /// <summary>The first meshing of a chunk whose waiting blocks were merged and whose meshes were made already.</summary>
    public static IEnumerator ShowFirstMesh(Chunk c) => FirstMeshing(c, meshesMade: true);

    /// <summary>
    /// The blocks other chunks' trees left for this one join its cells where they are air or tall grass;
    /// changed cells go to the writers, and refused blocks are forgotten in the waiting blocks file too.
    /// </summary>
    public static void MergeWaitingBlocks(Chunk c)
    {
        var sweep = WaitingBlockSweep.Run(c.Cells!, GameWorld.Current.WaitingBlocks, SweepKind.Merge);
        if (sweep.Removed > 0) ChunkPipeline.Current.QueueWaitingBlocksWrite(c.pos);
        if (!sweep.Changed) return;
        c.NoteCellsChanged();
        ChunkFiles.QueueWrite(c);
    }

    private static IEnumerator FirstMeshing(Chunk c, bool meshesMade)
    {
        c.localWorking = true;
        try
        {
            if (meshesMade)
            {
                ChunkMeshes.Show(c);
            }
            else
            {
                MergeWaitingBlocks(c);
                ChunkMeshes.Remake(c);
            }
            yield return FrameWait.EndOfFrame;
            c.ready = true;
        }
        finally
        {
            c.localWorking = false;
        }
    }

    /// <summary>
    /// The rebuild after an edit; block editing starts it for the edited chunk and for neighbours, hosted
    /// by the edited chunk. It neither merges waiting blocks nor saves.
    /// </summary>
    public static IEnumerator RecalculateMesh(Chunk c)
    {
        if (c.SceneObject.IsDestroyed || c.Cells == null) yield break;
        Chunk.Blockworking = true;
        c.ready = true;
        // Cleared however the rebuild ends: done, failed, or stopped with the chunk hosting it.
        try
        {
            ChunkMeshes.Remake(c);
            yield return FrameWait.NextFrame;
        }
        finally
        {
            Chunk.Blockworking = false;
        }
    }

    /// <summary>
    /// Blocks that generation put into this chunk after its first meshing take only air and tall grass, so
    /// ground and placed blocks stay; a refused block is forgotten, in the store and in the waiting blocks file.
    /// Changed cells go to the workers to be written and are shown at once, without holding editing back.
    /// Frame loop only.
    /// </summary>
    public static void TakeLateWaitingBlocks(Chunk c)
    {
        var sweep = WaitingBlockSweep.Run(c.Cells!, GameWorld.Current.WaitingBlocks, SweepKind.Merge);
        if (sweep.Removed > 0) ChunkPipeline.Current.QueueWaitingBlocksWrite(c.pos);
        if (sweep.Changed)
        {
            c.NoteCellsChanged();
            ChunkMeshes.Remake(c);
        }
        // Also when nothing changed: the write lets go of entries the file already holds.
        if (sweep.Left > 0) ChunkFiles.QueueWrite(c);
    }
}

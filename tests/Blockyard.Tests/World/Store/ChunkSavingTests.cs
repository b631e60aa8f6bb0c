using System.Numerics;
using Blockyard.Blocks;
using Blockyard.World;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.World.Store;

/// <summary>Writes handed to the workers never undo a newer edit: after a restart the file holds the latest cells.</summary>
public sealed class ChunkSavingTests
{
    private static readonly Vector3 Centre = Vector3.Zero;
    private static readonly Vector3 MergedCell = new(3, 5, 7);
    private static readonly Vector3 EditedCell = new(1, 1, 1);

    public enum WriteState
    {
        /// <summary>The first meshing's write waits in the queue when the edit comes.</summary>
        Queued,
        /// <summary>The disk refused the edit; a later write (the unloading's) succeeds.</summary>
        FailedThenWritten,
    }

    [Theory]
    [InlineData(WriteState.Queued)]
    [InlineData(WriteState.FailedThenWritten)]
    public void AnEditMadeWhileTheChunksWriteIsPendingSurvivesARestart(WriteState state)
    {
        using var world = new LifecycleWorld();
        var stone = BlockList.GetBlock("Stone")!;
        var log = BlockList.GetBlock("Log")!;
        GameWorld.Current.Store.StoreGenerated(LifecycleWorld.Detached(Centre).Cells!);
        Chunk.AdditionalBLocks.Set(MergedCell, log);
        var chunk = world.CloneWithNeighbours(Centre);
        world.Step();
        world.Step();
        Assert.True(chunk.ready);
        Assert.False(chunk.IsSaved);

        var path = world.ChunkFile(Centre);
        using var disk = new FailingFileSystem(p => p == path) { Failing = state == WriteState.FailedThenWritten };
        if (state == WriteState.FailedThenWritten) world.RunJobs();
        chunk.SetBlock(EditedCell + new Vector3(0.5f), stone);
        if (state == WriteState.FailedThenWritten)
        {
            Assert.False(chunk.IsSaved);
            disk.Failing = false;
            world.Player.Position = new Vector3(500, 0, 0);
            // The unloading hands the write to the workers, no sooner than the retry pause, and leaves once it is done.
            world.StepUntil(() =>
            {
                world.RunJobs();
                return chunk.SceneObject.IsDestroyed;
            });
        }
        else
        {
            world.RunJobs();
        }

        var restarted = LifecycleWorld.Detached(Centre);
        GameWorld.Current.Store.LoadChunkFile(restarted.Cells!);
        Assert.Same(stone, Cell(restarted, EditedCell));
        Assert.Same(log, Cell(restarted, MergedCell));
    }

    private static Block? Cell(Chunk c, Vector3 p) => c.ReadCell((int)p.X, (int)p.Y, (int)p.Z);
}

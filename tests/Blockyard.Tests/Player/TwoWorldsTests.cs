/*
 * Enters world Alpha, goes back to the menu, then enters Beta in the same process, and checks that
 * Alpha's chunks and queued blocks, which sit in static state, do not carry over. After each entry
 * the engine is stepped until the player's spawn gate stops waiting. A snapshot of Alpha's
 * directory, taken at the menu, is compared again once Beta has been left.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Frontend;
using Blockyard.Player;
using Blockyard.Scenes;
using Blockyard.Tests.Desktop;
using Blockyard.Tests.World;
using Blockyard.World.Chunks;
using Blockyard.World.Store;

namespace Blockyard.Tests.Player;

/// <summary>Two worlds entered one after the other in one process: the second holds only its own chunks.</summary>
public sealed class TwoWorldsTests
{
    [Fact]
    public void ASecondWorldEnteredInTheSameProcessHoldsOnlyItsOwnChunks()
    {
        using var rig = new GameSceneRig();
        rig.Enter("Alpha", 1);
        StepUntilTheGroundIsReady(rig);
        var waiting = new Vector3(5000, 80, 5000);
        // If leaving Alpha kept this queued block, the Contains check made in Beta would find it.
        Chunk.AdditionalBLocks.Set(waiting, BlockList.GetBlock("Log")!);
        rig.Engine.LoadScene(SceneList.MenuIndex);
        rig.Steps(1);
        Assert.Empty(Chunk.Chuncks);
        var alpha = GameCommand.Snapshot(Path.Combine(rig.StoreRoot, "Alpha"));

        rig.Enter("Beta", 2);
        StepUntilTheGroundIsReady(rig);

        Assert.Equal(2, GameManager.Seed);
        Assert.Equal(8, BlockList.Blocks.Count);
        Assert.False(Chunk.AdditionalBLocks.Contains(waiting));
        // The chunk under the player is Beta's own ground, in memory and in Beta's files.
        var under = Chunk.GetChunk(rig.Player.Position)!;
        // A separate chunk is mapped at the same position while Beta's seed is in force, so the
        // player's chunk must match it cell by cell.
        var own = TestChunks.Create(under.pos);
        own.CMap();
        Assert.All(Cells(own).Zip(Cells(under)), pair => Assert.Same(pair.First, pair.Second));
        Assert.True(File.Exists(WorldStore.ChunkFile("Beta", under.pos)));
        rig.Engine.LoadScene(SceneList.MenuIndex);
        rig.Steps(1);
        Assert.Equal(alpha, GameCommand.Snapshot(Path.Combine(rig.StoreRoot, "Alpha")));
    }

    private static void StepUntilTheGroundIsReady(GameSceneRig rig)
    {
        // The limit of 3000 steps turns a gate that never opens into a failed assertion instead of
        // a hang.
        for (var i = 0; i < 3000 && rig.Player.GetComponent<SpawnGate>()!.Waiting; i++) rig.Steps(1);
        Assert.False(rig.Player.GetComponent<SpawnGate>()!.Waiting, "the ground never got ready");
    }

    private static IEnumerable<Block?> Cells(Chunk c)
    {
        for (var x = 0; x < Chunk.Width; x++)
        for (var y = 0; y < Chunk.Height; y++)
        for (var z = 0; z < Chunk.Width; z++)
            yield return c.ReadCell(x, y, z);
    }
}

/*
 * Runs the network rig on a generated world instead of the one in memory, so chunks come from
 * terrain and edits end up in files. One client breaks a block; the test then looks for the change
 * at the other client, in the chunk file on disk, and in a comparison of each chunk the clients
 * hold with the server's.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Frontend;
using Blockyard.Network.Protocol;
using Blockyard.Network.Server;
using Blockyard.World;
using Blockyard.World.Cells;

namespace Blockyard.Tests.Network;

/// <summary>A server playing a real world (terrain, files, waiting blocks) for two clients over loopback.</summary>
public sealed class ServedWorldTests
{
    [Fact]
    public void ClientsGetTheServersChunksAndAnEditReachesTheOtherAndTheFile()
    {
        var (engine, _) = TestGame.Start();
        var data = Directory.CreateTempSubdirectory("blockyard-served-");
        try
        {
            // Set before the world is entered, so its files go into the temporary folder that is
            // deleted at the end.
            engine.App.DataPath = data.FullName;
            Assert.Null(WorldEntry.Enter("Served", 7));
            var world = GameWorld.Begin(engine);
            world.ViewRange = 32;
            var ground = world.Terrain.HighestGround(8, 8, 200);
            var served = new ServerWorld(world, new Vector3(7.5f, ground + 2, 8.5f));
            // The rig has its own block so that its connections are stopped before the engine
            // shuts down and the folder is deleted.
            using (var rig = new NetRig(world: served, blocks: BlockList.Blocks))
            {
                var ada = rig.Play("Ada");
                var bob = rig.Play("Bob");
                // Given 30 seconds in place of the rig's usual 10.
                rig.PumpUntil(() => ada.World.Chunks.Count >= 125 && bob.World.Chunks.Count >= 125, "both cubes", TimeSpan.FromSeconds(30));

                // The cell under Ada's feet, one unit further in x than its drawn cube.
                var underFoot = new CellPosition(8, ground, 8);
                Assert.NotEqual((byte?)0, ada.World.CellAt(underFoot));
                ada.World.SetCell(underFoot, 0);
                ada.Client.Edit(underFoot, 0, 0);
                rig.PumpUntil(() => bob.World.CellAt(underFoot) == 0 && ada.Client.Counts.EditsConfirmed == 1, "the edit on Bob's side");

                // A new, empty set of cells filled from the file, so the check cannot be met by
                // what the running world has in memory. A null cell is an empty one.
                var onDisk = new ChunkCells(underFoot.ChunkKey);
                world.Store.LoadChunkFile(onDisk);
                var (x, y, z) = underFoot.InChunk;
                Assert.Null(onDisk.Read(x, y, z));
                // Both hold what the server holds, trees and all.
                var cells = new byte[CellRuns.CellCount];
                // The one buffer is refilled for each chunk and compared before the next read.
                foreach (var joiner in new[] { ada, bob })
                {
                    foreach (var (key, held) in joiner.World.Chunks)
                    {
                        Assert.True(served.TryReadChunk(key, cells, out _));
                        Assert.True(cells.AsSpan().SequenceEqual(held), $"{joiner.Client.Name}'s {key} differs");
                    }
                }
            }
        }
        finally
        {
            engine.Shutdown();
            WorldEntry.Leave();
            data.Delete(recursive: true);
        }
    }
}

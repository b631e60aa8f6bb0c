/*
 * Exercises the pickup store without connections: Make settles a new pickup in its resting cell,
 * In finds it by chunk, and TakeOverflow removes the oldest beyond the cap.
 */
using Blockyard.Network.Protocol;
using Blockyard.Network.Server;

namespace Blockyard.Tests.Network;

/// <summary>The server's store of pickups on its own: the cap and where a pickup comes to rest.</summary>
public sealed class ServerPickupsTests
{
    [Fact]
    public void BeyondTheCapTheOldestPickupGoes()
    {
        var world = new MemoryServerWorld(NetRig.Blocks);
        var pickups = new ServerPickups(world, NetRig.Blocks, mostKept: 2);
        // ToList makes the three pickups once; a lazy query would make more each time it was read.
        var made = Enumerable.Range(0, 3).Select(i => pickups.Make(new CellPosition(i, 0, 0), world.Stone)).ToList();

        // Three made with a cap of two leave one to hand out, then null.
        Assert.Same(made[0], pickups.TakeOverflow());
        Assert.Null(pickups.TakeOverflow());
        Assert.Equal(2, pickups.Count);
        Assert.DoesNotContain(made[0], pickups.In(made[0].Cell.ChunkKey));
    }

    [Theory]
    [InlineData(5, 0, "onto the ground")]
    [InlineData(-5, -3, "inside the ground, lifted to the first free cell")]
    [InlineData(40, 0, "from high above, across chunks")]
    public void APickupComesToRestOnTheFirstSolidCellBelow(int fromY, int restY, string what)
    {
        var world = new MemoryServerWorld(NetRig.Blocks);
        // Opens a hole in the solid ground: a pickup made at y -5 passes the filled -4 and stops
        // at -3.
        world.Apply(new CellPosition(3, -3, 3), 0);
        var pickups = new ServerPickups(world, NetRig.Blocks);

        var pickup = pickups.Make(new CellPosition(3, fromY, 3), world.Stone);

        Assert.True(new CellPosition(3, restY, 3) == pickup.Cell, what);
        Assert.Contains(pickup, pickups.In(pickup.Cell.ChunkKey));
    }
}

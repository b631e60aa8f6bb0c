/*
 * Follows chunks, edits and moves from one client through the server to the other. An edit is
 * predicted in the sender's world first and then sent, so tests wait for the client's counts of
 * confirmed or refused edits before comparing worlds. The in-memory server world is the yardstick:
 * after the answers, a client's cells must equal the server's, whether the edit stood or was
 * undone.
 */
using System.Numerics;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;

namespace Blockyard.Tests.Network;

/// <summary>A server and two clients over loopback: chunks, edits and movement.</summary>
public sealed class PlayTests
{
    // Ada and Bob stand at (8, 1, 8); the drawn cube under them lies one unit lower in x than its cell.
    private static readonly CellPosition UnderFoot = new(9, -1, 8);

    [Fact]
    public void ChunksComeNearestFirstAndCoverTheCube()
    {
        using var rig = new NetRig();
        var ada = rig.Play("Ada");
        // 125 is 5 × 5 × 5: the player's own chunk and two more on each side along every axis.
        rig.PumpUntil(() => ada.World.Chunks.Count == 125, "the whole cube");

        var order = ada.World.Arrivals;
        // Chunks are 16 wide and named by their low corner, so -16, 0 and 16 give the 27 in and
        // around the player's own chunk. They are compared as sets because their order among
        // themselves is free, apart from the first.
        var around = from x in new[] { -16, 0, 16 } from y in new[] { -16, 0, 16 } from z in new[] { -16, 0, 16 } select new Vector3(x, y, z);
        Assert.Equal(around.ToHashSet(), order.Take(27).ToHashSet());
        Assert.Equal(Vector3.Zero, order[0]);
        Assert.Equal(125, order.Distinct().Count());
    }

    [Fact]
    public void AnEditOnOneClientReachesTheServerAndTheOther()
    {
        using var rig = new NetRig();
        var ada = rig.Play("Ada");
        var bob = rig.Play("Bob");

        Predict(ada, UnderFoot, 0);
        // Bob's copy and Ada's confirmation travel on separate connections, so both are awaited
        // before the counts are read.
        rig.PumpUntil(() => bob.World.CellAt(UnderFoot) == 0 && ada.Client.Counts.EditsConfirmed == 1, "the edit on Bob's side");

        Assert.Equal(0, rig.World.CellAt(UnderFoot));
        Assert.Equal(1, bob.Client.Counts.RemoteEditsSeen);
        Assert.Equal(1, rig.Server.Counts.EditsApplied);
        // The broken block lies in the hole for whoever comes near, the breaker's inventory untouched.
        Assert.Single(rig.Server.Pickups.In(UnderFoot.ChunkKey));
        Assert.Null(ada.Player.Inventory?.Grid[0, 0].Block);
    }

    /// <summary>
    /// The rows are a cell 32 units off in z, a block missing from the inventory, a cell with
    /// nothing to break, and ground that is already filled.
    /// </summary>
    [Theory]
    [InlineData(9, -1, 40, 0, "out of reach")]
    [InlineData(9, 0, 8, 1, "a block not held")]
    [InlineData(9, 5, 8, 0, "breaking air")]
    [InlineData(9, -1, 8, 4, "placing into a taken cell")]
    public void ARefusedEditIsUndoneOnItsSender(int x, int y, int z, byte block, string what)
    {
        using var rig = new NetRig();
        var ada = rig.Play("Ada");
        // Without its chunk the cell reads as null, and there would be no earlier block to compare
        // the undoing with.
        rig.PumpUntil(() => ada.World.CellAt(new CellPosition(x, y, z)) != null, "the chunk of the edit");
        var cell = new CellPosition(x, y, z);
        var before = ada.World.CellAt(cell);

        Predict(ada, cell, block);
        rig.PumpUntil(() => ada.Client.Counts.EditsRefused == 1, $"the refusal of {what}");

        Assert.Equal(before, ada.World.CellAt(cell));
        Assert.Equal(before, (byte?)rig.World.CellAt(cell));
        Assert.Equal(0, rig.Server.Counts.EditsApplied);
    }

    [Fact]
    public void AFloodOfEditsIsHeldToTheRateAndTheRestUndone()
    {
        using var rig = new NetRig();
        var ada = rig.Play("Ada");
        // With the clock held still no new allowance builds up while the answers come in, which
        // makes the count of confirmed edits exact.
        rig.FixedNow = rig.Now;

        // Six by six columns, three deep, make 108 cells: 20 edits are confirmed and the other 88
        // undone.
        var cells = (from dx in Enumerable.Range(5, 6) from dz in Enumerable.Range(5, 6) from dy in new[] { -1, -2, -3 } select new CellPosition(dx, dy, dz)).ToList();
        foreach (var cell in cells) Predict(ada, cell, 0);
        rig.PumpUntil(() => ada.Client.Counts.EditsConfirmed + ada.Client.Counts.EditsRefused == cells.Count, "the answers");

        Assert.Equal(20, ada.Client.Counts.EditsConfirmed);
        Assert.All(cells, c => Assert.Equal((byte?)rig.World.CellAt(c), ada.World.CellAt(c)));
    }

    /// <summary>
    /// Covered in half a second, 3 units are 6 a second and pass; 30 units are 60 a second and do
    /// not.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(30f, false)]
    public void AMoveFasterThanRunningSendsThePlayerBack(float step, bool taken)
    {
        using var rig = new NetRig();
        var ada = rig.Play("Ada");
        var start = ada.Player.Position;

        // Half a second on a straight line, a tenth of the way at a time.
        for (var i = 1; i <= 10; i++)
        {
            // Reckoned from the start, not from where the player is now, so being sent back does
            // not slow the later steps. The fast case can thus be sent back repeatedly, which is
            // why the count below is capped at 2.
            ada.Player.Position = start + new Vector3(step * i / 10, 0, 0);
            rig.PumpFor(TimeSpan.FromMilliseconds(50));
        }
        rig.PumpFor(TimeSpan.FromMilliseconds(100));

        var onServer = rig.Server.Players.Single().State.Position;
        Assert.Equal(taken ? start.X + step : start.X, onServer.X, 3);
        Assert.Equal(taken, ada.Client.Counts.SentBack == 0);
        // Put where the server says: once at the welcome, and again when sent back.
        Assert.Equal(taken ? 1 : 2, Math.Min(ada.Player.Placed, 2));
    }

    [Fact]
    public void AnOlderCopyOfAChunkNeverUndoesANewerEdit()
    {
        using var rig = new NetRig();
        var ada = rig.Play("Ada");
        var bob = rig.Play("Bob");
        var key = UnderFoot.ChunkKey;
        var stale = new byte[CellRuns.CellCount];
        // Read before Bob's edit, so this copy still has the block he is about to break.
        rig.World.TryReadChunk(key, stale, out var staleRevision);

        Predict(bob, UnderFoot, 0);
        rig.PumpUntil(() => ada.World.CellAt(UnderFoot) == 0, "the edit on Ada's side");
        // Delivered by hand after the edit, which stands for a chunk copy overtaken on its way.
        ada.Client.OnMessage(null!, Blockyard.Engine.NetChannel.Cells, ChunkCellsMessage.Encode(key, staleRevision, stale));

        Assert.Equal((byte?)0, ada.World.CellAt(UnderFoot));
    }

    // The client's own edit: shown at once, then sent.
    private static void Predict(NetRig.Joiner joiner, CellPosition cell, byte block)
    {
        joiner.World.SetCell(cell, block);
        joiner.Client.Edit(cell, block, 0);
    }
}

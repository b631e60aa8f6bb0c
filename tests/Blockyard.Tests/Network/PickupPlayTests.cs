/*
 * Plays the server's pickups through real connections: a test breaks or places a block as a client
 * would, then polls the rig until server and clients agree. The helpers carry the shared steps:
 * PillarRig sets up the stone, Break shows and sends an edit, WalkTo moves a player at a pace the
 * server accepts, and State reaches into the server's own record of a player. Since nothing moves
 * unless the rig is pumped, each change is followed by a wait before its result is checked.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Network.Server;
using Blockyard.Player.State;

namespace Blockyard.Tests.Network;

/// <summary>The server's pickups over loopback: who takes a broken block, what a full inventory leaves, and how pickups fall and reach late comers.</summary>
public sealed class PickupPlayTests
{
    // A block on the ground east of where everyone starts (8, 1, 8); its drawn cube spans x 11 … 12, so its
    // pickup lies at (11.5, 0, 8.5).
    private static readonly CellPosition Pillar = new(12, 0, 8);
    /// <summary>
    /// Part of the ground, so breaking it takes away what a pickup in the pillar's cell rests on.
    /// </summary>
    private static readonly CellPosition UnderPillar = Pillar with { Y = -1 };
    /// <summary>
    /// 0.9 short of the pickup in x and one unit above it, which is near enough to take it without
    /// standing over it.
    /// </summary>
    private static readonly Vector3 Beside = new(10.6f, 1, 8.5f);
    private static readonly Vector3 OnIt = new(11.5f, 1, 8.5f);

    /// <summary>
    /// True has Bob waiting in reach when the block breaks; false lets the pickup lie first and has
    /// him walk up to it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBrokenBlockGoesToThePlayerWhoComesNearNotToTheBreaker(bool waitsBeside)
    {
        using var rig = PillarRig();
        var ada = rig.Play("Ada");
        var bob = rig.Play("Bob");

        if (waitsBeside) WalkTo(rig, bob, Beside);
        Break(ada, Pillar);
        if (!waitsBeside)
        {
            // Bob starts about 3.7 units from the pickup, so it has to lie untouched on both sides
            // before he sets off.
            rig.PumpUntil(() => ada.World.Pickups.Count == 1 && bob.World.Pickups.Count == 1, "the pickup on both sides");
            Assert.Equal(Pillar, bob.World.Pickups.Values.Single());
            WalkTo(rig, bob, OnIt);
        }
        // Ada and Bob hear of the end over separate connections, in either order, so the wait
        // covers both worlds as well as the inventory.
        rig.PumpUntil(() => bob.Player.Inventory?.Grid[0, 0].Block == "Stone" && ada.World.Pickups.Count == 0 && bob.World.Pickups.Count == 0, "Bob's pickup");

        Assert.Equal(new StoredSlot("Stone", 1), bob.Player.Inventory!.Grid[0, 0]);
        Assert.Equal((1, 1), (bob.Client.Counts.PickupsTaken, bob.World.PickupsHeard));
        Assert.Equal((0, 0), (ada.Client.Counts.PickupsTaken, ada.World.PickupsHeard));
        Assert.Null(State(rig, "Ada").Grid[0, 0].Block);
        Assert.Equal((1, 1, 0), (rig.Server.Counts.PickupsMade, rig.Server.Counts.PickupsTaken, rig.Server.Pickups.Count));
    }

    [Fact]
    public void AFullInventoryLeavesThePickupForTheNextPlayer()
    {
        using var rig = PillarRig();
        var ada = rig.Play("Ada");
        var bob = rig.Play("Bob");
        // This is the server's live state, so filling it here changes what the server goes by when
        // Bob is near the pickup.
        var full = State(rig, "Bob");
        for (var c = 0; c < PlayerState.Columns; c++)
        {
            // 64 is the most a stack of the rig's blocks holds, and no slot has stone to add to.
            full.Hotbar[c] = new StoredSlot("Dirt", 64);
            for (var r = 0; r < PlayerState.Rows; r++) full.Grid[c, r] = new StoredSlot("Dirt", 64);
        }

        WalkTo(rig, bob, OnIt);
        Break(ada, Pillar);
        rig.PumpUntil(() => bob.World.Pickups.Count == 1, "the pickup at Bob's feet");
        // A pickup that stays put sends nothing to wait for, so the ends are polled for a while to
        // give a wrong take time to happen.
        rig.PumpFor(TimeSpan.FromMilliseconds(300));
        Assert.Equal(1, rig.Server.Pickups.Count);
        Assert.Equal(0, bob.Client.Counts.PickupsTaken);

        WalkTo(rig, ada, Beside);
        rig.PumpUntil(() => ada.Client.Counts.PickupsTaken == 1 && bob.World.Pickups.Count == 0, "Ada's pickup");
        Assert.Equal(new StoredSlot("Stone", 1), State(rig, "Ada").Grid[0, 0]);
        Assert.Equal(new StoredSlot("Dirt", 64), full.Grid[0, 0]);
    }

    [Fact]
    public void APickupFallsWhenItsGroundGoesRisesOnAPlacedBlockAndReachesALateComer()
    {
        using var rig = PillarRig();
        var ada = rig.Play("Ada");
        var bob = rig.Play("Bob");

        Break(ada, Pillar);
        Break(ada, UnderPillar);
        rig.PumpUntil(() => ada.Client.Counts.EditsConfirmed == 2 && bob.World.Pickups.Count == 2, "both pickups on Bob's side");
        // The pillar's pickup first rests at y 0 on the ground cell; once that cell is broken it
        // drops to y -1, where the second pickup already lies.
        rig.PumpUntil(() => bob.World.Pickups.Values.All(c => c == UnderPillar), "the first pickup's fall");

        // The server refuses to place a block the player does not hold, so the stone goes into its
        // state of Ada before the edit is sent.
        State(rig, "Ada").Hotbar[0] = new StoredSlot("Stone", 1);
        ada.World.SetCell(UnderPillar, rig.World.Stone);
        ada.Client.Edit(UnderPillar, rig.World.Stone, 0);
        rig.PumpUntil(() => bob.World.Pickups.Values.All(c => c == Pillar), "both lifted onto the placed block");

        var cy = rig.Play("Cy");
        rig.PumpUntil(() => cy.World.Pickups.Count == 2, "the pickups for a late comer");
        Assert.All(cy.World.Pickups.Values, c => Assert.Equal(Pillar, c));
        // Keys must match as well as cells: the late comer learns of the same two pickups, not of
        // copies under new ids.
        Assert.Equal(ada.World.Pickups, cy.World.Pickups);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APickupGoesWithItsChunkOnTheClient(bool letGo)
    {
        using var rig = PillarRig();
        var ada = rig.Play("Ada");
        Break(ada, Pillar);
        rig.PumpUntil(() => ada.World.Pickups.Count == 1, "the pickup");

        // A new copy of the chunk is followed by the pickups lying in it; one the client missed the end of goes.
        var cells = new byte[CellRuns.CellCount];
        rig.World.TryReadChunk(Pillar.ChunkKey, cells, out var revision);
        // Nothing is polled between this and the checks, so they see the effect of this one call
        // and no later word from the server can put the pickup back.
        if (letGo) ada.Client.Forget(Pillar.ChunkKey);
        else ada.Client.OnMessage(ada.Connection!, NetChannel.Cells, ChunkCellsMessage.Encode(Pillar.ChunkKey, revision, cells));

        Assert.Empty(ada.World.Pickups);
        Assert.Equal(0, ada.Client.Pickups.Count);
    }

    /// <summary>
    /// Each row starts with a valid type byte, so it is the rest that must be refused. The 200 lies
    /// far beyond the rig's eight block types, and 0 is air.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedPickups => new()
    {
        { "an added pickup cut short", [(byte)MessageType.PickupAdded, 1, 0, 0, 0, 4] },
        { "a block id no game has", [(byte)MessageType.PickupAdded, 1, 0, 0, 0, 200, .. new byte[12]] },
        { "a pickup of air", [(byte)MessageType.PickupAdded, 1, 0, 0, 0, 0, .. new byte[12]] },
        { "bytes after the last field", [(byte)MessageType.PickupGone, .. new byte[8], 0] },
        { "a gone pickup cut short", [(byte)MessageType.PickupGone, 1, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(MalformedPickups))]
    public void AMalformedPickupMessageEndsTheClientsConnection(string what, byte[] message)
    {
        using var rig = new NetRig();
        var ada = rig.Play("Ada");

        // Handed straight to the client as if the server had sent it; the end and Ada's leave then
        // need polling to come through.
        ada.Client.OnMessage(ada.Connection!, NetChannel.Cells, message);
        rig.PumpUntil(() => ada.Ended, $"the end for {what}");

        Assert.StartsWith("the server sent a message this game cannot read: ", ada.Client.EndText);
        Assert.Empty(ada.World.Pickups);
        rig.PumpUntil(() => !rig.Server.Players.Any(), "Ada's leave on the server");
    }

    /// <summary>
    /// The stone is set before anyone joins, so it is in the first copy of the chunk each client
    /// gets. The caller disposes the rig.
    /// </summary>
    private static NetRig PillarRig()
    {
        var rig = new NetRig();
        rig.World.Apply(Pillar, rig.World.Stone);
        return rig;
    }

    /// <summary>
    /// Gives the live object, not a snapshot, so tests can write to it. Single throws if the player
    /// has left or the name is there twice.
    /// </summary>
    private static PlayerState State(NetRig rig, string name) => rig.Server.Players.Single(p => p.Name == name).State;

    // The client's own break: shown at once, then sent.
    private static void Break(NetRig.Joiner joiner, CellPosition cell)
    {
        joiner.World.SetCell(cell, 0);
        joiner.Client.Edit(cell, 0, 0);
    }

    // Walks at about 6 units a second, under running speed, until the server has the player there.
    private static void WalkTo(NetRig rig, NetRig.Joiner joiner, Vector3 to)
    {
        // From (8, 1, 8) to Beside is about 2.65 units: eight steps of 0.3 leave 0.25, and the
        // last bit is set outright. Stopping at 0.3 also avoids overshooting and normalizing a
        // zero vector.
        while (Vector3.Distance(joiner.Player.Position, to) > 0.3f)
        {
            joiner.Player.Position += Vector3.Normalize(to - joiner.Player.Position) * 0.3f;
            rig.PumpFor(TimeSpan.FromMilliseconds(50));
        }
        joiner.Player.Position = to;
        rig.PumpUntil(() => State(rig, joiner.Client.Name).Position == to, $"{joiner.Client.Name} at {to}");
    }
}

/*
 * Runs a server and its clients in one process and breaks the link between them in different ways:
 * a stop with a reason, total silence, a client that goes away, and steady loss with delay. NetRig
 * holds the server and the clients, and nothing moves on unless a test pumps it, so each step is a
 * change followed by a wait for its effect. Where a link must be bad, the client joins through the
 * relay's port instead of the server's.
 */
using System.Net;
using System.Numerics;
using Blockyard.Network.Client;
using Blockyard.Network.Protocol;
using Blockyard.Network.Server;
using Blockyard.Tools;

namespace Blockyard.Tests.Network;

/// <summary>Servers and clients that go away, and play through a relay that loses and delays.</summary>
public sealed class FaultTests
{
    [Fact]
    public void AServerStoppedUnderItsClientsTellsThemSo()
    {
        using var rig = new NetRig();
        var ada = rig.Play("Ada");
        var bob = rig.Play("Bob");

        rig.ServerTransport.Stop(System.Text.Encoding.UTF8.GetBytes(Refusals.ServerStopping));
        rig.PumpUntil(() => ada.Ended && bob.Ended, "the ends");

        Assert.Equal($"{GameClient.ClosedText}: {Refusals.ServerStopping}", ada.Client.EndText);
        Assert.Equal(ada.Client.EndText, bob.Client.EndText);
    }

    [Fact]
    public void AServerThatVanishesIsNoticedWithinTenSeconds()
    {
        using var rig = new NetRig();
        // The relay starts without delay or loss, so that the join goes through; the loss is
        // switched on afterwards.
        using var relay = new LossyRelay(new IPEndPoint(IPAddress.Loopback, rig.ServerTransport.Port), TimeSpan.Zero, 0);
        var ada = rig.Play("Ada", relay.Port);

        // Everything is lost from here on, so neither side can be told of an end and both must
        // conclude it from the silence.
        relay.DropShare = 1;
        var lost = DateTime.UtcNow;
        rig.PumpUntil(() => ada.Ended, "the end", TimeSpan.FromSeconds(15));

        Assert.Equal(GameClient.SilentText, ada.Client.EndText);
        // The lower bound keeps a short gap from ending a game; the upper one leaves a second over
        // the ten for a slow machine.
        Assert.InRange((DateTime.UtcNow - lost).TotalSeconds, 5, 11);
        // The server lets the silent player go as well.
        rig.PumpUntil(() => !rig.Server.Players.Any(), "the drop on the server", TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void AClientDroppedWhileChunksGoOutLeavesTheOthersServedAndItsFileWritten()
    {
        var (engine, _) = TestGame.Start();
        var directory = Directory.CreateTempSubdirectory("blockyard-players-");
        try
        {
            // A view range of 96 is 6 chunks of 16 to either side plus the player's own, so a full
            // cube is 13 * 13 * 13 = 2197 chunks, enough to catch the server in the middle of
            // sending. The rig is declared inside the try so that it is disposed before the
            // directory is deleted.
            using var rig = new NetRig(files: new PlayerFiles(directory.FullName), world: new MemoryServerWorld(NetRig.Blocks) { ViewRange = 96 });
            var ada = rig.Play("Ada");
            var bob = rig.Play("Bob");
            rig.PumpUntil(() => ada.World.Chunks.Count > 30, "chunks on the way");
            Assert.True(rig.Server.ChunksSent < 13 * 13 * 13, "every chunk went at once");

            ada.Transport.Dispose();
            rig.PumpUntil(() => rig.Server.Players.Count() == 1, "Ada's leave");
            rig.PumpUntil(() => bob.World.Chunks.Count == 13 * 13 * 13, "Bob's whole cube", TimeSpan.FromSeconds(30));

            Assert.True(File.Exists(rig.Files!.PathOf("ada")));
            // The file is found whatever the case of the name, and holds the start position
            // because Ada never moved.
            Assert.Equal(new Vector3(8, 1, 8), rig.Files.Read("ADA")!.Position);
        }
        finally
        {
            engine.Shutdown();
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void ClientsEditingThroughALossyRelayHoldWhatTheServerHolds()
    {
        using var rig = new NetRig();
        using var relay = new LossyRelay(new IPEndPoint(IPAddress.Loopback, rig.ServerTransport.Port), TimeSpan.FromMilliseconds(50), 0.05, seed: 11);
        var players = new[] { "Ada", "Bob", "Cy" }.Select(n => rig.Play(n, relay.Port)).ToArray();
        var random = new Random(2);

        // Each digs and fills the cells around the others' feet for a while, quicker than the rate allows.
        for (var round = 0; round < 150; round++)
        {
            var p = players[random.Next(players.Length)];
            // The upper bounds are exclusive: x and z run from 5 to 11 and y from -3 to 0, three
            // layers of stone and one of air. So small a space makes the players' edits collide.
            var cell = new CellPosition(random.Next(5, 12), random.Next(-3, 1), random.Next(5, 12));
            var cellNow = p.World.CellAt(cell) ?? 0;
            var block = cellNow == 0 ? rig.World.Stone : (byte)0;
            // Digging needs nothing in hand, but placing needs stone in the first slot, the one
            // the edit names.
            var held = p.Player.Inventory?.Hotbar[0].Block == "Stone" || block == 0;
            if (held)
            {
                // The client changes its own world before the server answers, so a refused edit
                // has to be undone for the final comparison to hold.
                p.World.SetCell(cell, block);
                p.Client.Edit(cell, block, 0);
            }
            rig.PumpFor(TimeSpan.FromMilliseconds(10));
        }
        rig.PumpUntil(() => players.All(p => p.Client.Counts.EditsRequested == p.Client.Counts.EditsConfirmed + p.Client.Counts.EditsRefused), "every answer", TimeSpan.FromSeconds(20));
        // A player's own edits are all answered by now, but changes made by others may still be on
        // their way through the relay.
        rig.PumpFor(TimeSpan.FromMilliseconds(500));

        Assert.True(relay.Dropped > 0);
        Assert.True(rig.Server.Counts.EditsApplied > 20);
        foreach (var p in players)
        {
            foreach (var (key, cells) in p.World.Chunks)
            {
                var server = new byte[CellRuns.CellCount];
                rig.World.TryReadChunk(key, server, out _);
                Assert.True(server.AsSpan().SequenceEqual(cells), $"{p.Client.Name}'s chunk {key} differs from the server's");
            }
        }
    }
}

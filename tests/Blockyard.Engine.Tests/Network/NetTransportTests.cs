/*
 * Runs a real server and clients in one process and checks what each side's listener hears.
 * Nothing is delivered until the transports are polled, so each exchange is an action followed by
 * PumpUntil with the result it waits for. The assertions then read the lists kept by the
 * RecordingListener objects, which stand for the two ends of a connection.
 */
namespace Blockyard.Engine.Tests.Network;

/// <summary>A server and its clients over loopback: joining, refusals, the channels, closing and faults.</summary>
public sealed class NetTransportTests
{
    [Fact]
    public void AJoiningClientIsHeardWithItsDataAndMessagesArriveOnEachChannel()
    {
        var serverEars = new RecordingListener();
        var clientEars = new RecordingListener();
        using var pair = new LoopbackPair(serverEars);
        pair.Client(clientEars, [1, 2, 3]);
        // Each side learns of the connection in its own poll, so both are awaited before either
        // connection is taken from its list.
        pair.PumpUntil(() => serverEars.Connected.Count == 1 && clientEars.Connected.Count == 1);

        Assert.Equal([1, 2, 3], serverEars.JoinData[0]);
        // The cast wraps at 256, so the bytes count 0 to 255 over and over, and a missing piece
        // would make the arrays differ.
        var bulk = Enumerable.Range(0, 20_000).Select(i => (byte)i).ToArray();
        clientEars.Connected[0].Send(NetChannel.Control, [7]);
        serverEars.Connected[0].Send(NetChannel.Cells, bulk);
        serverEars.Connected[0].Send(NetChannel.Movement, [5, 5]);
        pair.PumpUntil(() => serverEars.Messages.Count == 1 && clientEars.Messages.Count == 2);

        Assert.Equal(NetChannel.Control, serverEars.Messages[0].Channel);
        Assert.Equal([7], serverEars.Messages[0].Message);
        // A chunk's cells go in many packets and come whole.
        Assert.Contains(clientEars.Messages, m => m.Channel == NetChannel.Cells && m.Message.SequenceEqual(bulk));
        Assert.Contains(clientEars.Messages, m => m.Channel == NetChannel.Movement && m.Message.SequenceEqual(new byte[] { 5, 5 }));
        Assert.True(clientEars.Connected[0].RoundTripMs >= 0);
    }

    [Fact]
    public void ARefusedClientIsToldWhy()
    {
        var clientEars = new RecordingListener();
        // A refusal that is not null rejects the request, and its bytes reach the client as the
        // reason.
        using var pair = new LoopbackPair(new RecordingListener { Refusal = _ => "full"u8.ToArray() });
        pair.Client(clientEars, [1]);
        pair.PumpUntil(() => clientEars.Ended.Count == 1);

        Assert.Equal((NetEndCause.Refused, "full"), (clientEars.Ended[0].Cause, clientEars.Ended[0].Reason));
        // A refused client gets its ending without ever having been told it was connected.
        Assert.Empty(clientEars.Connected);
    }

    [Fact]
    public void AClosedConnectionTellsTheOtherSideItsReason()
    {
        var serverEars = new RecordingListener();
        var clientEars = new RecordingListener();
        using var pair = new LoopbackPair(serverEars);
        pair.Client(clientEars, []);
        pair.PumpUntil(() => serverEars.Connected.Count == 1 && clientEars.Connected.Count == 1);

        serverEars.Connected[0].Close("bye"u8);
        pair.PumpUntil(() => clientEars.Ended.Count == 1 && serverEars.Ended.Count == 1);

        Assert.Equal((NetEndCause.ClosedThere, "bye"), (clientEars.Ended[0].Cause, clientEars.Ended[0].Reason));
        // The side that closes is told as well, with a cause of its own, so a listener can clean
        // up in one place for both.
        Assert.Equal(NetEndCause.ClosedHere, serverEars.Ended[0].Cause);
    }

    [Fact]
    public void AStoppedServerClosesItsClients()
    {
        var serverEars = new RecordingListener();
        var clientEars = new RecordingListener();
        using var pair = new LoopbackPair(serverEars);
        pair.Client(clientEars, []);
        pair.PumpUntil(() => clientEars.Connected.Count == 1);

        pair.Server.Stop("stopping"u8);
        // The server goes on being polled after Stop while the client waits to hear the reason.
        pair.PumpUntil(() => clientEars.Ended.Count == 1);

        Assert.Equal((NetEndCause.ClosedThere, "stopping"), (clientEars.Ended[0].Cause, clientEars.Ended[0].Reason));
    }

    [Fact]
    public void AMessageItsListenerFailsOnEndsOnlyThatSender()
    {
        // A first byte of 0 makes the listener throw. The message is recorded before this hook
        // runs, so the bad one still counts among the two awaited below.
        var serverEars = new RecordingListener { OnEachMessage = (_, m) => { if (m[0] == 0) throw new InvalidDataException("bad"); } };
        var good = new RecordingListener();
        var bad = new RecordingListener();
        using var pair = new LoopbackPair(serverEars);
        pair.Client(good, []);
        pair.Client(bad, []);
        pair.PumpUntil(() => good.Connected.Count == 1 && bad.Connected.Count == 1);

        bad.Connected[0].Send(NetChannel.Control, [0]);
        // The good client sends only after the bad one has ended, which proves that the server
        // kept serving past the fault.
        pair.PumpUntil(() => bad.Ended.Count == 1);
        good.Connected[0].Send(NetChannel.Control, [1]);
        pair.PumpUntil(() => serverEars.Messages.Count == 2);

        Assert.Equal(1, pair.Server.MessageFaults);
        Assert.Empty(good.Ended);
        // One of two connections is left, and the good client's empty Ended list shows which one.
        Assert.Equal(1, pair.Server.ConnectionCount);
    }

    [Fact]
    public void ATakenPortIsRefused()
    {
        using var pair = new LoopbackPair(new RecordingListener());
        using var second = new NetTransport(new RecordingListener());

        // The pair's server already holds the port the system gave it, so asking for that number
        // on the same address must throw rather than share it.
        Assert.Throws<NetStartException>(() => second.Listen(pair.Server.Port, System.Net.IPAddress.Loopback));
    }

    [Fact]
    public void TheReliableQueueOfTheCellChannelCountsWhatIsNotYetAcknowledged()
    {
        var serverEars = new RecordingListener();
        var clientEars = new RecordingListener();
        using var pair = new LoopbackPair(serverEars);
        pair.Client(clientEars, []);
        pair.PumpUntil(() => serverEars.Connected.Count == 1);

        var toClient = serverEars.Connected[0];
        for (var i = 0; i < 200; i++) toClient.Send(NetChannel.Cells, new byte[1000]);

        // No PumpUntil runs between the 200 sends and this count, so a good part of them must
        // still be waiting.
        Assert.True(toClient.ReliableQueueCount(NetChannel.Cells) > 64);
        // The count belongs to one channel: a backlog of cells does not show on Control.
        Assert.Equal(0, toClient.ReliableQueueCount(NetChannel.Control));
        pair.PumpUntil(() => clientEars.Messages.Count == 200);
        // Arrival at the client is not enough to empty the queue; the acknowledgements have to
        // travel back, hence the second wait.
        pair.PumpUntil(() => toClient.ReliableQueueCount(NetChannel.Cells) == 0);
    }
}

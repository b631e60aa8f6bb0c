using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Blockyard.Engine;
using Blockyard.Tools;

namespace Blockyard.Tests.Network;

/// <summary>The relay the network figures run through: it holds datagrams for its delay and drops its share, both ways.</summary>
public sealed class LossyRelayTests
{
    [Fact]
    public void DatagramsAreHeldForTheDelayAndTheSetShareIsDropped()
    {
        using var server = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        server.Client.ReceiveBufferSize = 4 << 20;
        using var relay = new LossyRelay((IPEndPoint)server.Client.LocalEndPoint!, TimeSpan.FromMilliseconds(40), dropShare: 0.25, seed: 3);
        using var client = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        server.Client.ReceiveTimeout = 2000;
        client.Client.ReceiveTimeout = 2000;
        var relayAt = new IPEndPoint(IPAddress.Loopback, relay.Port);

        var clock = Stopwatch.StartNew();
        var sentAt = new long[1000];
        for (var i = 0; i < sentAt.Length; i++) sentAt[i] = long.MaxValue;
        var arrived = new List<int>();
        IPEndPoint? from = null;
        // The server side reads while the client sends, so the system's socket buffer never overflows.
        var reading = new Thread(() =>
        {
            while (arrived.Count < sentAt.Length - relay.Dropped && TryReceive(server, ref from, out var bytes))
            {
                var n = BitConverter.ToInt32(bytes);
                Assert.True(clock.ElapsedMilliseconds - Volatile.Read(ref sentAt[n]) >= 39, $"datagram {n} came early");
                arrived.Add(n);
            }
        });
        reading.Start();
        for (var i = 0; i < sentAt.Length; i++)
        {
            Volatile.Write(ref sentAt[i], clock.ElapsedMilliseconds);
            client.Send(BitConverter.GetBytes(i), relayAt);
            if (i % 25 == 24) Thread.Sleep(2);
        }
        Assert.True(reading.Join(TimeSpan.FromSeconds(30)), "the reading did not end");

        // A starved machine may drop datagrams in its own socket buffers before the relay sees them; the
        // share is judged on what the relay took in, and all it forwarded arrives, in order.
        Assert.Equal(relay.Forwarded, arrived.Count);
        Assert.InRange(relay.Forwarded + relay.Dropped, 500, sentAt.Length);
        Assert.InRange(relay.Dropped / (double)(relay.Forwarded + relay.Dropped), 0.18, 0.32);
        Assert.Equal(arrived.Order(), arrived);
        // Answers go back through the relay to the client that sent.
        for (var i = 0; i < 20; i++) server.Send([7], from!);
        IPEndPoint? back = null;
        Assert.True(TryReceive(client, ref back, out var answer));
        Assert.Equal((relay.Port, (byte)7), (back!.Port, answer[0]));
    }

    [Fact]
    public void ReliableMessagesCrossALossyRelayWholeAndInOrder()
    {
        var serverEars = new Blockyard.Tests.Network.Recorder();
        using var server = new NetTransport(serverEars);
        server.Listen(0, IPAddress.Loopback);
        using var relay = new LossyRelay(new IPEndPoint(IPAddress.Loopback, server.Port), TimeSpan.FromMilliseconds(30), dropShare: 0.2, seed: 5);
        var clientEars = new Blockyard.Tests.Network.Recorder();
        using var client = new NetTransport(clientEars);
        var toServer = client.Connect("127.0.0.1", relay.Port, []);

        var until = DateTime.UtcNow.AddSeconds(20);
        var sent = 0;
        while (serverEars.Received.Count < 300)
        {
            Assert.True(DateTime.UtcNow < until, "The messages did not all come.");
            if (toServer.IsConnected && sent < 300) toServer.Send(NetChannel.Control, BitConverter.GetBytes(sent++));
            server.Poll();
            client.Poll();
            Thread.Sleep(1);
        }

        Assert.Equal(Enumerable.Range(0, 300), serverEars.Received);
        Assert.True(relay.Dropped > 0);
    }

    private static bool TryReceive(UdpClient socket, ref IPEndPoint? from, out byte[] bytes)
    {
        try
        {
            bytes = socket.Receive(ref from);
            return true;
        }
        catch (SocketException)
        {
            bytes = [];
            return false;
        }
    }
}

/// <summary>Accepts every request and keeps the numbers that come.</summary>
internal sealed class Recorder : INetListener
{
    public List<int> Received { get; } = [];

    public void OnJoinRequest(NetJoinRequest request) => request.Accept();

    public void OnConnected(NetConnection connection)
    {
    }

    public void OnDisconnected(NetConnection connection, NetEndCause cause, ReadOnlySpan<byte> reason)
    {
    }

    public void OnMessage(NetConnection connection, NetChannel channel, ReadOnlySpan<byte> message) => Received.Add(BitConverter.ToInt32(message));
}

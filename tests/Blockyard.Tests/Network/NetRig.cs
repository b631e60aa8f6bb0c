using System.Diagnostics;
using System.Net;
using Blockyard.Engine;
using Blockyard.Network.Client;
using Blockyard.Network.Server;

namespace Blockyard.Tests.Network;

/// <summary>
/// A server and its clients on loopback in this process, on ports the system picks. The test's thread polls
/// them all; every transport is stopped (its threads joined) when the rig is disposed.
/// </summary>
internal sealed class NetRig : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<NetTransport> clients = [];

    public NetRig(ServerSettings? settings = null)
    {
        Server = new GameServer(settings ?? new ServerSettings(), () => clock.Elapsed.TotalSeconds);
        ServerTransport = new NetTransport(Server);
        ServerTransport.Listen(0, IPAddress.Loopback);
    }

    public GameServer Server { get; }
    public NetTransport ServerTransport { get; }

    /// <summary>A client that asks to join as <paramref name="name"/>; <see cref="Joined"/> tells whether it got in.</summary>
    public Joiner Join(string name, string? password = null) => JoinWith(new GameClient(name, password, "127.0.0.1"), null);

    /// <summary>A client that sends <paramref name="joinData"/> of its own with its request.</summary>
    public Joiner JoinWith(GameClient client, byte[]? joinData, bool deaf = false)
    {
        var joiner = new Joiner(client) { Deaf = deaf };
        var transport = new NetTransport(joiner);
        clients.Add(transport);
        transport.Connect("127.0.0.1", ServerTransport.Port, joinData ?? client.JoinRequest);
        return joiner;
    }

    /// <summary>Polls every end until <paramref name="done"/> holds; fails after a bound.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + Bound;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, $"{what} did not happen.");
            ServerTransport.Poll();
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>Polls every end for a while, for what must not happen.</summary>
    public void PumpFor(TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until)
        {
            ServerTransport.Poll();
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        ServerTransport.Dispose();
    }

    /// <summary>A client's listener that also keeps its connection, so a test can send what no game would.</summary>
    internal sealed class Joiner(GameClient client) : INetListener
    {
        public GameClient Client { get; } = client;

        /// <summary>Hears nothing from the server, so the client never answers its challenge.</summary>
        public bool Deaf { get; init; }

        public NetConnection? Connection { get; private set; }

        public bool Joined => Client.Phase == ClientPhase.Playing;

        public bool Ended => Client.Phase == ClientPhase.Ended;

        public void OnJoinRequest(NetJoinRequest request) => Client.OnJoinRequest(request);

        public void OnConnected(NetConnection connection)
        {
            Connection = connection;
            Client.OnConnected(connection);
        }

        public void OnDisconnected(NetConnection connection, NetEndCause cause, ReadOnlySpan<byte> reason) => Client.OnDisconnected(connection, cause, reason);

        public void OnMessage(NetConnection connection, NetChannel channel, ReadOnlySpan<byte> message)
        {
            if (!Deaf) Client.OnMessage(connection, channel, message);
        }
    }
}

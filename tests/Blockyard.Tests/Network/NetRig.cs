using System.Diagnostics;
using System.Net;
using System.Numerics;
using Blockyard.Blocks;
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
    private readonly List<Joiner> joiners = [];

    public NetRig(ServerSettings? settings = null, PlayerFiles? files = null, IServerWorld? world = null, IReadOnlyList<Block>? blocks = null)
    {
        Served = world ?? new MemoryServerWorld(Blocks);
        blockTypes = blocks ?? Blocks;
        Files = files;
        Server = new GameServer(settings ?? new ServerSettings(), Served, blockTypes, files, () => Now);
        ServerTransport = new NetTransport(Server);
        ServerTransport.Listen(0, IPAddress.Loopback);
    }

    /// <summary>The block types of the game, made without an engine: ids are places in the list.</summary>
    public static IReadOnlyList<Block> Blocks { get; } = new[] { "Dirt", "Grass", "TallGrass", "Stone", "Sand", "Log", "Leaves", "Cactus" }
        .Select((name, id) => new Block { BlockName = name, BlockID = id, BlockMaxStack = 64 }).ToList();

    /// <summary>The world the server serves.</summary>
    public IServerWorld Served { get; }

    /// <summary>The served world, when it is the one in memory.</summary>
    public MemoryServerWorld World => (MemoryServerWorld)Served;

    private readonly IReadOnlyList<Block> blockTypes;

    public PlayerFiles? Files { get; }

    public GameServer Server { get; }

    /// <summary>Seconds since the rig started, or the time a test set.</summary>
    public double Now => FixedNow ?? clock.Elapsed.TotalSeconds;

    public double? FixedNow { get; set; }
    public NetTransport ServerTransport { get; }

    /// <summary>A client that asks to join as <paramref name="name"/>; <see cref="Joined"/> tells whether it got in.</summary>
    public Joiner Join(string name, string? password = null) => JoinWith(new GameClient(name, password, "127.0.0.1"), null);

    /// <summary>A client with a world and a player of its own, let in and holding the chunks around its player.</summary>
    public Joiner Play(string name, int? port = null)
    {
        var joiner = JoinWith(new GameClient(name, null, "127.0.0.1"), null, port: port);
        joiner.Client.Attach(joiner.World, joiner.Player);
        PumpUntil(() => joiner.Joined && joiner.World.Chunks.ContainsKey(CubeOrder.KeyOf(joiner.Player.Position)), $"{name}'s join and first chunks");
        return joiner;
    }

    /// <summary>A client that sends <paramref name="joinData"/> of its own with its request.</summary>
    public Joiner JoinWith(GameClient client, byte[]? joinData, bool deaf = false, int? port = null)
    {
        var joiner = new Joiner(client, blockTypes) { Deaf = deaf };
        joiners.Add(joiner);
        joiner.Transport = new NetTransport(joiner);
        clients.Add(joiner.Transport);
        joiner.Transport.Connect("127.0.0.1", port ?? ServerTransport.Port, joinData ?? client.JoinRequest);
        return joiner;
    }

    /// <summary>Polls every end until <paramref name="done"/> holds; fails after a bound.</summary>
    public void PumpUntil(Func<bool> done, string what, TimeSpan? bound = null)
    {
        var until = DateTime.UtcNow + (bound ?? Bound);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, $"{what} did not happen.");
            Step();
        }
    }

    /// <summary>Polls every end for a while, for what must not happen.</summary>
    public void PumpFor(TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until) Step();
    }

    // One frame of every end: what came is handled, the server ticks, the clients send their movement.
    private void Step()
    {
        ServerTransport.Poll();
        Server.Tick();
        foreach (var c in clients) c.Poll();
        foreach (var j in joiners) j.Client.Tick(Now);
        Thread.Sleep(1);
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        ServerTransport.Dispose();
    }

    /// <summary>A client's listener that also keeps its connection, so a test can send what no game would.</summary>
    internal sealed class Joiner(GameClient client, IReadOnlyList<Block> blocks) : INetListener
    {
        public GameClient Client { get; } = client;

        public MemoryClientWorld World { get; } = new(blocks);

        public StandInPlayer Player { get; } = new();

        /// <summary>Hears nothing from the server, so the client never answers its challenge.</summary>
        public bool Deaf { get; init; }

        public NetConnection? Connection { get; private set; }

        public NetTransport Transport { get; set; } = null!;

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

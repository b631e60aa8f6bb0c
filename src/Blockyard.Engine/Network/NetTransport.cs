using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Blockyard.Engine;

/// <summary>A transport that could not start: the port is taken, or the address cannot be found.</summary>
public sealed class NetStartException(string message) : Exception(message);

/// <summary>
/// One end of the game's network: a server listening on a UDP port, or a client of one server. The
/// library's threads send and receive; <see cref="Poll"/> hands what arrived to the listener on the calling
/// thread, one event at a time, each inside its own error handler.
/// </summary>
public sealed class NetTransport : IDisposable
{
    /// <summary>How long a silent connection is kept before it counts as gone.</summary>
    public const int TimeoutMs = 10_000;

    /// <summary>How long a client keeps asking before it decides no server is there.</summary>
    public const int ConnectGiveUpMs = ConnectAttempts * ConnectRetryMs;

    private const int ConnectAttempts = 10;
    private const int ConnectRetryMs = 500;

    private readonly NetManager manager;
    private readonly Events events;

    // The library would print its own view of failures (a port in use) on standard output; the transport
    // reports them itself, as one line.
    static NetTransport() => NetDebug.Logger = new Silent();

    public NetTransport(INetListener listener)
    {
        events = new Events(this, listener);
        manager = new NetManager(events)
        {
            ChannelsCount = 3,
            // The library's own thread sends what was queued once each update: a shorter one saves a login
            // and the first chunks several hops of waiting.
            UpdateTime = 5,
            DisconnectTimeout = TimeoutMs,
            MaxConnectAttempts = ConnectAttempts,
            ReconnectDelay = ConnectRetryMs,
            EnableStatistics = true,
            AutoRecycle = false,
            IPv6Enabled = false,
        };
    }

    /// <summary>The UDP port this end is bound to (the one picked, when started on port 0).</summary>
    public int Port => manager.LocalPort;

    public int ConnectionCount => manager.ConnectedPeersCount;

    public long BytesSent => manager.Statistics.BytesSent;

    public long BytesReceived => manager.Statistics.BytesReceived;

    /// <summary>Faults of received messages that the listener did not handle itself.</summary>
    public int MessageFaults => events.Faults;

    /// <summary>Listens on <paramref name="port"/> (0 for any free one) at <paramref name="address"/> (all addresses when null).</summary>
    public void Listen(int port, IPAddress? address = null)
    {
        if (!manager.Start(address ?? IPAddress.Any, IPAddress.IPv6Any, port))
            throw new NetStartException($"the UDP port {port} is in use");
    }

    /// <summary>Starts a client and asks the server at <paramref name="host"/>:<paramref name="port"/> to let it join.</summary>
    public NetConnection Connect(string host, int port, ReadOnlySpan<byte> joinData)
    {
        IPEndPoint server;
        try
        {
            server = NetUtils.MakeEndPoint(host, port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            throw new NetStartException($"the address {host} cannot be found");
        }
        if (!manager.IsRunning && !manager.Start()) throw new NetStartException("no UDP port is free for the client");
        var peer = manager.Connect(server, joinData) ?? throw new NetStartException($"the client cannot ask {host}:{port}");
        return Adopt(peer);
    }

    /// <summary>Hands every event that arrived since the last call to the listener.</summary>
    public void Poll() => manager.PollEvents();

    /// <summary>Closes every connection, telling each <paramref name="reason"/>, and stops the library's threads.</summary>
    public void Stop(ReadOnlySpan<byte> reason)
    {
        if (!manager.IsRunning) return;
        manager.DisconnectAll(reason);
        manager.Stop(sendDisconnectMessages: true);
    }

    public void Dispose() => Stop([]);

    internal NetConnection Adopt(NetPeer peer)
    {
        if (peer.Tag is NetConnection known) return known;
        var connection = new NetConnection(manager, peer);
        peer.Tag = connection;
        return connection;
    }

    private static NetEndCause CauseOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost => NetEndCause.NoAnswer,
        DisconnectReason.Timeout => NetEndCause.TimedOut,
        DisconnectReason.ConnectionRejected => NetEndCause.Refused,
        DisconnectReason.DisconnectPeerCalled => NetEndCause.ClosedHere,
        _ => NetEndCause.ClosedThere,
    };

    private sealed class Silent : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
        }
    }

    private sealed class Events(NetTransport transport, INetListener listener) : INetEventListener
    {
        public int Faults { get; private set; }

        public void OnConnectionRequest(ConnectionRequest request)
        {
            var join = new NetJoinRequest(request, transport);
            Guarded("a join request", null, () => listener.OnJoinRequest(join));
            if (!join.Answered) request.Reject();
        }

        public void OnPeerConnected(NetPeer peer)
        {
            var connection = transport.Adopt(peer);
            Guarded("a new connection", connection, () => listener.OnConnected(connection));
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            var connection = transport.Adopt(peer);
            try
            {
                listener.OnDisconnected(connection, CauseOf(info.Reason), info.AdditionalData == null ? default : info.AdditionalData.GetRemainingBytesSpan());
            }
            catch (Exception e)
            {
                Faults++;
                Log.Error($"network: the end of {connection.Address} was not handled: {e.Message}");
            }
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
        {
            var connection = transport.Adopt(peer);
            try
            {
                if (channel > (byte)NetChannel.Movement) throw new InvalidDataException($"a message on the unknown channel {channel}");
                listener.OnMessage(connection, (NetChannel)channel, reader.GetRemainingBytesSpan());
            }
            catch (Exception e)
            {
                // The listener decodes in its own handler; whatever escapes it still ends only this sender.
                Faults++;
                Log.Error($"network: a message from {connection.Address} could not be handled, so it is dropped: {e.Message}");
                connection.Close([]);
            }
            finally
            {
                reader.Recycle();
            }
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            Log.Write($"network: {endPoint}: {socketError}");

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            reader.Recycle();

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        private void Guarded(string what, NetConnection? connection, Action handle)
        {
            try
            {
                handle();
            }
            catch (Exception e)
            {
                Faults++;
                Log.Error($"network: {what} from {connection?.Address ?? "a client"} was not handled: {e.Message}");
                connection?.Close([]);
            }
        }
    }
}

using LiteNetLib;

namespace Blockyard.Engine;

/// <summary>One connection between a server and a client, as either side holds it.</summary>
public sealed class NetConnection
{
    private readonly NetManager manager;
    private readonly NetPeer peer;

    internal NetConnection(NetManager manager, NetPeer peer)
    {
        this.manager = manager;
        this.peer = peer;
    }

    /// <summary>Unique among the connections of one transport.</summary>
    public int Id => peer.Id;

    public string Address => peer.ToString();

    public bool IsConnected => peer.ConnectionState == ConnectionState.Connected;

    /// <summary>The latest measured round trip, in milliseconds.</summary>
    public int RoundTripMs => peer.RoundTripTime;

    public long BytesSent => peer.Statistics.BytesSent;

    public long BytesReceived => peer.Statistics.BytesReceived;

    /// <summary>
    /// Packets of a reliable channel sent but not yet acknowledged, plus those waiting to go: a sender of
    /// bulk data holds back while this is high, since the library queues without bound.
    /// </summary>
    public int ReliableQueueCount(NetChannel channel) => peer.GetPacketsCountInReliableQueue((byte)channel, ordered: true);

    /// <summary>Longest message of the movement channel: it goes in one packet, never split.</summary>
    public const int MaxSequencedBytes = 1000;

    public void Send(NetChannel channel, ReadOnlySpan<byte> message)
    {
        if (channel == NetChannel.Movement && message.Length > MaxSequencedBytes)
            throw new ArgumentException($"A movement message has at most {MaxSequencedBytes} bytes, not {message.Length}.", nameof(message));
        peer.Send(message, (byte)channel, DeliveryOf(channel));
    }

    /// <summary>Closes the connection; the other side is told <paramref name="reason"/>.</summary>
    public void Close(ReadOnlySpan<byte> reason) => manager.DisconnectPeer(peer, reason);

    internal static DeliveryMethod DeliveryOf(NetChannel channel) =>
        channel == NetChannel.Movement ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
}

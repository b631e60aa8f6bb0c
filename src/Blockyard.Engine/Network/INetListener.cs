namespace Blockyard.Engine;

/// <summary>
/// What a <see cref="NetTransport"/> tells its owner, always on the thread that polls it. The spans are valid
/// only during the call: the transport reuses their memory afterwards.
/// </summary>
public interface INetListener
{
    /// <summary>Someone asks to join a server; accept or refuse the request before returning, or it is refused.</summary>
    void OnJoinRequest(NetJoinRequest request);

    void OnConnected(NetConnection connection);

    void OnDisconnected(NetConnection connection, NetEndCause cause, ReadOnlySpan<byte> reason);

    void OnMessage(NetConnection connection, NetChannel channel, ReadOnlySpan<byte> message);
}

using LiteNetLib;

namespace Blockyard.Engine;

/// <summary>A request to join a server, with the data the joining side sent along with it.</summary>
public sealed class NetJoinRequest
{
    private readonly ConnectionRequest request;
    private readonly NetTransport transport;
    private readonly byte[] data;

    internal NetJoinRequest(ConnectionRequest request, NetTransport transport)
    {
        this.request = request;
        this.transport = transport;
        // The library's reader of the request is not ours to read twice.
        data = request.Data.GetRemainingBytes();
    }

    internal bool Answered { get; private set; }

    public string Address => request.RemoteEndPoint.ToString();

    /// <summary>What the joining side sent with its request.</summary>
    public ReadOnlySpan<byte> Data => data;

    public NetConnection Accept()
    {
        Answered = true;
        return transport.Adopt(request.Accept());
    }

    /// <summary>Refuses the request; the joining side is told <paramref name="reason"/>.</summary>
    public void Refuse(ReadOnlySpan<byte> reason)
    {
        Answered = true;
        request.Reject(reason);
    }
}

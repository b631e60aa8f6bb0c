using System.Net;

namespace Blockyard.Engine;

/// <summary>
/// The network side of a session, as a component: it owns the transport of a server or a client and hands
/// what arrived to its listener once a frame, on the frame loop's thread. The transport stops with the
/// component's object.
/// </summary>
public class NetworkManager : Component
{
    public NetTransport? Transport { get; private set; }

    public bool IsServerRunning { get; private set; }

    /// <summary>Listens on <paramref name="port"/> for clients; throws <see cref="NetStartException"/> when it cannot.</summary>
    public void StartServer(INetListener listener, int port, IPAddress? address = null)
    {
        var transport = new NetTransport(listener);
        try
        {
            transport.Listen(port, address);
        }
        catch
        {
            transport.Dispose();
            throw;
        }
        Transport = transport;
        IsServerRunning = true;
        OnStartServer();
    }

    /// <summary>Asks the server at <paramref name="host"/>:<paramref name="port"/> to let this client join.</summary>
    public NetConnection StartClient(INetListener listener, string host, int port, ReadOnlySpan<byte> joinData)
    {
        Transport = new NetTransport(listener);
        return Transport.Connect(host, port, joinData);
    }

    /// <summary>Closes every connection, telling each <paramref name="reason"/>.</summary>
    public void StopNetwork(ReadOnlySpan<byte> reason)
    {
        Transport?.Stop(reason);
        Transport = null;
        IsServerRunning = false;
    }

    /// <summary>Called once the server listens.</summary>
    public virtual void OnStartServer()
    {
    }

    protected override void OnFrame() => Transport?.Poll();

    protected override void OnDestroyed() => StopNetwork([]);
}

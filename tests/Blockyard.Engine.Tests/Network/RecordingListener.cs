/*
 * Supplies the listener and the loopback set-up that the network tests share. The listener turns
 * each callback into a list entry, and LoopbackPair polls the server and its clients on the test's
 * own thread until a condition on those lists holds.
 */
using System.Net;

namespace Blockyard.Engine.Tests.Network;

/// <summary>Keeps what a transport tells it, and answers join requests as told.</summary>
internal sealed class RecordingListener : INetListener
{
    /// <summary>
    /// Null accepts the client, which is the default; an array that is not null refuses it, even an
    /// empty one.
    /// </summary>
    public Func<byte[], byte[]?> Refusal { get; init; } = _ => null;
    public List<byte[]> JoinData { get; } = [];
    public List<NetConnection> Connected { get; } = [];
    public List<(NetEndCause Cause, string Reason)> Ended { get; } = [];
    public List<(NetChannel Channel, byte[] Message)> Messages { get; } = [];
    public Action<NetConnection, byte[]>? OnEachMessage { get; init; }

    public void OnJoinRequest(NetJoinRequest request)
    {
        var data = request.Data.ToArray();
        JoinData.Add(data);
        if (Refusal(data) is { } reason) request.Refuse(reason);
        else request.Accept();
    }

    public void OnConnected(NetConnection connection) => Connected.Add(connection);

    public void OnDisconnected(NetConnection connection, NetEndCause cause, ReadOnlySpan<byte> reason) => Ended.Add((cause, System.Text.Encoding.UTF8.GetString(reason)));

    public void OnMessage(NetConnection connection, NetChannel channel, ReadOnlySpan<byte> message)
    {
        // Recorded before the hook is called, so a hook that throws still leaves its message in
        // the list. The span cannot be stored, hence the copy.
        Messages.Add((channel, message.ToArray()));
        OnEachMessage?.Invoke(connection, message.ToArray());
    }
}

/// <summary>A server and client transports on loopback, polled together until what a test waits for happens.</summary>
internal sealed class LoopbackPair : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly List<NetTransport> clients = [];

    public LoopbackPair(RecordingListener serverListener)
    {
        ServerListener = serverListener;
        Server = new NetTransport(serverListener);
        // Port 0 lets the system choose a free port, so tests do not collide; clients read the
        // number from Server.Port.
        Server.Listen(0, IPAddress.Loopback);
    }

    public RecordingListener ServerListener { get; }
    public NetTransport Server { get; }

    public NetTransport Client(RecordingListener listener, byte[] joinData)
    {
        var client = new NetTransport(listener);
        clients.Add(client);
        client.Connect("127.0.0.1", Server.Port, joinData);
        return client;
    }

    /// <summary>Polls every end until <paramref name="done"/> holds; fails after a bound.</summary>
    public void PumpUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow + Bound;
        while (!done())
        {
            // Ten seconds without the result fail the test instead of hanging the run.
            Assert.True(DateTime.UtcNow < until, "What the test waited for did not come.");
            Server.Poll();
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // Clients go first, while the server they are joined to still exists.
        foreach (var c in clients) c.Dispose();
        Server.Dispose();
    }
}

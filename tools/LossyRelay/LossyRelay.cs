using System.Net;
using System.Net.Sockets;

namespace Blockyard.Tools;

/// <summary>
/// A UDP relay on loopback that holds every datagram for a set time and drops a set share of them, both
/// ways: clients send to <see cref="Port"/>, and each client reaches the server from a socket of its own, so
/// the server tells them apart. One thread moves everything; <see cref="Dispose"/> closes the sockets and joins it.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly IPEndPoint server;
    private readonly TimeSpan delay;
    private double dropShare;
    private readonly Random random;
    private readonly Socket front;
    private readonly Dictionary<EndPoint, Socket> upstreamOf = [];
    private readonly Dictionary<Socket, EndPoint> clientOf = [];
    private readonly PriorityQueue<Held, (long Due, long Sequence)> held = new();
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly List<Socket> readable = [];
    private readonly byte[] buffer = new byte[65536];
    private readonly Thread pump;
    private volatile bool stopping;
    private long sequence;

    public LossyRelay(IPEndPoint server, TimeSpan delay, double dropShare, int seed = 1, int port = 0)
    {
        this.server = server;
        this.delay = delay;
        this.dropShare = dropShare;
        random = new Random(seed);
        front = Bound(port);
        pump = new Thread(Pump) { IsBackground = true, Name = "lossy relay" };
        pump.Start();
    }

    /// <summary>The share of datagrams dropped, from 0 to 1; 1 makes the server vanish for its clients.</summary>
    public double DropShare
    {
        get => Volatile.Read(ref dropShare);
        set => Volatile.Write(ref dropShare, value);
    }

    /// <summary>The loopback port clients send to.</summary>
    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    public long Forwarded => Interlocked.Read(ref forwarded);

    public long Dropped => Interlocked.Read(ref dropped);

    private long forwarded;
    private long dropped;

    public void Dispose()
    {
        stopping = true;
        pump.Join();
        front.Dispose();
        foreach (var s in clientOf.Keys) s.Dispose();
    }

    private static Socket Bound(int port)
    {
        // Room for bursts while the relay's thread waits for a core; the system caps it at its own maximum.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveBufferSize = 4 << 20 };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
        return socket;
    }

    private void Pump()
    {
        while (!stopping)
        {
            readable.Clear();
            readable.Add(front);
            readable.AddRange(clientOf.Keys);
            Socket.Select(readable, null, null, 1000);
            foreach (var socket in readable) Receive(socket);
            SendDue();
        }
    }

    private void Receive(Socket socket)
    {
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        int length;
        try
        {
            length = socket.ReceiveFrom(buffer, ref from);
        }
        catch (SocketException)
        {
            // A peer that went away makes the system report it on a later receive; the relay goes on.
            return;
        }
        Held datagram;
        if (socket == front)
        {
            if (!upstreamOf.TryGetValue(from, out var upstream))
            {
                upstream = Bound(0);
                upstreamOf[from] = upstream;
                clientOf[upstream] = from;
            }
            datagram = new Held(upstream, server, buffer[..length]);
        }
        else
        {
            datagram = new Held(front, clientOf[socket], buffer[..length]);
        }
        if (random.NextDouble() < DropShare)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        // The sequence keeps datagrams due at the same tick in the order they came.
        held.Enqueue(datagram, (clock.Elapsed.Ticks + delay.Ticks, sequence++));
    }

    private void SendDue()
    {
        var now = clock.Elapsed.Ticks;
        while (held.TryPeek(out var datagram, out var due) && due.Due <= now)
        {
            held.Dequeue();
            // Counted before it goes: the other end may read it, and the count, before this thread goes on.
            Interlocked.Increment(ref forwarded);
            try
            {
                datagram.Through.SendTo(datagram.Bytes, datagram.To);
            }
            catch (SocketException)
            {
                Interlocked.Decrement(ref forwarded);
                Interlocked.Increment(ref dropped);
            }
        }
    }

    private readonly record struct Held(Socket Through, EndPoint To, byte[] Bytes);
}

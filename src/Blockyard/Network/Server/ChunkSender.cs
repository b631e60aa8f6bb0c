
namespace Blockyard.Network.Server;

/// <summary>
/// Sends one client the chunks of its streamed cube in the cube's order (the 27 around the player first,
/// then outward), and no faster than its reliable queue empties: the chunk channel's send queue has no
/// bound, and a full one would hold the player's edits and movement back as well as take memory. Keeps the
/// revision each chunk was sent at; chunks outside the cube are forgotten before the client unloads them
/// (a chunk beyond it), so a player coming back gets them again. The pickups lying in a chunk follow its cells.
/// </summary>
public sealed class ChunkSender(CubeOrder order, ChunkMessages messages, ServerPickups pickups)
{
    /// <summary>Packets the chunk channel may hold unacknowledged before the next chunk waits: half the library's window.</summary>
    public const int MaxQueuedPackets = 32;

    // Chunks not ready yet that a tick looks past before it stops: the world makes them nearest first too.
    private const int MostNotReady = 64;

    private readonly Dictionary<Vector3, uint> sent = [];
    private readonly List<Vector3> gone = [];
    private Vector3? playerKey;
    // Every chunk before this place in the cube's order has been sent.
    private int next;

    public int ChunksSent { get; private set; }

    /// <summary>Whether the client holds a copy of the chunk (sent, and not forgotten since).</summary>
    public bool Holds(Vector3 key) => sent.ContainsKey(key);

    /// <summary>Notes that the client's copy of the chunk is at a revision (after an edit it was told of).</summary>
    public void Advance(Vector3 key, uint revision)
    {
        if (sent.ContainsKey(key)) sent[key] = revision;
    }

    /// <summary>The chunk changed on the server other than by an edit: the client gets it again, in its turn.</summary>
    public void SendAgain(Vector3 key)
    {
        if (sent.Remove(key)) next = 0;
    }

    /// <summary>Sends what the client lacks, in the cube's order, while its queue has room; answers the count sent.</summary>
    public int Send(StreamedPlace place, NetConnection connection)
    {
        var key = CubeOrder.KeyOf(place.Position);
        if (key != playerKey)
        {
            playerKey = key;
            next = 0;
            Forget(key);
        }
        var count = 0;
        var notReady = 0;
        var offsets = order.Offsets;
        for (var i = next; i < offsets.Length && notReady < MostNotReady; i++)
        {
            var wanted = key + offsets[i];
            if (sent.ContainsKey(wanted))
            {
                if (i == next) next++;
                continue;
            }
            if (connection.ReliableQueueCount(NetChannel.Cells) >= MaxQueuedPackets) break;
            if (!messages.TryGet(wanted, out var message, out var revision))
            {
                notReady++;
                continue;
            }
            connection.Send(NetChannel.Cells, message);
            pickups.SendIn(wanted, connection);
            sent[wanted] = revision;
            count++;
            if (i == next) next++;
        }
        ChunksSent += count;
        return count;
    }

    private void Forget(Vector3 key)
    {
        gone.Clear();
        foreach (var held in sent.Keys)
        {
            if (!order.Contains(key, held)) gone.Add(held);
        }
        foreach (var held in gone) sent.Remove(held);
    }
}

using Blockyard.Network.Protocol;

namespace Blockyard.Network.Server;

/// <summary>
/// Sends one client the chunks of its streamed cube, nearest first to where its player will be in half a
/// second (so the 27 around the player go first), and no faster than its reliable queue empties: the chunk
/// channel's send queue has no bound, and a full one would hold the player's edits and movement back as
/// well as take memory. Keeps the revision each chunk was sent at; chunks far outside the cube are
/// forgotten before the client unloads them.
/// </summary>
public sealed class ChunkSender
{
    /// <summary>Packets the chunk channel may hold unacknowledged before the next chunk waits: half the library's window.</summary>
    public const int MaxQueuedPackets = 32;

    /// <summary>How far ahead the cube is aimed, as the game's own streaming aims.</summary>
    public const float LookAheadSeconds = 0.5f;

    private const int ChunkSize = 16;

    private readonly Dictionary<Vector3, uint> sent = [];
    private readonly List<Vector3> wanted = new(1024);
    private readonly List<Vector3> gone = [];
    private readonly byte[] cells = new byte[CellRuns.CellCount];
    private Vector3 centre;
    private Vector3 playerKey;
    private readonly Comparison<Vector3> nearest;

    // The 27 around the player's chunk come first, then the rest by distance.
    public ChunkSender() => nearest = (a, b) =>
        Around(a).CompareTo(Around(b)) is var first and not 0 ? first : Vector3.DistanceSquared(a, centre).CompareTo(Vector3.DistanceSquared(b, centre));

    public int ChunksSent { get; private set; }

    /// <summary>Whether the client holds a copy of the chunk (sent, and not forgotten since).</summary>
    public bool Holds(Vector3 key) => sent.ContainsKey(key);

    /// <summary>Notes that the client's copy of the chunk is at a revision (after an edit it was told of).</summary>
    public void Advance(Vector3 key, uint revision)
    {
        if (sent.ContainsKey(key)) sent[key] = revision;
    }

    /// <summary>Sends what the client lacks, nearest first, while its queue has room; answers the count sent.</summary>
    public int Send(IServerWorld world, StreamedPlace place, NetConnection connection)
    {
        var predicted = place.Position + place.Velocity * LookAheadSeconds;
        var range = world.ViewRange;
        Forget(predicted, range);
        centre = predicted - new Vector3(ChunkSize / 2f);
        playerKey = KeyOf(place.Position);
        wanted.Clear();
        var low = KeyOf(predicted - new Vector3(range));
        var high = KeyOf(predicted + new Vector3(range));
        for (var x = low.X; x <= high.X; x += ChunkSize)
        for (var y = low.Y; y <= high.Y; y += ChunkSize)
        for (var z = low.Z; z <= high.Z; z += ChunkSize)
        {
            var key = new Vector3(x, y, z);
            if (!sent.ContainsKey(key)) wanted.Add(key);
        }
        wanted.Sort(nearest);
        var count = 0;
        foreach (var key in wanted)
        {
            if (connection.ReliableQueueCount(NetChannel.Cells) >= MaxQueuedPackets) break;
            if (!world.TryReadChunk(key, cells, out var revision)) continue;
            connection.Send(NetChannel.Cells, ChunkCellsMessage.Encode(key, revision, cells));
            sent[key] = revision;
            count++;
        }
        ChunksSent += count;
        return count;
    }

    // A chunk half a chunk outside the cube is forgotten, before the client lets it go a chunk outside: the
    // server never believes the client holds what it dropped, and a player coming back gets it again.
    private void Forget(Vector3 predicted, int range)
    {
        gone.Clear();
        var reach = range + ChunkSize;
        foreach (var key in sent.Keys)
        {
            var d = Vector3.Abs(key + new Vector3(ChunkSize / 2f) - predicted);
            if (d.X > reach || d.Y > reach || d.Z > reach) gone.Add(key);
        }
        foreach (var key in gone) sent.Remove(key);
    }

    private int Around(Vector3 key)
    {
        var d = Vector3.Abs(key - playerKey);
        return Math.Max(d.X, Math.Max(d.Y, d.Z)) <= ChunkSize ? 0 : 1;
    }

    public static Vector3 KeyOf(Vector3 p) => new(
        MathF.Floor(p.X / ChunkSize) * ChunkSize, MathF.Floor(p.Y / ChunkSize) * ChunkSize, MathF.Floor(p.Z / ChunkSize) * ChunkSize);
}

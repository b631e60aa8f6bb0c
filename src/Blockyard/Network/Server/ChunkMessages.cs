using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;

namespace Blockyard.Network.Server;

/// <summary>
/// Each chunk's message at its current revision, coded once for every client that needs it: players side
/// by side are sent the same chunks, and coding them is most of what sending costs. Forgets all when it
/// holds too many, so it stays a few megabytes.
/// </summary>
public sealed class ChunkMessages(IServerWorld world)
{
    private const int MostKept = 8192;

    private readonly Dictionary<Vector3, (uint Revision, byte[] Message)> kept = [];
    private readonly byte[] cells = new byte[CellRuns.CellCount];

    /// <summary>The message of the chunk's cells as they are now; false while the chunk is not ready.</summary>
    public bool TryGet(Vector3 key, out byte[] message, out uint revision)
    {
        message = [];
        if (!world.TryGetRevision(key, out revision)) return false;
        if (kept.TryGetValue(key, out var known) && known.Revision == revision)
        {
            message = known.Message;
            return true;
        }
        if (!world.TryReadChunk(key, cells, out revision)) return false;
        if (kept.Count >= MostKept) kept.Clear();
        message = ChunkCellsMessage.Encode(key, revision, cells).ToArray();
        kept[key] = (revision, message);
        return true;
    }
}

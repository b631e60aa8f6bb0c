using System.Globalization;
using Blockyard.Network.Protocol;
using Blockyard.World;
using Blockyard.World.Store;

namespace Blockyard.Network;

/// <summary>
/// A hash of each chunk's cells (in the network's one byte a cell), so that runs on a server and its
/// clients, or single player, can show they hold the same world: FNV-1a of 64 bits, as hex.
/// </summary>
public static class ChunkHashes
{
    public static string Of(ReadOnlySpan<byte> cells)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in cells)
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>The hash of every chunk of the world that has its cells.</summary>
    public static IEnumerable<(Vector3 Key, string Hash)> Held(GameWorld world)
    {
        var cells = new byte[CellRuns.CellCount];
        foreach (var chunk in world.Chuncks.Values)
        {
            if (!chunk.generatedMap || chunk.Cells is not { } held) continue;
            CellBytes.Fill(held, cells);
            yield return (chunk.pos, Of(cells));
        }
    }

    /// <summary>The name a chunk has in the figures: its key as its file is named.</summary>
    public static string NameOf(Vector3 key) => ChunkFileFormat.KeyText(key);
}

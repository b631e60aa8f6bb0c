using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;

namespace Blockyard.Network.Client;

/// <summary>
/// A client world that keeps the cells the server sends and builds nothing from them: a bot's, so that one
/// machine can put many players on a server. It lets chunks go a chunk beyond its player's cube, as the game does.
/// </summary>
public sealed class BotWorld(IReadOnlyList<Block> blocks) : IClientWorld
{
    private readonly List<Vector3> gone = [];

    public Dictionary<Vector3, byte[]> Chunks { get; } = [];

    public IReadOnlyList<Block> Blocks => blocks;

    public void Welcomed(WelcomeMessage welcome)
    {
    }

    public void PutChunk(Vector3 key, ReadOnlySpan<byte> cells)
    {
        if (!Chunks.TryGetValue(key, out var kept)) Chunks[key] = kept = new byte[CellRuns.CellCount];
        cells.CopyTo(kept);
    }

    public bool SetCell(CellPosition cell, byte block)
    {
        if (!Chunks.TryGetValue(cell.ChunkKey, out var cells)) return false;
        var (x, y, z) = cell.InChunk;
        cells[z * 256 + x * 16 + y] = block;
        return true;
    }

    // A bot draws nothing: the client's count of pickups is all it keeps.
    public void ShowPickup(int id, Block block, CellPosition cell)
    {
    }

    public void HidePickup(int id, bool takenHere)
    {
    }

    /// <summary>Whether the chunk of the position and its 26 neighbours are here.</summary>
    public bool SurroundingsReady(Vector3 position)
    {
        var key = Server.CubeOrder.KeyOf(position);
        for (var dx = -16; dx <= 16; dx += 16)
        for (var dy = -16; dy <= 16; dy += 16)
        for (var dz = -16; dz <= 16; dz += 16)
        {
            if (!Chunks.ContainsKey(key + new Vector3(dx, dy, dz))) return false;
        }
        return true;
    }

    /// <summary>Lets go of chunks more than a chunk outside the cube around the position; the client forgets their revisions.</summary>
    public void Unload(Vector3 position, int viewRange, GameClient client)
    {
        gone.Clear();
        var reach = viewRange + 16 + 8;
        foreach (var key in Chunks.Keys)
        {
            var d = Vector3.Abs(key + new Vector3(8) - position);
            if (d.X > reach || d.Y > reach || d.Z > reach) gone.Add(key);
        }
        foreach (var key in gone)
        {
            Chunks.Remove(key);
            client.Forget(key);
        }
    }

    public IEnumerable<(Vector3 Key, string Hash)> Hashes() => Chunks.Select(c => (c.Key, ChunkHashes.Of(c.Value)));
}

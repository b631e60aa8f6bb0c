using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Network.Client;
using Blockyard.Network.Protocol;
using Blockyard.Network.Protocol.Messages;
using Blockyard.Network.Server;
using Blockyard.Player.State;

namespace Blockyard.Tests.Network;

/// <summary>
/// A server's world held in memory: flat ground of stone below y = 0 and air above; every chunk is ready at
/// once unless held back. Edits raise the chunk's revision as the real world's do.
/// </summary>
internal sealed class MemoryServerWorld(IReadOnlyList<Block> blocks) : IServerWorld
{
    private readonly Dictionary<Vector3, (byte[] Cells, uint Revision)> chunks = [];

    public Vector3 StartPosition { get; init; } = new(8, 1, 8);

    public int ViewRange { get; init; } = 32;

    public int Seed => 0;

    /// <summary>Chunks not ready yet: asked for, not sent.</summary>
    public HashSet<Vector3> HeldBack { get; } = [];

    public List<IReadOnlyList<StreamedPlace>> Streamed { get; } = [];

    public IReadOnlyList<Vector3> ChangedByGrowth { get; } = [];

    public void Stream(IReadOnlyList<StreamedPlace> places) => Streamed.Add(places.ToList());

    public bool TryReadChunk(Vector3 key, Span<byte> cells, out uint revision)
    {
        revision = 0;
        if (HeldBack.Contains(key)) return false;
        var chunk = Chunk(key);
        chunk.Cells.CopyTo(cells);
        revision = chunk.Revision;
        return true;
    }

    public bool TryGetRevision(Vector3 key, out uint revision)
    {
        revision = HeldBack.Contains(key) ? 0 : Chunk(key).Revision;
        return !HeldBack.Contains(key);
    }

    public bool TryReadCell(CellPosition cell, out byte block, out uint revision)
    {
        block = 0;
        revision = 0;
        if (HeldBack.Contains(cell.ChunkKey)) return false;
        (var cells, revision) = Chunk(cell.ChunkKey);
        block = cells[Index(cell)];
        return true;
    }

    public uint Apply(CellPosition cell, byte block)
    {
        var (cells, revision) = Chunk(cell.ChunkKey);
        cells[Index(cell)] = block;
        chunks[cell.ChunkKey] = (cells, revision + 1);
        return revision + 1;
    }

    public byte CellAt(CellPosition cell) => Chunk(cell.ChunkKey).Cells[Index(cell)];

    public byte Stone => CellBytes.ByteOf(blocks.First(b => b.BlockName == "Stone"));

    private (byte[] Cells, uint Revision) Chunk(Vector3 key)
    {
        if (chunks.TryGetValue(key, out var chunk)) return chunk;
        var cells = new byte[CellRuns.CellCount];
        if (key.Y < 0) Array.Fill(cells, Stone);
        return chunks[key] = (cells, 0);
    }

    // The cell order of the wire: z, then x, then y innermost.
    public static int Index(CellPosition cell)
    {
        var (x, y, z) = cell.InChunk;
        return z * 256 + x * 16 + y;
    }
}

/// <summary>A client's world held in memory: the chunks the server sent, as it sent them and as edits changed them.</summary>
internal sealed class MemoryClientWorld(IReadOnlyList<Block> blocks) : IClientWorld
{
    public Dictionary<Vector3, byte[]> Chunks { get; } = [];

    /// <summary>The keys of the chunks as they came, again for every copy.</summary>
    public List<Vector3> Arrivals { get; } = [];

    public IReadOnlyList<Block> Blocks => blocks;

    public void Welcomed(WelcomeMessage welcome)
    {
    }

    public void PutChunk(Vector3 key, ReadOnlySpan<byte> cells)
    {
        Chunks[key] = cells.ToArray();
        Arrivals.Add(key);
    }

    public bool SetCell(CellPosition cell, byte block)
    {
        if (!Chunks.TryGetValue(cell.ChunkKey, out var cells)) return false;
        cells[MemoryServerWorld.Index(cell)] = block;
        return true;
    }

    public byte? CellAt(CellPosition cell) => Chunks.TryGetValue(cell.ChunkKey, out var cells) ? cells[MemoryServerWorld.Index(cell)] : null;

    /// <summary>The pickups shown, by id, and where.</summary>
    public Dictionary<int, CellPosition> Pickups { get; } = [];

    /// <summary>How many pickups this player was heard taking.</summary>
    public int PickupsHeard { get; private set; }

    public void ShowPickup(int id, Block block, CellPosition cell) => Pickups[id] = cell;

    public void HidePickup(int id, bool takenHere)
    {
        Pickups.Remove(id);
        if (takenHere) PickupsHeard++;
    }
}

/// <summary>A client's player that stands where it is put, or where a test moves it.</summary>
internal sealed class StandInPlayer : IClientPlayer
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public PlayerState? Inventory { get; private set; }
    public int Placed { get; private set; }

    public MoveUpdate Movement => new(Position, Velocity, 0, 0, false);

    public void Place(Vector3 position, float yaw, float pitch)
    {
        Position = position;
        Placed++;
    }

    public void TakeInventory(PlayerState state) => Inventory = state;
}

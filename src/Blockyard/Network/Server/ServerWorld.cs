using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Streaming;

namespace Blockyard.Network.Server;

/// <summary>
/// The world a server plays, served as its protocol asks: the scene-free chunks of the world kept for the
/// union of its players' streamed cubes (the cubes around where each is going, nearest to some player
/// first), with the world's store, lock, seed and waiting blocks as single player has them.
/// </summary>
public sealed class ServerWorld(GameWorld world, Vector3 startPosition) : IServerWorld
{
    private const int ChunkSize = 16;

    private readonly SceneFreeChunks chunks = new(world);
    private readonly List<Vector3> wanted = new(4096);
    private readonly List<(double Need, Vector3 Key)> byNeed = new(4096);
    private readonly HashSet<Vector3> seen = new(4096);
    private readonly List<(Vector3 Low, Vector3 High)> cubes = [];
    private readonly List<StreamingFocus> focuses = [];
    private readonly List<Vector3> lastKeys = [];

    public Vector3 StartPosition => startPosition;

    public int ViewRange => world.ViewRange;

    public int Seed => world.Seed;

    public IReadOnlyList<Block> Blocks => BlockList.Blocks;

    /// <summary>Keys of chunks whose cells trees changed after they were first sent.</summary>
    public IReadOnlyList<Vector3> ChangedByGrowth => chunks.ChangedByGrowth;

    /// <summary>
    /// Keeps the union of the players' cubes: worked out again, nearest to some player first, only when a
    /// player's chunk or the chunk they are heading into changed, since the sort costs more than a tick may.
    /// </summary>
    public void Stream(IReadOnlyList<StreamedPlace> players)
    {
        if (Moved(players)) Gather(players);
        chunks.Keep(wanted, IsFarOutsideEveryCube);
    }

    private bool Moved(IReadOnlyList<StreamedPlace> players)
    {
        var moved = players.Count * 2 != lastKeys.Count;
        if (moved) lastKeys.Clear();
        for (var i = 0; i < players.Count; i++)
        {
            var here = ChunkSender.KeyOf(players[i].Position);
            var ahead = ChunkSender.KeyOf(players[i].Position + players[i].Velocity * StreamingFocus.LookAheadSeconds);
            if (!moved && lastKeys[2 * i] == here && lastKeys[2 * i + 1] == ahead) continue;
            if (!moved)
            {
                lastKeys[2 * i] = here;
                lastKeys[2 * i + 1] = ahead;
            }
            else
            {
                lastKeys.Add(here);
                lastKeys.Add(ahead);
            }
            moved = true;
        }
        return moved;
    }

    private void Gather(IReadOnlyList<StreamedPlace> players)
    {
        cubes.Clear();
        focuses.Clear();
        seen.Clear();
        byNeed.Clear();
        foreach (var place in players)
        {
            var predicted = place.Position + place.Velocity * StreamingFocus.LookAheadSeconds;
            var low = ChunkSender.KeyOf(predicted - new Vector3(ViewRange));
            var high = ChunkSender.KeyOf(predicted + new Vector3(ViewRange));
            cubes.Add((low, high));
            focuses.Add(StreamingFocus.Of(place.Position, place.Velocity, low, high));
        }
        foreach (var (low, high) in cubes)
        {
            for (var x = low.X; x <= high.X; x += ChunkSize)
            for (var y = low.Y; y <= high.Y; y += ChunkSize)
            for (var z = low.Z; z <= high.Z; z += ChunkSize)
            {
                var key = new Vector3(x, y, z);
                if (seen.Add(key)) byNeed.Add((Need(key), key));
            }
        }
        byNeed.Sort((a, b) => a.Need.CompareTo(b.Need));
        wanted.Clear();
        foreach (var (_, key) in byNeed) wanted.Add(key);
    }

    public bool TryReadChunk(Vector3 key, Span<byte> cells, out uint revision)
    {
        if (!chunks.TryGet(key, out var held, out revision)) return false;
        CellBytes.Fill(held, cells);
        return true;
    }

    public bool TryReadCell(CellPosition cell, out byte block)
    {
        block = 0;
        if (!chunks.TryGet(cell.ChunkKey, out var held, out _)) return false;
        var (x, y, z) = cell.InChunk;
        block = CellBytes.ByteOf(held.Read(x, y, z));
        return true;
    }

    public uint Apply(CellPosition cell, byte block) => chunks.Edit(cell.Corner, CellBytes.BlockOf(block, Blocks));

    /// <summary>The hash of every whole chunk, for the run's figures.</summary>
    public IEnumerable<(Vector3 Key, string Hash)> Hashes()
    {
        var cells = new byte[CellRuns.CellCount];
        foreach (var (key, held) in chunks.Whole())
        {
            CellBytes.Fill(held, cells);
            yield return (key, ChunkHashes.Of(cells));
        }
    }

    private bool IsFarOutsideEveryCube(Vector3 key)
    {
        foreach (var (low, high) in cubes)
        {
            if (!StreamedCube.IsFarOutside(key, low, high)) return false;
        }
        return true;
    }

    // The order of the game's own streaming for the player it matters most to: the 27 around any player first.
    private double Need(Vector3 key)
    {
        var best = double.MaxValue;
        foreach (var focus in focuses) best = Math.Min(best, focus.Priority(key));
        return best;
    }
}

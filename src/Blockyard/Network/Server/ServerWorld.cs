using Blockyard.Blocks;
using Blockyard.Network.Protocol;
using Blockyard.World;
using Blockyard.World.Chunks;

namespace Blockyard.Network.Server;

/// <summary>
/// The world a server plays, served as its protocol asks: the scene-free chunks of the world kept for the
/// union of its players' streamed cubes, each player's cube made in its order (the 27 around them first,
/// then outward), the players taking turns, with the world's store, lock, seed and waiting blocks as
/// single player has them.
/// </summary>
public sealed class ServerWorld(GameWorld world, Vector3 startPosition) : IServerWorld
{
    // Chunks of each player's cube a tick asks for at most.
    private const int MostWantedPerPlayer = 8;

    private readonly SceneFreeChunks chunks = new(world);
    private readonly CubeOrder cube = new(world.ViewRange);
    private readonly List<Vector3> wanted = new(1024);
    private readonly List<List<Vector3>> perPlayer = [];
    private readonly List<Vector3> playerKeys = [];
    // Per player, every chunk before this place in the cube's order is kept.
    private readonly List<int> next = [];
    private int ticks;

    public Vector3 StartPosition => startPosition;

    public int ViewRange => world.ViewRange;

    public int Seed => world.Seed;

    public IReadOnlyList<Block> Blocks => BlockList.Blocks;

    public IReadOnlyList<Vector3> ChangedByGrowth => chunks.ChangedByGrowth;

    public void Stream(IReadOnlyList<StreamedPlace> players)
    {
        // A player came or went: every walk starts again.
        if (players.Count != playerKeys.Count)
        {
            perPlayer.Clear();
            playerKeys.Clear();
            next.Clear();
            foreach (var _ in players)
            {
                perPlayer.Add([]);
                playerKeys.Add(new Vector3(float.NaN));
                next.Add(0);
            }
        }
        for (var i = 0; i < players.Count; i++) Want(i, CubeOrder.KeyOf(players[i].Position));
        // Turns: each player's nearest missing chunk before anyone's second, the first turn going round the
        // players from tick to tick, since only the first few wanted chunks are queued in a tick.
        ticks++;
        wanted.Clear();
        for (var turn = 0; turn < MostWantedPerPlayer; turn++)
        {
            for (var n = 0; n < players.Count; n++)
            {
                var i = (n + ticks) % players.Count;
                if (turn < perPlayer[i].Count) wanted.Add(perPlayer[i][turn]);
            }
        }
        chunks.Keep(wanted, IsOutsideEveryCube);
    }

    // The next missing chunks of one player's cube, in its order; the walk resumes where it left off.
    private void Want(int player, Vector3 key)
    {
        if (playerKeys[player] != key)
        {
            playerKeys[player] = key;
            next[player] = 0;
        }
        var found = perPlayer[player];
        found.Clear();
        var offsets = cube.Offsets;
        for (var i = next[player]; i < offsets.Length && found.Count < MostWantedPerPlayer; i++)
        {
            var k = key + offsets[i];
            if (chunks.IsKept(k))
            {
                if (i == next[player]) next[player]++;
                continue;
            }
            found.Add(k);
        }
    }

    public bool TryReadChunk(Vector3 key, Span<byte> cells, out uint revision)
    {
        if (!chunks.TryGet(key, out var held, out revision)) return false;
        CellBytes.Fill(held, cells);
        return true;
    }

    public bool TryGetRevision(Vector3 key, out uint revision) => chunks.TryGet(key, out _, out revision);

    public bool TryReadCell(CellPosition cell, out byte block, out uint revision)
    {
        block = 0;
        if (!chunks.TryGet(cell.ChunkKey, out var held, out revision)) return false;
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

    // More than a chunk outside every player's cube: the chunk may go.
    private bool IsOutsideEveryCube(Vector3 key)
    {
        foreach (var playerKey in playerKeys)
        {
            if (Vector3.Abs(key - playerKey) is var d && d.X <= cube.Reach + CubeOrder.ChunkSize && d.Y <= cube.Reach + CubeOrder.ChunkSize && d.Z <= cube.Reach + CubeOrder.ChunkSize) return false;
        }
        return true;
    }
}

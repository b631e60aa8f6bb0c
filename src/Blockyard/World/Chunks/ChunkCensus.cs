using System.Collections.Immutable;
using Blockyard.World.Streaming;

namespace Blockyard.World.Chunks;

/// <summary>How far the world around the player has come: chunks registered, with cells, and ready.</summary>
public readonly record struct ChunkCensus(int Registered, int WithCells, int Ready)
{
    /// <summary>The player's chunk and its 26 neighbours.</summary>
    public const int Surroundings = 27;

    public static ChunkCensus Take()
    {
        int withCells = 0, ready = 0;
        foreach (var chunk in Chunk.Chuncks.Values)
        {
            if (chunk.generatedMap) withCells++;
            if (chunk.ready) ready++;
        }
        return new ChunkCensus(Chunk.Chuncks.Count, withCells, ready);
    }

    /// <summary>Bytes held by the cells of every registered chunk.</summary>
    public static long BytesOfCells()
    {
        long bytes = 0;
        foreach (var chunk in Chunk.Chuncks.Values) bytes += chunk.BytesOfCells;
        return bytes;
    }

    /// <summary>How many of the 27 chunks around the position are ready.</summary>
    public static int ReadyAround(Vector3 position)
    {
        var centre = Chunk.Key(position);
        var ready = 0;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    var key = centre + new Vector3(dx * Chunk.Width, dy * Chunk.Height, dz * Chunk.Width);
                    if (Chunk.Chuncks.TryGetValue(key, out var chunk) && chunk.ready) ready++;
                }
            }
        }
        return ready;
    }

    /// <summary>
    /// Whether every chunk the player can see is ready: every key whose six neighbour keys all lie within
    /// the view range of the position and inside the streamed cube (the chunks that can be meshed there).
    /// </summary>
    public static bool ViewReady(Vector3 position)
    {
        var world = GameWorld.Current;
        var range = world.ViewRange;
        var low = Chunk.Key(position - new Vector3(range));
        var high = Chunk.Key(position + new Vector3(range));
        // Counted as well: far out, adding a chunk's size no longer moves a 32-bit value.
        var steps = 2 * range / Chunk.Width + 2;
        var x = low.X;
        for (var i = 0; i < steps && x <= high.X; i++, x += Chunk.Width)
        {
            var y = low.Y;
            for (var j = 0; j < steps && y <= high.Y; j++, y += Chunk.Height)
            {
                var z = low.Z;
                for (var k = 0; k < steps && z <= high.Z; k++, z += Chunk.Width)
                {
                    var key = new Vector3(x, y, z);
                    if (!NeighboursInView(world.Streamed, key, position, range)) continue;
                    if (!Chunk.Chuncks.TryGetValue(key, out var chunk) || !chunk.ready) return false;
                }
            }
        }
        return true;
    }

    private static bool NeighboursInView(StreamedCube streamed, Vector3 key, Vector3 position, float range)
    {
        foreach (var step in NeighbourSteps)
        {
            var neighbour = key + step;
            if (Vector3.Distance(neighbour, position) > range || !streamed.Contains(neighbour)) return false;
        }
        return true;
    }

    private static readonly ImmutableArray<Vector3> NeighbourSteps =
    [
        new(-Chunk.Width, 0, 0), new(Chunk.Width, 0, 0), new(0, -Chunk.Height, 0),
        new(0, Chunk.Height, 0), new(0, 0, -Chunk.Width), new(0, 0, Chunk.Width),
    ];
}

using System.Numerics;

namespace Blockyard;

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
}

namespace Blockyard.World.Terrain;

/// <summary>
/// The shift of the noise field that makes one seed's world differ from another's. It depends on the
/// seed alone, so it is drawn once per seed and shared by every chunk and both threads.
/// </summary>
internal sealed class TerrainOffsets
{
    private static TerrainOffsets? last;

    public int Seed { get; }
    public float X { get; }
    public float Y { get; }
    public float Z { get; }

    private TerrainOffsets(int seed)
    {
        var random = new Random(seed);
        Seed = seed;
        X = (float)random.NextDouble() * 100000f;
        Y = (float)random.NextDouble() * 100000f;
        Z = (float)random.NextDouble() * 100000f;
    }

    /// <summary>The offsets of a seed; drawn on first use and kept until another seed is asked for.</summary>
    public static TerrainOffsets For(int seed)
    {
        var cached = Volatile.Read(ref last);
        if (cached is not null && cached.Seed == seed) return cached;
        // Two threads may both draw for a new seed; they draw the same values, so either result serves.
        var fresh = new TerrainOffsets(seed);
        Volatile.Write(ref last, fresh);
        return fresh;
    }
}

namespace Blockyard.World.Terrain;

/// <summary>The shift of the noise field that makes one seed's world differ from another's; it depends on the seed alone.</summary>
internal sealed class TerrainOffsets
{
    public float X { get; }
    public float Y { get; }
    public float Z { get; }

    public TerrainOffsets(int seed)
    {
        var random = new Random(seed);
        X = (float)random.NextDouble() * 100000f;
        Y = (float)random.NextDouble() * 100000f;
        Z = (float)random.NextDouble() * 100000f;
    }
}

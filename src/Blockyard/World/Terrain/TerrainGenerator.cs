using Blockyard.Blocks;

namespace Blockyard.World.Terrain;

/// <summary>
/// The terrain of one world's seed: its noise pair (density and biome) and the shift of the noise field,
/// made once when the world is entered and shared by every job that needs the ground. The ground of every
/// cell is a pure function of its world position and the seed; the modules are only read, so any number
/// of threads may use one generator at once.
/// </summary>
public sealed class TerrainGenerator
{
    // Densities are compared against single-precision thresholds widened to double.
    private const double SolidDensity = 0.5f;
    private const double StoneDensity = 0.6f;
    private const double SandBiome = 0.1f;

    private readonly PerlinNoise noise;
    private readonly PerlinNoise biome;
    private readonly TerrainOffsets offsets;

    /// <summary>The generator of a seed's terrain, its blocks taken from the registry given (the run's).</summary>
    public TerrainGenerator(int seed, List<Block> blocks)
    {
        Seed = seed;
        Blocks = blocks;
        noise = new PerlinNoise
        {
            Frequency = 1.0,
            Lacunarity = 1.0,
            OctaveCount = 8,
            Seed = seed,
            Persistence = 1.0,
            Quality = NoiseQuality.High,
        };
        biome = new PerlinNoise
        {
            Frequency = 0.1f,
            Lacunarity = 2.0,
            OctaveCount = 1,
            Persistence = 0.5,
            Seed = seed,
            Quality = NoiseQuality.High,
        };
        offsets = new TerrainOffsets(seed);
    }

    public int Seed { get; }

    /// <summary>The block registry the ground and the decorations are looked up in.</summary>
    public List<Block> Blocks { get; }

    /// <summary>The shell terrain that chunks wholly in the air or wholly in the ground share.</summary>
    public SharedShells Shells { get; } = new();

    /// <summary>The block terrain generation gives a world cell position from the seed alone; none for air.</summary>
    public Block? TheoreticalBlock(Vector3 pos)
    {
        Span<TerrainLayer> layer = stackalloc TerrainLayer[1];
        FillColumn(pos.X, pos.Z, pos.Y, layer);
        return BlockOf(layer[0]);
    }

    /// <summary>
    /// The highest cell of the column (x, z) at or below <paramref name="top"/> that the seed's terrain
    /// fills, or -1 when the column is air down to 0; the whole column is worked out in one pass.
    /// </summary>
    public int HighestGround(int x, int z, int top)
    {
        Span<TerrainLayer> layers = stackalloc TerrainLayer[top + 1];
        FillColumn(x, z, 0, layers);
        for (var y = top; y >= 0; y--)
        {
            if (layers[y] != TerrainLayer.Air) return y;
        }
        return -1;
    }

    /// <summary>The same draws for the same seed and place, on every machine and run.</summary>
    public Random PlaceSeededRandom(Vector3 where) => new(unchecked(
        Seed * 73856093 ^ (int)where.X * 19349663 ^ (int)where.Y * 83492791 ^ (int)where.Z * 50331653));

    /// <summary>
    /// Density of the ground: the noise plus a slope falling with height, over a divisor that grows with
    /// height. At y = 0 the divisor is zero and the quotient infinite; below it, negative.
    /// </summary>
    public static double Density(double n, float y)
    {
        var slope = (200f - y) / 18f;
        var divisor = y * 0.125f;
        return (n + slope) / divisor;
    }

    /// <summary>The ground for a noise value n, a biome value b and a height y.</summary>
    public static TerrainLayer Classify(double n, double b, float y) => Classify(Density(n, y), b);

    /// <summary>The block of a kind of ground; none for air.</summary>
    public Block? BlockOf(TerrainLayer layer) => layer switch
    {
        TerrainLayer.Stone => BlockNamed("Stone"),
        TerrainLayer.Sand => BlockNamed("Sand"),
        TerrainLayer.Dirt => BlockNamed("Dirt"),
        _ => null,
    };

    /// <summary>The registry's block of this name.</summary>
    public Block BlockNamed(string name) => Block.GetBlock(name, Blocks);

    /// <summary>
    /// The ground of the world cells (x, bottom + i, z) for each i of the column. The biome depends on
    /// x and z only, so it is sampled once, and only if some cell of the column needs it.
    /// </summary>
    public void FillColumn(float x, float z, float bottom, Span<TerrainLayer> layers)
    {
        double noiseX = MathF.Abs((x + offsets.X) / 20f);
        double noiseZ = MathF.Abs((z + offsets.Z) / 20f);
        Span<double> heights = stackalloc double[layers.Length];
        Span<double> values = stackalloc double[layers.Length];
        for (var i = 0; i < layers.Length; i++) heights[i] = MathF.Abs((bottom + i + offsets.Y) / 20f);
        noise.GetColumn(noiseX, noiseZ, heights, values);

        var biomeValue = double.NaN;
        for (var i = 0; i < layers.Length; i++)
        {
            var density = Density(values[i], bottom + i);
            if (density > SolidDensity && !(density > StoneDensity) && double.IsNaN(biomeValue))
            {
                biomeValue = biome.GetValue(noiseX, 50.0, noiseZ);
            }
            layers[i] = Classify(density, biomeValue);
        }
    }

    private static TerrainLayer Classify(double density, double biomeValue)
    {
        if (!(density > SolidDensity)) return TerrainLayer.Air;
        if (density > StoneDensity) return TerrainLayer.Stone;
        return biomeValue > SandBiome ? TerrainLayer.Sand : TerrainLayer.Dirt;
    }
}

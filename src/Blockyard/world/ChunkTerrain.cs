using System.Numerics;

namespace Blockyard;

/// <summary>
/// Terrain generation: the ground of every cell is a pure function of its world position and the seed;
/// decorations (trees, cacti, tall grass) go to the overflow store so they can reach into neighbours.
/// </summary>
public partial class Chunk
{
    // Densities are compared against single-precision thresholds widened to double.
    private const double SolidDensity = 0.5;
    private const double StoneDensity = 0.6000000238418579;
    private const double SandBiome = 0.10000000149011612;

    /// <summary>The block terrain generation gives a world cell position from the seed alone; none for air.</summary>
    public Block? GetTheoreticalBlock(Vector3 pos) => LayerAt(pos) switch
    {
        TerrainLayer.Stone => Block.GetBlock("Stone"),
        TerrainLayer.Sand => Block.GetBlock("Sand"),
        TerrainLayer.Dirt => Block.GetBlock("Dirt"),
        _ => null,
    };

    /// <summary>
    /// The highest cell of the column (x, z) at or below <paramref name="top"/> that the seed's terrain
    /// fills, or -1 when the column is air down to 0; the whole column is worked out in one pass.
    /// </summary>
    public int HighestGround(int x, int z, int top)
    {
        Span<TerrainLayer> layers = stackalloc TerrainLayer[top + 1];
        FillColumn(x, z, 0, TerrainOffsets.For(GameWorld.Current.Seed), layers);
        for (var y = top; y >= 0; y--)
        {
            if (layers[y] != TerrainLayer.Air) return y;
        }
        return -1;
    }

    /// <summary>
    /// Where the draws that scatter trees, cacti and tall grass come from, given the chunk or the root of
    /// the tree: a generator seeded by the clock, so the same seed grows the same ground but not the same
    /// trees. A fixed-step run grows them from the seed and the place instead, so it meets the same trees
    /// every time; play tests that need bare ground hand in their own.
    /// </summary>
    public static Func<Vector3, Random> NewDecorationRandom
    {
        get => GameWorld.Current.NewDecorationRandom;
        set => GameWorld.Current.NewDecorationRandom = value;
    }

    public static Random ClockSeededRandom(Vector3 where) => new();

    /// <summary>The same draws for the same seed and place, on every machine and run.</summary>
    public static Random PlaceSeededRandom(Vector3 where) => new(unchecked(
        GameWorld.Current.Seed * 73856093 ^ (int)where.X * 19349663 ^ (int)where.Y * 83492791 ^ (int)where.Z * 50331653));

    /// <summary>
    /// Fills every cell of the grid, records this chunk's decorations in the overflow store and keeps the
    /// seed's terrain around the chunk for face shading. Runs on a chunk worker; the grid must already exist.
    /// </summary>
    public void CMap()
    {
        var random = NewDecorationRandom(pos);
        var offsets = TerrainOffsets.For(GameWorld.Current.Seed);
        var stone = Block.GetBlock("Stone");
        var sand = Block.GetBlock("Sand");
        var dirt = Block.GetBlock("Dirt");
        var grass = BlockList.GetBlock("Grass");
        var tallGrass = Block.GetBlock("TallGrass");

        // One slice of columns at a time, each from the cell below the chunk to the cell above it, so
        // every position's ground is worked out once however often the surface tests look at it, and the
        // two ends serve face shading beyond the chunk's bottom and top.
        var columnLength = Height + 2;
        Span<TerrainLayer> slice = stackalloc TerrainLayer[Width * columnLength];
        var border = NewBorderTerrain();
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Width; z++)
            {
                var column = slice.Slice(z * columnLength, columnLength);
                FillColumn(pos.X + x, pos.Z + z, pos.Y - 1, offsets, column);
                RecordBorderTerrain(border, x, -1, z, column[0]);
                RecordBorderTerrain(border, x, Height, z, column[Height + 1]);
            }

            for (var y = 0; y < Height; y++)
            {
                for (var z = 0; z < Width; z++)
                {
                    var layer = slice[z * columnLength + y + 1];
                    var openAbove = slice[z * columnLength + y + 2] == TerrainLayer.Air;
                    var above = pos + new Vector3(x, y + 1, z);
                    if (layer == TerrainLayer.Dirt && openAbove)
                    {
                        WriteCell(x, y, z, grass);
                        if (random.Next(0, 200) == 1) CreateTree(above);
                        else if (random.Next(0, 50) == 1) AdditionalBLocks.AddIfMissing(above, tallGrass);
                        continue;
                    }

                    WriteCell(x, y, z, layer switch
                    {
                        TerrainLayer.Stone => stone,
                        TerrainLayer.Sand => sand,
                        TerrainLayer.Dirt => dirt,
                        _ => null,
                    });
                    if (layer == TerrainLayer.Sand && openAbove && random.Next(0, 400) == 1) CreateCactus(above);
                }
            }
        }
        FillBorderColumns(border, offsets);
        Volatile.Write(ref borderTerrain, border);
    }

    /// <summary>Records a tree of 5 or 6 logs whose lowest log is at the key, under a round crown of leaves.</summary>
    public void CreateTree(Vector3 key)
    {
        var random = NewDecorationRandom(key);
        var height = random.Next(5, 7);
        var log = Block.GetBlock("Log");
        for (var i = 0; i < height; i++) AdditionalBLocks.Set(key + new Vector3(0, i, 0), log);

        // The crown goes in after the trunk and takes over its top two cells.
        var leaves = Block.GetBlock("Leaves");
        var centre = key + new Vector3(0, height, 0);
        for (var c = -3; c < 3; c++)
        {
            for (var a = -3; a < 3; a++)
            {
                for (var b = -3; b < 3; b++)
                {
                    var leaf = key + new Vector3(a, height + b, c);
                    if (Vector3.Distance(centre, leaf) < 3f) AdditionalBLocks.Set(leaf, leaves);
                }
            }
        }
    }

    /// <summary>Records a cactus two cells tall whose lowest cell is at the key.</summary>
    public void CreateCactus(Vector3 key)
    {
        var random = NewDecorationRandom(key);
        var height = random.Next(2, 3);
        var cactus = Block.GetBlock("Cactus");
        for (var i = 0; i < height; i++) AdditionalBLocks.Set(key + new Vector3(0, i, 0), cactus);
    }

    /// <summary>
    /// Density of the ground: the noise plus a slope falling with height, over a divisor that grows with
    /// height. At y = 0 the divisor is zero and the quotient infinite; below it, negative.
    /// </summary>
    internal static double Density(double n, float y)
    {
        var slope = (200f - y) / 18f;
        var divisor = y * 0.125f;
        return (n + slope) / divisor;
    }

    /// <summary>The ground for a noise value n, a biome value b and a height y.</summary>
    internal static TerrainLayer Classify(double n, double b, float y) => Classify(Density(n, y), b);

    private static TerrainLayer Classify(double density, double biomeValue)
    {
        if (!(density > SolidDensity)) return TerrainLayer.Air;
        if (density > StoneDensity) return TerrainLayer.Stone;
        return biomeValue > SandBiome ? TerrainLayer.Sand : TerrainLayer.Dirt;
    }

    /// <summary>The ground at a world cell position.</summary>
    private TerrainLayer LayerAt(Vector3 p)
    {
        Span<TerrainLayer> layer = stackalloc TerrainLayer[1];
        FillColumn(p.X, p.Z, p.Y, TerrainOffsets.For(GameWorld.Current.Seed), layer);
        return layer[0];
    }

    /// <summary>
    /// The ground of the world cells (x, bottom + i, z) for each i of the column. The biome depends on
    /// x and z only, so it is sampled once, and only if some cell of the column needs it.
    /// </summary>
    private void FillColumn(float x, float z, float bottom, TerrainOffsets offsets, Span<TerrainLayer> layers)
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
}

using Blockyard.Blocks;
using Blockyard.World.Chunks;

namespace Blockyard.World.Terrain;

/// <summary>
/// Terrain generation: the ground of every cell is a pure function of its world position and the seed
/// (through the chunk's noise modules); decorations (trees, cacti, tall grass) join the waiting blocks
/// so they can reach into neighbours, their draws from <see cref="Chunk.NewDecorationRandom"/>.
/// </summary>
internal static class ChunkTerrain
{
    // Densities are compared against single-precision thresholds widened to double.
    private const double SolidDensity = 0.5f;
    private const double StoneDensity = 0.6f;
    private const double SandBiome = 0.1f;

    /// <summary>The block terrain generation gives a world cell position from the seed alone; none for air.</summary>
    public static Block? TheoreticalBlock(Chunk c, Vector3 pos) => LayerAt(c, pos) switch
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
    public static int HighestGround(Chunk c, int x, int z, int top)
    {
        Span<TerrainLayer> layers = stackalloc TerrainLayer[top + 1];
        FillColumn(c, x, z, 0, TerrainOffsets.For(GameWorld.Current.Seed), layers);
        for (var y = top; y >= 0; y--)
        {
            if (layers[y] != TerrainLayer.Air) return y;
        }
        return -1;
    }

    /// <summary>
    /// Fills every cell of the grid, records this chunk's decorations among the waiting blocks and keeps the
    /// seed's terrain around the chunk for face shading. Runs on a chunk worker; the grid must already exist.
    /// </summary>
    public static void Generate(Chunk c)
    {
        var pos = c.pos;
        var random = Chunk.NewDecorationRandom(pos);
        var offsets = TerrainOffsets.For(GameWorld.Current.Seed);
        var stone = Block.GetBlock("Stone");
        var sand = Block.GetBlock("Sand");
        var dirt = Block.GetBlock("Dirt");
        var grass = BlockList.GetBlock("Grass");
        var tallGrass = Block.GetBlock("TallGrass");

        // One slice of columns at a time, each from the cell below the chunk to the cell above it, so
        // every position's ground is worked out once however often the surface tests look at it, and the
        // two ends serve face shading beyond the chunk's bottom and top.
        var columnLength = Chunk.Height + 2;
        Span<TerrainLayer> slice = stackalloc TerrainLayer[Chunk.Width * columnLength];
        var border = ChunkBorderTerrain.NewColumns();
        for (var x = 0; x < Chunk.Width; x++)
        {
            for (var z = 0; z < Chunk.Width; z++)
            {
                var column = slice.Slice(z * columnLength, columnLength);
                FillColumn(c, pos.X + x, pos.Z + z, pos.Y - 1, offsets, column);
                ChunkBorderTerrain.Record(border, x, -1, z, column[0]);
                ChunkBorderTerrain.Record(border, x, Chunk.Height, z, column[Chunk.Height + 1]);
            }

            for (var y = 0; y < Chunk.Height; y++)
            {
                for (var z = 0; z < Chunk.Width; z++)
                {
                    var layer = slice[z * columnLength + y + 1];
                    var openAbove = slice[z * columnLength + y + 2] == TerrainLayer.Air;
                    var above = pos + new Vector3(x, y + 1, z);
                    if (layer == TerrainLayer.Dirt && openAbove)
                    {
                        c.WriteCell(x, y, z, grass);
                        if (random.Next(0, 200) == 1) CreateTree(above);
                        else if (random.Next(0, 50) == 1) Chunk.AdditionalBLocks.AddIfMissing(above, tallGrass);
                        continue;
                    }

                    c.WriteCell(x, y, z, layer switch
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
        ChunkBorderTerrain.FillSideColumns(c, border, offsets);
        Volatile.Write(ref c.borderTerrain, border);
    }

    /// <summary>Records a tree of 5 or 6 logs whose lowest log is at the key, under a round crown of leaves.</summary>
    public static void CreateTree(Vector3 key)
    {
        var random = Chunk.NewDecorationRandom(key);
        var height = random.Next(5, 7);
        var log = Block.GetBlock("Log");
        for (var i = 0; i < height; i++) Chunk.AdditionalBLocks.Set(key + new Vector3(0, i, 0), log);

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
                    if (Vector3.Distance(centre, leaf) < 3f) Chunk.AdditionalBLocks.Set(leaf, leaves);
                }
            }
        }
    }

    /// <summary>Records a cactus two cells tall whose lowest cell is at the key.</summary>
    public static void CreateCactus(Vector3 key)
    {
        var random = Chunk.NewDecorationRandom(key);
        var height = random.Next(2, 3);
        var cactus = Block.GetBlock("Cactus");
        for (var i = 0; i < height; i++) Chunk.AdditionalBLocks.Set(key + new Vector3(0, i, 0), cactus);
    }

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

    private static TerrainLayer Classify(double density, double biomeValue)
    {
        if (!(density > SolidDensity)) return TerrainLayer.Air;
        if (density > StoneDensity) return TerrainLayer.Stone;
        return biomeValue > SandBiome ? TerrainLayer.Sand : TerrainLayer.Dirt;
    }

    /// <summary>The ground at a world cell position.</summary>
    private static TerrainLayer LayerAt(Chunk c, Vector3 p)
    {
        Span<TerrainLayer> layer = stackalloc TerrainLayer[1];
        FillColumn(c, p.X, p.Z, p.Y, TerrainOffsets.For(GameWorld.Current.Seed), layer);
        return layer[0];
    }

    /// <summary>
    /// The ground of the world cells (x, bottom + i, z) for each i of the column. The biome depends on
    /// x and z only, so it is sampled once, and only if some cell of the column needs it.
    /// </summary>
    public static void FillColumn(Chunk c, float x, float z, float bottom, TerrainOffsets offsets, Span<TerrainLayer> layers)
    {
        double noiseX = MathF.Abs((x + offsets.X) / 20f);
        double noiseZ = MathF.Abs((z + offsets.Z) / 20f);
        Span<double> heights = stackalloc double[layers.Length];
        Span<double> values = stackalloc double[layers.Length];
        for (var i = 0; i < layers.Length; i++) heights[i] = MathF.Abs((bottom + i + offsets.Y) / 20f);
        c.noise.GetColumn(noiseX, noiseZ, heights, values);

        var biomeValue = double.NaN;
        for (var i = 0; i < layers.Length; i++)
        {
            var density = Density(values[i], bottom + i);
            if (density > SolidDensity && !(density > StoneDensity) && double.IsNaN(biomeValue))
            {
                biomeValue = c.biome.GetValue(noiseX, 50.0, noiseZ);
            }
            layers[i] = Classify(density, biomeValue);
        }
    }
}

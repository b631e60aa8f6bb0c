using Blockyard.World.Cells;

namespace Blockyard.World.Terrain;

/// <summary>
/// Terrain generation of one chunk's cells: the ground of every cell from the world's
/// <see cref="TerrainGenerator"/>; decorations (trees, cacti, tall grass) join the waiting blocks so they
/// can reach into neighbours, their draws from the world's source of decoration draws.
/// </summary>
public static class ChunkTerrain
{
    /// <summary>
    /// Fills every cell, records the chunk's decorations among the waiting blocks and answers the seed's
    /// terrain around the chunk for face shading (see <see cref="ChunkBorderTerrain"/>). Safe on a worker.
    /// </summary>
    public static uint[] Generate(TerrainGenerator terrain, ChunkCells cells, WaitingBlocks waiting, Func<Vector3, Random> draws)
    {
        var pos = cells.Key;
        var random = draws(pos);
        var stone = terrain.BlockNamed("Stone");
        var sand = terrain.BlockNamed("Sand");
        var dirt = terrain.BlockNamed("Dirt");
        var grass = terrain.BlockNamed("Grass");
        var tallGrass = terrain.BlockNamed("TallGrass");

        // One slice of columns at a time, each from the cell below the chunk to the cell above it, so
        // every position's ground is worked out once however often the surface tests look at it, and the
        // two ends serve face shading beyond the chunk's bottom and top.
        const int columnLength = ChunkCells.Height + 2;
        Span<TerrainLayer> slice = stackalloc TerrainLayer[ChunkCells.Width * columnLength];
        var border = ChunkBorderTerrain.NewColumns();
        for (var x = 0; x < ChunkCells.Width; x++)
        {
            for (var z = 0; z < ChunkCells.Width; z++)
            {
                var column = slice.Slice(z * columnLength, columnLength);
                terrain.FillColumn(pos.X + x, pos.Z + z, pos.Y - 1, column);
                ChunkBorderTerrain.Record(border, x, -1, z, column[0]);
                ChunkBorderTerrain.Record(border, x, ChunkCells.Height, z, column[ChunkCells.Height + 1]);
            }

            for (var y = 0; y < ChunkCells.Height; y++)
            {
                for (var z = 0; z < ChunkCells.Width; z++)
                {
                    var layer = slice[z * columnLength + y + 1];
                    var openAbove = slice[z * columnLength + y + 2] == TerrainLayer.Air;
                    var above = pos + new Vector3(x, y + 1, z);
                    if (layer == TerrainLayer.Dirt && openAbove)
                    {
                        cells.Write(x, y, z, grass);
                        if (random.Next(0, 200) == 1) CreateTree(terrain, waiting, draws, above);
                        else if (random.Next(0, 50) == 1) waiting.AddIfMissing(above, tallGrass);
                        continue;
                    }

                    cells.Write(x, y, z, layer switch
                    {
                        TerrainLayer.Stone => stone,
                        TerrainLayer.Sand => sand,
                        TerrainLayer.Dirt => dirt,
                        _ => null,
                    });
                    if (layer == TerrainLayer.Sand && openAbove && random.Next(0, 400) == 1) CreateCactus(terrain, waiting, draws, above);
                }
            }
        }
        ChunkBorderTerrain.FillSideColumns(terrain, pos, border);
        return terrain.Shells.Share(border);
    }

    /// <summary>Records a tree of 5 or 6 logs whose lowest log is at the key, under a round crown of leaves.</summary>
    public static void CreateTree(TerrainGenerator terrain, WaitingBlocks waiting, Func<Vector3, Random> draws, Vector3 key)
    {
        var random = draws(key);
        var height = random.Next(5, 7);
        var log = terrain.BlockNamed("Log");
        for (var i = 0; i < height; i++) waiting.Set(key + new Vector3(0, i, 0), log);

        // The crown goes in after the trunk and takes over its top two cells.
        var leaves = terrain.BlockNamed("Leaves");
        var centre = key + new Vector3(0, height, 0);
        for (var c = -3; c < 3; c++)
        {
            for (var a = -3; a < 3; a++)
            {
                for (var b = -3; b < 3; b++)
                {
                    var leaf = key + new Vector3(a, height + b, c);
                    if (Vector3.Distance(centre, leaf) < 3f) waiting.Set(leaf, leaves);
                }
            }
        }
    }

    /// <summary>Records a cactus two cells tall whose lowest cell is at the key.</summary>
    public static void CreateCactus(TerrainGenerator terrain, WaitingBlocks waiting, Func<Vector3, Random> draws, Vector3 key)
    {
        var random = draws(key);
        var height = random.Next(2, 3);
        var cactus = terrain.BlockNamed("Cactus");
        for (var i = 0; i < height; i++) waiting.Set(key + new Vector3(0, i, 0), cactus);
    }
}

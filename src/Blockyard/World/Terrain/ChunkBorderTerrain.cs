using Blockyard.World.Cells;

namespace Blockyard.World.Terrain;

/// <summary>
/// The seed's terrain in the one-cell shell around a chunk, which face shading reads beyond the border.
/// It is worked out when the chunk gets its cells (by generation, from the columns it evaluates anyway,
/// or after a file load), so a mesh build never runs the terrain noise. Per column of the padded
/// footprint (<see cref="ShellColumns"/>), the shell cells the seed leaves open, one bit per cell as in the
/// build's column masks; cells inside the chunk stay clear.
/// </summary>
public static class ChunkBorderTerrain
{
    /// <summary>Works out the shell's terrain of the chunk at a key from the seed alone. Safe on any thread.</summary>
    public static uint[] Of(TerrainGenerator terrain, Vector3 key)
    {
        var columns = NewColumns();
        Span<TerrainLayer> cell = stackalloc TerrainLayer[1];
        for (var x = 0; x < ChunkCells.Width; x++)
        {
            for (var z = 0; z < ChunkCells.Width; z++)
            {
                terrain.FillColumn(key.X + x, key.Z + z, key.Y - 1, cell);
                Record(columns, x, -1, z, cell[0]);
                terrain.FillColumn(key.X + x, key.Z + z, key.Y + ChunkCells.Height, cell);
                Record(columns, x, ChunkCells.Height, z, cell[0]);
            }
        }
        FillSideColumns(terrain, key, columns);
        return terrain.Shells.Share(columns);
    }

    public static uint[] NewColumns() => new uint[ShellColumns.Count];

    /// <summary>
    /// The shell columns beside the chunk's four sides and at its four vertical edges, each from one
    /// below the chunk to one above it; the cells above and below the chunk are its callers'.
    /// </summary>
    public static void FillSideColumns(TerrainGenerator terrain, Vector3 key, uint[] columns)
    {
        Span<TerrainLayer> column = stackalloc TerrainLayer[ChunkCells.Height + 2];
        for (var x = -1; x <= ChunkCells.Width; x++)
        {
            for (var z = -1; z <= ChunkCells.Width; z++)
            {
                if (x >= 0 && x < ChunkCells.Width && z >= 0 && z < ChunkCells.Width) continue;
                terrain.FillColumn(key.X + x, key.Z + z, key.Y - 1, column);
                for (var y = -1; y <= ChunkCells.Height; y++) Record(columns, x, y, z, column[y + 1]);
            }
        }
    }

    public static void Record(uint[] columns, int x, int y, int z, TerrainLayer layer)
    {
        if (layer == TerrainLayer.Air) columns[ShellColumns.Index(x, z)] |= ShellColumns.CellBit(y);
    }
}

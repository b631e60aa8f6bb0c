using Blockyard.World.Chunks;

namespace Blockyard.World.Terrain;

/// <summary>
/// The seed's terrain in the one-cell shell around a chunk, which face shading reads beyond the border.
/// It is worked out when the chunk gets its cells (by generation, from the columns it evaluates anyway,
/// or after a file load), so a mesh build never runs the terrain noise. Per column of the padded
/// footprint, the shell cells the seed leaves open, one bit per cell as in the build's column masks;
/// cells inside the chunk stay clear. Published whole, so any thread sees either none or the finished
/// columns.
/// </summary>
internal static class ChunkBorderTerrain
{
    /// <summary>
    /// Works out the shell's terrain from the seed and the chunk key, unless it is known already. Safe
    /// on any thread: two threads at once compute the same bits and either result serves.
    /// </summary>
    public static void Prepare(Chunk c)
    {
        if (Volatile.Read(ref c.borderTerrain) is not null) return;
        var offsets = TerrainOffsets.For(GameWorld.Current.Seed);
        var columns = NewColumns();
        var pos = c.pos;
        Span<TerrainLayer> cell = stackalloc TerrainLayer[1];
        for (var x = 0; x < Chunk.Width; x++)
        {
            for (var z = 0; z < Chunk.Width; z++)
            {
                ChunkTerrain.FillColumn(c, pos.X + x, pos.Z + z, pos.Y - 1, offsets, cell);
                Record(columns, x, -1, z, cell[0]);
                ChunkTerrain.FillColumn(c, pos.X + x, pos.Z + z, pos.Y + Chunk.Height, offsets, cell);
                Record(columns, x, Chunk.Height, z, cell[0]);
            }
        }
        FillSideColumns(c, columns, offsets);
        Volatile.Write(ref c.borderTerrain, columns);
    }

    public static uint[] NewColumns() => new uint[ChunkSurroundings.ColumnCount];

    /// <summary>
    /// The shell columns beside the chunk's four sides and at its four vertical edges, each from one
    /// below the chunk to one above it; the cells above and below the chunk are its callers'.
    /// </summary>
    public static void FillSideColumns(Chunk c, uint[] columns, TerrainOffsets offsets)
    {
        var pos = c.pos;
        Span<TerrainLayer> column = stackalloc TerrainLayer[Chunk.Height + 2];
        for (var x = -1; x <= Chunk.Width; x++)
        {
            for (var z = -1; z <= Chunk.Width; z++)
            {
                if (x >= 0 && x < Chunk.Width && z >= 0 && z < Chunk.Width) continue;
                ChunkTerrain.FillColumn(c, pos.X + x, pos.Z + z, pos.Y - 1, offsets, column);
                for (var y = -1; y <= Chunk.Height; y++) Record(columns, x, y, z, column[y + 1]);
            }
        }
    }

    public static void Record(uint[] columns, int x, int y, int z, TerrainLayer layer)
    {
        if (layer == TerrainLayer.Air) columns[ChunkSurroundings.ColumnIndex(x, z)] |= ChunkSurroundings.CellBit(y);
    }
}

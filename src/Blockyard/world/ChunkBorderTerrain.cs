namespace Blockyard;

/// <summary>
/// The seed's terrain in the one-cell shell around the chunk, which face shading reads beyond the border.
/// It is worked out when the chunk gets its cells (by generation, from the columns it evaluates anyway,
/// or after a file load), so a mesh build never runs the terrain noise.
/// </summary>
public partial class Chunk
{
    // Per column of the padded footprint (see ColumnIndex), the shell cells the seed leaves open, one bit
    // per cell as in the build's column masks; cells inside the chunk stay clear. Published whole, so
    // any thread sees either none or the finished columns.
    private uint[]? borderTerrain;

    /// <summary>
    /// Works out the shell's terrain from the seed and the chunk key, unless it is known already. Safe
    /// on any thread: two threads at once compute the same bits and either result serves.
    /// </summary>
    public void PrepareBorderTerrain()
    {
        if (Volatile.Read(ref borderTerrain) is not null) return;
        var offsets = TerrainOffsets.For(GameWorld.Current.Seed);
        var columns = NewBorderTerrain();
        Span<TerrainLayer> cell = stackalloc TerrainLayer[1];
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Width; z++)
            {
                FillColumn(pos.X + x, pos.Z + z, pos.Y - 1, offsets, cell);
                RecordBorderTerrain(columns, x, -1, z, cell[0]);
                FillColumn(pos.X + x, pos.Z + z, pos.Y + Height, offsets, cell);
                RecordBorderTerrain(columns, x, Height, z, cell[0]);
            }
        }
        FillBorderColumns(columns, offsets);
        Volatile.Write(ref borderTerrain, columns);
    }

    private static uint[] NewBorderTerrain() => new uint[ColumnCount];

    /// <summary>
    /// The shell columns beside the chunk's four sides and at its four vertical edges, each from one
    /// below the chunk to one above it; the cells above and below the chunk are its callers'.
    /// </summary>
    private void FillBorderColumns(uint[] columns, TerrainOffsets offsets)
    {
        Span<TerrainLayer> column = stackalloc TerrainLayer[Height + 2];
        for (var x = -1; x <= Width; x++)
        {
            for (var z = -1; z <= Width; z++)
            {
                if (x >= 0 && x < Width && z >= 0 && z < Width) continue;
                FillColumn(pos.X + x, pos.Z + z, pos.Y - 1, offsets, column);
                for (var y = -1; y <= Height; y++) RecordBorderTerrain(columns, x, y, z, column[y + 1]);
            }
        }
    }

    private static void RecordBorderTerrain(uint[] columns, int x, int y, int z, TerrainLayer layer)
    {
        if (layer == TerrainLayer.Air) columns[ColumnIndex(x, z)] |= CellBit(y);
    }
}

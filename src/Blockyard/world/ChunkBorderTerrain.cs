namespace Blockyard;

/// <summary>
/// The seed's terrain in the one-cell shell around the chunk, which face shading reads beyond the border.
/// It is worked out when the chunk gets its cells (by generation, from the columns it evaluates anyway,
/// or after a file load), so a mesh build never runs the terrain noise.
/// </summary>
public partial class Chunk
{
    // One bit per cell of the padded grid (see SurroundingIndex), set where the seed leaves a shell cell
    // open. Published whole, so any thread sees either none or the finished bits.
    private ulong[]? borderTerrain;

    /// <summary>
    /// Works out the shell's terrain from the seed and the chunk key, unless it is known already. Safe
    /// on any thread: two threads at once compute the same bits and either result serves.
    /// </summary>
    public void PrepareBorderTerrain()
    {
        if (Volatile.Read(ref borderTerrain) is not null) return;
        var offsets = TerrainOffsets.For(GameManager.Seed);
        var bits = NewBorderTerrain();
        Span<TerrainLayer> cell = stackalloc TerrainLayer[1];
        for (var x = 0; x < Width; x++)
        {
            for (var z = 0; z < Width; z++)
            {
                FillColumn(pos.X + x, pos.Z + z, pos.Y - 1, offsets, cell);
                RecordBorderTerrain(bits, x, -1, z, cell[0]);
                FillColumn(pos.X + x, pos.Z + z, pos.Y + Height, offsets, cell);
                RecordBorderTerrain(bits, x, Height, z, cell[0]);
            }
        }
        FillBorderColumns(bits, offsets);
        Volatile.Write(ref borderTerrain, bits);
    }

    private static ulong[] NewBorderTerrain() => new ulong[(SurroundingCount + 63) / 64];

    /// <summary>
    /// The shell columns beside the chunk's four sides and at its four vertical edges, each from one
    /// below the chunk to one above it; the columns above and below the chunk are its callers'.
    /// </summary>
    private void FillBorderColumns(ulong[] bits, TerrainOffsets offsets)
    {
        Span<TerrainLayer> column = stackalloc TerrainLayer[Height + 2];
        for (var x = -1; x <= Width; x++)
        {
            for (var z = -1; z <= Width; z++)
            {
                if (x >= 0 && x < Width && z >= 0 && z < Width) continue;
                FillColumn(pos.X + x, pos.Z + z, pos.Y - 1, offsets, column);
                for (var y = -1; y <= Height; y++) RecordBorderTerrain(bits, x, y, z, column[y + 1]);
            }
        }
    }

    private static void RecordBorderTerrain(ulong[] bits, int x, int y, int z, TerrainLayer layer)
    {
        if (layer != TerrainLayer.Air) return;
        var index = SurroundingIndex(x, y, z);
        bits[index >> 6] |= 1UL << index;
    }

    private static bool IsOpenBorderTerrain(ulong[] bits, int index) => (bits[index >> 6] & (1UL << index)) != 0;
}

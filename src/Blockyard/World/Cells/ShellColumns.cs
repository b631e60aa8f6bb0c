namespace Blockyard.World.Cells;

/// <summary>
/// The columns of a chunk's footprint padded by one cell on each side (18 × 18), one bit a cell from one
/// below the chunk to one above it: the layout of a mesh build's masks and of the seed's terrain around a
/// chunk. A column's bits must fit one mask: Height + 2 is at most 32.
/// </summary>
public static class ShellColumns
{
    public const int Count = (ChunkCells.Width + 2) * (ChunkCells.Width + 2);

    /// <summary>The index step from one column to the next along z (along x it is 1).</summary>
    public const int StepZ = ChunkCells.Width + 2;

    public static int Index(int x, int z) => (z + 1) * StepZ + x + 1;

    /// <summary>The bit of a cell's height y (from -1, below the chunk, to Height, above it) in a column mask.</summary>
    public static uint CellBit(int y) => 1u << (y + 1);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockyard.Blocks;

namespace Blockyard.World.Cells;

/// <summary>
/// The cells of one chunk as plain data: the chunk's key and a block (none for air) in each of its
/// 16 × 16 × 16 cells, nothing of the scene. Files, terrain, the read-ahead and the chunk component hand
/// it around; every read and write of a cell goes through its members. A worker may be filling the cells
/// while another thread reads single ones, so each cell is read and written as one indivisible reference.
/// </summary>
public sealed class ChunkCells
{
    public const int Width = 16;
    public const int Height = 16;

    /// <summary>Cells of a chunk.</summary>
    public const int Count = Width * Height * Width;

    private readonly Block?[,,] grid;

    /// <summary>All air.</summary>
    public ChunkCells(Vector3 key) : this(key, new Block?[Width, Height, Width])
    {
    }

    /// <summary>Cells held in a grid [x, y, z] of the chunk's size; the grid is used, not copied.</summary>
    public ChunkCells(Vector3 key, Block?[,,] grid)
    {
        if (grid.GetLength(0) != Width || grid.GetLength(1) != Height || grid.GetLength(2) != Width)
            throw new ArgumentException("A chunk's grid is 16 × 16 × 16 cells.", nameof(grid));
        Key = key;
        this.grid = grid;
    }

    /// <summary>The chunk key: the world position of the chunk's lowest corner.</summary>
    public Vector3 Key { get; }

    /// <summary>Bytes the cells hold: a reference per cell.</summary>
    public long Bytes => (long)grid.Length * IntPtr.Size;

    /// <summary>The grid itself, for the chunk's design name <c>map</c> only.</summary>
    internal Block?[,,] Grid => grid;

    public Block? Read(int x, int y, int z) => Volatile.Read(ref grid[x, y, z]);

    public void Write(int x, int y, int z, Block? b) => Volatile.Write(ref grid[x, y, z], b);

    /// <summary>The block at a world cell position inside the chunk.</summary>
    public Block? ReadAt(Vector3 worldCell) => Read((int)(worldCell.X - Key.X), (int)(worldCell.Y - Key.Y), (int)(worldCell.Z - Key.Z));

    public void WriteAt(Vector3 worldCell, Block? b) => Write((int)(worldCell.X - Key.X), (int)(worldCell.Y - Key.Y), (int)(worldCell.Z - Key.Z), b);

    /// <summary>The column (x, z) from the bottom up into <paramref name="column"/> (Height long), for a thread that owns the cells meanwhile.</summary>
    public void ReadColumn(int x, int z, Span<Block?> column)
    {
        var cells = InMemoryOrder;
        var cell = (x * Height) * Width + z;
        for (var y = 0; y < Height; y++, cell += Width) column[y] = cells[cell];
    }

    /// <summary>The key of the chunk that holds a world position: each axis floored to a multiple of the chunk size.</summary>
    public static Vector3 KeyOf(Vector3 p) => new(
        (int)MathF.Floor(p.X / Width) * Width,
        (int)MathF.Floor(p.Y / Height) * Height,
        (int)MathF.Floor(p.Z / Width) * Width);

    private Span<Block?> InMemoryOrder =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, Block?>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);
}

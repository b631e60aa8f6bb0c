using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Blockyard;

/// <summary>
/// What one mesh build needs to know about the chunk and the one-cell shell around it, gathered once into
/// one flat padded grid of columns: per column of the 18 × 18 footprint, a bit for each cell from one below
/// the chunk to one above it. Whole columns are then tested at once, so a cell without faces costs nothing
/// and no face asks the world index anything.
/// </summary>
public partial class Chunk
{
    /// <summary>The masks of one build; each thread has its own, lent to the chunk it is building.</summary>
    private sealed class SurroundingColumns(int count)
    {
        public readonly uint[] SeeThrough = new uint[count];  // empty or a plant: a face toward it is drawn
        public readonly uint[] LightOpen = new uint[count];   // empty or a see-through block, or the seed's air beyond the border
        public readonly uint[] Solid = new uint[count];       // the chunk's own cubes
        public readonly uint[] Plants = new uint[count];      // the chunk's own plants
    }

    [ThreadStatic] private static SurroundingColumns? threadSurroundings;
    private SurroundingColumns? surroundings;

    // Columns of the padded footprint, and the index step from one to the next along z (along x it is 1).
    // A column's bits must fit one mask: Height + 2 is at most 32.
    private static int ColumnCount => (Width + 2) * (Width + 2);
    private static int ColumnStepZ => Width + 2;

    private static int ColumnIndex(int x, int z) => (z + 1) * (Width + 2) + x + 1;

    /// <summary>The bit of a cell's height y (from -1, below the chunk, to Height, above it) in a column mask.</summary>
    private static uint CellBit(int y) => 1u << (y + 1);

    /// <summary>
    /// Gathers this chunk's cells, the facing layers of its six neighbours and the seed's terrain around
    /// it. Answers false, and gathers no more, for a chunk without blocks: it has nothing to draw.
    /// </summary>
    private bool GatherSurroundings()
    {
        var columns = threadSurroundings;
        if (columns?.Solid.Length != ColumnCount) threadSurroundings = columns = new SurroundingColumns(ColumnCount);
        surroundings = columns;
        if (!GatherOwnCells(columns)) return false;

        // Shading beyond the border follows the seed's terrain; faces there stay hidden until a
        // neighbour's cells say otherwise.
        PrepareBorderTerrain();
        var border = borderTerrain!;
        var light = columns.LightOpen;
        for (var i = 0; i < light.Length; i++) light[i] |= border[i];

        GatherNeighbourLayer(-1, 0, 0);
        GatherNeighbourLayer(1, 0, 0);
        GatherNeighbourLayer(0, -1, 0);
        GatherNeighbourLayer(0, 1, 0);
        GatherNeighbourLayer(0, 0, -1);
        GatherNeighbourLayer(0, 0, 1);
        return true;
    }

    /// <summary>The masks of the chunk's own cells; the shell's bits start clear. Answers whether any cell holds a block.</summary>
    private bool GatherOwnCells(SurroundingColumns columns)
    {
        Array.Clear(columns.SeeThrough);
        Array.Clear(columns.LightOpen);
        Array.Clear(columns.Solid);
        Array.Clear(columns.Plants);
        var cells = Cells(map!);
        var anyBlock = false;
        for (var z = 0; z < Width; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                uint seeThrough = 0, light = 0, solid = 0, plants = 0;
                var cell = CellIndex(x, 0, z);
                for (var y = 0; y < Height; y++, cell += Width)
                {
                    var bit = CellBit(y);
                    var b = cells[cell];
                    if (b is null)
                    {
                        seeThrough |= bit;
                        light |= bit;
                        continue;
                    }
                    if (b.Transparent) light |= bit;
                    if (b.IsCollider) solid |= bit;
                    else plants |= bit;
                }
                var column = ColumnIndex(x, z);
                columns.SeeThrough[column] = seeThrough | plants;
                columns.LightOpen[column] = light;
                columns.Solid[column] = solid;
                columns.Plants[column] = plants;
                anyBlock |= (solid | plants) != 0;
            }
        }
        return anyBlock;
    }

    /// <summary>The build is over: the masks go back to the thread.</summary>
    private void ReleaseSurroundings() => surroundings = null;

    /// <summary>
    /// Marks where faces can be seen into the neighbour in one direction. A neighbour that is missing or
    /// not generated yet leaves its layer closed, which hides the faces toward it.
    /// </summary>
    private void GatherNeighbourLayer(int dx, int dy, int dz)
    {
        var neighbour = GetChunk(pos + new Vector3(dx * Width, dy * Height, dz * Width));
        var grid = neighbour?.map;
        if (grid is null) return;
        // The neighbour may still be generating: each cell is read as one indivisible reference.
        var cells = Cells(grid);
        var seeThrough = surroundings!.SeeThrough;
        var (x0, x1) = LayerSpan(dx, Width);
        var (y0, y1) = LayerSpan(dy, Height);
        var (z0, z1) = LayerSpan(dz, Width);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var open = 0u;
                for (var y = y0; y <= y1; y++)
                {
                    var b = Volatile.Read(ref cells[CellIndex(x - dx * Width, y - dy * Height, z - dz * Width)]);
                    if (b is null || !b.IsCollider) open |= CellBit(y);
                }
                seeThrough[ColumnIndex(x, z)] |= open;
            }
        }
    }

    /// <summary>Along one axis: the shell cell beyond the border in that direction, or the whole chunk.</summary>
    private static (int First, int Last) LayerSpan(int direction, int length) => direction switch
    {
        < 0 => (-1, -1),
        > 0 => (length, length),
        _ => (0, length - 1),
    };

    /// <summary>A grid's cells in memory order: cell [x, y, z] at <see cref="CellIndex"/>.</summary>
    private static Span<Block?> Cells(Block?[,,] grid) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, Block?>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    private static int CellIndex(int x, int y, int z) => (x * Height + y) * Width + z;
}

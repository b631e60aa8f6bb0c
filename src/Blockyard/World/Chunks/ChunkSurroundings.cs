using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockyard.Blocks;
using Blockyard.World.Terrain;

namespace Blockyard.World.Chunks;

/// <summary>
/// What one mesh build needs to know about the chunk and the one-cell shell around it, gathered once into
/// one flat padded grid of columns: per column of the 18 × 18 footprint, a bit for each cell from one below
/// the chunk to one above it. Whole columns are then tested at once, so a cell without faces costs nothing
/// and no face asks the world index anything. Each thread has its own masks, lent to the build it runs.
/// </summary>
internal sealed class ChunkSurroundings
{
    public readonly uint[] SeeThrough = new uint[ColumnCount];  // empty or a plant: a face toward it is drawn
    public readonly uint[] LightOpen = new uint[ColumnCount];   // empty or a see-through block, or the seed's air beyond the border
    public readonly uint[] Solid = new uint[ColumnCount];       // the chunk's own cubes
    public readonly uint[] Plants = new uint[ColumnCount];      // the chunk's own plants

    [ThreadStatic] private static ChunkSurroundings? threadSurroundings;

    // Columns of the padded footprint, and the index step from one to the next along z (along x it is 1).
    // A column's bits must fit one mask: Height + 2 is at most 32.
    public static int ColumnCount => (Chunk.Width + 2) * (Chunk.Width + 2);
    public static int ColumnStepZ => Chunk.Width + 2;

    public static int ColumnIndex(int x, int z) => (z + 1) * (Chunk.Width + 2) + x + 1;

    /// <summary>The bit of a cell's height y (from -1, below the chunk, to Height, above it) in a column mask.</summary>
    public static uint CellBit(int y) => 1u << (y + 1);

    /// <summary>A grid's cells in memory order: cell [x, y, z] at <see cref="CellIndex"/>.</summary>
    public static Span<Block?> Cells(Block?[,,] grid) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, Block?>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    public static int CellIndex(int x, int y, int z) => (x * Chunk.Height + y) * Chunk.Width + z;

    /// <summary>
    /// Gathers the chunk's cells, the facing layers of its six neighbours and the seed's terrain around
    /// it into the calling thread's masks. Answers null, and gathers no more, for a chunk without blocks:
    /// it has nothing to draw.
    /// </summary>
    public static ChunkSurroundings? Gather(Chunk c)
    {
        var columns = threadSurroundings ??= new ChunkSurroundings();
        if (!columns.GatherOwnCells(c.map!)) return null;

        // Shading beyond the border follows the seed's terrain; faces there stay hidden until a
        // neighbour's cells say otherwise.
        ChunkBorderTerrain.Prepare(c);
        var border = c.borderTerrain!;
        var light = columns.LightOpen;
        for (var i = 0; i < light.Length; i++) light[i] |= border[i];

        columns.GatherNeighbourLayer(c.pos, -1, 0, 0);
        columns.GatherNeighbourLayer(c.pos, 1, 0, 0);
        columns.GatherNeighbourLayer(c.pos, 0, -1, 0);
        columns.GatherNeighbourLayer(c.pos, 0, 1, 0);
        columns.GatherNeighbourLayer(c.pos, 0, 0, -1);
        columns.GatherNeighbourLayer(c.pos, 0, 0, 1);
        return columns;
    }

    /// <summary>The masks of the chunk's own cells; the shell's bits start clear. Answers whether any cell holds a block.</summary>
    private bool GatherOwnCells(Block?[,,] grid)
    {
        Array.Clear(SeeThrough);
        Array.Clear(LightOpen);
        Array.Clear(Solid);
        Array.Clear(Plants);
        var cells = Cells(grid);
        var anyBlock = false;
        for (var z = 0; z < Chunk.Width; z++)
        {
            for (var x = 0; x < Chunk.Width; x++)
            {
                uint seeThrough = 0, light = 0, solid = 0, plants = 0;
                var cell = CellIndex(x, 0, z);
                for (var y = 0; y < Chunk.Height; y++, cell += Chunk.Width)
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
                SeeThrough[column] = seeThrough | plants;
                LightOpen[column] = light;
                Solid[column] = solid;
                Plants[column] = plants;
                anyBlock |= (solid | plants) != 0;
            }
        }
        return anyBlock;
    }

    /// <summary>
    /// Marks where faces can be seen into the neighbour in one direction. A neighbour that is missing or
    /// not generated yet leaves its layer closed, which hides the faces toward it.
    /// </summary>
    private void GatherNeighbourLayer(Vector3 pos, int dx, int dy, int dz)
    {
        var neighbour = Chunk.GetChunk(pos + new Vector3(dx * Chunk.Width, dy * Chunk.Height, dz * Chunk.Width));
        var grid = neighbour?.map;
        if (grid is null) return;
        // The neighbour may still be generating: each cell is read as one indivisible reference.
        var cells = Cells(grid);
        var seeThrough = SeeThrough;
        var (x0, x1) = LayerSpan(dx, Chunk.Width);
        var (y0, y1) = LayerSpan(dy, Chunk.Height);
        var (z0, z1) = LayerSpan(dz, Chunk.Width);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var open = 0u;
                for (var y = y0; y <= y1; y++)
                {
                    var b = Volatile.Read(ref cells[CellIndex(x - dx * Chunk.Width, y - dy * Chunk.Height, z - dz * Chunk.Width)]);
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
}

using System.Collections.Immutable;
using Blockyard.Blocks;
using Blockyard.World.Cells;

namespace Blockyard.World.Meshing;

/// <summary>
/// What one mesh build needs to know about the chunk and the one-cell shell around it, gathered once into
/// one flat padded grid of columns (<see cref="ShellColumns"/>): per column of the 18 × 18 footprint, a bit
/// for each cell from one below the chunk to one above it. Whole columns are then tested at once, so a cell
/// without faces costs nothing and no face asks the world index anything. Each thread has its own masks,
/// lent to the build it runs.
/// </summary>
internal sealed class ChunkSurroundings
{
    public readonly uint[] SeeThrough = new uint[ShellColumns.Count];  // empty or a plant: a face toward it is drawn
    public readonly uint[] LightOpen = new uint[ShellColumns.Count];   // empty or a see-through block, or the seed's air beyond the border
    public readonly uint[] Solid = new uint[ShellColumns.Count];       // the chunk's own cubes
    public readonly uint[] Plants = new uint[ShellColumns.Count];      // the chunk's own plants
    // The cells as gathered: each one's palette entry (all the first one's when the chunk is of one kind).
    private readonly byte[] ids = new byte[ChunkCells.Count];
    private readonly Block?[] palette = new Block?[256];
    private bool uniform;

    [ThreadStatic] private static ChunkSurroundings? threadSurroundings;

    /// <summary>The six face neighbours' steps, in the order <see cref="Gather"/> takes their cells.</summary>
    public static ReadOnlySpan<(int X, int Y, int Z)> NeighbourSteps => Steps.AsSpan();

    private static readonly ImmutableArray<(int X, int Y, int Z)> Steps = [(-1, 0, 0), (1, 0, 0), (0, -1, 0), (0, 1, 0), (0, 0, -1), (0, 0, 1)];

    /// <summary>
    /// Gathers the chunk's cells, the facing layers of its six neighbours (in the order of
    /// <see cref="NeighbourSteps"/>; none for a neighbour without cells) and the seed's terrain around it
    /// into the calling thread's masks. Answers null, and gathers no more, for a chunk without blocks: it
    /// has nothing to draw.
    /// </summary>
    public static ChunkSurroundings? Gather(ChunkCells cells, uint[] borderTerrain, ReadOnlySpan<ChunkCells?> neighbours)
    {
        var columns = threadSurroundings ??= new ChunkSurroundings();
        if (!columns.GatherOwnCells(cells)) return null;

        // Shading beyond the border follows the seed's terrain; faces there stay hidden until a
        // neighbour's cells say otherwise.
        var light = columns.LightOpen;
        for (var i = 0; i < light.Length; i++) light[i] |= borderTerrain[i];

        var steps = NeighbourSteps;
        for (var i = 0; i < steps.Length; i++)
        {
            if (neighbours[i] is { } neighbour) columns.GatherNeighbourLayer(neighbour, steps[i].X, steps[i].Y, steps[i].Z);
        }
        return columns;
    }

    /// <summary>The palette entry of the chunk's cell (x, y, z), as gathered.</summary>
    public int KindAt(int x, int y, int z) => uniform ? 0 : ids[(x * ChunkCells.Height + y) * ChunkCells.Width + z];

    /// <summary>The block of a palette entry the masks name a cube or plant of.</summary>
    public Block KindBlock(int kind) => palette[kind]!;

    /// <summary>The masks of the chunk's own cells; the shell's bits start clear. Answers whether any cell holds a block.</summary>
    private bool GatherOwnCells(ChunkCells cells)
    {
        Array.Clear(SeeThrough);
        Array.Clear(LightOpen);
        Array.Clear(Solid);
        Array.Clear(Plants);
        if (cells.IsUniform) return GatherUniform(cells.UniformBlock);
        var held = cells.CopyKinds(ids);
        if (held.Length == 1) return GatherUniform(held[0]);
        uniform = false;
        held.CopyTo(palette);
        // What each kind is, worked out once; an entry past the palette (a kind added meanwhile) reads as air.
        Span<ulong> kinds = stackalloc ulong[256];
        kinds.Fill(KindOf(null));
        for (var k = 0; k < held.Length; k++) kinds[k] = KindOf(held[k]);
        var anyBlock = 0ul;
        for (var x = 0; x < ChunkCells.Width; x++)
        {
            for (var z = 0; z < ChunkCells.Width; z++)
            {
                // The column's cells lie Width apart; each shifts its kind's four bits up to its height.
                var column = 0ul;
                var cell = (x * ChunkCells.Height) * ChunkCells.Width + z;
                for (var y = 0; y < ChunkCells.Height; y++, cell += ChunkCells.Width) column |= kinds[ids[cell]] << y;
                var at = ShellColumns.Index(x, z);
                SeeThrough[at] = ColumnBits(column, SeeThroughLane);
                LightOpen[at] = ColumnBits(column, LightOpenLane);
                Solid[at] = ColumnBits(column, SolidLane);
                Plants[at] = ColumnBits(column, PlantLane);
                anyBlock |= column;
            }
        }
        return (ColumnBits(anyBlock, SolidLane) | ColumnBits(anyBlock, PlantLane)) != 0;
    }

    // A kind of cell as one bit in each of four 16-bit lanes, set where the kind has the property: air and
    // plants let faces be seen, air and see-through blocks let light by. A column gathers its cells' kinds
    // lane by lane, each shifted to the cell's height.
    private const int SeeThroughLane = 0, LightOpenLane = 1, SolidLane = 2, PlantLane = 3;

    private static ulong KindOf(Block? b)
    {
        var solid = b is { IsCollider: true };
        var plant = b is { IsCollider: false };
        var light = b is null || b.Transparent;
        return Lane(!solid, SeeThroughLane) | Lane(light, LightOpenLane) | Lane(solid, SolidLane) | Lane(plant, PlantLane);
    }

    private static ulong Lane(bool set, int lane) => set ? 1ul << (lane * ChunkCells.Height) : 0;

    // One lane of a column's kinds as a mask of its cells (bit 0, below the chunk, stays clear).
    private static uint ColumnBits(ulong column, int lane) => (uint)(column >> (lane * ChunkCells.Height) & 0xFFFF) << 1;

    // A chunk of one kind of block: every column alike. All air has nothing to draw.
    private bool GatherUniform(Block? b)
    {
        uniform = true;
        palette[0] = b;
        if (b is null) return false;
        var all = 0u;
        for (var y = 0; y < ChunkCells.Height; y++) all |= ShellColumns.CellBit(y);
        var solid = b.IsCollider ? all : 0u;
        var plants = b.IsCollider ? 0u : all;
        var light = b.Transparent ? all : 0u;
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                var at = ShellColumns.Index(x, z);
                SeeThrough[at] = plants;
                LightOpen[at] = light;
                Solid[at] = solid;
                Plants[at] = plants;
            }
        }
        return true;
    }

    /// <summary>
    /// Marks where faces can be seen into the neighbour in one direction. A neighbour that is missing or
    /// not generated yet leaves its layer closed, which hides the faces toward it.
    /// </summary>
    private void GatherNeighbourLayer(ChunkCells neighbour, int dx, int dy, int dz)
    {
        // The neighbour may still be generating: each cell is read as one indivisible reference.
        var seeThrough = SeeThrough;
        var (x0, x1) = LayerSpan(dx, ChunkCells.Width);
        var (y0, y1) = LayerSpan(dy, ChunkCells.Height);
        var (z0, z1) = LayerSpan(dz, ChunkCells.Width);
        if (neighbour.IsUniform)
        {
            if (neighbour.UniformBlock is { IsCollider: true }) return;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    for (var y = y0; y <= y1; y++) seeThrough[ShellColumns.Index(x, z)] |= ShellColumns.CellBit(y);
                }
            }
            return;
        }
        var cells = neighbour.Reader();
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var open = 0u;
                for (var y = y0; y <= y1; y++)
                {
                    var b = cells[x - dx * ChunkCells.Width, y - dy * ChunkCells.Height, z - dz * ChunkCells.Width];
                    if (b is null || !b.IsCollider) open |= ShellColumns.CellBit(y);
                }
                seeThrough[ShellColumns.Index(x, z)] |= open;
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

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
    private readonly Block?[] column = new Block?[ChunkCells.Height];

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

    /// <summary>The masks of the chunk's own cells; the shell's bits start clear. Answers whether any cell holds a block.</summary>
    private bool GatherOwnCells(ChunkCells cells)
    {
        Array.Clear(SeeThrough);
        Array.Clear(LightOpen);
        Array.Clear(Solid);
        Array.Clear(Plants);
        var anyBlock = false;
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                uint seeThrough = 0, light = 0, solid = 0, plants = 0;
                cells.ReadColumn(x, z, column);
                for (var y = 0; y < ChunkCells.Height; y++)
                {
                    var bit = ShellColumns.CellBit(y);
                    var b = column[y];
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
                var at = ShellColumns.Index(x, z);
                SeeThrough[at] = seeThrough | plants;
                LightOpen[at] = light;
                Solid[at] = solid;
                Plants[at] = plants;
                anyBlock |= (solid | plants) != 0;
            }
        }
        return anyBlock;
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
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var open = 0u;
                for (var y = y0; y <= y1; y++)
                {
                    var b = neighbour.Read(x - dx * ChunkCells.Width, y - dy * ChunkCells.Height, z - dz * ChunkCells.Width);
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

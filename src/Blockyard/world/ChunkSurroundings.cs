using System.Numerics;

namespace Blockyard;

/// <summary>
/// What one mesh build needs to know about each cell of the chunk and of the one-cell shell around it,
/// gathered once into a flat padded grid: whether a face can be seen through it and whether light passes
/// it. A solid chunk asks six times per cell, and asking the world index each time would cost the build dearly.
/// </summary>
public partial class Chunk
{
    private const byte SeeThrough = 1;   // empty or a plant: the face behind it is drawn
    private const byte LightOpen = 2;    // empty or a see-through block, or the seed's air beyond the border

    // One grid per thread, lent to the chunk being built for the length of the build.
    [ThreadStatic] private static byte[]? sharedSurroundings;
    private byte[]? surroundings;

    // Cells of the padded grid, and the index steps between neighbours in it: y is the fastest axis, as
    // in the build's loops, then x, then z.
    private static int SurroundingCount => (Width + 2) * (Height + 2) * (Width + 2);
    private static int StepY => 1;
    private static int StepX => Height + 2;
    private static int StepZ => (Height + 2) * (Width + 2);

    /// <summary>Gathers this chunk's cells, the facing layers of its six neighbours and the seed's terrain around it.</summary>
    private void GatherSurroundings()
    {
        PrepareBorderTerrain();
        var size = SurroundingCount;
        if (sharedSurroundings?.Length != size) sharedSurroundings = new byte[size];
        var flags = sharedSurroundings;
        surroundings = flags;

        // Shading beyond the border follows the seed's terrain; faces there are hidden until a
        // neighbour's cells say otherwise.
        var border = borderTerrain!;
        for (var i = 0; i < size; i++) flags[i] = IsOpenBorderTerrain(border, i) ? LightOpen : (byte)0;

        var cells = map!;
        for (var z = 0; z < Width; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var index = SurroundingIndex(x, 0, z);
                for (var y = 0; y < Height; y++, index++)
                {
                    var b = cells[x, y, z];
                    var flag = b is null || b.Transparent ? LightOpen : 0;
                    if (b is null || !b.IsCollider) flag |= SeeThrough;
                    flags[index] = (byte)flag;
                }
            }
        }

        GatherNeighbourLayer(-1, 0, 0);
        GatherNeighbourLayer(1, 0, 0);
        GatherNeighbourLayer(0, -1, 0);
        GatherNeighbourLayer(0, 1, 0);
        GatherNeighbourLayer(0, 0, -1);
        GatherNeighbourLayer(0, 0, 1);
    }

    /// <summary>The build is over: the grid goes back to the thread.</summary>
    private void ReleaseSurroundings() => surroundings = null;

    /// <summary>
    /// Copies whether faces can be seen into the neighbour in one direction. A neighbour that is missing
    /// or not generated yet leaves its layer closed, which hides the faces toward it.
    /// </summary>
    private void GatherNeighbourLayer(int dx, int dy, int dz)
    {
        var neighbour = GetChunk(pos + new Vector3(dx * Width, dy * Height, dz * Width));
        if (neighbour?.map is null) return;
        var flags = surroundings!;
        var (x0, x1) = LayerSpan(dx, Width);
        var (y0, y1) = LayerSpan(dy, Height);
        var (z0, z1) = LayerSpan(dz, Width);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    // The neighbour may still be generating: each cell is read as one indivisible reference.
                    var b = neighbour.ReadCell(x - dx * Width, y - dy * Height, z - dz * Width);
                    if (b is null || !b.IsCollider) flags[SurroundingIndex(x, y, z)] |= SeeThrough;
                }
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

    private static int SurroundingIndex(int x, int y, int z) => ((z + 1) * (Width + 2) + x + 1) * (Height + 2) + y + 1;
}

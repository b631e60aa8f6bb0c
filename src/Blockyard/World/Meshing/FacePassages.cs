using Blockyard.Blocks;
using Blockyard.World.Chunks;

namespace Blockyard.World.Meshing;

/// <summary>
/// Which faces of a chunk see each other through its open cells (air and plants): a bit for each pair of
/// faces joined by a path of open cells, each next to the one before across a cell face. A sight line that
/// enters the chunk through one face and leaves through another runs along such a path, so the pair
/// tells the cave culling where the view can go on.
/// </summary>
internal static class FacePassages
{
    /// <summary>Every pair of faces joined: a chunk not known yet, or all open.</summary>
    public const ushort All = (1 << 15) - 1;

    private const int Size = Chunk.Width;
    private const int CellCount = Size * Size * Size;

    [ThreadStatic] private static int[]? threadStack;
    [ThreadStatic] private static ulong[]? threadVisited;

    /// <summary>Whether a passage joins the two faces (the same face counts as joined).</summary>
    public static bool Joins(ushort passages, CubeFace from, CubeFace to) => from == to || (passages & PairBit(from, to)) != 0;

    /// <summary>The passages of a grid of cells.</summary>
    public static ushort Of(Block?[,,] map)
    {
        var cells = ChunkSurroundings.Cells(map);
        var open = 0;
        foreach (var b in cells)
        {
            if (IsOpen(b)) open++;
        }
        if (open == 0) return 0;
        if (open == CellCount) return All;

        var stack = threadStack ??= new int[CellCount];
        var visited = threadVisited ??= new ulong[CellCount / 64];
        Array.Clear(visited);
        ushort passages = 0;
        for (var start = 0; start < CellCount; start++)
        {
            if (IsVisited(visited, start) || !IsOpen(cells[start])) continue;
            var faces = Flood(cells, stack, visited, start);
            passages |= PairsOf(faces);
            if (passages == All) break;
        }
        return passages;
    }

    private static bool IsOpen(Block? b) => b is null || !b.IsCollider;

    // Marks the open cells joined to start; answers the faces of the chunk they touch (a bit per CubeFace).
    private static int Flood(ReadOnlySpan<Block?> cells, int[] stack, ulong[] visited, int start)
    {
        var faces = 0;
        var top = 0;
        stack[top++] = start;
        Visit(visited, start);
        while (top > 0)
        {
            var cell = stack[--top];
            // Cell index (x * Height + y) * Width + z, as the grid lies in memory.
            var z = cell % Size;
            var y = cell / Size % Size;
            var x = cell / (Size * Size);
            if (z == Size - 1) faces |= 1 << (int)CubeFace.Front; else Push(cells, stack, visited, ref top, cell + 1);
            if (z == 0) faces |= 1 << (int)CubeFace.Back; else Push(cells, stack, visited, ref top, cell - 1);
            if (y == Size - 1) faces |= 1 << (int)CubeFace.Top; else Push(cells, stack, visited, ref top, cell + Size);
            if (y == 0) faces |= 1 << (int)CubeFace.Bottom; else Push(cells, stack, visited, ref top, cell - Size);
            if (x == Size - 1) faces |= 1 << (int)CubeFace.Right; else Push(cells, stack, visited, ref top, cell + Size * Size);
            if (x == 0) faces |= 1 << (int)CubeFace.Left; else Push(cells, stack, visited, ref top, cell - Size * Size);
        }
        return faces;
    }

    private static void Push(ReadOnlySpan<Block?> cells, int[] stack, ulong[] visited, ref int top, int cell)
    {
        if (IsVisited(visited, cell) || !IsOpen(cells[cell])) return;
        Visit(visited, cell);
        stack[top++] = cell;
    }

    private static bool IsVisited(ulong[] visited, int cell) => (visited[cell >> 6] & 1ul << cell) != 0;

    private static void Visit(ulong[] visited, int cell) => visited[cell >> 6] |= 1ul << cell;

    private static ushort PairsOf(int faces)
    {
        ushort pairs = 0;
        for (var a = 0; a < 6; a++)
        {
            if ((faces & 1 << a) == 0) continue;
            for (var b = a + 1; b < 6; b++)
            {
                if ((faces & 1 << b) != 0) pairs |= PairBit((CubeFace)a, (CubeFace)b);
            }
        }
        return pairs;
    }

    // The fifteen pairs of distinct faces, numbered in order: (0,1) … (0,5), (1,2) … (4,5).
    private static ushort PairBit(CubeFace from, CubeFace to)
    {
        int a = Math.Min((int)from, (int)to), b = Math.Max((int)from, (int)to);
        return (ushort)(1 << (a * (11 - a) / 2 + b - a - 1));
    }
}

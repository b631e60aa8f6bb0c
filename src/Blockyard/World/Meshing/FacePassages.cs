using Blockyard.Blocks;
using Blockyard.World.Cells;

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

    private const int Size = ChunkCells.Width;
    private const int CellCount = ChunkCells.Count;

    [ThreadStatic] private static int[]? threadStack;
    [ThreadStatic] private static ulong[]? threadOpen;
    [ThreadStatic] private static ulong[]? threadVisited;
    [ThreadStatic] private static Block?[]? threadColumn;

    /// <summary>Whether a passage joins the two faces (the same face counts as joined).</summary>
    public static bool Joins(ushort passages, CubeFace from, CubeFace to) => from == to || (passages & PairBit(from, to)) != 0;

    /// <summary>The passages of a chunk's cells.</summary>
    public static ushort Of(ChunkCells cells)
    {
        var open = threadOpen ??= new ulong[CellCount / 64];
        var column = threadColumn ??= new Block?[Size];
        var openCount = 0;
        Array.Clear(open);
        for (var x = 0; x < Size; x++)
        {
            for (var z = 0; z < Size; z++)
            {
                cells.ReadColumn(x, z, column);
                for (var y = 0; y < Size; y++)
                {
                    if (!IsOpen(column[y])) continue;
                    Mark(open, CellIndex(x, y, z));
                    openCount++;
                }
            }
        }
        Array.Clear(column);
        if (openCount == 0) return 0;
        if (openCount == CellCount) return All;

        var stack = threadStack ??= new int[CellCount];
        var visited = threadVisited ??= new ulong[CellCount / 64];
        Array.Clear(visited);
        ushort passages = 0;
        for (var start = 0; start < CellCount; start++)
        {
            if (IsMarked(visited, start) || !IsMarked(open, start)) continue;
            passages |= PairsOf(Flood(open, stack, visited, start));
            if (passages == All) break;
        }
        return passages;
    }

    // Cell (x, y, z) at (x * Size + y) * Size + z: one step along z is 1, along y Size, along x Size².
    private static int CellIndex(int x, int y, int z) => (x * Size + y) * Size + z;

    private static bool IsOpen(Block? b) => b is null || !b.IsCollider;

    // Marks the open cells joined to start; answers the faces of the chunk they touch (a bit per CubeFace).
    private static int Flood(ulong[] open, int[] stack, ulong[] visited, int start)
    {
        var faces = 0;
        var top = 0;
        stack[top++] = start;
        Mark(visited, start);
        while (top > 0)
        {
            var cell = stack[--top];
            // Back from the index to the cell.
            var z = cell % Size;
            var y = cell / Size % Size;
            var x = cell / (Size * Size);
            if (z == Size - 1) faces |= 1 << (int)CubeFace.Front; else Push(open, stack, visited, ref top, cell + 1);
            if (z == 0) faces |= 1 << (int)CubeFace.Back; else Push(open, stack, visited, ref top, cell - 1);
            if (y == Size - 1) faces |= 1 << (int)CubeFace.Top; else Push(open, stack, visited, ref top, cell + Size);
            if (y == 0) faces |= 1 << (int)CubeFace.Bottom; else Push(open, stack, visited, ref top, cell - Size);
            if (x == Size - 1) faces |= 1 << (int)CubeFace.Right; else Push(open, stack, visited, ref top, cell + Size * Size);
            if (x == 0) faces |= 1 << (int)CubeFace.Left; else Push(open, stack, visited, ref top, cell - Size * Size);
        }
        return faces;
    }

    private static void Push(ulong[] open, int[] stack, ulong[] visited, ref int top, int cell)
    {
        if (IsMarked(visited, cell) || !IsMarked(open, cell)) return;
        Mark(visited, cell);
        stack[top++] = cell;
    }

    private static bool IsMarked(ulong[] bits, int cell) => (bits[cell >> 6] & 1ul << cell) != 0;

    private static void Mark(ulong[] bits, int cell) => bits[cell >> 6] |= 1ul << cell;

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

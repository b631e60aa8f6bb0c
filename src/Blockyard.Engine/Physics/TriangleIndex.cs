using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The triangles of a static mesh filed by grid cell, so that a ray or a moving box looks only at the
/// triangles of the cells it passes. Cells are one unit (coarser for very large meshes), so a unit face
/// of a cube is filed in one cell. Rebuilding reuses the arrays of the previous build.
/// </summary>
internal sealed class TriangleIndex
{
    private const int MaxCells = 1 << 16;

    internal Vector3[] Corners = [];
    internal int[] CellStart = [];
    internal int[] CellTriangles = [];
    internal int[] Stamps = [];
    private int[] ranges = [];
    internal int TriangleCount;
    internal Vector3 GridOrigin;
    internal float CellSize = 1f;
    internal int CellsX, CellsY, CellsZ;

    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }

    public bool IsEmpty => TriangleCount == 0;

    public void Clear()
    {
        TriangleCount = 0;
        CellsX = CellsY = CellsZ = 0;
        Min = Max = Vector3.Zero;
    }

    public void Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var count = triangles.Length / 3;
        if (count == 0)
        {
            Clear();
            return;
        }
        Grow(ref Corners, count * 3);
        Grow(ref Stamps, count);
        Grow(ref ranges, count * 6);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var t = 0; t < count; t++)
        {
            var a = vertices[triangles[t * 3]];
            var b = vertices[triangles[t * 3 + 1]];
            var c = vertices[triangles[t * 3 + 2]];
            Corners[t * 3] = a;
            Corners[t * 3 + 1] = b;
            Corners[t * 3 + 2] = c;
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
        Array.Clear(Stamps, 0, count);
        TriangleCount = count;
        Min = min;
        Max = max;
        ChooseGrid(min, max);

        var cellCount = CellsX * CellsY * CellsZ;
        Grow(ref CellStart, cellCount + 1);
        Array.Clear(CellStart, 0, cellCount + 1);
        var filed = 0;
        for (var t = 0; t < count; t++)
        {
            var a = Corners[t * 3];
            var b = Corners[t * 3 + 1];
            var c = Corners[t * 3 + 2];
            FiledCells(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)), out var x0, out var y0, out var z0, out var x1, out var y1, out var z1);
            var r = t * 6;
            ranges[r] = x0;
            ranges[r + 1] = y0;
            ranges[r + 2] = z0;
            ranges[r + 3] = x1;
            ranges[r + 4] = y1;
            ranges[r + 5] = z1;
            for (var z = z0; z <= z1; z++)
            for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                CellStart[CellOf(x, y, z) + 1]++;
                filed++;
            }
        }
        for (var cell = 0; cell < cellCount; cell++) CellStart[cell + 1] += CellStart[cell];
        Grow(ref CellTriangles, filed);
        // Fill from the back of each cell's range so the running counters end at each range's start.
        for (var t = count - 1; t >= 0; t--)
        {
            var r = t * 6;
            for (var z = ranges[r + 2]; z <= ranges[r + 5]; z++)
            for (var y = ranges[r + 1]; y <= ranges[r + 4]; y++)
            for (var x = ranges[r]; x <= ranges[r + 3]; x++)
            {
                CellTriangles[--CellStart[CellOf(x, y, z) + 1]] = t;
            }
        }
        // Each counter now holds its cell's start shifted by one slot; shift them back.
        for (var cell = 0; cell < cellCount; cell++) CellStart[cell] = CellStart[cell + 1];
        CellStart[cellCount] = filed;
    }

    public int CellOf(int x, int y, int z) => (z * CellsY + y) * CellsX + x;

    /// <summary>The cell coordinates of a point in the mesh's space, clamped to the grid.</summary>
    public void CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        var inv = 1f / CellSize;
        var a = (min - GridOrigin) * inv;
        var b = (max - GridOrigin) * inv;
        x0 = Math.Clamp((int)MathF.Floor(a.X), 0, CellsX - 1);
        y0 = Math.Clamp((int)MathF.Floor(a.Y), 0, CellsY - 1);
        z0 = Math.Clamp((int)MathF.Floor(a.Z), 0, CellsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor(b.X), 0, CellsX - 1);
        y1 = Math.Clamp((int)MathF.Floor(b.Y), 0, CellsY - 1);
        z1 = Math.Clamp((int)MathF.Floor(b.Z), 0, CellsZ - 1);
    }

    /// <summary>
    /// The cells a triangle is filed in: those its bounds reach into, a border it only touches from below
    /// excluded (a unit face lies in the cells of its own unit square, a flat one in the cell above its
    /// plane). A box overlapping the triangle always shares one of them; a ray lying exactly on a cell
    /// border looks on both sides of it.
    /// </summary>
    private void FiledCells(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        CellRange(min, min, out x0, out y0, out z0, out _, out _, out _);
        var b = (max - GridOrigin) * (1f / CellSize);
        x1 = Math.Clamp((int)MathF.Ceiling(b.X) - 1, x0, CellsX - 1);
        y1 = Math.Clamp((int)MathF.Ceiling(b.Y) - 1, y0, CellsY - 1);
        z1 = Math.Clamp((int)MathF.Ceiling(b.Z) - 1, z0, CellsZ - 1);
    }

    private void ChooseGrid(Vector3 min, Vector3 max)
    {
        CellSize = 1f;
        while (true)
        {
            var lo = new Vector3(MathF.Floor(min.X / CellSize), MathF.Floor(min.Y / CellSize), MathF.Floor(min.Z / CellSize));
            var hi = new Vector3(MathF.Floor(max.X / CellSize), MathF.Floor(max.Y / CellSize), MathF.Floor(max.Z / CellSize));
            var n = hi - lo + Vector3.One;
            if ((double)n.X * n.Y * n.Z <= MaxCells)
            {
                GridOrigin = lo * CellSize;
                CellsX = (int)n.X;
                CellsY = (int)n.Y;
                CellsZ = (int)n.Z;
                return;
            }
            CellSize *= 2f;
        }
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }
}

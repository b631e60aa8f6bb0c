using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Blockyard.World.Cells;

namespace Blockyard.World.Meshing;

/// <summary>
/// The seen faces of every column of a build, one bit a height as in the masks: a cube's face is seen when
/// the cell in front of it is empty or holds a plant. Gathered in one pass over the columns, with per
/// direction and row of columns which show any, so merging notes a direction's faces visiting only those.
/// Each thread has its own, lent to the build it runs.
/// </summary>
internal sealed class SeenFaces
{
    private const int FaceCount = 6;

    // Per direction, a mask per column of the padded grid; the shell's stay clear, so a column's neighbours
    // can always be read.
    private readonly uint[] seen = new uint[FaceCount * ShellColumns.Count];
    // Per direction and z, a bit for each x whose column shows a face of it.
    private readonly uint[] rowsShowing = new uint[FaceCount * ChunkCells.Width];

    [ThreadStatic] private static SeenFaces? threadSeenFaces;

    public static SeenFaces Gather(ChunkSurroundings masks)
    {
        var faces = threadSeenFaces ??= new SeenFaces();
        faces.GatherColumns(masks);
        return faces;
    }

    /// <summary>Per z, a bit for each x whose column shows a face of the direction.</summary>
    public ReadOnlySpan<uint> ColumnsShowing(CubeFace face) => rowsShowing.AsSpan((int)face * ChunkCells.Width, ChunkCells.Width);

    /// <summary>The column's seen faces of the direction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Of(CubeFace face, int column) => seen[(int)face * ShellColumns.Count + column];

    /// <summary>The column's seen faces of every direction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnFaces AllOf(int column) =>
        new(Of(CubeFace.Front, column), Of(CubeFace.Back, column), Of(CubeFace.Top, column), Of(CubeFace.Bottom, column), Of(CubeFace.Right, column),
            Of(CubeFace.Left, column));

    /// <summary>
    /// The heights of the column's seen faces of a side direction that have a seen face of the same direction
    /// next to them in their layer: only those can merge; the others stay single quads.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint WithNeighbours(CubeFace face, int column)
    {
        var faceColumns = seen.AsSpan((int)face * ShellColumns.Count, ShellColumns.Count);
        var own = faceColumns[column];
        var beside = face switch
        {
            CubeFace.Front or CubeFace.Back => faceColumns[column - 1] | faceColumns[column + 1] | own << 1 | own >> 1,
            _ => faceColumns[column - ShellColumns.StepZ] | faceColumns[column + ShellColumns.StepZ] | own << 1 | own >> 1,
        };
        return own & beside;
    }

    // Eight columns side by side along x at a time: the masks of a row of columns lie next to each other.
    private void GatherColumns(ChunkSurroundings masks)
    {
        var solid = masks.Solid;
        var seeThrough = masks.SeeThrough;
        Span<uint> rowBits = stackalloc uint[FaceCount];
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            rowBits.Clear();
            for (var x = 0; x < ChunkCells.Width; x += Lanes)
            {
                var column = ShellColumns.Index(x, z);
                var cubes = Load(solid, column);
                var own = Load(seeThrough, column);
                Note(CubeFace.Front, column, x, cubes & Load(seeThrough, column + ShellColumns.StepZ), rowBits);
                Note(CubeFace.Back, column, x, cubes & Load(seeThrough, column - ShellColumns.StepZ), rowBits);
                Note(CubeFace.Top, column, x, cubes & own >>> 1, rowBits);
                Note(CubeFace.Bottom, column, x, cubes & own << 1, rowBits);
                Note(CubeFace.Right, column, x, cubes & Load(seeThrough, column + 1), rowBits);
                Note(CubeFace.Left, column, x, cubes & Load(seeThrough, column - 1), rowBits);
            }
            for (var face = 0; face < FaceCount; face++) rowsShowing[face * ChunkCells.Width + z] = rowBits[face];
        }
    }

    private const int Lanes = 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Load(uint[] columns, int first) => Vector256.Create<uint>(columns.AsSpan(first, Lanes));

    // Keeps the faces of a direction of eight columns from the first one on, and sets the bits of those
    // that have any in the row's.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Note(CubeFace face, int first, int x, Vector256<uint> faces, Span<uint> rowBits)
    {
        faces.CopyTo(seen.AsSpan((int)face * ShellColumns.Count + first, Lanes));
        rowBits[(int)face] |= (~Vector256.Equals(faces, Vector256<uint>.Zero).ExtractMostSignificantBits() & 0xFFu) << x;
    }
}

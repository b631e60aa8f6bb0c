using System.Runtime.CompilerServices;
using Blockyard.World.Cells;

namespace Blockyard.World.Meshing;

/// <summary>
/// The seen faces (<see cref="ColumnFaces"/>) of every column of a merged build, gathered in one pass over
/// the columns, and per direction and row of columns which show any: a direction is then written visiting
/// only those. Each thread has its own, lent to the build it runs.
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

    /// <summary>
    /// The heights of the column's seen faces that have a seen face of the same direction next to them in
    /// their layer: only those can merge; the others stay single quads.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint WithNeighbours(CubeFace face, int column)
    {
        var faceColumns = seen.AsSpan((int)face * ShellColumns.Count, ShellColumns.Count);
        var own = faceColumns[column];
        var beside = face switch
        {
            CubeFace.Front or CubeFace.Back => faceColumns[column - 1] | faceColumns[column + 1] | own << 1 | own >> 1,
            CubeFace.Top or CubeFace.Bottom => faceColumns[column - 1] | faceColumns[column + 1]
                | faceColumns[column - ShellColumns.StepZ] | faceColumns[column + ShellColumns.StepZ],
            _ => faceColumns[column - ShellColumns.StepZ] | faceColumns[column + ShellColumns.StepZ] | own << 1 | own >> 1,
        };
        return own & beside;
    }

    private void GatherColumns(ChunkSurroundings masks)
    {
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            uint front = 0, back = 0, top = 0, bottom = 0, right = 0, left = 0;
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                var column = ShellColumns.Index(x, z);
                var faces = new ColumnFaces(masks, column);
                front |= Note(CubeFace.Front, column, x, faces.Front);
                back |= Note(CubeFace.Back, column, x, faces.Back);
                top |= Note(CubeFace.Top, column, x, faces.Top);
                bottom |= Note(CubeFace.Bottom, column, x, faces.Bottom);
                right |= Note(CubeFace.Right, column, x, faces.Right);
                left |= Note(CubeFace.Left, column, x, faces.Left);
            }
            rowsShowing[(int)CubeFace.Front * ChunkCells.Width + z] = front;
            rowsShowing[(int)CubeFace.Back * ChunkCells.Width + z] = back;
            rowsShowing[(int)CubeFace.Top * ChunkCells.Width + z] = top;
            rowsShowing[(int)CubeFace.Bottom * ChunkCells.Width + z] = bottom;
            rowsShowing[(int)CubeFace.Right * ChunkCells.Width + z] = right;
            rowsShowing[(int)CubeFace.Left * ChunkCells.Width + z] = left;
        }
    }

    // Keeps the column's faces of a direction and answers its bit in the row's, set if it has any.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint Note(CubeFace face, int column, int x, uint faces)
    {
        seen[(int)face * ShellColumns.Count + column] = faces;
        return (faces != 0 ? 1u : 0u) << x;
    }
}

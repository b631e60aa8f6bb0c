using System.Runtime.CompilerServices;
using Blockyard.World.Cells;

namespace Blockyard.World.Meshing;

/// <summary>
/// The seen faces of one column's cubes in each direction, a bit a height as in the masks. A face is seen
/// when the cell in front of it is empty or holds a plant.
/// </summary>
internal readonly struct ColumnFaces
{
    public readonly uint Front, Back, Top, Bottom, Right, Left;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnFaces(ChunkSurroundings masks, int column)
    {
        var seeThrough = masks.SeeThrough;
        var cubes = masks.Solid[column];
        var own = seeThrough[column];
        Front = cubes & seeThrough[column + ShellColumns.StepZ];
        Back = cubes & seeThrough[column - ShellColumns.StepZ];
        Top = cubes & own >> 1;
        Bottom = cubes & own << 1;
        Right = cubes & seeThrough[column + 1];
        Left = cubes & seeThrough[column - 1];
    }

    /// <summary>The heights that show a face in any direction.</summary>
    public uint Any => Front | Back | Top | Bottom | Right | Left;
}

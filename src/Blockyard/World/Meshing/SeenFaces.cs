using System.Runtime.CompilerServices;
using Blockyard.World.Cells;

namespace Blockyard.World.Meshing;

/// <summary>
/// Which faces of one direction a column of the build shows, one bit a height as in the masks: a cube's
/// face is seen when the cell in front of it is empty or holds a plant. The shell's columns have no cubes.
/// </summary>
internal static class SeenFaces
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Of(ChunkSurroundings masks, CubeFace face, int column)
    {
        var cubes = masks.Solid[column];
        var seeThrough = masks.SeeThrough;
        return face switch
        {
            CubeFace.Front => cubes & seeThrough[column + ShellColumns.StepZ],
            CubeFace.Back => cubes & seeThrough[column - ShellColumns.StepZ],
            CubeFace.Top => cubes & seeThrough[column] >> 1,
            CubeFace.Bottom => cubes & seeThrough[column] << 1,
            CubeFace.Right => cubes & seeThrough[column + 1],
            _ => cubes & seeThrough[column - 1],
        };
    }

    /// <summary>
    /// The heights of the column's seen faces (given as seen) that have a seen face of the same direction
    /// next to them in their layer: only those can merge; the others stay single quads.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint WithNeighbours(ChunkSurroundings masks, CubeFace face, int column, uint seen)
    {
        var aboveOrBelow = seen << 1 | seen >> 1;
        var beside = face switch
        {
            CubeFace.Front or CubeFace.Back => Of(masks, face, column - 1) | Of(masks, face, column + 1) | aboveOrBelow,
            CubeFace.Top or CubeFace.Bottom => Of(masks, face, column - 1) | Of(masks, face, column + 1)
                | Of(masks, face, column - ShellColumns.StepZ) | Of(masks, face, column + ShellColumns.StepZ),
            _ => Of(masks, face, column - ShellColumns.StepZ) | Of(masks, face, column + ShellColumns.StepZ) | aboveOrBelow,
        };
        return seen & beside;
    }
}

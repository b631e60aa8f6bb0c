using System.Runtime.CompilerServices;
using Blockyard.World.Cells;

namespace Blockyard.World.Meshing;

/// <summary>
/// Contact shadows: each face's four vertex colours start as the block's colour, and vertices in a
/// corner or along an edge closed off by solid blocks take the shadow colour instead. The tests are
/// made for a whole column at once, one bit per height, from the column masks of the build: for one
/// column of the chunk, one mask per shading test, with the bit of each height set where the test
/// darkens: the lower edge of a wall toward each side, and each corner of a floor.
/// </summary>
internal readonly struct ColumnShading
{
    public readonly uint Front, Back, Right, Left;
    public readonly uint Corner0, Corner1, Corner2, Corner3;

    public ColumnShading(uint[] lightOpen, int column)
    {
        Front = CalculateLightSide(lightOpen[column + ShellColumns.StepZ]);
        Back = CalculateLightSide(lightOpen[column - ShellColumns.StepZ]);
        Right = CalculateLightSide(lightOpen[column + 1]);
        Left = CalculateLightSide(lightOpen[column - 1]);
        (Corner0, Corner1, Corner2, Corner3) = CalculateCorners(lightOpen, column);
    }

    /// <summary>Only the masks the faces of one direction need; the others stay clear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ColumnShading(uint[] lightOpen, int column, CubeFace face)
    {
        switch (face)
        {
            case CubeFace.Front: Front = CalculateLightSide(lightOpen[column + ShellColumns.StepZ]); break;
            case CubeFace.Back: Back = CalculateLightSide(lightOpen[column - ShellColumns.StepZ]); break;
            case CubeFace.Right: Right = CalculateLightSide(lightOpen[column + 1]); break;
            case CubeFace.Left: Left = CalculateLightSide(lightOpen[column - 1]); break;
            default: (Corner0, Corner1, Corner2, Corner3) = CalculateCorners(lightOpen, column); break;
        }
    }

    // Vertex 0 stands at the +x, -z corner of the footprint, 1 at -x, -z, 2 at -x, +z, 3 at +x, +z.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (uint, uint, uint, uint) CalculateCorners(uint[] lightOpen, int column)
    {
        var behind = column - ShellColumns.StepZ;
        var ahead = column + ShellColumns.StepZ;
        return (CalculateLightTop(lightOpen[column + 1], lightOpen[behind], lightOpen[behind + 1]),
            CalculateLightTop(lightOpen[column - 1], lightOpen[behind], lightOpen[behind - 1]),
            CalculateLightTop(lightOpen[column - 1], lightOpen[ahead], lightOpen[ahead - 1]),
            CalculateLightTop(lightOpen[column + 1], lightOpen[ahead], lightOpen[ahead + 1]));
    }

    /// <summary>Which of the four vertices (bit k for vertex k) of a face of the cube at height y take the shadow colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ShadedVertices(CubeFace face, int y) => face switch
    {
        CubeFace.Front => LowerEdge(Front, y),
        CubeFace.Back => LowerEdge(Back, y),
        CubeFace.Top => Corners(y + 1),
        // The bottom face is shaded as a top face one cell lower: by the cells beside the block.
        CubeFace.Bottom => Corners(y),
        CubeFace.Right => LowerEdge(Right, y),
        _ => LowerEdge(Left, y),
    };

    private static int LowerEdge(uint wall, int y) => (int)((wall >> (y + 1)) & 1) * 0b0011;

    // The corners of a floor whose layer examined is at the height of the given layer.
    private int Corners(int layer)
    {
        var shift = layer + 1;
        return (int)((Corner0 >> shift) & 1 | ((Corner1 >> shift) & 1) << 1 | ((Corner2 >> shift) & 1) << 2 | ((Corner3 >> shift) & 1) << 3);
    }

    /// <summary>
    /// A wall's lower edge darkens where the open cell in front of it stands on solid ground: from the
    /// light of the column in front, the heights whose cell lets light through and whose cell below does not.
    /// </summary>
    private static uint CalculateLightSide(uint lightInFront) => lightInFront & ~(lightInFront << 1);

    /// <summary>
    /// A floor's corner darkens when any of the three cells of the layer above around it is solid (the two
    /// beside the footprint's edges and the diagonal one): from those three columns' light, the heights of
    /// that layer where one of them is closed. The cell straight above plays no part.
    /// </summary>
    private static uint CalculateLightTop(uint besideX, uint besideZ, uint diagonal) => ~(besideX & besideZ & diagonal);
}

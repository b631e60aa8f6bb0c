using System.Runtime.CompilerServices;

namespace Blockyard;

/// <summary>
/// Contact shadows: each face's four vertex colours start as the block's colour, and vertices in a
/// corner or along an edge closed off by solid blocks take the shadow colour instead.
/// </summary>
public partial class Chunk
{
    /// <summary>
    /// Which of the four vertices (bit k for vertex k) of a face of the cube at height y in a column take
    /// the shadow colour.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ShadedVertices(CubeFace face, int column, int y) => face switch
    {
        CubeFace.Front => CalculateLightSide(column + ColumnStepZ, y),
        CubeFace.Back => CalculateLightSide(column - ColumnStepZ, y),
        CubeFace.Top => CalculateLightTop(column, y),
        // The bottom face is shaded as a top face one cell lower: by the cells beside the block.
        CubeFace.Bottom => CalculateLightTop(column, y - 1),
        CubeFace.Right => CalculateLightSide(column + 1, y),
        _ => CalculateLightSide(column - 1, y),
    };

    /// <summary>
    /// Darkens the lower edge (vertices 0 and 1) of a wall whose open cell in front, at height y of the
    /// column in front, stands on solid ground.
    /// </summary>
    private int CalculateLightSide(int inFront, int y)
    {
        if (InitialisBlockTransparent(inFront, y - 1)) return 0;
        return InitialisBlockTransparent(inFront, y) ? 0b0011 : 0;
    }

    /// <summary>
    /// Shades a top face, or a bottom face when given the cell below the block: each corner darkens when
    /// any of the three cells of the layer above around it is solid. The cell straight above plays no part.
    /// </summary>
    private int CalculateLightTop(int column, int y)
    {
        var layer = y + 1;
        var shaded = 0;
        if (!InitialisBlockTransparent(column - 1, layer)) shaded |= 0b0110;
        if (!InitialisBlockTransparent(column + 1, layer)) shaded |= 0b1001;
        if (!InitialisBlockTransparent(column - ColumnStepZ, layer)) shaded |= 0b0011;
        if (!InitialisBlockTransparent(column + ColumnStepZ, layer)) shaded |= 0b1100;
        if (!InitialisBlockTransparent(column + 1 + ColumnStepZ, layer)) shaded |= 0b1000;
        if (!InitialisBlockTransparent(column - 1 - ColumnStepZ, layer)) shaded |= 0b0010;
        if (!InitialisBlockTransparent(column - 1 + ColumnStepZ, layer)) shaded |= 0b0100;
        if (!InitialisBlockTransparent(column + 1 - ColumnStepZ, layer)) shaded |= 0b0001;
        return shaded;
    }

    /// <summary>
    /// Whether the cell at height y of a column of the padded footprint lets light through for shading.
    /// Beyond this chunk's border only the seed's terrain counts, not what is stored or built there.
    /// </summary>
    private bool InitialisBlockTransparent(int column, int y) => (surroundings!.LightOpen[column] & CellBit(y)) != 0;
}

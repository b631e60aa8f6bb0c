using System.Runtime.CompilerServices;

namespace Blockyard;

/// <summary>
/// Contact shadows: each face's four vertex colours start as the block's colour, and vertices in a
/// corner or along an edge closed off by solid blocks take the shadow colour instead.
/// </summary>
public partial class Chunk
{
    /// <summary>Which of the face's four vertices (bit k for vertex k) take the shadow colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ShadedVertices(CubeFace face, int index) => face switch
    {
        CubeFace.Front => CalculateLightSide(index + StepZ),
        CubeFace.Back => CalculateLightSide(index - StepZ),
        CubeFace.Top => CalculateLightTop(index),
        // The bottom face is shaded as a top face one cell lower: by the cells beside the block.
        CubeFace.Bottom => CalculateLightTop(index - StepY),
        CubeFace.Right => CalculateLightSide(index + StepX),
        _ => CalculateLightSide(index - StepX),
    };

    /// <summary>
    /// Darkens the lower edge (vertices 0 and 1) of a wall whose open cell in front stands on solid ground.
    /// </summary>
    private int CalculateLightSide(int inFront)
    {
        if (InitialisBlockTransparent(inFront - StepY)) return 0;
        return InitialisBlockTransparent(inFront) ? 0b0011 : 0;
    }

    /// <summary>
    /// Shades a top face, or a bottom face when given the cell below the block: each corner darkens when
    /// any of the three cells of the layer above around it is solid. The cell straight above plays no part.
    /// </summary>
    private int CalculateLightTop(int index)
    {
        var layer = index + StepY;
        var shaded = 0;
        if (!InitialisBlockTransparent(layer - StepX)) shaded |= 0b0110;
        if (!InitialisBlockTransparent(layer + StepX)) shaded |= 0b1001;
        if (!InitialisBlockTransparent(layer - StepZ)) shaded |= 0b0011;
        if (!InitialisBlockTransparent(layer + StepZ)) shaded |= 0b1100;
        if (!InitialisBlockTransparent(layer + StepX + StepZ)) shaded |= 0b1000;
        if (!InitialisBlockTransparent(layer - StepX - StepZ)) shaded |= 0b0010;
        if (!InitialisBlockTransparent(layer - StepX + StepZ)) shaded |= 0b0100;
        if (!InitialisBlockTransparent(layer + StepX - StepZ)) shaded |= 0b0001;
        return shaded;
    }

    /// <summary>
    /// Whether a cell of the padded grid lets light through for shading. Beyond this chunk's border only
    /// the seed's terrain counts, not what is stored or built there.
    /// </summary>
    private bool InitialisBlockTransparent(int index) => (surroundings![index] & LightOpen) != 0;
}

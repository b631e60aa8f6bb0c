using System.Numerics;

namespace Blockyard;

/// <summary>
/// Contact shadows: each face's four vertex colours start as the block's colour, and vertices in a
/// corner or along an edge closed off by solid blocks take the shadow colour instead.
/// </summary>
public partial class Chunk
{
    private void CalculateLightFront(int x, int y, int z, Block b) => ShadeSideFace(x, y, z, b);

    private void CalculateLightBack(int x, int y, int z, Block b) => ShadeSideFace(x, y, z - 1, b);

    private void CalculateLightRight(int x, int y, int z, Block b) => ShadeSideFace(x + 1, y, z, b);

    private void CalculateLightLeft(int x, int y, int z, Block b) => ShadeSideFace(x, y, z, b);

    /// <summary>
    /// Shades a top face, or a bottom face when given the cell below the block: each corner darkens when
    /// any of the three cells of the layer above around it is solid.
    /// </summary>
    private void CalculateLightTop(int x, int y, int z, Block b)
    {
        var i = AppendFaceColors(b);
        var layer = y + 1;
        if (!InitialisBlockTransparent(x - 1, layer, z)) Shade(i, 2, 1);
        if (!InitialisBlockTransparent(x + 1, layer, z)) Shade(i, 0, 3);
        if (!InitialisBlockTransparent(x, layer, z - 1)) Shade(i, 1, 0);
        if (!InitialisBlockTransparent(x, layer, z + 1)) Shade(i, 2, 3);
        if (!InitialisBlockTransparent(x + 1, layer, z + 1)) Shade(i, 3);
        if (!InitialisBlockTransparent(x - 1, layer, z - 1)) Shade(i, 1);
        if (!InitialisBlockTransparent(x - 1, layer, z + 1)) Shade(i, 2);
        if (!InitialisBlockTransparent(x + 1, layer, z - 1)) Shade(i, 0);
    }

    /// <summary>
    /// Whether a cell lets light through for shading. Beyond this chunk's border only the seed's terrain
    /// counts, not what is stored or built there.
    /// </summary>
    private bool InitialisBlockTransparent(int x, int y, int z)
    {
        var flags = surroundings!;
        var index = SurroundingIndex(x, y, z);
        if ((flags[index] & LightKnown) == 0) flags[index] |= (byte)(IsTheoreticalAir(x, y, z) ? LightKnown | LightOpen : LightKnown);
        return (flags[index] & LightOpen) != 0;
    }

    private bool IsTheoreticalAir(int x, int y, int z) => LayerAt(pos + new Vector3(x, y, z)) == TerrainLayer.Air;

    /// <summary>
    /// Darkens the lower edge of a wall whose open cell in front (n) stands on solid ground (the cell below it).
    /// </summary>
    private void ShadeSideFace(int nx, int ny, int nz, Block b)
    {
        var i = AppendFaceColors(b);
        if (InitialisBlockTransparent(nx, ny - 1, nz)) return;
        if (!InitialisBlockTransparent(nx, ny, nz)) return;
        Shade(i, 0, 1);
    }

    /// <summary>Appends the block's colour for the face's four vertices; answers where they start.</summary>
    private int AppendFaceColors(Block b)
    {
        var i = colors.Count;
        for (var k = 0; k < CubeFaces.VertexCount; k++) colors.Add(b.BlockColor);
        return i;
    }

    private void Shade(int first, int vertex) => colors[first + vertex] = shadowColors;

    private void Shade(int first, int vertex, int other)
    {
        Shade(first, vertex);
        Shade(first, other);
    }
}

using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// Builds the chunk's two meshes: a shaded quad for every cube face that can be seen, and a two-sided
/// cross for every plant. The lists are kept from build to build so a rebuild allocates nothing new.
/// </summary>
public partial class Chunk
{
    internal IReadOnlyList<Vector3> MeshVertices => vertices;
    internal IReadOnlyList<int> MeshTriangles => triangles;
    internal IReadOnlyList<Vector2> MeshUvs => uvs;
    internal IReadOnlyList<Color> MeshColors => colors;
    internal IReadOnlyList<Vector3> PlantVertices => noCollVertices;
    internal IReadOnlyList<int> PlantTriangles => noCollTriangles;
    internal IReadOnlyList<Vector2> PlantUvs => noCollUvs;
    internal IReadOnlyList<Color> PlantColors => noCollColors;

    /// <summary>Rebuilds the eight mesh lists from the grid. The grid must exist.</summary>
    public void CMesh()
    {
        vertices.Clear();
        triangles.Clear();
        colors.Clear();
        uvs.Clear();
        noCollVertices.Clear();
        noCollTriangles.Clear();
        noCollColors.Clear();
        noCollUvs.Clear();
        GatherSurroundings();

        var cells = map!;
        for (var z = 0; z < Width; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                for (var y = 0; y < Height; y++)
                {
                    var b = cells[x, y, z];
                    if (b is null) continue;
                    if (!b.IsCollider)
                    {
                        AddGrass(x, y, z, b);
                        continue;
                    }
                    if (isBlockTransparent(x, y, z + 1)) AddCubeFront(x, y, z, b);
                    if (isBlockTransparent(x, y, z - 1)) AddCubeBack(x, y, z, b);
                    if (isBlockTransparent(x, y + 1, z)) AddCubeTop(x, y, z, b);
                    if (isBlockTransparent(x, y - 1, z)) AddCubeBottom(x, y, z, b);
                    if (isBlockTransparent(x + 1, y, z)) AddCubeRight(x, y, z, b);
                    if (isBlockTransparent(x - 1, y, z)) AddCubeLeft(x, y, z, b);
                }
            }
        }
        ReleaseSurroundings();
    }

    private void AddCubeFront(int x, int y, int z, Block b)
    {
        BeginFace(CubeFace.Front, b);
        CalculateLightFront(x, y, z + 1, b);
        CubeFaces.AppendVertices(CubeFace.Front, x, y, z, vertices);
    }

    private void AddCubeBack(int x, int y, int z, Block b)
    {
        BeginFace(CubeFace.Back, b);
        CalculateLightBack(x, y, z, b);
        CubeFaces.AppendVertices(CubeFace.Back, x, y, z, vertices);
    }

    private void AddCubeTop(int x, int y, int z, Block b)
    {
        BeginFace(CubeFace.Top, b);
        CalculateLightTop(x, y, z, b);
        CubeFaces.AppendVertices(CubeFace.Top, x, y, z, vertices);
    }

    private void AddCubeBottom(int x, int y, int z, Block b)
    {
        BeginFace(CubeFace.Bottom, b);
        CalculateLightTop(x, y - 1, z, b);
        CubeFaces.AppendVertices(CubeFace.Bottom, x, y, z, vertices);
    }

    private void AddCubeRight(int x, int y, int z, Block b)
    {
        BeginFace(CubeFace.Right, b);
        CalculateLightRight(x, y, z, b);
        CubeFaces.AppendVertices(CubeFace.Right, x, y, z, vertices);
    }

    private void AddCubeLeft(int x, int y, int z, Block b)
    {
        BeginFace(CubeFace.Left, b);
        CalculateLightLeft(x - 1, y, z, b);
        CubeFaces.AppendVertices(CubeFace.Left, x, y, z, vertices);
    }

    /// <summary>The face's triangles and tile corners, which come before its colours and corners.</summary>
    private void BeginFace(CubeFace face, Block b)
    {
        CubeFaces.AppendIndices(face, vertices.Count, triangles);
        CubeFaces.AppendTileCorners(face, b, TextureOffset, uvs);
    }

    /// <summary>A plant: two crossed quads on the diagonals of the cell, each wound both ways, unshaded.</summary>
    private void AddGrass(int x, int y, int z, Block b)
    {
        var n = noCollVertices.Count;
        foreach (var offset in PlantIndices) noCollTriangles.Add(n + offset);
        CubeFaces.AppendTileCorners(b.TextureXSide, b.TextureYSide, TextureOffset, noCollUvs);
        CubeFaces.AppendTileCorners(b.TextureXSide, b.TextureYSide, TextureOffset, noCollUvs);
        for (var k = 0; k < 8; k++) noCollColors.Add(b.BlockColor);
        noCollVertices.Add(new Vector3(x - 1, y, z));
        noCollVertices.Add(new Vector3(x, y, z + 1));
        noCollVertices.Add(new Vector3(x, y + 1, z + 1));
        noCollVertices.Add(new Vector3(x - 1, y + 1, z));
        noCollVertices.Add(new Vector3(x, y, z));
        noCollVertices.Add(new Vector3(x - 1, y, z + 1));
        noCollVertices.Add(new Vector3(x - 1, y + 1, z + 1));
        noCollVertices.Add(new Vector3(x, y + 1, z));
    }

    private static ReadOnlySpan<byte> PlantIndices =>
    [
        1, 2, 0, 0, 2, 3, 0, 2, 1, 3, 2, 0,
        4, 6, 5, 7, 6, 4, 5, 6, 4, 4, 6, 7,
    ];

    /// <summary>
    /// Whether a face looking into this cell (inside the chunk or just beyond a face of it) can be seen:
    /// the cell is empty or holds a plant. A cell in a chunk that is missing or not generated yet hides it.
    /// </summary>
    private bool isBlockTransparent(int x, int y, int z) => (surroundings![SurroundingIndex(x, y, z)] & SeeThrough) != 0;
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// Builds the chunk's two meshes: a shaded quad for every cube face that can be seen, and a two-sided
/// cross for every plant. The lists are borrowed for the build and kept until the meshes have copied
/// them, so a rebuild allocates nothing and a loaded chunk keeps no lists of its own.
/// </summary>
public partial class Chunk
{
    private ChunkMeshLists meshLists = ChunkMeshLists.None;

    private List<Vector3> vertices => meshLists.Vertices;
    private List<int> triangles => meshLists.Triangles;
    private List<Vector2> uvs => meshLists.Uvs;
    private List<Color> colors => meshLists.Colors;
    private List<Vector3> noCollVertices => meshLists.PlantVertices;
    private List<int> noCollTriangles => meshLists.PlantTriangles;
    private List<Vector2> noCollUvs => meshLists.PlantUvs;
    private List<Color> noCollColors => meshLists.PlantColors;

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
        if (meshLists == ChunkMeshLists.None) meshLists = ChunkMeshLists.Rent();
        GatherSurroundings();
        var solid = new ChunkMeshWriter(vertices, triangles, uvs, colors);
        var plants = new ChunkMeshWriter(noCollVertices, noCollTriangles, noCollUvs, noCollColors);
        try
        {
            var cells = map!;
            for (var z = 0; z < Width; z++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var index = SurroundingIndex(x, 0, z);
                    for (var y = 0; y < Height; y++, index++)
                    {
                        var b = cells[x, y, z];
                        if (b is null) continue;
                        if (!b.IsCollider)
                        {
                            AddGrass(ref plants, x, y, z, b);
                            continue;
                        }
                        solid.Reserve(6 * CubeFaces.VertexCount, 6 * CubeFaces.IndexCount);
                        if (isBlockTransparent(index + StepZ)) AddCubeFace(ref solid, CubeFace.Front, x, y, z, index, b);
                        if (isBlockTransparent(index - StepZ)) AddCubeFace(ref solid, CubeFace.Back, x, y, z, index, b);
                        if (isBlockTransparent(index + StepY)) AddCubeFace(ref solid, CubeFace.Top, x, y, z, index, b);
                        if (isBlockTransparent(index - StepY)) AddCubeFace(ref solid, CubeFace.Bottom, x, y, z, index, b);
                        if (isBlockTransparent(index + StepX)) AddCubeFace(ref solid, CubeFace.Right, x, y, z, index, b);
                        if (isBlockTransparent(index - StepX)) AddCubeFace(ref solid, CubeFace.Left, x, y, z, index, b);
                    }
                }
            }
        }
        finally
        {
            solid.Finish();
            plants.Finish();
            ReleaseSurroundings();
        }
    }

    /// <summary>The meshes hold copies of the lists now: they go back for the next build.</summary>
    internal void GiveBackMeshLists()
    {
        ChunkMeshLists.Return(meshLists);
        meshLists = ChunkMeshLists.None;
    }

    /// <summary>One face of the cube of a cell, shaded by what lies around it (index is the cell in the padded grid).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddCubeFace(ref ChunkMeshWriter solid, CubeFace face, int x, int y, int z, int index, Block b) =>
        solid.AddCubeFace(face, x, y, z, b, TextureOffset, ShadedVertices(face, index), shadowColors);

    private void AddGrass(ref ChunkMeshWriter plants, int x, int y, int z, Block b) => plants.AddPlantCross(x, y, z, b, TextureOffset);

    /// <summary>
    /// Whether a face looking into this cell of the padded grid (inside the chunk or just beyond a face of
    /// it) can be seen: the cell is empty or holds a plant. A cell in a chunk that is missing or not
    /// generated yet hides it.
    /// </summary>
    private bool isBlockTransparent(int index) => (surroundings![index] & SeeThrough) != 0;
}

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
        var solid = new ChunkMeshWriter(vertices, triangles, uvs, colors);
        var plants = new ChunkMeshWriter(noCollVertices, noCollTriangles, noCollUvs, noCollColors);
        try
        {
            if (!GatherSurroundings()) return;
            var cells = Cells(map!);
            for (var z = 0; z < Width; z++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var column = ColumnIndex(x, z);
                    for (var bits = surroundings!.Plants[column]; bits != 0; bits &= bits - 1)
                    {
                        var y = BitOperations.TrailingZeroCount(bits) - 1;
                        AddGrass(ref plants, x, y, z, cells[CellIndex(x, y, z)]!);
                    }
                    AddColumnFaces(ref solid, cells, x, z, column);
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

    /// <summary>
    /// The seen faces of one column's cubes, from the bottom up, each cube's in the order front, back, top,
    /// bottom, right, left. A face is seen when the cell in front of it is empty or holds a plant.
    /// </summary>
    private void AddColumnFaces(ref ChunkMeshWriter solid, Span<Block?> cells, int x, int z, int column)
    {
        var masks = surroundings!;
        var seeThrough = masks.SeeThrough;
        var cubes = masks.Solid[column];
        if (cubes == 0) return;
        var own = seeThrough[column];
        var front = cubes & seeThrough[column + ColumnStepZ];
        var back = cubes & seeThrough[column - ColumnStepZ];
        var top = cubes & (own >> 1);
        var bottom = cubes & (own << 1);
        var right = cubes & seeThrough[column + 1];
        var left = cubes & seeThrough[column - 1];
        var shading = new ColumnShading(masks.LightOpen, column);
        for (var seen = front | back | top | bottom | right | left; seen != 0; seen &= seen - 1)
        {
            var bit = seen & (0u - seen);
            var y = BitOperations.TrailingZeroCount(seen) - 1;
            var b = cells[CellIndex(x, y, z)]!;
            solid.Reserve(6 * CubeFaces.VertexCount, 6 * CubeFaces.IndexCount);
            if ((front & bit) != 0) AddCubeFace(ref solid, CubeFace.Front, x, y, z, b, shading);
            if ((back & bit) != 0) AddCubeFace(ref solid, CubeFace.Back, x, y, z, b, shading);
            if ((top & bit) != 0) AddCubeFace(ref solid, CubeFace.Top, x, y, z, b, shading);
            if ((bottom & bit) != 0) AddCubeFace(ref solid, CubeFace.Bottom, x, y, z, b, shading);
            if ((right & bit) != 0) AddCubeFace(ref solid, CubeFace.Right, x, y, z, b, shading);
            if ((left & bit) != 0) AddCubeFace(ref solid, CubeFace.Left, x, y, z, b, shading);
        }
    }

    /// <summary>The meshes hold copies of the lists now: they go back for the next build.</summary>
    internal void GiveBackMeshLists()
    {
        ChunkMeshLists.Return(meshLists);
        meshLists = ChunkMeshLists.None;
    }

    /// <summary>One face of the cube of a cell, shaded by what lies around it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddCubeFace(ref ChunkMeshWriter solid, CubeFace face, int x, int y, int z, Block b, in ColumnShading shading) =>
        solid.AddCubeFace(face, x, y, z, b, TextureOffset, shading.ShadedVertices(face, y), shadowColors);

    private void AddGrass(ref ChunkMeshWriter plants, int x, int y, int z, Block b) => plants.AddPlantCross(x, y, z, b, TextureOffset);
}

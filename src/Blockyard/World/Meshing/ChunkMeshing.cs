using System.Runtime.CompilerServices;
using Blockyard.Blocks;
using Blockyard.World.Cells;

namespace Blockyard.World.Meshing;

/// <summary>
/// Builds a chunk's two meshes: a shaded quad for every cube face that can be seen (or, merging, for each
/// rectangle of like faces), and a two-sided cross for every plant. The lists are borrowed for the build and
/// kept until the meshes have copied them, so a rebuild allocates nothing and a loaded chunk keeps no
/// lists of its own.
/// </summary>
internal static class ChunkMeshing
{
    /// <summary>
    /// Rebuilds the eight mesh lists from a chunk's cells, the seed's terrain around it and its six
    /// neighbours' cells (in the order of <see cref="ChunkSurroundings.NeighbourSteps"/>; none where a
    /// neighbour has no cells). Merging, like faces become one quad each, written direction by direction.
    /// </summary>
    public static void Build(ChunkCells cells, uint[] borderTerrain, ReadOnlySpan<ChunkCells?> neighbours, ChunkMeshLists lists,
        float textureOffset, Color shadow, bool mergeFaces = false)
    {
        var solid = new ChunkMeshWriter(lists.Vertices, lists.Triangles, lists.Uvs, lists.Colors, lists.TileOrigins);
        var plants = new ChunkMeshWriter(lists.PlantVertices, lists.PlantTriangles, lists.PlantUvs, lists.PlantColors);
        var merger = mergeFaces ? FaceMerger.ForThread() : null;
        var merged = false;
        lists.FacesGrouped = mergeFaces;
        Array.Clear(lists.IndicesPerFace);
        try
        {
            var masks = ChunkSurroundings.Gather(cells, borderTerrain, neighbours);
            if (masks == null) return;
            for (var z = 0; z < ChunkCells.Width; z++)
            {
                for (var x = 0; x < ChunkCells.Width; x++)
                {
                    var column = ShellColumns.Index(x, z);
                    for (var bits = masks.Plants[column]; bits != 0; bits &= bits - 1)
                    {
                        var y = BitOperations.TrailingZeroCount(bits) - 1;
                        plants.AddPlantCross(x, y, z, masks.KindBlock(masks.KindAt(x, y, z)), textureOffset);
                    }
                    AddColumnFaces(ref solid, merger, masks, x, z, column, textureOffset, shadow);
                }
            }
            merger?.Write(ref solid, masks, textureOffset, shadow, lists.IndicesPerFace);
            merged = true;
        }
        finally
        {
            if (!merged) merger?.Clear();
            solid.Finish();
            plants.Finish();
        }
    }

    /// <summary>
    /// The seen faces of one column's cubes, from the bottom up, each cube's in the order front, back, top,
    /// bottom, right, left. A face is seen when the cell in front of it is empty or holds a plant.
    /// </summary>
    private static void AddColumnFaces(ref ChunkMeshWriter solid, FaceMerger? merger, ChunkSurroundings masks, int x, int z, int column,
        float textureOffset, Color shadow)
    {
        var seeThrough = masks.SeeThrough;
        var cubes = masks.Solid[column];
        if (cubes == 0) return;
        var own = seeThrough[column];
        var front = cubes & seeThrough[column + ShellColumns.StepZ];
        var back = cubes & seeThrough[column - ShellColumns.StepZ];
        var top = cubes & (own >> 1);
        var bottom = cubes & (own << 1);
        var right = cubes & seeThrough[column + 1];
        var left = cubes & seeThrough[column - 1];
        var shading = new ColumnShading(masks.LightOpen, column);
        for (var seen = front | back | top | bottom | right | left; seen != 0; seen &= seen - 1)
        {
            var bit = seen & (0u - seen);
            var y = BitOperations.TrailingZeroCount(seen) - 1;
            var kind = masks.KindAt(x, y, z);
            var b = masks.KindBlock(kind);
            if (merger == null) solid.Reserve(6 * CubeFaces.VertexCount, 6 * CubeFaces.IndexCount);
            if ((front & bit) != 0) AddCubeFace(ref solid, merger, CubeFace.Front, x, y, z, kind, b, shading, textureOffset, shadow);
            if ((back & bit) != 0) AddCubeFace(ref solid, merger, CubeFace.Back, x, y, z, kind, b, shading, textureOffset, shadow);
            if ((top & bit) != 0) AddCubeFace(ref solid, merger, CubeFace.Top, x, y, z, kind, b, shading, textureOffset, shadow);
            if ((bottom & bit) != 0) AddCubeFace(ref solid, merger, CubeFace.Bottom, x, y, z, kind, b, shading, textureOffset, shadow);
            if ((right & bit) != 0) AddCubeFace(ref solid, merger, CubeFace.Right, x, y, z, kind, b, shading, textureOffset, shadow);
            if ((left & bit) != 0) AddCubeFace(ref solid, merger, CubeFace.Left, x, y, z, kind, b, shading, textureOffset, shadow);
        }
    }

    /// <summary>One face of the cube of a cell, shaded by what lies around it: written now, or noted for merging.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddCubeFace(ref ChunkMeshWriter solid, FaceMerger? merger, CubeFace face, int x, int y, int z, int kind, Block b,
        in ColumnShading shading, float textureOffset, Color shadow)
    {
        var shaded = shading.ShadedVertices(face, y);
        if (merger != null) merger.Add(face, x, y, z, kind, shaded);
        else solid.AddCubeFace(face, x, y, z, b, textureOffset, shaded, shadow);
    }
}

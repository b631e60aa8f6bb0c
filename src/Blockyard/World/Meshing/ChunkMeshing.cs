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
            AddPlants(ref plants, masks, textureOffset);
            var seenFaces = SeenFaces.Gather(masks);
            if (merger == null) AddFaces(ref solid, masks, seenFaces, textureOffset, shadow);
            else
            {
                foreach (var face in CubeFaces.All)
                {
                    var before = solid.IndexCount;
                    AddMergedFaces(ref solid, merger, masks, seenFaces, face, textureOffset, shadow);
                    lists.IndicesPerFace[(int)face] = solid.IndexCount - before;
                }
            }
            merged = true;
        }
        finally
        {
            if (!merged) merger?.Clear();
            solid.Finish();
            plants.Finish();
        }
    }

    private static void AddPlants(ref ChunkMeshWriter plants, ChunkSurroundings masks, float textureOffset)
    {
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++)
            {
                for (var bits = masks.Plants[ShellColumns.Index(x, z)]; bits != 0; bits &= bits - 1)
                {
                    var y = BitOperations.TrailingZeroCount(bits) - 1;
                    plants.AddPlantCross(x, y, z, masks.KindBlock(masks.KindAt(x, y, z)), textureOffset);
                }
            }
        }
    }

    /// <summary>A quad for every seen face, cube by cube.</summary>
    private static void AddFaces(ref ChunkMeshWriter solid, ChunkSurroundings masks, SeenFaces seenFaces, float textureOffset, Color shadow)
    {
        for (var z = 0; z < ChunkCells.Width; z++)
        {
            for (var x = 0; x < ChunkCells.Width; x++) AddColumnFaces(ref solid, masks, seenFaces, x, z, ShellColumns.Index(x, z), textureOffset, shadow);
        }
    }

    /// <summary>
    /// The seen faces of one column's cubes, from the bottom up, each cube's in the order front, back, top,
    /// bottom, right, left.
    /// </summary>
    private static void AddColumnFaces(ref ChunkMeshWriter solid, ChunkSurroundings masks, SeenFaces seenFaces, int x, int z, int column,
        float textureOffset, Color shadow)
    {
        if (masks.Solid[column] == 0) return;
        var faces = seenFaces.AllOf(column);
        var shading = new ColumnShading(masks.LightOpen, column);
        for (var seen = faces.Any; seen != 0; seen &= seen - 1)
        {
            var bit = seen & (0u - seen);
            var y = BitOperations.TrailingZeroCount(seen) - 1;
            var b = masks.KindBlock(masks.KindAt(x, y, z));
            solid.Reserve(6 * CubeFaces.VertexCount, 6 * CubeFaces.IndexCount);
            if ((faces.Front & bit) != 0) AddCubeFace(ref solid, CubeFace.Front, x, y, z, b, shading, textureOffset, shadow);
            if ((faces.Back & bit) != 0) AddCubeFace(ref solid, CubeFace.Back, x, y, z, b, shading, textureOffset, shadow);
            if ((faces.Top & bit) != 0) AddCubeFace(ref solid, CubeFace.Top, x, y, z, b, shading, textureOffset, shadow);
            if ((faces.Bottom & bit) != 0) AddCubeFace(ref solid, CubeFace.Bottom, x, y, z, b, shading, textureOffset, shadow);
            if ((faces.Right & bit) != 0) AddCubeFace(ref solid, CubeFace.Right, x, y, z, b, shading, textureOffset, shadow);
            if ((faces.Left & bit) != 0) AddCubeFace(ref solid, CubeFace.Left, x, y, z, b, shading, textureOffset, shadow);
        }
    }

    /// <summary>One face of the cube of a cell, shaded by what lies around it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void AddCubeFace(ref ChunkMeshWriter solid, CubeFace face, int x, int y, int z, Block b, in ColumnShading shading,
        float textureOffset, Color shadow) =>
        solid.AddCubeFace(face, x, y, z, b, textureOffset, shading.ShadedVertices(face, y), shadow);

    /// <summary>
    /// The seen faces of one direction, merged, layer by layer, visiting only the columns that show any. The
    /// layers of a side direction are rows of columns: there a face with no seen face of its direction beside
    /// it is written at once as its own quad, before the merger writes the layer's other faces. The layers of
    /// the top and bottom faces cross the columns, so the merger is given all of theirs.
    /// </summary>
    // Compiled on its own: inlined into Build, it took half as long again, its own calls left out of line.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddMergedFaces(ref ChunkMeshWriter solid, FaceMerger merger, ChunkSurroundings masks, SeenFaces seenFaces, CubeFace face,
        float textureOffset, Color shadow)
    {
        var rows = seenFaces.ColumnsShowing(face);
        if (face is CubeFace.Top or CubeFace.Bottom)
        {
            for (var z = 0; z < ChunkCells.Width; z++)
            {
                for (var bits = rows[z]; bits != 0; bits &= bits - 1) NoteColumn(ref solid, merger, masks, seenFaces, face, BitOperations.TrailingZeroCount(bits), z, false, textureOffset, shadow);
            }
            merger.Write(ref solid, face, masks, textureOffset, shadow);
            return;
        }
        var alongZ = face is CubeFace.Front or CubeFace.Back;
        // The layers of the right and left faces run along x: per x, a bit for each z whose column shows some.
        Span<uint> columnsAlongX = stackalloc uint[ChunkCells.Width];
        if (!alongZ)
        {
            columnsAlongX.Clear();
            for (var z = 0; z < ChunkCells.Width; z++)
            {
                for (var bits = rows[z]; bits != 0; bits &= bits - 1) columnsAlongX[BitOperations.TrailingZeroCount(bits)] |= 1u << z;
            }
        }
        for (var step = 0; step < ChunkCells.Width; step++)
        {
            var layer = FaceMerger.LayerAt(face, step);
            for (var bits = alongZ ? rows[layer] : columnsAlongX[layer]; bits != 0; bits &= bits - 1)
            {
                var other = BitOperations.TrailingZeroCount(bits);
                var (x, z) = alongZ ? (other, layer) : (layer, other);
                NoteColumn(ref solid, merger, masks, seenFaces, face, x, z, true, textureOffset, shadow);
            }
            merger.WriteLayer(ref solid, face, layer, masks, textureOffset, shadow);
        }
    }

    // The column's faces of the direction: the lone ones written at once where asked, the others noted for merging.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void NoteColumn(ref ChunkMeshWriter solid, FaceMerger merger, ChunkSurroundings masks, SeenFaces seenFaces, CubeFace face, int x,
        int z, bool writeAlone, float textureOffset, Color shadow)
    {
        var column = ShellColumns.Index(x, z);
        var shading = new ColumnShading(masks.LightOpen, column, face);
        var seen = seenFaces.Of(face, column);
        if (writeAlone)
        {
            var mergeable = seenFaces.WithNeighbours(face, column);
            for (var alone = seen & ~mergeable; alone != 0; alone &= alone - 1)
            {
                var y = BitOperations.TrailingZeroCount(alone) - 1;
                solid.Reserve(CubeFaces.VertexCount, CubeFaces.IndexCount);
                solid.AddCubeFace(face, x, y, z, masks.KindBlock(masks.KindAt(x, y, z)), textureOffset, shading.ShadedVertices(face, y), shadow);
            }
            seen = mergeable;
        }
        for (; seen != 0; seen &= seen - 1)
        {
            var y = BitOperations.TrailingZeroCount(seen) - 1;
            merger.Add(face, x, y, z, masks.KindAt(x, y, z), shading.ShadedVertices(face, y));
        }
    }
}

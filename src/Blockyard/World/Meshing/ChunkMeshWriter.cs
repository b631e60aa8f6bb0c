using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockyard.Blocks;

namespace Blockyard.World.Meshing;

/// <summary>
/// Writes quads straight into one mesh's four lists, which it opens at their full capacity for the build
/// and cuts to the length written when the build finishes. A list grows only when a cell could overflow it.
/// </summary>
internal ref struct ChunkMeshWriter
{
    private readonly List<Vector3> vertexList;
    private readonly List<int> triangleList;
    private readonly List<Vector2> uvList;
    private readonly List<Color> colorList;
    private readonly List<Vector2>? tileOriginList;
    private Span<Vector3> vertices;
    private Span<int> triangles;
    private Span<Vector2> uvs;
    private Span<Color> colors;
    private Span<Vector2> tileOrigins;
    private int vertexCount;
    private int indexCount;
    private int vertexRoom;

    /// <summary>
    /// Starts a build over: whatever the lists held is written over. With a list of tile origins, each
    /// vertex also names the atlas tile its face shows, so a merged face can repeat it.
    /// </summary>
    public ChunkMeshWriter(List<Vector3> vertices, List<int> triangles, List<Vector2> uvs, List<Color> colors, List<Vector2>? tileOrigins = null)
    {
        vertexList = vertices;
        triangleList = triangles;
        uvList = uvs;
        colorList = colors;
        tileOriginList = tileOrigins;
        Open();
    }

    /// <summary>Indices written so far.</summary>
    public readonly int IndexCount => indexCount;

    /// <summary>Makes room for this many more vertices and indices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Reserve(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertexRoom || indexCount + moreIndices > triangles.Length) Grow(moreVertices, moreIndices);
    }

    /// <summary>
    /// One cube face: its two triangles, its tile corners, its colours (the block's, or the shadow on each
    /// vertex whose bit is set in shaded) and its corners, all in the order the face tables give.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void AddCubeFace(CubeFace face, int x, int y, int z, Block b, float textureOffset, int shaded, Color shadow)
    {
        var n = vertexCount;
        CubeFaces.WriteIndices(face, n, triangles.Slice(indexCount, CubeFaces.IndexCount));
        var (column, row) = CubeFaces.TileOf(face, b);
        CubeFaces.WriteTileCorners(column, row, textureOffset, uvs.Slice(n, CubeFaces.VertexCount));
        WriteTileOrigin(n, column, row, textureOffset);
        WriteColors(n, b, shaded, shadow);
        CubeFaces.WriteVertices(face, x, y, z, vertices.Slice(n, CubeFaces.VertexCount));
        vertexCount = n + CubeFaces.VertexCount;
        indexCount += CubeFaces.IndexCount;
    }

    /// <summary>
    /// Coplanar faces of one block with the same shading, merged into one quad: from the cube of cell
    /// (x, y, z) on, size cells along each axis; the tile repeats uTiles by vTiles times across it. Its
    /// corners take the colours the corners of each face it covers have.
    /// </summary>
    public void AddMergedFace(CubeFace face, int x, int y, int z, Vector3 size, int uTiles, int vTiles, Block b, float textureOffset, int shaded,
        Color shadow)
    {
        var n = vertexCount;
        CubeFaces.WriteIndices(face, n, triangles.Slice(indexCount, CubeFaces.IndexCount));
        var (column, row) = CubeFaces.TileOf(face, b);
        CubeFaces.WriteRepeatedTileCorners(column, row, textureOffset, uTiles, vTiles, uvs.Slice(n, CubeFaces.VertexCount));
        WriteTileOrigin(n, column, row, textureOffset);
        WriteColors(n, b, shaded, shadow);
        CubeFaces.WriteVertices(face, x, y, z, size, vertices.Slice(n, CubeFaces.VertexCount));
        vertexCount = n + CubeFaces.VertexCount;
        indexCount += CubeFaces.IndexCount;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteTileOrigin(int n, int column, int row, float textureOffset)
    {
        if (tileOriginList == null) return;
        var origin = CubeFaces.TileOrigin(column, row, textureOffset);
        var faceOrigins = tileOrigins.Slice(n, CubeFaces.VertexCount);
        faceOrigins[0] = origin;
        faceOrigins[1] = origin;
        faceOrigins[2] = origin;
        faceOrigins[3] = origin;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteColors(int n, Block b, int shaded, Color shadow)
    {
        var color = b.BlockColor;
        var faceColors = colors.Slice(n, CubeFaces.VertexCount);
        faceColors[0] = (shaded & 1) != 0 ? shadow : color;
        faceColors[1] = (shaded & 2) != 0 ? shadow : color;
        faceColors[2] = (shaded & 4) != 0 ? shadow : color;
        faceColors[3] = (shaded & 8) != 0 ? shadow : color;
    }

    /// <summary>
    /// A plant: two one-unit quads on the diagonals of the cell's footprint, each wound both ways so it is
    /// seen from both sides, in the block's colour.
    /// </summary>
    public void AddPlantCross(int x, int y, int z, Block b, float textureOffset)
    {
        Reserve(PlantVertexCount, PlantIndices.Length);
        var n = vertexCount;
        var target = triangles.Slice(indexCount, PlantIndices.Length);
        for (var i = 0; i < PlantIndices.Length; i++) target[i] = n + PlantIndices[i];
        CubeFaces.WriteTileCorners(b.TextureXSide, b.TextureYSide, textureOffset, uvs.Slice(n, CubeFaces.VertexCount));
        CubeFaces.WriteTileCorners(b.TextureXSide, b.TextureYSide, textureOffset, uvs.Slice(n + CubeFaces.VertexCount, CubeFaces.VertexCount));
        colors.Slice(n, PlantVertexCount).Fill(b.BlockColor);
        var corners = vertices.Slice(n, PlantVertexCount);
        corners[0] = new Vector3(x - 1, y, z);
        corners[1] = new Vector3(x, y, z + 1);
        corners[2] = new Vector3(x, y + 1, z + 1);
        corners[3] = new Vector3(x - 1, y + 1, z);
        corners[4] = new Vector3(x, y, z);
        corners[5] = new Vector3(x - 1, y, z + 1);
        corners[6] = new Vector3(x - 1, y + 1, z + 1);
        corners[7] = new Vector3(x, y + 1, z);
        vertexCount = n + PlantVertexCount;
        indexCount += PlantIndices.Length;
    }

    /// <summary>Cuts the lists to what the build wrote.</summary>
    public void Finish()
    {
        CollectionsMarshal.SetCount(vertexList, vertexCount);
        CollectionsMarshal.SetCount(uvList, vertexCount);
        CollectionsMarshal.SetCount(colorList, vertexCount);
        if (tileOriginList != null) CollectionsMarshal.SetCount(tileOriginList, vertexCount);
        CollectionsMarshal.SetCount(triangleList, indexCount);
    }

    private const int PlantVertexCount = 8;

    private static ReadOnlySpan<byte> PlantIndices =>
    [
        1, 2, 0, 0, 2, 3, 0, 2, 1, 3, 2, 0,
        4, 6, 5, 7, 6, 4, 5, 6, 4, 4, 6, 7,
    ];

    // Seldom taken: kept out of the loops that reserve room for each quad.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int moreVertices, int moreIndices)
    {
        Finish();
        vertexList.EnsureCapacity(vertexCount + moreVertices);
        uvList.EnsureCapacity(vertexCount + moreVertices);
        colorList.EnsureCapacity(vertexCount + moreVertices);
        tileOriginList?.EnsureCapacity(vertexCount + moreVertices);
        triangleList.EnsureCapacity(indexCount + moreIndices);
        Open();
    }

    // Exposes each list's whole capacity for writing in place; entries past the counts are scratch.
    private void Open()
    {
        vertices = OpenFully(vertexList);
        triangles = OpenFully(triangleList);
        uvs = OpenFully(uvList);
        colors = OpenFully(colorList);
        vertexRoom = Math.Min(vertices.Length, Math.Min(uvs.Length, colors.Length));
        if (tileOriginList == null) return;
        tileOrigins = OpenFully(tileOriginList);
        vertexRoom = Math.Min(vertexRoom, tileOrigins.Length);
    }

    private static Span<T> OpenFully<T>(List<T> list)
    {
        CollectionsMarshal.SetCount(list, list.Capacity);
        return CollectionsMarshal.AsSpan(list);
    }
}

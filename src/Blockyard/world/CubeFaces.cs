using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Blockyard;

/// <summary>The six faces of a block's cube, named by the axis they look along.</summary>
public enum CubeFace
{
    Front,  // +z
    Back,   // -z
    Top,    // +y
    Bottom, // -y
    Right,  // +x
    Left,   // -x
}

/// <summary>
/// The geometry of one cube face: its two triangles, its tile corners in the block atlas and its four
/// corners. The cube of cell (x, y, z) spans x - 1 … x, y … y + 1, z … z + 1. Chunks and dropped
/// blocks both build their cubes from here, so they always look alike.
/// </summary>
public static class CubeFaces
{
    /// <summary>Vertices appended per face.</summary>
    public const int VertexCount = 4;

    /// <summary>Indices appended per face.</summary>
    public const int IndexCount = 6;

    // Per face, six offsets from the face's first vertex; every triangle turns its front outward.
    private static ReadOnlySpan<byte> Indices =>
    [
        2, 1, 0, 3, 2, 0, // front
        0, 1, 2, 0, 2, 3, // back
        0, 1, 2, 0, 2, 3, // top
        2, 1, 0, 3, 2, 0, // bottom
        0, 2, 1, 3, 2, 0, // right
        1, 2, 0, 0, 2, 3, // left
    ];

    // Per face, four corners as (x, y, z) offsets from the cell; the first two form a side face's lower edge.
    private static ReadOnlySpan<sbyte> Corners =>
    [
        0, 0, 1, -1, 0, 1, -1, 1, 1, 0, 1, 1,     // front
        0, 0, 0, -1, 0, 0, -1, 1, 0, 0, 1, 0,     // back
        0, 1, 0, -1, 1, 0, -1, 1, 1, 0, 1, 1,     // top
        0, 0, 0, -1, 0, 0, -1, 0, 1, 0, 0, 1,     // bottom
        0, 0, 0, 0, 0, 1, 0, 1, 1, 0, 1, 0,       // right
        -1, 0, 0, -1, 0, 1, -1, 1, 1, -1, 1, 0,   // left
    ];

    /// <summary>Appends the face's two triangles, given n, the vertex count before the face.</summary>
    public static void AppendIndices(CubeFace face, int n, List<int> triangles) => WriteIndices(face, n, Extend(triangles, IndexCount));

    /// <summary>Writes the face's six indices, given n, the index of its first vertex.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteIndices(CubeFace face, int n, Span<int> triangles)
    {
        var pattern = Indices.Slice((int)face * IndexCount, IndexCount);
        var target = triangles[..IndexCount];
        target[0] = n + pattern[0];
        target[1] = n + pattern[1];
        target[2] = n + pattern[2];
        target[3] = n + pattern[3];
        target[4] = n + pattern[4];
        target[5] = n + pattern[5];
    }

    /// <summary>The atlas tile (column, row) the block shows on this face.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (int Column, int Row) TileOf(CubeFace face, Block b) => face switch
    {
        CubeFace.Top => (b.TextureX, b.TextureY),
        CubeFace.Bottom => (b.TextureXBottom, b.TextureYBottom),
        _ => (b.TextureXSide, b.TextureYSide),
    };

    /// <summary>Appends the corners of the tile the block shows on this face.</summary>
    public static void AppendTileCorners(CubeFace face, Block b, float textureOffset, List<Vector2> uvs)
    {
        var (column, row) = TileOf(face, b);
        AppendTileCorners(column, row, textureOffset, uvs);
    }

    /// <summary>
    /// Appends the corners of atlas tile (column, row): lower left, lower right, upper right, upper left.
    /// Row 0 is at the bottom of the atlas. Each step is single precision, so the top row ends at 1.0.
    /// </summary>
    public static void AppendTileCorners(int column, int row, float textureOffset, List<Vector2> uvs) =>
        WriteTileCorners(column, row, textureOffset, Extend(uvs, VertexCount));

    /// <summary>Writes the four corners of atlas tile (column, row), in the order they are appended.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteTileCorners(int column, int row, float textureOffset, Span<Vector2> uvs)
    {
        float left = textureOffset * column;
        float bottom = textureOffset * row;
        float right = textureOffset + left;
        float top = textureOffset + bottom;
        var target = uvs[..VertexCount];
        target[0] = new Vector2(left, bottom);
        target[1] = new Vector2(right, bottom);
        target[2] = new Vector2(right, top);
        target[3] = new Vector2(left, top);
    }

    /// <summary>Appends the face's four corners for the cube of cell (x, y, z).</summary>
    public static void AppendVertices(CubeFace face, int x, int y, int z, List<Vector3> vertices) =>
        WriteVertices(face, x, y, z, Extend(vertices, VertexCount));

    /// <summary>Writes the face's four corners for the cube of cell (x, y, z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteVertices(CubeFace face, int x, int y, int z, Span<Vector3> vertices)
    {
        var cell = new Vector3(x, y, z);
        var offsets = CornerOffsets.AsSpan((int)face * VertexCount, VertexCount);
        var target = vertices[..VertexCount];
        target[0] = cell + offsets[0];
        target[1] = cell + offsets[1];
        target[2] = cell + offsets[2];
        target[3] = cell + offsets[3];
    }

    // The corners as vectors; whole numbers, so adding them to a cell's position is exact.
    private static readonly Vector3[] CornerOffsets = CornerVectors();

    private static Vector3[] CornerVectors()
    {
        var corners = Corners;
        var vectors = new Vector3[corners.Length / 3];
        for (var k = 0; k < vectors.Length; k++) vectors[k] = new Vector3(corners[3 * k], corners[3 * k + 1], corners[3 * k + 2]);
        return vectors;
    }

    // Lengthens the list by count entries and answers them, to be written in place.
    private static Span<T> Extend<T>(List<T> list, int count)
    {
        var start = list.Count;
        CollectionsMarshal.SetCount(list, start + count);
        return CollectionsMarshal.AsSpan(list).Slice(start, count);
    }
}

using System.Collections.Immutable;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockyard.Blocks;

namespace Blockyard.World.Meshing;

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
/// The six faces of a box as one table, and the routines that write them into mesh lists: each face's
/// outward direction, its four corners, the order its two triangles take them in, and the block's tile
/// it shows. The cube of cell (x, y, z) spans x - 1 … x, y … y + 1, z … z + 1. Chunks, dropped blocks and
/// the block outline all build their boxes from here, so they always look alike.
/// </summary>
public static class CubeFaces
{
    /// <summary>Vertices appended per face.</summary>
    public const int VertexCount = 4;

    /// <summary>Indices appended per face.</summary>
    public const int IndexCount = 6;

    /// <summary>The side of one atlas tile in texture coordinates: the atlas is 24 tiles a side.</summary>
    public const float TileSize = 1f / 24;

    private enum Tile { Top, Bottom, Side }

    // Corners lie on the unit box 0 … 1 and are offsets from the face's first vertex in its triangles;
    // every triangle turns its front outward. Corner k takes the tile's corner k (see TileCorners), and
    // the first two corners of a side face form its lower edge, which the contact shadow darkens.
    private sealed record Shape(Vector3 Normal, Tile Tile, Vector3[] Corners, int[] Triangles);

    private static readonly ImmutableArray<Shape> Shapes =
    [
        new(Vector3.UnitZ, Tile.Side, [new(1, 0, 1), new(0, 0, 1), new(0, 1, 1), new(1, 1, 1)], [2, 1, 0, 3, 2, 0]),
        new(-Vector3.UnitZ, Tile.Side, [new(1, 0, 0), new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)], [0, 1, 2, 0, 2, 3]),
        new(Vector3.UnitY, Tile.Top, [new(1, 1, 0), new(0, 1, 0), new(0, 1, 1), new(1, 1, 1)], [0, 1, 2, 0, 2, 3]),
        new(-Vector3.UnitY, Tile.Bottom, [new(1, 0, 0), new(0, 0, 0), new(0, 0, 1), new(1, 0, 1)], [2, 1, 0, 3, 2, 0]),
        new(Vector3.UnitX, Tile.Side, [new(1, 0, 0), new(1, 0, 1), new(1, 1, 1), new(1, 1, 0)], [0, 2, 1, 3, 2, 0]),
        new(-Vector3.UnitX, Tile.Side, [new(0, 0, 0), new(0, 0, 1), new(0, 1, 1), new(0, 1, 0)], [1, 2, 0, 0, 2, 3]),
    ];

    // The table laid out flat for the mesh builds, which look a face up for every quad: face k's corners
    // from 4k, its triangles' corner numbers from 6k.
    private static readonly ImmutableArray<Tile> FaceTiles = [.. Shapes.Select(s => s.Tile)];
    private static readonly ImmutableArray<Vector3> FaceCorners = [.. Shapes.SelectMany(s => s.Corners)];
    private static readonly ImmutableArray<int> FaceTriangles = [.. Shapes.SelectMany(s => s.Triangles)];

    // A tile's corners in the order the face corners take them: lower left, lower right, upper right, upper left.
    private static readonly ImmutableArray<Vector2> TileCorners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    /// <summary>The six faces, in the order of the table.</summary>
    public static ReadOnlySpan<CubeFace> All => [CubeFace.Front, CubeFace.Back, CubeFace.Top, CubeFace.Bottom, CubeFace.Right, CubeFace.Left];

    /// <summary>The unit vector the face looks along, out of the box.</summary>
    public static Vector3 Normal(CubeFace face) => Shapes[(int)face].Normal;

    /// <summary>Appends the face's two triangles, given n, the vertex count before the face.</summary>
    public static void AppendIndices(CubeFace face, int n, List<int> triangles) => WriteIndices(face, n, Extend(triangles, IndexCount));

    /// <summary>Writes the face's six indices, given n, the index of its first vertex.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteIndices(CubeFace face, int n, Span<int> triangles)
    {
        ReadOnlySpan<int> pattern = FaceTriangles.AsSpan((int)face * IndexCount, IndexCount);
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
    public static (int Column, int Row) TileOf(CubeFace face, Block b) => FaceTiles[(int)face] switch
    {
        Tile.Top => (b.TextureX, b.TextureY),
        Tile.Bottom => (b.TextureXBottom, b.TextureYBottom),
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
        var lowerLeft = new Vector2(textureOffset * column, textureOffset * row);
        var corners = TileCorners.AsSpan();
        var target = uvs[..VertexCount];
        target[0] = lowerLeft + corners[0] * textureOffset;
        target[1] = lowerLeft + corners[1] * textureOffset;
        target[2] = lowerLeft + corners[2] * textureOffset;
        target[3] = lowerLeft + corners[3] * textureOffset;
    }

    /// <summary>
    /// Writes the corners of atlas tile (column, row) stretched over a quad uTiles by vTiles tiles wide: the
    /// first corner stays on the tile, the others run that many tiles on. The shader wraps the coordinates
    /// back into the tile, so the picture repeats instead of stretching.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteRepeatedTileCorners(int column, int row, float textureOffset, int uTiles, int vTiles, Span<Vector2> uvs)
    {
        var lowerLeft = new Vector2(textureOffset * column, textureOffset * row);
        var extent = new Vector2(uTiles * textureOffset, vTiles * textureOffset);
        var corners = TileCorners.AsSpan();
        var target = uvs[..VertexCount];
        target[0] = lowerLeft + corners[0] * extent;
        target[1] = lowerLeft + corners[1] * extent;
        target[2] = lowerLeft + corners[2] * extent;
        target[3] = lowerLeft + corners[3] * extent;
    }

    /// <summary>The lower left corner of atlas tile (column, row), which every corner of a face names as its tile.</summary>
    public static Vector2 TileOrigin(int column, int row, float textureOffset) => new(textureOffset * column, textureOffset * row);

    /// <summary>
    /// Writes the face's four corners for the box of cells from the cube of cell (x, y, z) on, size cells
    /// along each axis (one along the face's own axis).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteVertices(CubeFace face, int x, int y, int z, Vector3 size, Span<Vector3> vertices) =>
        WriteCorners(face, new Vector3(x - 1, y, z), size, vertices);

    /// <summary>Appends the face's four corners for the cube of cell (x, y, z).</summary>
    public static void AppendVertices(CubeFace face, int x, int y, int z, List<Vector3> vertices) =>
        WriteVertices(face, x, y, z, Extend(vertices, VertexCount));

    /// <summary>Writes the face's four corners for the cube of cell (x, y, z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void WriteVertices(CubeFace face, int x, int y, int z, Span<Vector3> vertices) =>
        WriteCorners(face, new Vector3(x - 1, y, z), Vector3.One, vertices);

    /// <summary>
    /// Appends all six faces of the box from min to max: every corner and both triangles of each face,
    /// four vertices a face so each face keeps corners of its own.
    /// </summary>
    public static void AppendBox(Vector3 min, Vector3 max, List<Vector3> vertices, List<int> triangles)
    {
        foreach (var face in All)
        {
            AppendIndices(face, vertices.Count, triangles);
            WriteCorners(face, min, max - min, Extend(vertices, VertexCount));
        }
    }

    // The face's four corners on the box from min to min + size. The cube corners are whole numbers, so
    // a cell's come out exact.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteCorners(CubeFace face, Vector3 min, Vector3 size, Span<Vector3> vertices)
    {
        ReadOnlySpan<Vector3> corners = FaceCorners.AsSpan((int)face * VertexCount, VertexCount);
        var target = vertices[..VertexCount];
        target[0] = min + corners[0] * size;
        target[1] = min + corners[1] * size;
        target[2] = min + corners[2] * size;
        target[3] = min + corners[3] * size;
    }

    // Lengthens the list by count entries and answers them, to be written in place.
    private static Span<T> Extend<T>(List<T> list, int count)
    {
        var start = list.Count;
        CollectionsMarshal.SetCount(list, start + count);
        return CollectionsMarshal.AsSpan(list).Slice(start, count);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using RlMesh = Raylib_cs.Mesh;

namespace Blockyard.Engine;

/// <summary>
/// Fills a GPU mesh from one or several engine meshes, each moved by an offset, and uploads it. The CPU
/// copies are freed once the GPU holds the data; only the index pointer stays, as it tells the draw call
/// to use indices.
/// </summary>
internal unsafe ref struct GpuMeshData
{
    /// <summary>Vertices one GPU mesh can index (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private RlMesh gpu;
    private int vertexAt;
    private int indexAt;

    public GpuMeshData(int vertexCount, int indexCount, bool uvs, bool colors, bool tileOrigins)
    {
        gpu = new RlMesh(vertexCount, indexCount / 3);
        gpu.AllocVertices();
        if (uvs) gpu.AllocTexCoords();
        if (colors) gpu.AllocColors();
        if (tileOrigins) gpu.AllocTexCoords2();
        gpu.AllocIndices();
    }

    /// <summary>Whether a mesh's triangles all name its vertices; the GPU must not read past them.</summary>
    public static bool IndicesFit(Mesh mesh)
    {
        var count = (uint)mesh.Vertices.Length;
        foreach (var i in mesh.Triangles)
        {
            if ((uint)i >= count) return false;
        }
        return true;
    }

    /// <summary>Appends a mesh (its whole triangles), its vertices moved by the offset.</summary>
    public void Append(Mesh mesh, Vector3 offset)
    {
        var first = AppendVertices(mesh, offset);
        var triangles = mesh.Triangles;
        AppendIndices(triangles[..(triangles.Length - triangles.Length % 3)], first);
    }

    /// <summary>
    /// Appends a mesh's vertices moved by the offset, and answers the place of its first; a list it lacks is
    /// left as zeros, colours as white.
    /// </summary>
    public int AppendVertices(Mesh mesh, Vector3 offset) => AppendVertices(mesh, offset, 0, mesh.Vertices.Length);

    /// <summary>Appends <paramref name="count"/> of a mesh's vertices from <paramref name="start"/> on, as <see cref="AppendVertices(Mesh, Vector3)"/> does.</summary>
    public int AppendVertices(Mesh mesh, Vector3 offset, int start, int count)
    {
        var vertices = mesh.Vertices.Slice(start, count);
        var target = new Span<Vector3>(gpu.Vertices, gpu.VertexCount).Slice(vertexAt, count);
        if (offset == Vector3.Zero) vertices.CopyTo(target);
        else
        {
            for (var i = 0; i < count; i++) target[i] = vertices[i] + offset;
        }
        if (gpu.TexCoords != null) CopyOrClear(mesh.Uvs, mesh.Vertices.Length, start, new Span<Vector2>(gpu.TexCoords, gpu.VertexCount).Slice(vertexAt, count));
        if (gpu.TexCoords2 != null) CopyOrClear(mesh.TileOrigins, mesh.Vertices.Length, start, new Span<Vector2>(gpu.TexCoords2, gpu.VertexCount).Slice(vertexAt, count));
        if (gpu.Colors != null) WriteColors(mesh.Colors, mesh.Vertices.Length, start, new Span<byte>(gpu.Colors, gpu.VertexCount * 4).Slice(vertexAt * 4, count * 4));
        var first = vertexAt;
        vertexAt += count;
        return first;
    }

    /// <summary>Darkens the colours of <paramref name="count"/> appended vertices from <paramref name="first"/> on by the light on their faces.</summary>
    public void LightColors(int first, int count, float light)
    {
        if (gpu.Colors == null) return;
        var bytes = new Span<byte>(gpu.Colors, gpu.VertexCount * 4);
        for (var i = first * 4; i < (first + count) * 4; i += 4)
        {
            bytes[i] = (byte)MathF.Round(bytes[i] * light);
            bytes[i + 1] = (byte)MathF.Round(bytes[i + 1] * light);
            bytes[i + 2] = (byte)MathF.Round(bytes[i + 2] * light);
        }
    }

    /// <summary>Appends triangle indices of a mesh whose vertices start at firstVertex.</summary>
    public void AppendIndices(ReadOnlySpan<int> triangles, int firstVertex)
    {
        var indices = new Span<ushort>(gpu.Indices, gpu.TriangleCount * 3).Slice(indexAt, triangles.Length);
        for (var i = 0; i < triangles.Length; i++) indices[i] = (ushort)(triangles[i] + firstVertex);
        indexAt += triangles.Length;
    }

    /// <summary>Uploads what was appended and frees the CPU copies.</summary>
    public RlMesh Upload()
    {
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        Raylib_cs.Raylib.MemFree(gpu.Vertices);
        gpu.Vertices = null;
        Raylib_cs.Raylib.MemFree(gpu.TexCoords);
        gpu.TexCoords = null;
        Raylib_cs.Raylib.MemFree(gpu.TexCoords2);
        gpu.TexCoords2 = null;
        Raylib_cs.Raylib.MemFree(gpu.Colors);
        gpu.Colors = null;
        return gpu;
    }

    // A list is used only when it holds one entry for each of the mesh's vertices.
    private static void CopyOrClear(ReadOnlySpan<Vector2> source, int vertexCount, int start, Span<Vector2> target)
    {
        if (source.Length == vertexCount) source.Slice(start, target.Length).CopyTo(target);
        else target.Clear();
    }

    private static void WriteColors(ReadOnlySpan<Color> colors, int vertexCount, int start, Span<byte> bytes)
    {
        if (colors.Length != vertexCount)
        {
            bytes.Fill(255);
            return;
        }
        for (var i = 0; i < bytes.Length / 4; i++)
        {
            var c = colors[start + i];
            bytes[i * 4] = RaylibColor.ToByte(c.R);
            bytes[i * 4 + 1] = RaylibColor.ToByte(c.G);
            bytes[i * 4 + 2] = RaylibColor.ToByte(c.B);
            bytes[i * 4 + 3] = RaylibColor.ToByte(c.A);
        }
    }
}

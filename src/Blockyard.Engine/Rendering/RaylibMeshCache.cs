using System.Numerics;
using System.Runtime.InteropServices;
using RlMesh = Raylib_cs.Mesh;

namespace Blockyard.Engine;

/// <summary>
/// GPU copies of the engine's meshes. A mesh is uploaded when it is first drawn and again after it
/// changed; copies of released meshes, and of meshes no object has shown for a while, are freed, so GPU
/// memory follows the streamed world instead of growing while the player explores.
/// </summary>
internal sealed class RaylibMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go unreferenced (object switched off) before its copy is freed.</summary>
    private const int UnusedFramesBeforeFree = 120;

    private const int MaxVertices = ushort.MaxValue + 1;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public int Count => entries.Count;

    /// <summary>Starts a frame: meshes referenced from now on count as in use in this frame.</summary>
    public void BeginFrame() => frame++;

    /// <summary>Notes that an object still refers to the mesh (drawn or not).</summary>
    public void Touch(Mesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            entries.Add(mesh, entry);
        }
        entry.LastSeenFrame = frame;
    }

    /// <summary>The GPU copy of a touched mesh, uploaded now if it changed; false when it has nothing to draw.</summary>
    public bool TryGetCurrent(Mesh mesh, out RlMesh gpu)
    {
        var entry = entries[mesh];
        if (entry.Version != mesh.Version || !entry.Uploaded)
        {
            entry.Free();
            entry.Version = mesh.Version;
            entry.Uploaded = true;
            entry.HasGeometry = TryUpload(mesh, out entry.Gpu);
        }
        gpu = entry.Gpu;
        return entry.HasGeometry;
    }

    /// <summary>Frees the copies of released meshes and of meshes nothing referred to lately.</summary>
    public void Sweep()
    {
        foreach (var (mesh, entry) in entries)
        {
            if (!mesh.Released && frame - entry.LastSeenFrame <= UnusedFramesBeforeFree) continue;
            entry.Free();
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) entry.Free();
        entries.Clear();
    }

    private static unsafe bool TryUpload(Mesh mesh, out RlMesh gpu)
    {
        gpu = default;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return false;
        if (vertices.Length > MaxVertices)
        {
            Log.Error($"Mesh {mesh.Name} has {vertices.Length} vertices, more than one draw call takes; it is not drawn.");
            return false;
        }
        // Vertices replaced by fewer leave triangles naming vertices that are gone; the GPU must not read past them.
        foreach (var i in triangles)
        {
            if ((uint)i < (uint)vertices.Length) continue;
            Log.Error($"Mesh {mesh.Name} has a triangle on vertex {i} of {vertices.Length}; it is not drawn until its triangles are set again.");
            return false;
        }

        gpu = new RlMesh(vertices.Length, triangles.Length / 3);
        gpu.AllocVertices();
        MemoryMarshal.Cast<Vector3, float>(vertices).CopyTo(new Span<float>(gpu.Vertices, vertices.Length * 3));

        var uvs = mesh.Uvs;
        if (uvs.Length == vertices.Length)
        {
            gpu.AllocTexCoords();
            MemoryMarshal.Cast<Vector2, float>(uvs).CopyTo(new Span<float>(gpu.TexCoords, uvs.Length * 2));
        }

        var colors = mesh.Colors;
        if (colors.Length == vertices.Length)
        {
            gpu.AllocColors();
            var bytes = new Span<byte>(gpu.Colors, colors.Length * 4);
            for (var i = 0; i < colors.Length; i++)
            {
                var c = colors[i];
                bytes[i * 4] = RaylibColor.ToByte(c.R);
                bytes[i * 4 + 1] = RaylibColor.ToByte(c.G);
                bytes[i * 4 + 2] = RaylibColor.ToByte(c.B);
                bytes[i * 4 + 3] = RaylibColor.ToByte(c.A);
            }
        }

        gpu.AllocIndices();
        var indices = new Span<ushort>(gpu.Indices, gpu.TriangleCount * 3);
        for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)triangles[i];

        Raylib_cs.Raylib.UploadMesh(ref gpu, false);

        // The GPU holds the data now; only the index pointer must stay, as it tells the draw call to use indices.
        Raylib_cs.Raylib.MemFree(gpu.Vertices);
        gpu.Vertices = null;
        Raylib_cs.Raylib.MemFree(gpu.TexCoords);
        gpu.TexCoords = null;
        Raylib_cs.Raylib.MemFree(gpu.Colors);
        gpu.Colors = null;
        return true;
    }

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public bool Uploaded;
        public bool HasGeometry;
        public long LastSeenFrame;

        public void Free()
        {
            if (HasGeometry) Raylib_cs.Raylib.UnloadMesh(Gpu);
            HasGeometry = false;
            Uploaded = false;
            Gpu = default;
        }
    }
}

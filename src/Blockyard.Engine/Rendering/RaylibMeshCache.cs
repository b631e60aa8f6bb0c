using System.Numerics;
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

    private static bool TryUpload(Mesh mesh, out RlMesh gpu)
    {
        gpu = default;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return false;
        if (vertices.Length > GpuMeshData.MaxVertices)
        {
            Log.Error($"Mesh {mesh.Name} has {vertices.Length} vertices, more than one draw call takes; it is not drawn.");
            return false;
        }
        // Vertices replaced by fewer leave triangles naming vertices that are gone; the GPU must not read past them.
        if (!GpuMeshData.IndicesFit(mesh))
        {
            Log.Error($"Mesh {mesh.Name} has a triangle on a vertex past its {vertices.Length}; it is not drawn until its triangles are set again.");
            return false;
        }
        var data = new GpuMeshData(vertices.Length, triangles.Length - triangles.Length % 3, mesh.Uvs.Length == vertices.Length,
            mesh.Colors.Length == vertices.Length, tileOrigins: false);
        data.Append(mesh, Vector3.Zero);
        gpu = data.Upload();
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

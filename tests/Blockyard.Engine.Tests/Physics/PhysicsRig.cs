using System.Numerics;

namespace Blockyard.Engine.Tests;

/// <summary>A headless engine with a scene built from unit cubes, laid out like the world's blocks.</summary>
internal sealed class PhysicsRig : IDisposable
{
    private static readonly Vector3[] Axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];

    private readonly EngineRig rig = new();

    public GameEngine Engine => rig.Engine;

    public PhysicsWorld World => Engine.Physics;

    /// <summary>
    /// The faces of a set of cells that no other cell of the set hides, each two triangles turned outward.
    /// The cube of cell (x, y, z) spans x - 1 … x, y … y + 1, z … z + 1, as a chunk draws it.
    /// </summary>
    public static Mesh CubesMesh(IEnumerable<(int X, int Y, int Z)> cells)
    {
        var set = cells.ToHashSet();
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (x, y, z) in set)
        {
            var low = new Vector3(x - 1, y, z);
            for (var a = 0; a < 3; a++)
            {
                var (normal, u, v) = (Axes[a], Axes[(a + 1) % 3], Axes[(a + 2) % 3]);
                // u × v is the normal: corners in the order u then v face along it, v then u face away.
                Face(-normal, low, v, u);
                Face(normal, low + normal, u, v);
            }

            void Face(Vector3 outward, Vector3 corner, Vector3 first, Vector3 second)
            {
                if (set.Contains((x + (int)outward.X, y + (int)outward.Y, z + (int)outward.Z))) return;
                var n = vertices.Count;
                vertices.AddRange([corner, corner + first, corner + first + second, corner + second]);
                triangles.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
            }
        }
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    /// <summary>A floor one cell thick: cells x0..x1, z0..z1 at height y, drawn over y … y + 1.</summary>
    public static IEnumerable<(int, int, int)> Floor(int x0, int x1, int y, int z0, int z1) =>
        from x in Enumerable.Range(x0, x1 - x0 + 1)
        from z in Enumerable.Range(z0, z1 - z0 + 1)
        select (x, y, z);

    public MeshCollider AddCubes(IEnumerable<(int X, int Y, int Z)> cells, int layer = 0, Vector3 position = default)
    {
        var o = new SceneObject("cubes") { Layer = layer, Position = position };
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = CubesMesh(cells);
        return collider;
    }

    /// <summary>A small falling box like a dropped block: scale 0.3, box centre (0.5, 0.5, 0.5), unit size.</summary>
    public Rigidbody AddPickupBox(Vector3 position, int layer = 9)
    {
        var o = new SceneObject("box") { Layer = layer, Position = position, LocalScale = new Vector3(0.3f) };
        o.AddComponent<BoxCollider>().Center = new Vector3(0.5f);
        return o.AddComponent<Rigidbody>();
    }

    public void Step(int frames = 1, double seconds = 1.0 / 60) => rig.Step(frames, seconds);

    public void Dispose() => rig.Dispose();
}

using System.Numerics;
using Blockyard.Engine;

namespace Blockyard.Tests.Collision;

/// <summary>A headless engine with a scene built from unit cubes, meshed like the world's chunks.</summary>
internal sealed class PhysicsRig : IDisposable
{
    private readonly ManualClock clock;

    public PhysicsRig()
    {
        (Engine, clock) = GameStatics.NewWorld(fillRegistry: false);
    }

    public GameEngine Engine { get; }

    public PhysicsWorld World => Engine.Physics;

    /// <summary>The faces of a set of cells that no other cell of the set hides, in the cubes' geometry.</summary>
    public static Mesh CubesMesh(IEnumerable<(int X, int Y, int Z)> cells)
    {
        var set = cells.ToHashSet();
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var (x, y, z) in set)
        {
            foreach (var face in CubeFaces.All)
            {
                var n = CubeFaces.Normal(face);
                if (set.Contains((x + (int)n.X, y + (int)n.Y, z + (int)n.Z))) continue;
                CubeFaces.AppendIndices(face, vertices.Count, triangles);
                CubeFaces.AppendVertices(face, x, y, z, vertices);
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
    public Rigidbody AddPickupBox(Vector3 position, int layer = Layers.Pickups)
    {
        var o = new SceneObject("box") { Layer = layer, Position = position, LocalScale = new Vector3(0.3f) };
        o.AddComponent<BoxCollider>().Center = new Vector3(0.5f);
        return o.AddComponent<Rigidbody>();
    }

    public void Step(int frames = 1, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(seconds);
            Engine.Step();
        }
    }

    public void Dispose()
    {
        Engine.Shutdown();
        GameStatics.Reset();
    }
}

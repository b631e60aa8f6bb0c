using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// A static collider made of a mesh's triangles, in the object's own space. Assigning
/// <see cref="SharedMesh"/> takes a snapshot of the triangles and indexes them by cell; assign the mesh
/// again after changing it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;

    internal TriangleIndex Index { get; } = new();

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            if (value == null) Index.Clear();
            else Index.Build(value.Vertices, value.Triangles);
            Register();
        }
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var scale = SceneObject.LossyScale;
            var position = SceneObject.Position;
            var a = position + scale * Index.Min;
            var b = position + scale * Index.Max;
            return (Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }
}

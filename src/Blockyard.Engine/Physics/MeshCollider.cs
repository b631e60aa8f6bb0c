using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// A static collider made of a mesh's triangles, in the object's own space. Assigning
/// <see cref="SharedMesh"/> takes the mesh's triangles as they are; assign the mesh again after changing
/// it. The triangles are filed by cell when a query first reaches them, so the many colliders of a world
/// that nothing moves near cost nothing but their bounds.
/// </summary>
public sealed class MeshCollider : Collider
{
    private readonly TriangleIndex index = new();
    private Mesh? sharedMesh;
    private bool indexBehind;

    internal TriangleIndex Index
    {
        get
        {
            if (indexBehind)
            {
                indexBehind = false;
                index.Build(sharedMesh!.Vertices, sharedMesh.Triangles);
            }
            return index;
        }
    }

    /// <summary>Whether the collider has no triangle to stop anything.</summary>
    internal bool IsEmpty => sharedMesh == null || sharedMesh.Triangles.Length == 0;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            indexBehind = value != null;
            if (value == null) index.Clear();
            Register();
        }
    }

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var (min, max) = IsEmpty ? (Vector3.Zero, Vector3.Zero) : sharedMesh!.Bounds;
            var scale = SceneObject.LossyScale;
            var position = SceneObject.Position;
            var a = position + scale * min;
            var b = position + scale * max;
            return (Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }
}

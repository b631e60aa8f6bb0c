using System.Numerics;

namespace Blockyard.Engine;

/// <summary>The first thing a ray met: where, the unit normal of the surface there, how far, and what.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
}

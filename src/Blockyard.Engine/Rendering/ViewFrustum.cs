using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// The part of the world a camera can see: four side planes through the eye and a distance limit
/// (beyond it everything is fog). Tests boxes without allocating.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 eye;
    private readonly Vector3 left, right, bottom, top;
    private readonly float maxDistanceSquared;

    /// <param name="verticalFov">Vertical field of view in radians.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 rightAxis, Vector3 upAxis, float verticalFov, float aspect, float maxDistance)
    {
        this.eye = eye;
        var tanV = MathF.Tan(verticalFov / 2f);
        var tanH = tanV * aspect;
        // Inward normals of the planes that hold the eye and one edge of the picture.
        left = Vector3.Normalize(tanH * forward + rightAxis);
        right = Vector3.Normalize(tanH * forward - rightAxis);
        bottom = Vector3.Normalize(tanV * forward + upAxis);
        top = Vector3.Normalize(tanV * forward - upAxis);
        maxDistanceSquared = maxDistance * maxDistance;
    }

    /// <summary>Whether any part of the box may be visible.</summary>
    public bool MayContain(Vector3 min, Vector3 max)
    {
        var closest = Vector3.Clamp(eye, min, max);
        if (Vector3.DistanceSquared(closest, eye) > maxDistanceSquared) return false;
        return InFrontOf(left, min, max) && InFrontOf(right, min, max)
            && InFrontOf(bottom, min, max) && InFrontOf(top, min, max);
    }

    /// <summary>Whether all of the box is inside.</summary>
    public bool Contains(Vector3 min, Vector3 max)
    {
        var farthest = Vector3.Max(Vector3.Abs(min - eye), Vector3.Abs(max - eye));
        if (farthest.LengthSquared() > maxDistanceSquared) return false;
        return WhollyInFrontOf(left, min, max) && WhollyInFrontOf(right, min, max)
            && WhollyInFrontOf(bottom, min, max) && WhollyInFrontOf(top, min, max);
    }

    // The box's corner least far along the normal is in front of the plane.
    private bool WhollyInFrontOf(Vector3 normal, Vector3 min, Vector3 max) => Vector3.Dot(normal, FarthestAlong(-normal, min, max) - eye) >= 0f;

    private bool InFrontOf(Vector3 normal, Vector3 min, Vector3 max) => Vector3.Dot(normal, FarthestAlong(normal, min, max) - eye) >= 0f;

    private static Vector3 FarthestAlong(Vector3 direction, Vector3 min, Vector3 max) => new(
        direction.X >= 0f ? max.X : min.X,
        direction.Y >= 0f ? max.Y : min.Y,
        direction.Z >= 0f ? max.Z : min.Z);
}

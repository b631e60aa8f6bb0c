using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// An axis-aligned box given in the object's own space: <see cref="Center"/> and <see cref="Size"/>
/// scale with the object. With a <see cref="Rigidbody"/> on the same object it is the body's shape.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The rigid body this box is the shape of; a box without one is a static obstacle.</summary>
    internal Rigidbody? Body { get; set; }

    public override (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var scale = SceneObject.LossyScale;
            var centre = SceneObject.Position + scale * Center;
            var half = Vector3.Abs(scale * Size) * 0.5f;
            return (centre - half, centre + half);
        }
    }
}

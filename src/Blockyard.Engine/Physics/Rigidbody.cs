using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// Moves its object under gravity. Its shape is the object's <see cref="BoxCollider"/> (a point without
/// one); the box never turns. It stops at static colliders, comes to rest and sleeps, and wakes when a
/// collider near it changes.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 velocity;

    internal PhysicsWorld? World { get; set; }
    internal int RestingSteps { get; set; }

    public bool UseGravity { get; set; } = true;

    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            WakeUp();
        }
    }

    public bool IsSleeping { get; internal set; }

    /// <summary>Whether the last step ended standing on something.</summary>
    public bool IsGrounded { get; internal set; }

    public void WakeUp()
    {
        IsSleeping = false;
        RestingSteps = 0;
    }

    internal void SetVelocityQuietly(Vector3 v) => velocity = v;

    // From now on its box moves with it instead of standing in the way of others.
    protected override void OnCreate()
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Body = this;
    }

    protected override void OnFirstEnabled()
    {
        World = GameEngine.Current.Physics;
        World.Add(this);
    }

    protected override void OnDestroyed()
    {
        World?.Remove(this);
        World = null;
    }
}

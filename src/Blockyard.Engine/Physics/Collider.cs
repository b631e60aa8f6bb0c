using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// A shape the physics world knows: rays hit it and boxes moving under physics stop at it. Its layer is
/// its object's layer; it takes part only while active and enabled.
/// </summary>
public abstract class Collider : Component
{
    internal PhysicsWorld? World { get; set; }

    /// <summary>Stamp of the last query that visited this collider, so a query looks at it once.</summary>
    internal int QueryStamp { get; set; }

    /// <summary>The buckets of the world grid this collider is filed in, when it is filed.</summary>
    internal BucketRange Buckets { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>The smallest world box holding the shape (objects move and scale but never rotate).</summary>
    public abstract (Vector3 Min, Vector3 Max) WorldBounds { get; }

    protected override void OnCreate() => Register();

    protected override void OnDestroyed()
    {
        World?.Unregister(this);
        World = null;
    }

    /// <summary>Joins the running engine's physics world, or refreshes this collider's place in it.</summary>
    protected void Register()
    {
        if (SceneObject.IsDestroyed || !GameEngine.IsRunning) return;
        World ??= GameEngine.Current.Physics;
        World.Register(this);
    }
}

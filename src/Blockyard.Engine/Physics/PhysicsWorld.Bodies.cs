/*
 * Advances rigid bodies by one step and decides when they may sleep. StepBody adds gravity, lets
 * MoveBox stop the box at obstacles, then writes the remaining velocity and the distance moved
 * back to the body. UpdateSleep judges the velocity and grounded flag StepBody leaves, so it
 * belongs after it.
 */
using System.Numerics;

namespace Blockyard.Engine;

public sealed partial class PhysicsWorld
{
    // Ground friction on sliding bodies, per second.
    private const float GroundFriction = 8f;

    // A body that stood still this many steps in a row goes to sleep.
    private const int StepsBeforeSleep = 10;

    private static (Vector3 Centre, Vector3 Half) BoxOf(Rigidbody body, BoxCollider? box)
    {
        var o = body.SceneObject;
        // Without a box the body moves as a point at its object's position.
        if (box == null) return (o.Position, Vector3.Zero);
        var scale = o.LossyScale;
        return (o.Position + scale * box.Center, Vector3.Abs(scale * box.Size) * 0.5f);
    }

    private static (Vector3 Min, Vector3 Max) BodyBounds(Rigidbody body)
    {
        var (centre, half) = BoxOf(body, body.GetComponent<BoxCollider>());
        return (centre - half, centre + half);
    }

    private void StepBody(Rigidbody body, float h)
    {
        var box = body.GetComponent<BoxCollider>();
        var (centre, half) = BoxOf(body, box);
        var v = body.Velocity;
        if (body.UseGravity) v += Gravity * h;
        var start = centre;
        var blocked = MoveBox(ref centre, half, body.SceneObject.Layer, v * h);
        if ((blocked & (BlockedAxes.Below | BlockedAxes.Above)) != 0) v.Y = 0f;
        if ((blocked & BlockedAxes.Sideways) != 0)
        {
            // Only the stopped horizontal axis loses its speed.
            var moved = centre - start;
            // An axis that covered less than v * h was cut short; the other keeps its speed, so
            // the body slides along walls.
            if (MathF.Abs(moved.X) < MathF.Abs(v.X * h)) v.X = 0f;
            if (MathF.Abs(moved.Z) < MathF.Abs(v.Z * h)) v.Z = 0f;
        }
        body.IsGrounded = (blocked & BlockedAxes.Below) != 0;
        if (body.IsGrounded)
        {
            // At h = 0.02 this keeps 0.84 of the speed; from h = 0.125 the clamp gives 0, so
            // friction never reverses motion.
            var keep = MathF.Max(0f, 1f - GroundFriction * h);
            v.X *= keep;
            v.Z *= keep;
        }
        body.SetVelocityQuietly(v);
        if (centre != start) body.SceneObject.Position += centre - start;
    }

    private static void UpdateSleep(Rigidbody body)
    {
        var v = body.Velocity;
        // Compares squared speed: 1e-4 means 0.01 units per second. Requiring ground keeps a body
        // at the top of its arc awake.
        if (body.IsGrounded && v.X * v.X + v.Z * v.Z < 1e-4f)
        {
            if (++body.RestingSteps < StepsBeforeSleep) return;
            body.IsSleeping = true;
            body.SetVelocityQuietly(Vector3.Zero);
        }
        else
        {
            body.RestingSteps = 0;
        }
    }
}

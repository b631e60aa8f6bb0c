using System.Numerics;

namespace Blockyard.Engine;

/// <summary>
/// Walks its object through the world as an upright box: W A S D to walk, left shift to run, space to
/// jump, and mouse look while the pointer is locked. The object's origin sits <see cref="OriginAboveFeet"/>
/// above the soles of the feet; the body reaches from the feet up by <see cref="BodyHeight"/>. The body is
/// on the object's layer and stops only at static colliders on layers that collide with it. Where no static
/// collider reaches below it yet (the world there is still loading) it neither falls nor walks on. Switching
/// the controller off stops walking and looking, but the body still falls. Flying drops gravity: space
/// rises, left ctrl sinks, and the body still stops at colliders.
/// </summary>
public sealed class FirstPersonController : Component
{
    private Vector3 velocity;
    private Vector3 wish;
    private float climbWish;
    private bool jumpWanted;
    private float fieldOfView = 70f;
    private PhysicsWorld? world;

    public float WalkSpeed { get; set; } = 4.3f;
    public float RunSpeed { get; set; } = 7f;

    /// <summary>Upward speed of a jump: enough to climb onto a block one unit high.</summary>
    public float JumpSpeed { get; set; } = 5.4f;

    /// <summary>The keys that walk, run and jump; the player may bind others.</summary>
    public MoveKeys Keys { get; set; } = MoveKeys.Usual;

    /// <summary>Radians of turn per pixel of pointer motion.</summary>
    public float MouseSensitivity { get; set; } = 0.0025f;

    /// <summary>Vertical field of view of the driven camera, in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            fieldOfView = value;
            if (View != null) View.FieldOfView = value;
        }
    }

    /// <summary>Largest look up or down, short of straight up so the view never flips.</summary>
    public float MaxPitch { get; set; } = 1.55f;

    public float BodyWidth { get; set; } = 0.6f;
    public float BodyHeight { get; set; } = 1.8f;
    public float OriginAboveFeet { get; set; } = 1f;

    /// <summary>How far below the feet a static collider must reach before the body may fall.</summary>
    public float GroundSearchDepth { get; set; } = 24f;

    /// <summary>The camera whose yaw and pitch follow the look; by default a camera on a child object.</summary>
    public Camera? View { get; set; }

    public float Yaw { get; set; }
    public float Pitch { get; set; }

    public Vector3 Velocity => velocity;

    /// <summary>No gravity: space rises and left ctrl sinks at walking (or, with shift, running) speed.</summary>
    public bool Flying { get; set; }

    /// <summary>Holds the body where it is, neither falling nor moving (looking still works).</summary>
    public bool HoldStill { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>Whether the body is held in the air because nothing is loaded below it yet.</summary>
    public bool IsWaitingForGround { get; private set; }

    public Vector3 FeetPosition => SceneObject.Position - new Vector3(0f, OriginAboveFeet, 0f);

    protected override void OnCreate()
    {
        world = GameEngine.Current.Physics;
        world.Add(this);
    }

    protected override void OnFirstEnabled()
    {
        View ??= FindChildCamera(SceneObject) ?? Camera.Main;
        if (View != null) View.FieldOfView = fieldOfView;
    }

    protected override void OnFrame()
    {
        if (Input.PointerLocked)
        {
            var d = Input.PointerDelta;
            Yaw += d.X * MouseSensitivity;
            Pitch = Math.Clamp(Pitch - d.Y * MouseSensitivity, -MaxPitch, MaxPitch);
        }
        if (View == null) return;
        View.Yaw = Yaw;
        View.Pitch = Pitch;
    }

    protected override void OnDestroyed()
    {
        world?.Remove(this);
        world = null;
    }

    /// <summary>Reads the keys once per frame, before the substeps move the body.</summary>
    internal void BeginPhysicsStep()
    {
        wish = Vector3.Zero;
        climbWish = 0f;
        jumpWanted = false;
        if (!Enabled || HoldStill) return;
        var forward = new Vector3(MathF.Sin(Yaw), 0f, MathF.Cos(Yaw));
        var right = new Vector3(MathF.Cos(Yaw), 0f, -MathF.Sin(Yaw));
        var move = Vector3.Zero;
        if (Input.GetKey(Keys.Forward)) move += forward;
        if (Input.GetKey(Keys.Back)) move -= forward;
        if (Input.GetKey(Keys.Right)) move += right;
        if (Input.GetKey(Keys.Left)) move -= right;
        var speed = Input.GetKey(Keys.Run) ? RunSpeed : WalkSpeed;
        if (move != Vector3.Zero) wish = Vector3.Normalize(move) * speed;
        jumpWanted = Input.GetKey(Keys.Jump);
        if (Flying) climbWish = ((jumpWanted ? 1f : 0f) - (Input.GetKey(Keys.Sink) ? 1f : 0f)) * speed;
    }

    internal void PhysicsSubstep(float h)
    {
        if (world == null) return;
        var half = new Vector3(BodyWidth * 0.5f, BodyHeight * 0.5f, BodyWidth * 0.5f);
        var toCentre = new Vector3(0f, BodyHeight * 0.5f - OriginAboveFeet, 0f);
        var centre = SceneObject.Position + toCentre;
        var layer = SceneObject.Layer;
        if (HoldStill)
        {
            velocity = Vector3.Zero;
            return;
        }
        if (Flying)
        {
            velocity = new Vector3(wish.X, climbWish, wish.Z);
            IsWaitingForGround = false;
            Move(centre, half, layer, h);
            return;
        }

        // Until the ground below has loaded, falling would go straight into the void, and walking on
        // would walk into ground that is not solid yet.
        IsWaitingForGround = !IsGrounded && !HasGroundBelow(centre, half, layer);
        var step = new Vector3(wish.X, 0f, wish.Z) * h;
        var canWalk = step == Vector3.Zero || HasGroundBelow(centre + step, half, layer);
        velocity.X = canWalk ? wish.X : 0f;
        velocity.Z = canWalk ? wish.Z : 0f;
        if (IsGrounded && jumpWanted)
        {
            velocity.Y = JumpSpeed;
            jumpWanted = false;
        }
        if (IsWaitingForGround) velocity.Y = 0f;
        else velocity += world.Gravity * h;
        Move(centre, half, layer, h);
    }

    private void Move(Vector3 centre, Vector3 half, int layer, float h)
    {
        var start = centre;
        var blocked = world!.MoveBox(ref centre, half, layer, velocity * h);
        IsGrounded = (blocked & BlockedAxes.Below) != 0;
        if ((blocked & (BlockedAxes.Below | BlockedAxes.Above)) != 0) velocity.Y = 0f;
        if (centre != start) SceneObject.Position += centre - start;
    }

    private bool HasGroundBelow(Vector3 centre, Vector3 half, int layer)
    {
        var feet = centre.Y - half.Y;
        return world!.AnyStaticColliderIn(
            new Vector3(centre.X - half.X, feet - GroundSearchDepth, centre.Z - half.Z),
            new Vector3(centre.X + half.X, feet, centre.Z + half.Z), layer);
    }

    private static Camera? FindChildCamera(SceneObject o)
    {
        foreach (var child in o.Children)
        {
            var camera = child.GetComponent<Camera>() ?? FindChildCamera(child);
            if (camera != null) return camera;
        }
        return null;
    }
}

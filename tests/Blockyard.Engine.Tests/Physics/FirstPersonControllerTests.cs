/*
 * Walks a first-person body through frames of a headless engine and checks where its feet and
 * camera end up. AddPlayer builds the body, PhysicsRig supplies the ground, and keys or pointer
 * motion go in through the engine's input; a key stays down until KeyUp, so one KeyDown drives
 * many frames. Cell (x, y, z) is drawn from x - 1 to x but from y to y + 1, so a floor at y 0 has
 * its top at 1. Frames last 1/60 s unless told otherwise.
 */
using System.Numerics;

namespace Blockyard.Engine.Tests;

public class FirstPersonControllerTests
{
    /// <summary>
    /// Takes the place of the feet, not of the object's origin, so the height from OriginAboveFeet
    /// is added once the component exists to give it. The camera is a child 0.6 above the origin
    /// and moves with the body.
    /// </summary>
    private static (FirstPersonController Controller, Camera Camera) AddPlayer(Vector3 feet)
    {
        var player = new SceneObject("Player") { Layer = 8 };
        var controller = player.AddComponent<FirstPersonController>();
        player.Position = feet + new Vector3(0f, controller.OriginAboveFeet, 0f);
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.SetParent(player);
        eye.LocalPosition = new Vector3(0f, 0.6f, 0f);
        return (controller, eye.AddComponent<Camera>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WalkingOrRunningAcrossAFloorOfManyFacesNeitherBumpsNorSlows(bool running)
    {
        using var rig = new PhysicsRig();
        // Two colliders meeting at x = 8, as two chunks' meshes do.
        rig.AddCubes(PhysicsRig.Floor(-5, 8, 0, -5, 5));
        rig.AddCubes(PhysicsRig.Floor(9, 40, 0, -5, 5));
        var (controller, _) = AddPlayer(new Vector3(0.3f, 1f, 0.5f));
        controller.Yaw = MathF.PI / 2f; // along +x
        // Half a second lets the body settle on the floor before anything is measured.
        rig.Step(frames: 30);
        var heights = new List<float>();

        rig.Engine.Input.KeyDown(Key.W);
        if (running) rig.Engine.Input.KeyDown(Key.LeftShift);
        // The walk's first frame is left out of the measured stretch, which then covers 240
        // frames, or 4 s.
        rig.Step();
        var start = controller.FeetPosition;
        for (var i = 0; i < 240; i++)
        {
            rig.Step();
            heights.Add(controller.FeetPosition.Y);
        }

        var end = controller.FeetPosition;
        // The feet may float by the physics skin but no more: a catch on an edge between faces
        // would show as a height outside this range.
        Assert.All(heights, h => Assert.InRange(h, 1f, 1f + PhysicsWorld.Skin));
        // Four seconds at the speed of the gait; running is clearly the faster one.
        Assert.True(controller.RunSpeed > controller.WalkSpeed * 1.3f);
        Assert.Equal((running ? controller.RunSpeed : controller.WalkSpeed) * 4f, end.X - start.X, 2);
        // Walking along +x must not drift sideways, which a push from a face's edge would cause.
        Assert.Equal(start.Z, end.Z, 4);
        Assert.True(controller.IsGrounded);
    }

    [Fact]
    public void AWallStopsTheBodyAndAJumpClimbsOneBlock()
    {
        using var rig = new PhysicsRig();
        // A step one block high: cubes drawn over 3..12 on x, standing on the floor.
        var step = from x in Enumerable.Range(4, 9) from z in Enumerable.Range(-2, 5) select (x, 1, z);
        rig.AddCubes(PhysicsRig.Floor(-5, 14, 0, -5, 5).Concat(step));
        var (controller, _) = AddPlayer(new Vector3(0f, 1f, 0.5f));
        controller.Yaw = MathF.PI / 2f;
        rig.Engine.Input.KeyDown(Key.W);
        rig.Step(frames: 120);

        // Stopped with the body's +x side against the step's face at x = 3.
        Assert.InRange(controller.FeetPosition.X + controller.BodyWidth / 2f, 2.99f, 3f);
        Assert.InRange(controller.FeetPosition.Y, 1f, 1.01f);

        // W is still down, so the body presses on against the step and moves over its edge once
        // the jump has lifted it. Space is let go after 5 frames so that the body is not jumping
        // again when it is measured.
        rig.Engine.Input.KeyDown(Key.Space);
        rig.Step(frames: 5);
        rig.Engine.Input.KeyUp(Key.Space);
        rig.Step(frames: 90);

        // The step's cells are at y 1 and end at 2, so the feet stand one block higher than
        // before.
        Assert.InRange(controller.FeetPosition.Y, 2f, 2.01f);
        Assert.True(controller.FeetPosition.X > 3f);
    }

    [Fact]
    public void TheBodyWaitsInTheAirUntilTheGroundBelowHasLoaded()
    {
        using var rig = new PhysicsRig();
        var (controller, _) = AddPlayer(new Vector3(0.5f, 30f, 0.5f));
        rig.Step(frames: 60);
        // Exact equality: without ground below, the body must not fall even a little in 60 frames.
        Assert.Equal(30f, controller.FeetPosition.Y);
        Assert.True(controller.IsWaitingForGround);

        // The new floor's top is at 11, so the body has 19 to fall and 200 frames, about 3.3 s, to
        // land.
        rig.AddCubes(PhysicsRig.Floor(-3, 3, 10, -3, 3));
        rig.Step(frames: 200);

        Assert.InRange(controller.FeetPosition.Y, 11f, 11.01f);
        Assert.False(controller.IsWaitingForGround);
    }

    [Fact]
    public void TheBodyDoesNotWalkOnWhereNoGroundHasLoaded()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(-3, 3, 0, -3, 3));
        var (controller, _) = AddPlayer(new Vector3(0f, 1f, 0.5f));
        controller.Yaw = MathF.PI / 2f;
        rig.Engine.Input.KeyDown(Key.W);

        rig.Step(frames: 120);

        // The floor's collider ends at x = 3; the body stops while its footprint still touches it.
        Assert.InRange(controller.FeetPosition.X, 2.5f, 3.31f);
        Assert.InRange(controller.FeetPosition.Y, 1f, 1.01f);
    }

    [Fact]
    public void ABlockPlacedWhereTheBodyStandsLiftsItOnTop()
    {
        using var rig = new PhysicsRig();
        var floor = PhysicsRig.Floor(-3, 3, 0, -3, 3).ToList();
        var ground = rig.AddCubes(floor);
        var (controller, _) = AddPlayer(new Vector3(0.5f, 1f, 0.5f));
        rig.Step(frames: 10);

        // The cube drawn over 0..1, 1..2, 0..1 is cell (1, 1, 0): right at the feet.
        floor.Add((1, 1, 0));
        // Giving the same collider a new mesh replaces its shape, as when a block is placed in a
        // loaded chunk. The body now overlaps the cube and has to come out on its top at y 2.
        ground.SharedMesh = PhysicsRig.CubesMesh(floor);
        rig.Step(frames: 30);

        Assert.InRange(controller.FeetPosition.Y, 2f, 2.01f);
    }

    [Fact]
    public void PlantsOnASwitchedOffLayerNeverStopTheBody()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(-5, 10, 0, -5, 5));
        // These cells form a block over x 1 to 3 and y 1 to 2, straight across the path that
        // starts at x 0.
        rig.AddCubes(PhysicsRig.Floor(2, 3, 1, -2, 2), layer: 11);
        // Layer 8 is the one AddPlayer gives the body, and 11 is the layer of the block above.
        Physics.IgnoreLayerCollision(8, 11);
        var (controller, _) = AddPlayer(new Vector3(0f, 1f, 0.5f));
        controller.Yaw = MathF.PI / 2f;
        rig.Engine.Input.KeyDown(Key.W);

        rig.Step(frames: 120);

        Assert.True(controller.FeetPosition.X > 6f);
        // Staying at floor height shows that the body went through the block and did not climb
        // over it.
        Assert.InRange(controller.FeetPosition.Y, 1f, 1.01f);
    }

    [Fact]
    public void ASwitchedOffControllerNeitherWalksNorLooksButStillFalls()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(-5, 5, 0, -5, 5));
        var (controller, camera) = AddPlayer(new Vector3(0f, 3f, 0.5f));
        // Disabling stops the response to input, not the physics: the body still drops from 3 to
        // the floor's top at 1.
        controller.Enabled = false;
        rig.Engine.Input.KeyDown(Key.W);
        rig.Engine.Input.PointerLocked = true;
        rig.Engine.Input.AddPointerMotion(new Vector2(100f, 0f));

        rig.Step(frames: 120);

        // W was held throughout, so x and z exactly as they began prove that no step was taken.
        Assert.Equal(new Vector2(0f, 0.5f), new Vector2(controller.FeetPosition.X, controller.FeetPosition.Z));
        Assert.InRange(controller.FeetPosition.Y, 1f, 1.01f);
        Assert.Equal(0f, camera.Yaw);
    }

    [Fact]
    public void MouseLookTurnsTheCameraAndStopsShortOfStraightUp()
    {
        using var rig = new PhysicsRig();
        var (controller, camera) = AddPlayer(new Vector3(0f, 3f, 0f));
        controller.FieldOfView = 80f;
        rig.Engine.Input.PointerLocked = true;
        rig.Step();

        // Negative y looks up. The huge motion would turn the view far past upright, so the pitch
        // must end exactly at MaxPitch, while the yaw takes the plain 200 times the sensitivity.
        rig.Engine.Input.AddPointerMotion(new Vector2(200f, -100000f));
        rig.Step();

        Assert.Equal(200f * controller.MouseSensitivity, camera.Yaw, 5);
        Assert.Equal(controller.MaxPitch, camera.Pitch);
        Assert.True(camera.Pitch < MathF.PI / 2f);
        // The value was set on the controller, which has to pass it on to its camera.
        Assert.Equal(80f, camera.FieldOfView);

        // Unlocked, the pointer is free for the inventory and the view holds still.
        rig.Engine.Input.PointerLocked = false;
        rig.Engine.Input.AddPointerMotion(new Vector2(200f, 0f));
        rig.Step();
        // Still the yaw of the first 200: the second motion, made while unlocked, adds nothing.
        Assert.Equal(200f * controller.MouseSensitivity, camera.Yaw, 5);
    }
}

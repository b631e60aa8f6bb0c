/*
 * Drops small boxes onto floors built from cube meshes and checks where they come to rest. Each
 * test fills a PhysicsRig, steps it for a number of frames and reads the body's position, which is
 * the box's low corner. A floor of cells at y 0 has its top at y 1, so a resting box is expected
 * between 1 and 1.01.
 */
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard.Tests.Collision;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// physics settings used here are static.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class FallingBoxTests
{
    /// <summary>
    /// The same fall at 60 frames a second and at 10, so the resting place may not hang on the
    /// frame length.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    public void ABoxDroppedFromTwentyUnitsRestsOnAOneCellFloorAndSleeps(double frameSeconds)
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(-2, 2, 0, -2, 2));
        var body = rig.AddPickupBox(new Vector3(-0.5f, 21f, 0.4f));

        rig.Step(frames: 400, seconds: frameSeconds);

        var p = body.SceneObject.Position;
        Assert.InRange(p.Y, 1f, 1.01f);
        // A straight fall must not shift the box sideways at all, hence the exact comparison.
        Assert.Equal(new Vector2(-0.5f, 0.4f), new Vector2(p.X, p.Z));
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void AVeryFastFallStillStopsOnAThinFloor()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(0, 1, 0, 0, 1));
        var body = rig.AddPickupBox(new Vector3(0.1f, 60f, 0.2f));
        rig.Step();
        // At this speed a frame of 0.1 seconds covers 50 units, far more than the floor's
        // thickness of one.
        body.Velocity = new Vector3(0f, -500f, 0f);

        rig.Step(frames: 3, seconds: 0.1);

        Assert.InRange(body.SceneObject.Position.Y, 1f, 1.01f);
    }

    [Fact]
    public void DiggingOutTheCellUnderARestingBoxLetsItFallToTheNextFloor()
    {
        using var rig = new PhysicsRig();
        var upper = PhysicsRig.Floor(-2, 2, 5, -2, 2).ToList();
        var ground = rig.AddCubes(upper.Concat(PhysicsRig.Floor(-2, 2, 0, -2, 2)));
        var body = rig.AddPickupBox(new Vector3(-0.6f, 8f, 0.3f));
        rig.Step(frames: 200);
        // The box has to be asleep before the floor changes, so that its later fall shows that a
        // new mesh wakes it.
        Assert.True(body.IsSleeping);
        Assert.InRange(body.SceneObject.Position.Y, 6f, 6.01f);

        // The box lies over the cube drawn at -1..0, 0..1, i.e. cell (0, 5, 0).
        upper.Remove((0, 5, 0));
        // The whole mesh is swapped for one without that cell. The box spans x -0.6 … -0.3 and z
        // 0.3 … 0.6, so it fits through the hole without touching its rims.
        ground.SharedMesh = PhysicsRig.CubesMesh(upper.Concat(PhysicsRig.Floor(-2, 2, 0, -2, 2)));
        rig.Step(frames: 200);

        Assert.InRange(body.SceneObject.Position.Y, 1f, 1.01f);
    }

    [Fact]
    public void ABoxCaughtInAFloorIsLiftedOntoItNotLetThrough()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(-2, 2, 0, -2, 2));
        // Its lower 0.1 sits below the floor's top, as a pickup spawned low against a side face does.
        var body = rig.AddPickupBox(new Vector3(-0.5f, 0.9f, 0.4f));

        rig.Step(frames: 60);

        Assert.InRange(body.SceneObject.Position.Y, 1f, 1.01f);
    }

    [Fact]
    public void FallingBoxesPassThroughEachOtherButStopAtAStaticBox()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(-2, 2, 0, -2, 2));
        var shelf = new SceneObject("shelf") { Position = new Vector3(2f, 4f, 0f) };
        // Centred on y 4 and 0.2 high, the shelf has its top at 4.1.
        shelf.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        var lower = rig.AddPickupBox(new Vector3(-0.5f, 3f, 0.4f));
        // Starts 0.2 above the other box, which is 0.3 high, so the two overlap from the outset
        // and must end on the same spot.
        var upper = rig.AddPickupBox(new Vector3(-0.5f, 3.2f, 0.4f));
        var onShelf = rig.AddPickupBox(new Vector3(1.8f, 6f, -0.2f));

        rig.Step(frames: 200);

        Assert.InRange(lower.SceneObject.Position.Y, 1f, 1.01f);
        Assert.InRange(upper.SceneObject.Position.Y, 1f, 1.01f);
        Assert.InRange(onShelf.SceneObject.Position.Y, 4.1f, 4.11f);
    }

    [Fact]
    public void SwitchedOffLayersPassThroughEachOther()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(-2, 2, 5, -2, 2), layer: Layers.NoPickupContact);
        rig.AddCubes(PhysicsRig.Floor(-2, 2, 0, -2, 2), layer: Layers.Chunks);
        // Turns off this one pair of layers: the pickup box falls through the upper floor to y 1,
        // while the box on the player layer stops on it at y 6.
        Physics.IgnoreLayerCollision(Layers.Pickups, Layers.NoPickupContact);
        var passes = rig.AddPickupBox(new Vector3(-0.5f, 9f, 0.5f), layer: Layers.Pickups);
        var stops = rig.AddPickupBox(new Vector3(0.5f, 9f, 0.5f), layer: Layers.Player);

        rig.Step(frames: 200);

        Assert.InRange(passes.SceneObject.Position.Y, 1f, 1.01f);
        Assert.InRange(stops.SceneObject.Position.Y, 6f, 6.01f);
    }

    [Fact]
    public void ABoxThrownAgainstAWallStopsThereAndKeepsFalling()
    {
        using var rig = new PhysicsRig();
        // Four cells high from y 0, so the box thrown at y 3 meets the wall and cannot clear it.
        var wall = from y in Enumerable.Range(0, 4) from z in Enumerable.Range(-2, 5) select (3, y, z);
        rig.AddCubes(PhysicsRig.Floor(-3, 6, -1, -2, 2).Concat(wall));
        var body = rig.AddPickupBox(new Vector3(0f, 3f, 0f));
        rig.Step();
        // Sideways speed only; the box has 1.7 units to go before its far side touches the wall,
        // and must then drop to the floor's top at y 0.
        body.Velocity = new Vector3(20f, 0f, 0f);

        rig.Step(frames: 200);

        var p = body.SceneObject.Position;
        // The wall's face toward -x lies at x = 2; the box spans its origin .. origin + 0.3.
        Assert.InRange(p.X + 0.3f, 1.99f, 2f);
        Assert.InRange(p.Y, 0f, 0.01f);
    }
}

/*
 * Checks Physics.Raycast against meshes and boxes in a headless scene: where a ray hits, which way
 * the normal points, and when it has to miss. Each test opens a PhysicsRig first, because the
 * raycast is static and is given no engine, then adds colliders and casts straight away. Frames
 * are stepped only where a destroyed collider has to disappear. Floors and blocks are given as
 * cells, and cell x is drawn over x - 1 to x, so cells 1..8 cover 0..8.
 */
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard.Tests.Collision;

/// <summary>
/// The rig sets up and resets static game state, so these tests belong to one xUnit collection,
/// whose tests do not run in parallel with each other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public class RaycastTests
{
    // Points straight above a floor drawn over x 0..8, z 0..8, y 4..5: face centres, grid lines, corners.
    [Theory]
    [InlineData(3.5f, 2.5f)]
    [InlineData(0.5f, 7.5f)]
    [InlineData(3f, 2.5f)]
    [InlineData(3.5f, 2f)]
    [InlineData(3f, 2f)]
    [InlineData(5f, 5f)]
    [InlineData(0f, 0f)]
    [InlineData(8f, 8f)]
    public void StraightDownHitsTheTopOfAFloorAnywhere(float x, float z)
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(1, 8, 4, 0, 7));

        Assert.True(Physics.Raycast(new Vector3(x, 9f, z), -Vector3.UnitY, out var hit, 7f));

        // The top is at y 5 and the ray starts at 9, so the distance is 4 wherever it lands.
        // Points on grid lines and on the outer rim, such as (0, 0), show that no ray slips
        // through between triangles.
        Assert.Equal(new Vector3(x, 5f, z), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(4f, hit.Distance, 5);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(0, 0, -1)]
    [InlineData(0, -1, 0)]
    public void SideRaysAlongEdgesAndCornersOfAWallHit(int dx, int dy, int dz)
    {
        using var rig = new PhysicsRig();
        // A 3 × 3 × 3 block of cubes drawn over 9..12 on x, 0..3 on y and z; rays aim at its shared edges.
        var cells = from x in Enumerable.Range(10, 3) from y in Enumerable.Range(0, 3) from z in Enumerable.Range(0, 3) select (x, y, z);
        rig.AddCubes(cells);
        var dir = new Vector3(dx, dy, dz);
        var centre = new Vector3(10.5f, 1.5f, 1.5f);
        // Each ray starts outside on the side it comes from and passes through a line where faces meet.
        var across = dir.X != 0 ? new Vector3(0, 1f, 1f) : dir.Z != 0 ? new Vector3(1f, 1f, 0) : new Vector3(1f, 0, 1f);
        // For dir (1, 0, 0) the half step puts the ray at y 2, z 2, where four cube faces meet,
        // and the origin at x 10.5 - 5 = 5.5. The near face is at x 9, hence 3.5; the block is
        // symmetrical about its centre, so every direction gives the same distance.
        var origin = centre + across * 0.5f - dir * 5f;

        Assert.True(Physics.Raycast(origin, dir, out var hit, 7f));

        Assert.Equal(-dir, hit.Normal);
        Assert.Equal(3.5f, hit.Distance, 4);
    }

    [Fact]
    public void MaskedLayersAreIgnored()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(0, 3, 4, 0, 3), layer: Layers.Pickups);
        rig.AddCubes(PhysicsRig.Floor(0, 3, 0, 0, 3), layer: Layers.Chunks);
        var origin = new Vector3(1.5f, 8f, 1.5f);

        // Without a mask the nearer Pickups floor stops the ray at y 5. Layers.Aim lets it pass on
        // to the Chunks floor at y 1, and a mask of Plants alone matches neither floor.
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var all, 20f));
        Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out var masked, 20f, Layers.Aim));
        Assert.False(Physics.Raycast(origin, -Vector3.UnitY, out _, 20f, Physics.LayerMaskOf(Layers.Plants)));

        Assert.Equal(5f, all.Point.Y);
        Assert.Equal(1f, masked.Point.Y);
        Assert.Equal(Layers.Chunks, masked.SceneObject!.Layer);
    }

    [Theory]
    [InlineData(float.NaN, 4f, 0f)]
    [InlineData(float.PositiveInfinity, 4f, 0f)]
    [InlineData(1.5f, float.NegativeInfinity, 0f)]
    [InlineData(1.5f, 4f, float.NaN)]
    [InlineData(1.5f, 4f, float.PositiveInfinity)]
    public void ARayFromOrTowardNowhereHitsNothing(float x, float y, float dx)
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(0, 3, 0, 0, 3));

        // With x 1.5, y 4 and dx 0 the ray would meet the floor's top at y 1 after 3 units, so
        // each miss is due to the one value in the row that is NaN or infinite.
        Assert.False(Physics.Raycast(new Vector3(x, y, 1.5f), new Vector3(dx, -1f, 0f), out _, 7f));
    }

    [Fact]
    public void ARayEndsAtItsLength()
    {
        using var rig = new PhysicsRig();
        rig.AddCubes(PhysicsRig.Floor(0, 3, 0, 0, 3));

        // The floor's top is at y 1, so these rays need 7.01 and 6.99 units to reach it, just over
        // and just under the length of 7.
        Assert.False(Physics.Raycast(new Vector3(1.5f, 8.01f, 1.5f), -Vector3.UnitY, out _, 7f));
        Assert.True(Physics.Raycast(new Vector3(1.5f, 7.99f, 1.5f), -Vector3.UnitY, out _, 7f));
    }

    [Fact]
    public void TrianglesAreHitFromTheFrontOnlyButPlantCrossesFromBothSides()
    {
        using var rig = new PhysicsRig();
        // One winding: the top face of a lone quad, seen from below it lets the ray through.
        var quad = new SceneObject("quad");
        var mesh = new Mesh();
        mesh.SetVertices([new(1, 1, 0), new(0, 1, 0), new(0, 1, 1), new(1, 1, 1)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        quad.AddComponent<MeshCollider>().SharedMesh = mesh;
        Assert.True(Physics.Raycast(new Vector3(0.5f, 3f, 0.5f), -Vector3.UnitY, out _, 7f));
        Assert.False(Physics.Raycast(new Vector3(0.5f, -3f, 0.5f), Vector3.UnitY, out _, 7f));

        // A plant cross of cell (20, 0, 0): both diagonals of 19..20 × 0..1, each in both windings.
        var plant = new SceneObject("plant") { Layer = Layers.Plants };
        var cross = new Mesh();
        cross.SetVertices([
            new(19, 0, 0), new(20, 0, 1), new(20, 1, 1), new(19, 1, 0),
            new(20, 0, 0), new(19, 0, 1), new(19, 1, 1), new(20, 1, 0)]);
        // The first four triangles cover one diagonal and the last four the other. Each triangle
        // comes back with its order reversed, so both sides of each diagonal have a front.
        cross.SetTriangles([1, 2, 0, 0, 2, 3, 0, 2, 1, 3, 2, 0, 4, 6, 5, 7, 6, 4, 5, 6, 4, 4, 6, 7]);
        plant.AddComponent<MeshCollider>().SharedMesh = cross;
        var mask = Physics.LayerMaskOf(Layers.Plants);
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The small offset keeps the ray off the line x 19.5, z 0.5 where the diagonals cross,
            // and off the edges shared by their triangles, so the face struck is unambiguous.
            var origin = new Vector3(19.5f, 0.5f, 0.5f) - dir * 3f + new Vector3(0.01f, 0f, 0.02f);
            Assert.True(Physics.Raycast(origin, dir, out var hit, 7f, mask), $"from {-dir}");
            Assert.True(Vector3.Dot(hit.Normal, dir) < 0f);
            Assert.Equal(1f, hit.Normal.Length(), 5);
        }
    }

    [Fact]
    public void AReplacedMeshIsHitAsItIsNow()
    {
        using var rig = new PhysicsRig();
        var collider = rig.AddCubes(PhysicsRig.Floor(0, 3, 4, 0, 3));
        collider.SharedMesh = PhysicsRig.CubesMesh(PhysicsRig.Floor(0, 3, 2, 0, 3));

        // No frame runs between the swap and the cast, so the new mesh has to count at once. The
        // old top at y 5 would be met before the new one at y 3 if it were still there.
        Assert.True(Physics.Raycast(new Vector3(1.5f, 9f, 1.5f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(3f, hit.Point.Y);

        collider.SceneObject.Destroy();
        rig.Step();
        Assert.False(Physics.Raycast(new Vector3(1.5f, 9f, 1.5f), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void BoxesAreHitOnTheFaceTheRayEnters()
    {
        using var rig = new PhysicsRig();
        var body = rig.AddPickupBox(new Vector3(2f, 0f, 0f));
        body.UseGravity = false;

        // Scaled by 0.3, the box spans x 2..2.3 and y and z 0..0.3 from its position, so this ray
        // runs through its middle and enters at x 2.
        Assert.True(Physics.Raycast(new Vector3(0f, 0.15f, 0.15f), Vector3.UnitX, out var hit, 7f));
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Equal(2f, hit.Distance, 5);
        Assert.Same(body.SceneObject, hit.SceneObject);
        Assert.False(Physics.Raycast(new Vector3(0f, 0.15f, 0.15f), Vector3.UnitX, out _, 7f, Physics.LayerMaskOf(Layers.Chunks)));
    }
}

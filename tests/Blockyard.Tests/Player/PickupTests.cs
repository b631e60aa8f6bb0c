/*
 * Drops block cubes near an inventory rig and steps the engine by hand, then checks when a cube is
 * taken, what the grid holds afterwards and which sound is requested. The constructor moves the
 * inventory's object so that the feet lie at the world origin, and each test places its drop by
 * the distance from there. Drop builds the object, Step runs the frames and the asserts read the
 * outcome from the rig. The engine is shut down after each test case.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Tests.Player.Inventory;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Player;

/// <summary>Dropped blocks: the ten-frame cube, the pickup test at the player's feet, and what the inventory takes.</summary>
public sealed class PickupTests : IDisposable
{
    // The player object's origin is one unit above its feet, which lie at the world origin.
    private static readonly Vector3 Feet = Vector3.Zero;
    private readonly InventoryRig rig = new();

    public PickupTests() => rig.Inventory.SceneObject.Position = Feet + new Vector3(0, 1, 0);

    public void Dispose()
    {
        rig.Engine.Shutdown();
    }

    private static CubeDropGenerator Drop(Block block, Vector3 at)
    {
        var o = new SceneObject("DropedI" + block.BlockName) { Position = at, LocalScale = new Vector3(0.3f), Layer = Layers.Pickups };
        var pickup = o.AddComponent<CubeDropGenerator>();
        pickup.StartCube(block);
        return pickup;
    }

    // Frames without time passing, so nothing falls.
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) rig.Engine.Step();
    }

    /// <summary>
    /// The limit itself lies outside the reach: at 0.99 the drop goes and the first stack grows
    /// from 12 to 13 dirt, while at exactly 1.0 it stays, the stack keeps its 12 and no sound is
    /// requested.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1.0f, false)]
    public void APickupIsCollectedOnlyWithinOneUnitOfTheFeet(float distance, bool collected)
    {
        var pickup = Drop(InventoryRig.Dirt, Feet + new Vector3(distance, 0, 0));
        var sounds = new List<string>();
        rig.Engine.Sounds.Requested += sounds.Add;

        Step();

        Assert.Equal(collected, pickup.SceneObject.IsDestroyed);
        Assert.Equal(collected ? 13 : 12, rig.Grid(0, 0).Count);
        Assert.Equal(collected ? ["Pickup"] : [], sounds);
    }

    [Fact]
    public void APickupDroppedAtTheFeetGoesOnItsFirstFrameAndItsCubeIsNeverFinished()
    {
        var pickup = Drop(InventoryRig.Stone, Feet);
        var other = Drop(InventoryRig.Stone, Feet + new Vector3(0, 0.5f, 0));

        Step();
        Assert.True(pickup.SceneObject.IsDestroyed);
        Assert.True(other.SceneObject.IsDestroyed);

        // Twelve more frames are more than a cube needs, so a mesh that is still null shows that
        // building ended when the object was destroyed.
        Step(12);
        Assert.Null(pickup.CubeMesh);
        Assert.Equal((InventoryRig.Stone, 2), rig.Grid(1, 0));
    }

    [Fact]
    public void TheCubeIsBuiltOverTenFramesAndShownAtTheLast()
    {
        // Fifty units away, out of the player's reach, so the drop is not collected while its cube
        // is being built.
        var pickup = Drop(BlockList.GetBlock("Grass")!, new Vector3(50, 0, 0));
        var filter = pickup.GetComponent<MeshFilter>()!;
        var box = pickup.GetComponent<BoxCollider>()!;
        Assert.NotNull(pickup.GetComponent<MeshRenderer>());
        Assert.NotNull(pickup.GetComponent<Rigidbody>());

        // Counted in calls of the engine's Step, eight leave the filter without a mesh and the
        // collider centred on zero; the ninth sets both.
        Step(8);
        Assert.Null(filter.Mesh);
        Assert.Equal(Vector3.Zero, box.Center);
        Step();

        var mesh = filter.Mesh!;
        Assert.Same(pickup.CubeMesh, mesh);
        // Six faces of four corners make 24 vertices, and two triangles for each face make 36
        // indices. Corners are not shared between faces, as each face needs its own texture
        // coordinates.
        Assert.Equal(24, mesh.Vertices.Length);
        Assert.Equal(36, mesh.Triangles.Length);
        Assert.Equal(24, mesh.Uvs.Length);
        Assert.Equal(0, mesh.Colors.Length);
        Assert.Equal(new Vector3(0.5f), box.Center);
        Assert.Equal(Vector3.One, box.Size);
        Assert.Equal((new Vector3(-1, 0, 0), new Vector3(0, 1, 1)), mesh.Bounds);
        // Grass: front, back, top, bottom, right, left; the side tile is (3, 23), top (0, 23), bottom (2, 23).
        const float t = 0.041666668f;
        // With four corners to a face, face n starts at Uvs[4n]: front at 0, top at 8, bottom at
        // 12, left at 20. The constant t is 1/24, the width of one tile.
        Assert.Equal(new Vector2(3 * t, 23 * t), mesh.Uvs[0]);
        Assert.Equal(new Vector2(0, 23 * t), mesh.Uvs[8]);
        Assert.Equal(new Vector2(2 * t, 23 * t), mesh.Uvs[12]);
        Assert.Equal(new Vector2(3 * t, 23 * t), mesh.Uvs[20]);
    }

    [Fact]
    public void WithoutAPlayerAPickupStays()
    {
        // The player is found by its tag, so without it the drop stays although it lies right at
        // the feet.
        rig.Inventory.SceneObject.Tag = "Untagged";
        var pickup = Drop(InventoryRig.Dirt, Feet);

        Step(3);

        Assert.False(pickup.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AFullInventoryLeavesThePickupLyingInsteadOfLosingIt()
    {
        rig.FillAll(InventoryRig.Stone);
        var pickup = Drop(InventoryRig.Dirt, Feet);
        var sounds = new List<string>();
        rig.Engine.Sounds.Requested += sounds.Add;

        Step(3);
        Assert.False(pickup.SceneObject.IsDestroyed);
        Assert.Empty(sounds);

        // Emptying one slot is enough: the waiting drop is tried again on the next frame and lands
        // in the freed slot.
        rig.Set(4, 2, null, 0);
        Step();
        Assert.True(pickup.SceneObject.IsDestroyed);
        Assert.Equal((InventoryRig.Dirt, 1), rig.Grid(4, 2));
    }
}

/*
 * Plays one continuous session in the game scene: land on the ground, walk 20 units, break the
 * block underfoot, collect the drop and fall into the hole. Each stage starts from the state the
 * previous one left, so their order matters. Waiting goes through StepUntil, which fails after a
 * limit of frames, and the helpers at the end read chunks and blocks at world points.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Desktop;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Scenes;
using Blockyard.Tests.World;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Player;

/// <summary>The game scene played without a window: standing, walking, breaking the ground and picking it up.</summary>
public sealed class HeadlessPlayTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void ThePlayerStandsWalksBreaksTheBlockBelowAndCollectsIt()
    {
        using var world = new TempWorld();
        BareGround.Use();
        // The scene fills the registry itself.
        BlockList.Blocks.Clear();
        SceneList.Register(world.Engine);
        world.Engine.LoadScene(SceneList.GameIndex);
        world.Step(Frame);
        var body = world.Engine.FindComponents<FirstPersonController>().Single();
        var start = GameScene.StartPosition();

        StepUntil(world, () => body.IsGrounded, 4000);
        Assert.Equal(start, body.FeetPosition);
        // Waits for the chunks at z offsets -10, 0, 10 and 20 from the feet, which covers the 20
        // units to be walked, so the player does not outrun the ground.
        StepUntil(world, () => Enumerable.Range(-1, 4).All(dz => ReadyAround(body.FeetPosition + new Vector3(0, 0, 10 * dz))), 4000);

        var input = world.Engine.Input;
        // Jumping all the way lets the body climb steps in the ground. The loop ends after 20
        // units or 1200 frames, and the distance is asserted afterwards.
        input.KeyDown(Key.W);
        input.KeyDown(Key.Space);
        for (var i = 0; i < 1200 && Horizontal(body.FeetPosition - start) < 20f; i++)
        {
            Step(world);
            AssertNotInsideTheGround(body);
        }
        input.KeyUp(Key.W);
        input.KeyUp(Key.Space);
        StepUntil(world, () => body.IsGrounded, 200);
        Assert.True(Horizontal(body.FeetPosition - start) >= 20f, $"walked only to {body.FeetPosition}");

        var feet = body.FeetPosition;
        // Half a unit under the feet is the middle of the block stood on.
        var below = BlockAt(feet - new Vector3(0, 0.5f, 0));
        Assert.NotNull(below);
        var inventory = world.Engine.FindComponents<PlayerInventory>().Single();
        // Counted before the break, so the pickup shows as exactly one more.
        var carried = Carried.Count(inventory, below);
        body.Pitch = -body.MaxPitch;
        // One frame with the new pitch passes before the button goes down.
        world.Step(Frame);
        input.ButtonDown(0);
        world.Step(Frame);
        input.ButtonUp(0);

        Assert.Null(BlockAt(feet - new Vector3(0, 0.5f, 0)));
        StepUntil(world, () => Carried.Count(inventory, below) == carried + 1, 300);
        Assert.Empty(world.Engine.FindComponents<CubeDropGenerator>());
        // Into the hole, onto the block under the broken one.
        StepUntil(world, () => body.IsGrounded && body.FeetPosition.Y < feet.Y - 0.99f, 200);
    }

    private static void StepUntil(TempWorld world, Func<bool> done, int maxFrames) =>
        WorkerPause.StepUntil(() => world.Step(Frame), done, maxFrames, "the game did not get there in time");

    private static void Step(TempWorld world)
    {
        world.Step(Frame);
        WorkerPause.AfterFrame();
    }

    /// <summary>
    /// Looks at the chunk holding the point and those directly above and below it; one that is
    /// missing or not ready makes the answer false.
    /// </summary>
    private static bool ReadyAround(Vector3 p)
    {
        for (var dy = -16; dy <= 16; dy += 16)
        {
            var chunk = Chunk.GetChunk(p + new Vector3(0, dy, 0));
            if (chunk == null || !chunk.ready) return false;
        }
        return true;
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>The block of the drawn cube holding a world point (its cell lies one unit further along x).</summary>
    private static Block? BlockAt(Vector3 p)
    {
        // For example, the point (7.5, 9.5, 8.5) belongs to cell (8, 9, 8). The result is null for
        // an empty cell and also where no chunk or map exists.
        var cell = new Vector3(MathF.Floor(p.X) + 1, MathF.Floor(p.Y), MathF.Floor(p.Z));
        var chunk = Chunk.GetChunk(cell);
        return chunk?.map == null ? null : chunk.GetBlock(cell);
    }

    private static void AssertNotInsideTheGround(FirstPersonController body)
    {
        var feet = body.FeetPosition;
        // Samples the four corners at three heights, drawn in by 0.01 so that merely touching a
        // wall, floor or ceiling does not count as being inside. Blocks that are not colliders may
        // overlap the body.
        var r = body.BodyWidth / 2 - 0.01f;
        foreach (var y in new[] { 0.01f, 0.9f, body.BodyHeight - 0.01f })
        foreach (var (dx, dz) in new[] { (-r, -r), (-r, r), (r, -r), (r, r) })
        {
            var b = BlockAt(feet + new Vector3(dx, y, dz));
            Assert.False(b is { IsCollider: true }, $"the body at {feet} is inside {b?.BlockName}");
        }
    }
}

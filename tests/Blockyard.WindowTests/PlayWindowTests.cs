/*
 * Drives one session of the game through injected input, a frame at a time, and checks component
 * state, the chunk file and screenshots along the way. The single test is a chain: each stage
 * starts from what the one before left, such as the body's position, the stack in the first hotbar
 * slot and the pitch of the view, so stages cannot be reordered on their own. Input goes into the
 * engine's InputState, and game.Steps then runs the frames that act on it. The helpers below wait
 * for a condition, steer the body, click, and look up blocks in memory or on disk.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.Scenes;
using Blockyard.Tests;
using Blockyard.World.Chunks;
using Blockyard.World.Store;

namespace Blockyard.WindowTests;

/// <summary>The game played in the window as a player would, each step checked in memory, on disk and on screen.</summary>
[Collection(WindowInThisProcess.Name)]
public sealed class PlayWindowTests : IDisposable
{
    private readonly WindowedEngine game;
    private readonly InputState input;

    public PlayWindowTests()
    {
        game = new WindowedEngine();
        input = game.Engine.Input;
    }

    public void Dispose()
    {
        game.Dispose();
    }

    [Fact]
    public void WalkJumpMoveAStackIntoTheHotbarPlaceItThenBreakTheGroundAndCollectIt()
    {
        BareGround.Use();
        game.Engine.LoadScene(SceneList.GameIndex);
        game.Steps(1);
        // Single also checks that the loaded scene holds exactly one of each component.
        var body = game.Engine.FindComponents<FirstPersonController>().Single();
        var player = game.Engine.FindComponents<PlayerController>().Single();
        var inventory = game.Engine.FindComponents<PlayerInventory>().Single();
        // Both conditions matter: the later steps need a body at rest and the chunks around it
        // loaded. The limit of 10000 frames is about 167 seconds of game time, and the wait ends
        // as soon as both hold.
        StepUntil(() => body.IsGrounded && ChunkCensus.ReadyAround(body.FeetPosition) == ChunkCensus.Surroundings, 10000);
        var start = game.Shoot("start.png");
        Assert.True(start.DistinctColours() > 100, "the start does not show the textured world");

        // Jump, then walk forward.
        var from = body.FeetPosition;
        // The highest upward speed is kept frame by frame, because after 30 frames, half a second,
        // gravity may already have turned the rise into a fall.
        var fastestRise = 0f;
        input.KeyDown(Key.Space);
        for (var i = 0; i < 30; i++)
        {
            game.Steps(1);
            fastestRise = MathF.Max(fastestRise, body.Velocity.Y);
        }
        input.KeyUp(Key.Space);
        StepUntil(() => body.IsGrounded, 300);
        input.KeyDown(Key.W);
        game.Steps(80);
        input.KeyUp(Key.W);
        StepUntil(() => body.IsGrounded, 300);
        var walked = body.FeetPosition - from;
        // Only x and z count, so height gained or lost cannot pass for walking. 80 frames are 1.33
        // seconds.
        Assert.True(new Vector2(walked.X, walked.Z).Length() > 2f, $"walked only {walked}");
        Assert.True(fastestRise > body.JumpSpeed / 2, "the player never jumped");
        Assert.True(Changed(start, game.Shoot("walked.png")) > 0.05, "walking did not change the view");

        // Open the inventory, drag the first grid stack into the first hotbar slot, close it.
        var stack = inventory.InventoryItems[0, 0]!;
        var count = inventory.InventoryNum[0, 0];
        game.PressKey(Key.E);
        game.Steps(1);
        // These positions must match where the inventory draws its slots, or the clicks miss. The
        // grid is centred, 9 slots wide and 6 high, with the hotbar half a slot below. With
        // 40-pixel slots in a 1280 × 720 window, gridLeft is 640 - 180 = 460, gridTop 360 - 120 =
        // 240 and hotbarTop 240 + 240 + 20 = 500.
        var slot = Resources.LoadTexture("Slot")!;
        int sw = game.Display.Width, sh = game.Display.Height, tw = slot.Width, th = slot.Height;
        var gridLeft = sw / 2 - tw * 9 / 2;
        var gridTop = sh / 2 - th * 6 / 2;
        var hotbarTop = gridTop + th * 6 + th / 2;
        // The slot's middle is sampled while still empty, to compare with the same pixel after the
        // drag.
        var emptyHotbar = game.Shoot("open.png").PixelAt(gridLeft + tw / 2, hotbarTop + th / 2);
        // The first click picks the stack up and the second puts it down; each runs a frame of its
        // own, so the game sees two separate presses.
        Click(new Vector2(gridLeft + tw / 2, gridTop + th / 2));
        Click(new Vector2(gridLeft + tw / 2, hotbarTop + th / 2));
        game.Steps(1);
        var dragged = game.Shoot("dragged.png");
        // The same object must arrive with its whole count and leave its old cell empty: the stack
        // is moved, not copied.
        Assert.Same(stack, PlayerInventory.HotbarItems[0]);
        Assert.Equal(count, PlayerInventory.HotbarNum[0]);
        Assert.Null(inventory.InventoryItems[0, 0]);
        Assert.True(Distance(emptyHotbar, dragged.PixelAt(gridLeft + tw / 2, hotbarTop + th / 2)) > 0.15f, "the hotbar slot does not show the stack");
        game.PressKey(Key.E);
        game.Steps(1);
        Assert.False(PlayerInventory.showInventory);
        Assert.True(Input.PointerLocked);

        // Look down ahead and place a block from the hotbar.
        PlayerInventory.SelectedSlot = 0;
        // Dividing by the sensitivity turns an angle in radians into pointer motion: 0.8 is about
        // 46 degrees downwards.
        input.AddPointerMotion(new Vector2(0, 0.8f / body.MouseSensitivity));
        game.Steps(2);
        var view = Camera.Main!;
        Assert.True(Physics.Raycast(view.Position, view.Forward, out var aim, PlayerController.Reach, player.lm), "nothing within reach ahead");
        // Half a unit out along the normal is inside the empty cell next to the face. A hit on a
        // top face at y = 5 gives 5.5, the cell above the ground.
        var placedAt = aim.Point + aim.Normal / 2;
        var aimed = game.Shoot("aim.png");
        Click(null, button: 1);
        game.Steps(2);
        Assert.Same(stack, BlockAt(placedAt));
        Assert.Equal(count - 1, PlayerInventory.HotbarNum[0]);
        // Only the 120 × 120 pixels around the crosshair are compared, since one block changes too
        // little of the whole picture.
        Assert.True(Changed(aimed, game.Shoot("placed.png"), around: 60) > 0.3, "the placed block does not show under the crosshair");

        // Look straight down and break the block under the crosshair: air in memory and in its chunk file,
        // a pickup drops and is collected.
        input.AddPointerMotion(new Vector2(0, 2f / body.MouseSensitivity));
        game.Steps(2);
        Assert.True(Physics.Raycast(view.Position, view.Forward, out aim, PlayerController.Reach, player.lm), "no ground below");
        // Here the half unit goes against the normal, into the block that was hit: a top face at y
        // = 5 gives 4.5.
        var under = aim.Point - aim.Normal / 2;
        var broken = BlockAt(under);
        Assert.NotNull(broken);
        var carried = Carried.Count(inventory, broken);
        // Click runs a single frame and no other follows before the checks, so the block must be
        // gone from memory and from the chunk file within that frame.
        Click(null, button: 0);
        Assert.Null(BlockAt(under));
        Assert.Equal("-1", ChunkFileLine(under));
        Assert.NotEmpty(game.Engine.FindComponents<CubeDropGenerator>());
        var pickup = game.Engine.FindComponents<CubeDropGenerator>().Single().SceneObject;
        game.Steps(60);
        // Floor finds the cell's edge for negative positions too: x = -1.3 gives -2 + 0.5 = -1.5.
        // WalkInto steers by x and z only.
        var hole = new Vector3(MathF.Floor(under.X) + 0.5f, under.Y, MathF.Floor(under.Z) + 0.5f);
        WalkInto(body, hole, pickup, () => Carried.Count(inventory, broken) == carried + 1);
        game.Shoot("collected.png");
    }

    /// <summary>
    /// Runs no frame if the condition already holds. The condition is evaluated once more after the
    /// loop, so it must have no side effects, and reaching it on the last frame still counts.
    /// </summary>
    private void StepUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++) game.Steps(1);
        Assert.True(done(), "the game did not get there in time");
    }

    // Walks to the middle of the hole the broken block left, where the body drops onto the pickup.
    private void WalkInto(FirstPersonController body, Vector3 hole, SceneObject pickup, Func<bool> collected)
    {
        for (var i = 0; i < 600 && !collected(); i++)
        {
            var to = hole - body.FeetPosition;
            var flat = new Vector2(to.X, to.Z);
            // Within 0.1 of the middle the direction to it swings wildly, so W is released and the
            // body is left to drop.
            if (flat.Length() > 0.1f)
            {
                var turn = MathF.Atan2(to.X, to.Z) - body.Yaw;
                // Wraps the turn to the shorter way round: from yaw -3 to a heading of 3 the
                // difference 6 becomes 6 - 6.28 = -0.28.
                turn = MathF.IEEERemainder(turn, 2 * MathF.PI);
                input.AddPointerMotion(new Vector2(turn / body.MouseSensitivity, 0));
                input.KeyDown(Key.W);
            }
            else
            {
                input.KeyUp(Key.W);
            }
            game.Steps(1);
        }
        // The loop can end with W still down, when the pickup is collected on the way.
        input.KeyUp(Key.W);
        Assert.True(collected(), $"walking onto the pickup did not collect it: feet at {body.FeetPosition}, pickup at {(pickup.IsDestroyed ? "none" : pickup.Position)}");
    }

    /// <summary>
    /// Without a point the pointer stays where it is. The button is down for one frame, and the
    /// game sees the release only in the next frame that runs.
    /// </summary>
    private void Click(Vector2? at, int button = 0)
    {
        if (at is { } p) input.MovePointer(p);
        input.ButtonDown(button);
        game.Steps(1);
        input.ButtonUp(button);
    }

    /// <summary>The block of the drawn cube holding a world point (its cell lies one unit further along x).</summary>
    private static Block? BlockAt(Vector3 p)
    {
        // Null means air, but also a chunk that is missing or has no map.
        var cell = CellOf(p);
        var chunk = Chunk.GetChunk(cell);
        return chunk?.map == null ? null : chunk.GetBlock(cell);
    }

    /// <summary>
    /// The point (3.2, 4.5, 7.9) lies in cell (4, 4, 7).
    /// </summary>
    private static Vector3 CellOf(Vector3 p) => new(MathF.Floor(p.X) + 1, MathF.Floor(p.Y), MathF.Floor(p.Z));

    /// <summary>
    /// The cell less its chunk's key is the position inside the chunk, which LineOf turns into an
    /// index into the file's lines. The line is returned as raw text; a broken block reads "-1".
    /// </summary>
    private static string ChunkFileLine(Vector3 p)
    {
        var cell = CellOf(p);
        var key = Chunk.Key(cell);
        var local = cell - key;
        var lines = File.ReadAllLines(WorldStore.ChunkFile(null, key));
        return lines[ChunkFileFormat.LineOf((int)local.X, (int)local.Y, (int)local.Z)];
    }

    /// <summary>
    /// Share of pixels that differ clearly between two pictures of the same size: all of them, or those
    /// within <paramref name="around"/> pixels of the crosshair.
    /// </summary>
    private static double Changed(Screenshot a, Screenshot b, int? around = null)
    {
        int cx = a.Width / 2, cy = a.Height / 2;
        // Without a radius the square grows to the whole picture. Every second pixel of every
        // second row is sampled, so a radius of 60 looks at 60 × 60 = 3600 pixels; a radius beyond
        // the picture's edge would index outside it.
        int rx = around ?? cx, ry = around ?? cy;
        int changed = 0, seen = 0;
        for (var y = cy - ry; y < cy + ry; y += 2)
        {
            for (var x = cx - rx; x < cx + rx; x += 2)
            {
                seen++;
                if (Distance(a.PixelAt(x, y), b.PixelAt(x, y)) > 0.1f) changed++;
            }
        }
        return changed / (double)seen;
    }

    /// <summary>
    /// Sums the three channel differences, from 0 for equal colours to 3 for black against white;
    /// alpha is ignored.
    /// </summary>
    private static float Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}

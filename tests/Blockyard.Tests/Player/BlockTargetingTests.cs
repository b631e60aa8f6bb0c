/*
 * Drives PlayerController against real chunk meshes to check what aiming, breaking, placing and
 * picking do to the cells, the hotbar and the highlight. A test registers chunks through
 * EditWorld, writes cells into their maps, builds the meshes so that rays have something to hit,
 * points the camera and then plays one frame of input with Aim. The hotbar, the chunk registry and
 * the rebuild flag are static, so tests set them directly. A cell at x is drawn over x - 1 to x,
 * which is why aim points and map indices differ by one along x.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Player.Inventory;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Player;

/// <summary>Aiming from the camera, the highlight, breaking and placing, and which chunk an edit goes to.</summary>
public sealed class BlockTargetingTests : IDisposable
{
    /// <summary>
    /// Its initialiser runs before the constructor body, so the engine exists when the highlight
    /// and the camera are created and the pointer is locked.
    /// </summary>
    private readonly EditWorld world = new();
    private readonly SceneObject highlight;
    private readonly Camera camera;
    private readonly PlayerController player;

    public BlockTargetingTests()
    {
        highlight = new SceneObject("Block Highlight");
        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        player = new PlayerController { BlockHighlight = highlight, lm = Layers.Aim };
        // Playing, the pointer is captured by the game view.
        world.Engine.Input.PointerLocked = true;
    }

    public void Dispose() => world.Dispose();

    /// <summary>The camera straight above a point, looking down.</summary>
    private void LookDownAt(float x, float y, float z)
    {
        camera.SceneObject.Position = new Vector3(x, y, z);
        camera.Pitch = -MathF.PI / 2f;
    }

    /// <summary>
    /// Plays one frame of block input by hand, without stepping the engine: the presses come before
    /// BeginFrame, so the frame that BlockController reads contains them, and the releases let a
    /// later call press the same button again. Button 0 breaks, 1 places and 2 picks.
    /// </summary>
    private void Aim(params int[] buttons)
    {
        foreach (var b in buttons) world.Engine.Input.ButtonDown(b);
        world.Engine.Input.BeginFrame();
        player.BlockController();
        foreach (var b in buttons) world.Engine.Input.ButtonUp(b);
    }

    /// <summary>
    /// Puts one dirt cube at the very top of the lower chunk: local y 15 of the chunk at 48 is
    /// world y 63. Its top face lies at y 64, the border, so breaking edits the lower chunk while
    /// placing on it fills local y 0 of the upper one. The camera ends up 2.2 units above that
    /// face.
    /// </summary>
    private (Chunk Lower, Chunk Upper) CubeUnderTheAim()
    {
        world.Player.Position = new Vector3(8, 60, 8);
        var chunks = world.AddChunks(new Vector3(0, 48, 0), new Vector3(0, 64, 0));
        // The cube drawn over (10, 63, 4)–(11, 64, 5) is the cell at world position (11, 63, 4).
        chunks[0].map![11, 15, 4] = EditWorld.Dirt;
        // The cell has to be written before this call, since the ray hits the built mesh and not
        // the map.
        world.Mesh(chunks);
        LookDownAt(10.5f, 66.2f, 4.5f);
        return (chunks[0], chunks[1]);
    }

    [Fact]
    public void AimingAtATopFaceHighlightsItsCubeAndTheButtonsBreakItOrPlaceOnIt()
    {
        var (lower, upper) = CubeUnderTheAim();
        PlayerInventory.HotbarItems[0] = EditWorld.Stone;
        PlayerInventory.HotbarNum[0] = 1;
        var sounds = new List<string>();
        world.Engine.Sounds.Requested += sounds.Add;

        // Both in one frame: the break comes first, the placement aims at the face hit before it.
        Aim(0, 1);

        // The highlight sits at the centre of the drawn cube, x 10..11, although the cell's index
        // is 11.
        Assert.Equal(new Vector3(10.5f, 63.5f, 4.5f), highlight.Position);
        Assert.Null(lower.map![11, 15, 4]);
        Assert.Same(EditWorld.Stone, upper.map![11, 0, 4]);
        Assert.Equal("DropedIDirt", Assert.Single(world.Pickups()).SceneObject.Name);
        // Placing the last item of a stack clears the slot's item as well as its count.
        Assert.Null(PlayerInventory.HotbarItems[0]);
        Assert.Equal(0, PlayerInventory.HotbarNum[0]);
        Assert.Equal(["BreakEarth", "PlaceStone"], sounds);
    }

    [Fact]
    public void AimingAtNothingHidesTheHighlightAndTheButtonsDoNothing()
    {
        CubeUnderTheAim();
        // About 72 degrees upwards, away from the only cube.
        camera.Pitch = MathF.PI / 2.5f;
        PlayerInventory.HotbarItems[0] = EditWorld.Stone;
        PlayerInventory.HotbarNum[0] = 3;

        Aim(0, 1);

        // With no hit the highlight is parked far below the world.
        Assert.Equal(new Vector3(0, -1000, 0), highlight.Position);
        Assert.Equal(3, PlayerInventory.HotbarNum[0]);
        Assert.Empty(world.Pickups());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void WithTheInventoryOpenOrARebuildUnderWayNothingHappens(bool inventoryOpen, bool rebuilding)
    {
        var (lower, _) = CubeUnderTheAim();
        // An arbitrary spot, neither the cube's centre nor the hidden position, so that any move
        // by the controller would show.
        highlight.Position = new Vector3(1, 2, 3);
        PlayerInventory.showInventory = inventoryOpen;
        // Set after CubeUnderTheAim, because building the meshes there ends by putting this flag
        // back to false.
        Chunk.Blockworking = rebuilding;

        Aim(0);

        Assert.Equal(new Vector3(1, 2, 3), highlight.Position);
        Assert.Same(EditWorld.Dirt, lower.map![11, 15, 4]);
    }

    [Fact]
    public void TheClickThatCapturesTheFreedPointerAgainEditsNothing()
    {
        var (lower, _) = CubeUnderTheAim();
        // Undoes the constructor's lock. The aim and the hotbar are otherwise ready for both a
        // break and a placement, so only the free pointer can hold them back.
        world.Engine.Input.PointerLocked = false;
        PlayerInventory.HotbarItems[0] = EditWorld.Stone;
        PlayerInventory.HotbarNum[0] = 1;

        Aim(0, 1);

        Assert.Same(EditWorld.Dirt, lower.map![11, 15, 4]);
        Assert.Equal(1, PlayerInventory.HotbarNum[0]);
        Assert.Empty(world.Pickups());
    }

    [Fact]
    public void PlacingWithAnEmptySlotChangesNothing()
    {
        var (_, upper) = CubeUnderTheAim();
        // Slot 4 is empty while slot 0 holds stone, which shows that placing uses the selected
        // slot and does not search for another.
        PlayerInventory.SelectedSlot = 4;
        PlayerInventory.HotbarItems[0] = EditWorld.Stone;
        PlayerInventory.HotbarNum[0] = 5;

        Aim(1);

        Assert.Null(upper.map![11, 0, 4]);
        Assert.Equal(5, PlayerInventory.HotbarNum[0]);
    }

    /// <summary>
    /// Three neighbouring chunks along x, at -16, 0 and 16, in that order, so index k stands for
    /// the chunk at (k - 1) × 16.
    /// </summary>
    private Chunk[] Row()
    {
        world.Player.Position = new Vector3(8, 8, 8);
        return world.AddChunks(new Vector3(-16, 0, 0), new Vector3(0, 0, 0), new Vector3(16, 0, 0));
    }

    // Local x of the aim point in the chunk at 0, which chunk of the row edits (-1, 0, 1; none: 9) and which cell.
    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(2.5f, 0, 3)]
    [InlineData(4.99f, 0, 5)]
    [InlineData(5f, 0, 6)]
    [InlineData(7.5f, 0, 8)]
    [InlineData(14.5f, 0, 15)]
    [InlineData(15f, 9, 0)]
    [InlineData(15.5f, 1, 0)]
    public void AnEditGoesToTheChunkThatHoldsTheCellBesideTheDrawnCube(float localX, int editedChunk, int cellX)
    {
        var row = Row();
        world.MarkMeshes();

        // The cell's x is the floor of the point's x plus one: 2.5 gives cell 3, while 15.5 gives
        // 16, which is cell 0 of the next chunk.
        var set = player.SetBlock(new Vector3(localX, 3.5f, 4.5f), EditWorld.Stone);

        // Lists, for each chunk, the x of every filled cell in the row y 3, z 4. The chunks start
        // empty, so what turns up there is the edit.
        var cells = row.Select(c => Enumerable.Range(0, 16).Where(x => c.map![x, 3, 4] != null).ToArray()).ToArray();
        for (var k = 0; k < 3; k++)
        {
            // The marker 9 equals no k - 1, so in that case all three chunks have to be empty.
            Assert.Equal(k - 1 == editedChunk ? [cellX] : [], cells[k]);
        }
        Assert.Equal(editedChunk != 9, set);
        // Exactly on the last column's border nothing is set, but the chunk is rebuilt all the same.
        if (editedChunk == 9) Assert.True(world.WasRebuilt(row[1]));
    }

    [Fact]
    public void WithoutTheChunkBesideTheEditIsDroppedAndTheItemKept()
    {
        var row = Row();
        // The target cell (3, 6, 3) lies in the middle chunk, yet taking the neighbour at -16 out
        // of the registry is enough to drop the edit.
        Chunk.Chuncks.Remove(row[0].pos);
        row[1].map![3, 5, 3] = EditWorld.Dirt;
        world.Mesh(row[1]);
        LookDownAt(2.5f, 9f, 3.5f);
        PlayerInventory.HotbarItems[0] = EditWorld.Stone;
        PlayerInventory.HotbarNum[0] = 2;

        Aim(1);

        // The dirt is still aimed at and highlighted, so the placement fails at the edit and not
        // because the ray missed.
        Assert.Equal(new Vector3(2.5f, 5.5f, 3.5f), highlight.Position);
        Assert.Null(row[1].map![3, 6, 3]);
        Assert.Equal(2, PlayerInventory.HotbarNum[0]);
    }

    [Fact]
    public void PlantsAreAimedAtAndBroken()
    {
        var row = Row();
        row[1].map![6, 2, 6] = BlockList.GetBlock("Stone");
        row[1].map![6, 3, 6] = BlockList.GetBlock("TallGrass");
        world.Mesh(row[1]);
        // Level with the plant, from the -z side, through its cross.
        camera.SceneObject.Position = new Vector3(5.45f, 3.5f, 2f);

        Aim(0);

        Assert.Null(row[1].map![6, 3, 6]);
        Assert.Equal("DropedITallGrass", Assert.Single(world.Pickups()).SceneObject.Name);
    }

    [Fact]
    public void TheMiddleButtonSelectsTheHotbarSlotHoldingTheAimedBlockOrBringsAStackOfItFromTheGrid()
    {
        CubeUnderTheAim();
        var inventory = new SceneObject("Inventory").AddComponent<PlayerInventory>();
        PlayerInventory.HotbarItems[6] = EditWorld.Dirt;
        PlayerInventory.HotbarNum[6] = 3;

        Aim(2);
        Assert.Equal(6, PlayerInventory.SelectedSlot);

        // Second case: no hotbar slot holds dirt, so the stack has to come from the grid into the
        // selected slot.
        PlayerInventory.HotbarItems[6] = null;
        PlayerInventory.HotbarNum[6] = 0;
        PlayerInventory.SelectedSlot = 1;
        PlayerInventory.HotbarItems[1] = EditWorld.Stone;
        PlayerInventory.HotbarNum[1] = 5;
        inventory.InventoryItems[4, 2] = EditWorld.Dirt;
        inventory.InventoryNum[4, 2] = 20;

        Aim(2);
        Assert.Equal(1, PlayerInventory.SelectedSlot);
        Assert.Equal((EditWorld.Dirt, 20), (PlayerInventory.HotbarItems[1], PlayerInventory.HotbarNum[1]));
        // The stack it replaced goes where the picked one was.
        Assert.Equal((EditWorld.Stone, 5), (inventory.InventoryItems[4, 2], inventory.InventoryNum[4, 2]));
        // The block in the world is untouched.
        Assert.Same(EditWorld.Dirt, PlayerController.BlockAt(new Vector3(10.5f, 63.5f, 4.5f)));
    }
}

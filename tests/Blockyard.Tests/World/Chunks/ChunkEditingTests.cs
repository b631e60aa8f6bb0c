/*
 * Checks what one block edit through Chunk.SetBlock does to the cell grid, the chunk's file, the
 * dropped pickups and the meshes of the chunk and its six neighbours. xUnit builds a new instance
 * for each test case, so the constructor lays out seven fresh chunks and Dispose tears their world
 * down afterwards. A test prepares cells, edits at a world position and then asks EditWorld which
 * meshes were rebuilt since the last MarkMeshes call. That mark has to come after the setup and
 * before the edit under test, or the answers would mix the two.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Tests.Player;
using Blockyard.World;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.World.Chunks;

public sealed class ChunkEditingTests : IDisposable
{
    /// <summary>
    /// Corner of the edited chunk, a multiple of 16 on each axis. The negative z makes the tests
    /// cover world-to-cell conversion below zero as well.
    /// </summary>
    private static readonly Vector3 Key = new(32, 80, -16);
    private readonly EditWorld world = new();
    private readonly Chunk chunk;
    private readonly Dictionary<string, Chunk> neighbours;

    public ChunkEditingTests()
    {
        world.Player.Position = Key + new Vector3(8, 8, 8);
        var all = world.AddChunks(
            Key, Key + new Vector3(16, 0, 0), Key - new Vector3(16, 0, 0), Key + new Vector3(0, 0, 16),
            Key - new Vector3(0, 0, 16), Key + new Vector3(0, 16, 0), Key - new Vector3(0, 16, 0));
        chunk = all[0];
        // Names follow the axes: right and left are +x and -x, top and bottom +y and -y, front and
        // back +z and -z. The indices rely on the order of the keys passed to AddChunks.
        neighbours = new Dictionary<string, Chunk>
        {
            ["right"] = all[1], ["left"] = all[2], ["front"] = all[3], ["back"] = all[4], ["top"] = all[5], ["bottom"] = all[6],
        };
        world.MarkMeshes();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Names of the neighbours rebuilt since the last mark, sorted so that the expected arrays can
    /// be written alphabetically, whatever order the dictionary yields.
    /// </summary>
    private string[] Rebuilt() => neighbours.Where(n => world.WasRebuilt(n.Value)).Select(n => n.Key).Order().ToArray();

    [Fact]
    public void BreakingDirtDropsAPickupWritesTheLineAndRebuildsOnlyThisChunk()
    {
        chunk.map![5, 7, 9] = EditWorld.Dirt;

        // Minus the key this is (5.4, 7.5, 9.2), which floors to cell [5, 7, 9].
        Assert.True(chunk.SetBlock(new Vector3(37.4f, 87.5f, -6.8f), null));

        var pickup = Assert.Single(world.Pickups());
        var o = pickup.SceneObject;
        Assert.Equal("DropedIDirt", o.Name);
        // The pickup appears one unit lower in x than the edit position, 36.4 for 37.4, with y and
        // z unchanged.
        Assert.Equal(new Vector3(36.4f, 87.5f, -6.8f), o.Position);
        Assert.Equal(new Vector3(0.3f), o.LocalScale);
        Assert.Equal(Layers.Pickups, o.Layer);
        Assert.Same(EditWorld.Dirt, pickup.CarriedBlock);
        Assert.Same(chunk.GetComponent<MeshRenderer>()!.Material, o.GetComponent<MeshRenderer>()!.Material);
        Assert.Null(chunk.map[5, 7, 9]);
        Assert.EndsWith("(32.0, 80.0, -16.0)", GameWorld.Current.Store.FileOf(chunk.pos));
        // The file holds one line per cell, at zero-based index 256 * z + 16 * x + y: 256 * 9 + 16
        // * 5 + 7 = 2391. An empty cell is written as -1.
        Assert.Equal("-1", world.FileLines(chunk)[2391]);
        Assert.True(world.WasRebuilt(chunk));
        Assert.Empty(Rebuilt());
    }

    [Fact]
    public void PlacingALogInTheFirstCellWritesFiveAndRebuildsOnlyThisChunkWhileBreakingItRebuildsTheLowSides()
    {
        var cell = Key + new Vector3(0.5f, 0.5f, 0.5f);

        Assert.True(chunk.SetBlock(cell, EditWorld.Log));

        Assert.Same(EditWorld.Log, chunk.map![0, 0, 0]);
        Assert.Equal("5", world.FileLines(chunk)[0]);
        Assert.True(world.WasRebuilt(chunk));
        Assert.Empty(Rebuilt());
        Assert.Empty(world.Pickups());

        // A second mark forgets the rebuild caused by placing the log, so the checks below see
        // only the break.
        world.MarkMeshes();
        chunk.SetBlock(cell, null);

        Assert.True(world.WasRebuilt(chunk));
        // Cell [0, 0, 0] touches three low faces at once, so its break rebuilds three neighbours,
        // while placing a block in the same cell rebuilt none.
        Assert.Equal(["back", "bottom", "left"], Rebuilt());
        Assert.Equal("-1", world.FileLines(chunk)[0]);
    }

    // Cell indices on one axis (the others in the middle) and the neighbours a break there rebuilds.
    [Theory]
    [InlineData(0, 15, "right")]
    [InlineData(0, 14, "")]
    [InlineData(0, 1, "left")]
    [InlineData(0, 0, "left")]
    [InlineData(1, 15, "top")]
    [InlineData(1, 14, "")]
    [InlineData(1, 1, "bottom")]
    [InlineData(2, 15, "front")]
    [InlineData(2, 14, "")]
    [InlineData(2, 1, "back")]
    public void ABreakNearAFaceRebuildsTheNeighbourAcrossIt(int axis, int index, string expected)
    {
        // Starts in the middle of cell 7 on each axis, away from all faces, so only the axis
        // replaced next can bring a neighbour in. The rows are not symmetric: index 1 still
        // rebuilds the low neighbour, but index 14 does not rebuild the high one.
        var local = new Vector3(7.5f);
        local = axis switch { 0 => local with { X = index + 0.5f }, 1 => local with { Y = index + 0.5f }, _ => local with { Z = index + 0.5f } };

        chunk.SetBlock(Key + local, null);

        Assert.True(world.WasRebuilt(chunk));
        Assert.Equal(expected == "" ? [] : [expected], Rebuilt());
    }

    [Fact]
    public void BreakingAirDropsNothingButStillWritesAndRebuilds()
    {
        chunk.SetBlock(Key + new Vector3(7.5f, 7.5f, 7.5f), null);

        Assert.Empty(world.Pickups());
        // With 7 on all three axes the line index is 256 * 7 + 16 * 7 + 7 = 1911.
        Assert.Equal("-1", world.FileLines(chunk)[256 * 7 + 16 * 7 + 7]);
        Assert.True(world.WasRebuilt(chunk));
    }

    [Fact]
    public void BeyondTheUpperXBorderNothingHappensAndOnItOnlyRebuildsHappen()
    {
        chunk.map![15, 3, 3] = EditWorld.Stone;
        var before = File.ReadAllText(GameWorld.Current.Store.FileOf(chunk.pos));

        // The upper x border lies at local 16. At 16.01 the edit is turned down before anything is
        // rebuilt; at exactly 16 it also returns false and leaves cells and file alone, yet this
        // chunk and the right neighbour are rebuilt.
        Assert.False(chunk.SetBlock(Key + new Vector3(16.01f, 3.5f, 3.5f), null));
        Assert.False(world.WasRebuilt(chunk));
        Assert.Empty(Rebuilt());

        Assert.False(chunk.SetBlock(Key + new Vector3(16f, 3.5f, 3.5f), null));
        Assert.True(world.WasRebuilt(chunk));
        Assert.Equal(["right"], Rebuilt());
        Assert.Same(EditWorld.Stone, chunk.map[15, 3, 3]);
        Assert.Equal(before, File.ReadAllText(GameWorld.Current.Store.FileOf(chunk.pos)));
        Assert.Empty(world.Pickups());
    }

    [Fact]
    public void TheSameBreakTwiceDropsOnePickup()
    {
        chunk.map![4, 4, 4] = EditWorld.Stone;
        var at = Key + new Vector3(4.5f, 4.5f, 4.5f);

        chunk.SetBlock(at, null);
        var once = File.ReadAllText(GameWorld.Current.Store.FileOf(chunk.pos));
        // The second break finds the cell already empty, so there is no block left to drop and the
        // rewritten file has the same text.
        chunk.SetBlock(at, null);

        Assert.Single(world.Pickups());
        Assert.Null(chunk.map[4, 4, 4]);
        Assert.Equal(once, File.ReadAllText(GameWorld.Current.Store.FileOf(chunk.pos)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChunkStillLoadingItsCellsTakesNoEdit(bool gridBeingGenerated)
    {
        // The grid exists from the moment generation starts filling it; only finished cells take edits.
        if (gridBeingGenerated) chunk.generatedMap = false;
        else chunk.map = null;

        // Either state, a missing grid or one not yet marked as generated, must refuse the edit
        // before it reaches the file or the mesh.
        Assert.False(chunk.SetBlock(Key + new Vector3(4.5f, 4.5f, 4.5f), EditWorld.Stone));

        Assert.False(world.WasRebuilt(chunk));
        Assert.All(world.FileLines(chunk), line => Assert.Equal("-1", line));
    }

    [Fact]
    public void AnEditOutlivesATreePartStillWaitingForThatCell()
    {
        var cell = Key + new Vector3(3, 9, 3);
        // Queues a log for this cell in the shared store of waiting blocks. The edit has to remove
        // that entry, otherwise the log could later replace the stone the player placed.
        Chunk.AdditionalBLocks.Set(cell, EditWorld.Log);

        chunk.SetBlock(cell + new Vector3(0.5f), EditWorld.Stone);

        Assert.False(Chunk.AdditionalBLocks.Contains(cell));
        Assert.Same(EditWorld.Stone, chunk.map![3, 9, 3]);
    }

    [Fact]
    public void AFileThatCannotBeWrittenKeepsTheEditInMemoryAndStillRebuilds()
    {
        var path = GameWorld.Current.Store.FileOf(chunk.pos);
        // A directory with the file's name makes the write fail, since a file cannot be written
        // over a directory.
        File.Delete(path);
        Directory.CreateDirectory(path);

        chunk.SetBlock(Key + new Vector3(2.5f, 2.5f, 2.5f), EditWorld.Stone);

        Assert.Same(EditWorld.Stone, chunk.map![2, 2, 2]);
        Assert.True(world.WasRebuilt(chunk));
    }

    [Fact]
    public void EditingIsFreeAgainWhenTheEditedChunkGoesBeforeItsRebuildsFinish()
    {
        chunk.map![0, 4, 4] = EditWorld.Stone;
        // A break at x index 0 also rebuilds the left neighbour, which keeps the static
        // Blockworking flag set after SetBlock returns.
        chunk.SetBlock(Key + new Vector3(0.5f, 4.5f, 4.5f), null);
        Assert.True(Chunk.Blockworking);

        // The neighbour's rebuild is hosted by the edited chunk, which leaves before the rebuild's last step.
        chunk.SceneObject.Destroy();
        world.Step();

        // The flag is shared by all chunks, so if it stayed set after its chunk was gone, it would
        // go on reporting an edit in progress.
        Assert.False(Chunk.Blockworking);
    }
}

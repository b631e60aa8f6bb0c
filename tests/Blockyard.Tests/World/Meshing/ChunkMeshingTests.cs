/*
 * Drives chunks frame by frame through a LifecycleWorld and checks when they become ready, what
 * their meshes hold and when they unload. A test clones chunks around one key, puts blocks in
 * their cells, then calls Step for each frame. RunJobs is called apart from Step, so a test can
 * look at the state between a frame and the file work it asked for. Flags such as Chunk.working
 * and the waiting blocks in Chunk.AdditionalBLocks are static, so each test opens its own world in
 * a using and reads them only within it.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Scenes;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;
using Blockyard.World.Store;

namespace Blockyard.Tests.World.Meshing;

/// <summary>Neighbour links, the first meshing, rebuilds and unloading of ready chunks.</summary>
public sealed class ChunkMeshingTests
{
    /// <summary>
    /// With the chunk's key at the origin, a world position equals a cell index: the waiting block
    /// at (3, 5, 7) lands in cell (3, 5, 7).
    /// </summary>
    private static readonly Vector3 Centre = new(0, 0, 0);

    [Fact]
    public void TheFirstMeshingRunsOnceAndShowsBothMeshes()
    {
        using var world = new LifecycleWorld();
        var chunk = world.CloneWithNeighbours(Centre);
        // The stone and the grass are two cells apart, so neither touches the other. The stone
        // keeps all six faces: 6 x 4 = 24 vertices and 6 x 6 = 36 indices.
        chunk.map![4, 4, 4] = BlockList.GetBlock("Stone");
        chunk.map[6, 4, 4] = BlockList.GetBlock("TallGrass");
        world.Step();
        // The first step is not enough even with all neighbours in place; the meshing completes in
        // the second.
        Assert.False(chunk.ready);
        world.Step();

        var filter = chunk.GetComponent<MeshFilter>()!;
        Assert.NotNull(filter.Mesh);
        Assert.Same(filter.Mesh, chunk.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.True(chunk.ready);
        Assert.False(Chunk.working);
        Assert.False(chunk.localWorking);
        Assert.Equal(24, filter.Mesh.Vertices.Length);
        Assert.Equal(24, filter.Mesh.Colors.Length);
        Assert.Equal(36, filter.Mesh.Triangles.Length);

        var plants = chunk.MeshNoColl!;
        Assert.Equal(Layers.Plants, plants.Layer);
        Assert.Same(PlayerController.GrassMat, plants.GetComponent<MeshRenderer>()!.Material);
        var plantMesh = plants.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(8, plantMesh.Vertices.Length);
        Assert.Equal(8, plantMesh.Normals.Length);
        Assert.Same(plantMesh, plants.GetComponent<MeshCollider>()!.SharedMesh);
        // The plants do have a collider, as the line above shows, but the layer pair is switched
        // off so the player walks through them.
        Assert.False(world.Engine.Physics.LayersCollide(Layers.Player, Layers.Plants));

        // Comparing the instance, not the counts, shows that later frames do not mesh again: a
        // second build of the same cells would have equal counts.
        var first = filter.Mesh;
        for (var i = 0; i < 5; i++) world.Step();
        Assert.Same(first, filter.Mesh);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MeshesThatAreNeverDrawnKeepOnlyWhatCollisionsNeed(bool drawn)
    {
        using var world = new LifecycleWorld();
        var chunk = world.CloneWithNeighbours(Centre);
        chunk.map![4, 4, 4] = BlockList.GetBlock("Stone");
        chunk.map[6, 4, 4] = BlockList.GetBlock("TallGrass");
        // One step leaves the chunk not yet meshed by itself, so the meshes checked below come
        // from the direct call to Make.
        world.Step();

        ChunkMeshes.Make(chunk, GameWorld.Current.Terrain, Chunk.Chuncks, mergeFaces: true, drawn);

        var (solid, plants) = (chunk.mesh!, chunk.meshNoColl!);
        Assert.Equal((24, 36), (solid.Vertices.Length, solid.Triangles.Length));
        Assert.Equal((8, 24), (plants.Vertices.Length, plants.Triangles.Length));
        // Looks are stored once per vertex, so a drawn stone has 24 of each and an undrawn one has
        // none. Positions and triangles stay the same in both cases, because the collider needs
        // them.
        var looks = drawn ? 24 : 0;
        Assert.Equal((looks, looks, looks), (solid.Colors.Length, solid.Uvs.Length, solid.TileOrigins.Length));
        Assert.Equal(drawn, solid.FacingGroups.Length > 0);
        var plantLooks = drawn ? 8 : 0;
        Assert.Equal((plantLooks, plantLooks, plantLooks), (plants.Colors.Length, plants.Uvs.Length, plants.Normals.Length));
        // Make must leave the chunk without its working lists, drawn or not; the finished meshes
        // are then the only result.
        Assert.Equal(ChunkMeshLists.None, chunk.meshLists);
    }

    [Fact]
    public void MeshingWaitsForAllSixNeighboursWithCells()
    {
        using var world = new LifecycleWorld();
        var chunk = world.CloneWithCells(Centre);
        foreach (var step in LifecycleWorld.NeighbourSteps[..5]) world.CloneWithCells(Centre + step);
        // The sixth neighbour exists but has no cells, which shows that a registered chunk alone
        // does not satisfy the wait.
        var last = world.Clone(Centre + LifecycleWorld.NeighbourSteps[5]);
        for (var i = 0; i < 3; i++) world.Step();
        Assert.False(chunk.ready);

        last.map = new Block?[Chunk.Width, Chunk.Height, Chunk.Width];
        last.generatedMap = true;
        // The other links are already waiting, so a single step after the last grid arrives is
        // enough.
        world.Step();
        Assert.True(chunk.ready);
    }

    [Fact]
    public void NeighboursAreLinkedOnlyWithinViewRangeOfThePlayer()
    {
        using var world = new LifecycleWorld();
        // The right neighbour's key (16, 0, 0) is 82 away from the player; the chunk itself only 66.
        world.Player.Position = new Vector3(-66, 0, 0);
        var chunk = world.CloneWithNeighbours(Centre);
        for (var i = 0; i < 3; i++) world.Step();
        Assert.False(chunk.ready);

        // From here the right neighbour is 60 + 16 = 76 away and gets linked, while at 82 it was
        // not, so the view range lies between the two.
        world.Player.Position = new Vector3(-60, 0, 0);
        world.Step();
        world.Step();
        Assert.True(chunk.ready);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MergedWaitingBlocksLeaveTheStoreOnlyOnceTheFileHoldsThem(bool fileWritable)
    {
        using var world = new LifecycleWorld();
        // The generated cells are stored before the failing file system is set up, so Failing
        // bears on the save after the merge.
        GameWorld.Current.Store.StoreGenerated(LifecycleWorld.Detached(Centre).Cells!);
        using var disk = new FailingFileSystem { Failing = !fileWritable };
        var log = BlockList.GetBlock("Log")!;
        Chunk.AdditionalBLocks.Set(new Vector3(3, 5, 7), log);
        // Height 16 is one past the top layer, 15, so this block belongs to the chunk above. That
        // chunk lacks neighbours of its own and does not mesh, so the block must still be waiting
        // at the end, whatever the disk does.
        Chunk.AdditionalBLocks.Set(new Vector3(3, 16, 7), log);
        var chunk = world.CloneWithNeighbours(Centre);
        world.Step();
        world.Step();
        world.RunJobs();

        Assert.True(chunk.ready);
        Assert.False(Chunk.working);
        Assert.Equal(fileWritable, chunk.IsSaved);
        Assert.Same(log, chunk.ReadCell(3, 5, 7));
        // The block is in the cells either way. When the write fails the store must keep its copy
        // too, or the block would exist only in memory.
        Assert.Equal(!fileWritable, Chunk.AdditionalBLocks.Contains(new Vector3(3, 5, 7)));
        Assert.True(Chunk.AdditionalBLocks.Contains(new Vector3(3, 16, 7)));
        if (fileWritable) Assert.Equal("5", File.ReadAllLines(world.ChunkFile(Centre))[ChunkFileFormat.LineOf(3, 5, 7)]);
    }

    [Fact]
    public void ARebuildMakesAChunkReadyWithoutMergingAndKeepsOnePlantSetUp()
    {
        using var world = new LifecycleWorld();
        // Without neighbours the usual meshing cannot start, so it is the rebuild alone that makes
        // this chunk ready.
        var chunk = world.CloneWithCells(Centre);
        chunk.map![2, 2, 2] = BlockList.GetBlock("TallGrass");
        Chunk.AdditionalBLocks.Set(new Vector3(1, 1, 1), BlockList.GetBlock("Log")!);
        world.Step();

        chunk.StartTask(chunk.RecalculateMesh());
        Assert.True(Chunk.Blockworking);
        Assert.True(chunk.ready);
        // The second rebuild starts while the first still has Blockworking raised; one step must
        // finish both and lower the flag.
        chunk.StartTask(chunk.RecalculateMesh());
        world.Step();

        Assert.False(Chunk.Blockworking);
        // The waiting log was not merged: merging belongs to the first meshing, and a rebuild
        // leaves the cell empty.
        Assert.Null(chunk.ReadCell(1, 1, 1));
        // Two rebuilds must share one set of plant components. The 8 vertices below likewise show
        // that the second build did not add to the first one's lists.
        Assert.Single(chunk.MeshNoColl!.Components.OfType<MeshRenderer>());
        Assert.Single(chunk.MeshNoColl.Components.OfType<MeshFilter>());
        Assert.Single(chunk.MeshNoColl.Components.OfType<MeshCollider>());
        Assert.Equal(8, chunk.MeshNoColl.GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
    }

    [Fact]
    public void ARebuildOfAChunkWithoutCellsDoesNothing()
    {
        using var world = new LifecycleWorld();
        var chunk = world.Clone(Centre);
        world.Step();

        // The chunk has no grid, so the rebuild must end before it raises Blockworking; a flag
        // left up would outlast the call.
        chunk.StartTask(chunk.RecalculateMesh());

        Assert.False(Chunk.Blockworking);
        Assert.False(chunk.ready);
        Assert.Null(chunk.GetComponent<MeshFilter>()!.Mesh);
    }

    [Fact]
    public void AReadyChunkLeavesBeyondViewRangeAndAMarginOnceItsFileHoldsItsCells()
    {
        using var world = new LifecycleWorld();
        var chunk = ReadyEditedChunk(world);

        // Past the view range but within the margin: a step back over the border keeps it.
        world.Player.Position = new Vector3(90, 0, 0);
        world.Step();
        Assert.False(chunk.SceneObject.IsDestroyed);

        world.Player.Position = new Vector3(100, 0, 0);
        world.Step();
        // Being far enough away only queues the save. The chunk has to outlive this step, as its
        // cells are not in the file until the job has run; the next step may then destroy it.
        Assert.False(chunk.SceneObject.IsDestroyed);
        Assert.Equal(1, world.RunJobs());
        world.Step();

        Assert.True(chunk.SceneObject.IsDestroyed);
        Assert.Null(Chunk.GetChunk(Centre));
        // The first line of the file is cell (0, 0, 0), where the helper wrote the sand, so the
        // edit made after meshing was saved.
        Assert.Equal("4", File.ReadAllLines(world.ChunkFile(Centre))[0]);
        Assert.True(chunk.GetComponent<MeshFilter>()!.Mesh!.Released);
    }

    /// <summary>
    /// The streamed cube's corners lie beyond the view range and its margin: a ready chunk there stays, or
    /// the streaming would clone it again at once and read its file back; one just outside the cube goes.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AReadyChunkBeyondTheViewRangeStaysWhileTheStreamedCubeHoldsIt(bool inCube, bool leaves)
    {
        using var world = new LifecycleWorld();
        var chunk = ReadyEditedChunk(world);
        var oneChunk = new Vector3(Chunk.Width, 0, 0);
        // The cube runs along x from its first corner to six chunks out. Starting it at the centre
        // includes the chunk; starting it at (16, 0, 0) leaves the chunk just outside.
        GameWorld.Current.Streamed.Cover(inCube ? Centre : Centre + oneChunk, Centre + 6 * oneChunk);

        world.Player.Position = new Vector3(100, 0, 0);
        // Unloading needs a step to queue the save, a job to write it and another step to destroy.
        // Three rounds are more than that, so a chunk that remains is being held and not merely
        // late.
        for (var i = 0; i < 3; i++)
        {
            world.Step();
            world.RunJobs();
        }

        Assert.Equal(leaves, chunk.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AChunkGivenAFinishedGridMeshesAtOnce()
    {
        using var world = new LifecycleWorld();
        var chunk = world.Clone(Centre);
        world.Step();
        world.RunJobs();
        world.Step();
        var grid = new Block?[Chunk.Width, Chunk.Height, Chunk.Width];
        grid[4, 4, 4] = BlockList.GetBlock("Stone");

        // Given a grid, the chunk needs no neighbours: cells and mesh are there when the call
        // returns. Only ready and the release of localWorking wait for the next step.
        chunk.StartFunction(grid);
        Assert.Equal(grid.Cast<Block?>(), chunk.map!);
        Assert.Equal(24, chunk.GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
        Assert.True(chunk.localWorking);
        world.Step();

        Assert.True(chunk.ready);
        Assert.False(Chunk.working);
    }

    [Fact]
    public void SpawningAChunkHoldsBackLinkingForOneFrame()
    {
        using var world = new LifecycleWorld();
        PlayerController.ChunkTemplate = GameScene.ChunkTemplate(new Material("blocks"));

        // The added MeshFilter serves only as a component whose StartTask can run the spawning;
        // its mesh plays no part.
        world.Player.AddComponent<MeshFilter>().StartTask(Chunk.SpawnChunk(new Vector3(32, 0, 0)));
        Assert.True(Chunk.SpawningChunks);
        world.Step();

        Assert.False(Chunk.SpawningChunks);
        Assert.NotNull(Chunk.GetChunk(new Vector3(32, 0, 0)));
    }

    // A ready chunk at the centre whose cells hold an edit its file does not have yet.
    private static Chunk ReadyEditedChunk(LifecycleWorld world)
    {
        WorldStore.EnsureStoreRoot();
        var chunk = world.CloneWithNeighbours(Centre);
        world.Step();
        world.Step();
        Assert.True(chunk.ready);
        // The edit comes after the chunk is ready, so the first meshing cannot have saved it and
        // unloading has something to write.
        chunk.WriteCell(0, 0, 0, BlockList.GetBlock("Sand"));
        return chunk;
    }
}

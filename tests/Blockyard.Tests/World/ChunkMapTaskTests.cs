/*
 * Drives chunks through registration, loading or generating, saving and unloading by stepping a
 * LifecycleWorld. One chunk at a time may work: the static Chunk.working and Chunk.tmap are shared
 * by all chunks, while localWorking tells which chunk holds the work. Tests therefore step once
 * after cloning, call StartFunction where the work should begin, and step on until the flag is
 * released. A stored chunk file is loaded without a thread; otherwise the cells are generated on
 * one and then saved.
 */
using System.Numerics;
using Blockyard.Engine;

namespace Blockyard.Tests.World;

/// <summary>Registration and the map task: who loads or generates, when, and what the flags say meanwhile.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ChunkMapTaskTests
{
    private static readonly Vector3 Surface = new(0, 80, 0);

    [Fact]
    public void ASecondCloneAtARegisteredKeyRemovesItself()
    {
        using var world = new LifecycleWorld();
        var first = world.Clone(Vector3.Zero);
        var second = world.Clone(Vector3.Zero);
        world.Step();

        Assert.Same(first, Chunk.Chuncks[Vector3.Zero]);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        // The surviving chunk has exactly one child, so the refused clone must not have added
        // plants of its own.
        var plants = Assert.Single(first.SceneObject.Children);
        Assert.Equal(Chunk.PlantChildName, plants.Name);
        Assert.Same(plants, first.MeshNoColl);
        Assert.Equal(Vector3.Zero, plants.LocalPosition);
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.99, true)]
    [InlineData(1.0, false)]
    public void OnlyChunksRegisteredInTheFirstSecondStartAtOnce(double seconds, bool starts)
    {
        using var world = new LifecycleWorld(seconds);
        var chunk = world.Clone(Surface);
        // A step of zero keeps the clock at the given second, so 0.99 is still inside the first
        // second and 1.0 is already outside it.
        world.Step(0);

        Assert.Equal(starts, chunk.localWorking);
        Assert.Equal(starts, chunk.map != null);
    }

    [Fact]
    public void ChunksRegisteredTogetherLoadOneAtATime()
    {
        using var world = new LifecycleWorld(0);
        var chunks = new[] { world.Clone(Surface), world.Clone(Surface + new Vector3(16, 0, 0)), world.Clone(Surface + new Vector3(32, 0, 0)) };
        var maxLoading = 0;
        for (var frame = 0; frame < 2000 && !chunks.All(c => c.generatedMap && !c.localWorking); frame++)
        {
            // Even 2000 of these steps add up to only 0.2 seconds, so the whole test stays within
            // the first second, in which chunks start by themselves.
            world.Step(0.0001);
            maxLoading = Math.Max(maxLoading, chunks.Count(c => c.localWorking));
            // Waiting for the thread here means the frame limit does not depend on how fast
            // generation runs.
            Chunk.tmap?.Join();
        }

        Assert.All(chunks, c => Assert.True(c.generatedMap));
        // Exactly 1 shows both that loading was observed and that two chunks never worked in the
        // same frame.
        Assert.Equal(1, maxLoading);
        Assert.Equal(3, Chunk.GenerationThreadsStarted);
        Assert.False(Chunk.working);
        Assert.All(chunks, c => Assert.True(File.Exists(world.ChunkFile(c.pos))));
    }

    [Fact]
    public void AChunkWithAFileLoadsAtOnceWithoutAThreadAndReleasesTheFlagAFrameLater()
    {
        using var world = new LifecycleWorld();
        var source = LifecycleWorld.Detached(Surface);
        // The log marks this chunk, so finding it again shows that the cells came from the file.
        source.WriteCell(1, 2, 3, BlockList.GetBlock("Log"));
        WorldStore.StoreGeneratedChunk(source);
        var chunk = world.Clone(Surface);
        world.Step();

        chunk.StartFunction();
        Assert.True(chunk.generatedMap);
        Assert.Same(BlockList.GetBlock("Log"), chunk.ReadCell(1, 2, 3));
        // The cells are there as soon as StartFunction returns, but the flag is held until the
        // next step, so no other chunk can start in between.
        Assert.True(Chunk.working);
        Assert.Null(Chunk.tmap);

        world.Step();
        Assert.False(Chunk.working);
        Assert.False(chunk.localWorking);
        Assert.Equal(0, Chunk.GenerationThreadsStarted);
    }

    [Fact]
    public void AMapTaskThatFindsAThreadRunningEndsWithoutEffect()
    {
        using var world = new LifecycleWorld();
        using var release = new ManualResetEventSlim();
        var busy = new Thread(() => release.Wait());
        busy.Start();
        // A blocked thread in the shared slot looks like a generation still running.
        Chunk.tmap = busy;
        var chunk = world.Clone(Surface);
        world.Step();

        chunk.StartFunction();
        world.Step();

        Assert.Null(chunk.map);
        Assert.False(chunk.localWorking);
        Assert.False(Chunk.working);
        release.Set();
        busy.Join();
        // With the slot empty the same chunk can start again, which shows that the earlier attempt
        // left nothing behind that blocks it.
        Chunk.tmap = null;

        chunk.StartFunction();
        world.StepUntil(() => chunk.generatedMap && !Chunk.working);
    }

    [Fact]
    public void ADamagedFileIsKeptAsideAndTheChunkGeneratedOnce()
    {
        using var world = new LifecycleWorld();
        WorldStore.EnsureStoreRoot();
        var path = world.ChunkFile(Surface);
        File.WriteAllText(path, "not a chunk\n");
        var chunk = world.Clone(Surface);
        world.Step();

        chunk.StartFunction();
        world.StepUntil(() => chunk.generatedMap && !Chunk.working);
        // The extra steps give a second generation the chance to start, which the thread count
        // below would reveal.
        for (var i = 0; i < 5; i++) world.Step();

        Assert.Equal(1, Chunk.GenerationThreadsStarted);
        Assert.Equal("not a chunk\n", File.ReadAllText(path + ".damaged"));
        // The new file has one line for each of the 16 * 16 * 16 cells.
        Assert.Equal(4096, File.ReadAllLines(path).Length);
        Assert.False(chunk.localWorking);
    }

    [Fact]
    public void AFailedSaveClearsTheFlagsKeepsTheCellsAndIsLoggedOnce()
    {
        using var world = new LifecycleWorld();
        WorldStore.EnsureStoreRoot();
        var keys = new[] { Surface, Surface + new Vector3(16, 0, 0) };
        // Directories in the way of the files make the writes fail as a full disk would.
        foreach (var key in keys) Directory.CreateDirectory(world.ChunkFile(key) + ".writing");
        var errors = new List<string>();
        void Record(string line) => errors.Add(line);
        // LineWritten is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting lines from later tests.
        Log.LineWritten += Record;
        try
        {
            foreach (var key in keys)
            {
                var chunk = world.Clone(key);
                world.Step();
                chunk.StartFunction();
                world.StepUntil(() => chunk.generatedMap && !Chunk.working);
                // The generated cells stay usable in memory although they could not be saved.
                Assert.NotNull(chunk.ReadCell(0, 0, 0));
            }
        }
        finally
        {
            Log.LineWritten -= Record;
        }

        // Both chunks fail to save, yet only one error line may appear.
        Assert.Single(errors, e => e.StartsWith("error:", StringComparison.Ordinal));
        Assert.All(keys, k => Assert.False(File.Exists(world.ChunkFile(k))));
    }

    [Fact]
    public void TearingTheWorldDownWaitsForTheGenerationThread()
    {
        using var world = new LifecycleWorld();
        var chunk = world.Clone(Surface);
        world.Step();
        chunk.StartFunction();
        // The reference is kept from before the shutdown, so the check on the thread does not
        // depend on what the static slot holds afterwards.
        var thread = Chunk.tmap;
        Assert.NotNull(thread);

        world.Engine.Shutdown();

        Assert.False(thread.IsAlive);
        Assert.False(Chunk.working);
        Assert.Empty(Chunk.Chuncks);
    }

    [Fact]
    public void UnloadingALoadingChunkLetsTheNextOneLoad()
    {
        using var world = new LifecycleWorld();
        WorldStore.StoreGeneratedChunk(LifecycleWorld.Detached(Surface));
        var chunk = world.Clone(Surface);
        world.Step();
        chunk.StartFunction();
        // The file is already loaded, but the chunk keeps the work flag until the next step, so it
        // is unloaded while still holding it.
        Assert.True(chunk.localWorking);

        // Being ready and 500 units from the player makes the chunk unload in the next step. It
        // has to give the flag back as it goes, or no other chunk could ever load.
        chunk.ready = true;
        world.Player.Position = new Vector3(500, 0, 0);
        world.Step();

        Assert.True(chunk.SceneObject.IsDestroyed);
        Assert.False(Chunk.Chuncks.ContainsKey(Surface));
        Assert.False(Chunk.working);
        Assert.Equal(1, Chunk.UnloadedCount);
    }

    [Fact]
    public void AChunkThatLoadsInTheFrameAnotherUnloadsKeepsTheWorkFlag()
    {
        using var world = new LifecycleWorld();
        var next = Surface + new Vector3(16, 0, 0);
        WorldStore.StoreGeneratedChunk(LifecycleWorld.Detached(Surface));
        WorldStore.StoreGeneratedChunk(LifecycleWorld.Detached(next));
        var leaving = world.Clone(Surface);
        var waiting = world.Clone(next);
        world.Step();
        leaving.StartFunction();
        waiting.StartFunction();
        // The second chunk is refused for now because the first holds the work flag.
        Assert.False(waiting.localWorking);

        leaving.ready = true;
        world.Player.Position = new Vector3(500, 0, 0);
        // In this single step the first chunk unloads and the second takes up the work.
        world.Step();

        Assert.True(leaving.SceneObject.IsDestroyed);
        Assert.True(waiting.localWorking);
        // The flag now belongs to the second chunk, so the unloading one must not clear it;
        // otherwise a third could start beside it.
        Assert.True(Chunk.working);
    }
}

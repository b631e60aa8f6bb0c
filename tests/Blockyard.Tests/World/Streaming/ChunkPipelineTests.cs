using System.Numerics;
using System.Runtime.CompilerServices;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.World.Streaming;

/// <summary>Registration and the chunk workers: which job goes first, which are dropped, and what reaches the files.</summary>
public sealed class ChunkPipelineTests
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
        var plants = Assert.Single(first.SceneObject.Children);
        Assert.Equal(Chunk.PlantChildName, plants.Name);
        Assert.Same(plants, first.MeshNoColl);
        Assert.Equal(Vector3.Zero, plants.LocalPosition);
    }

    [Fact]
    public void ARegisteredChunkIsQueuedOnceAndItsCellsArriveFromTheWorkers()
    {
        using var world = new LifecycleWorld();
        var chunk = world.Clone(Surface);
        world.Step();
        // Asking again while the job waits queues nothing more.
        chunk.StartFunction();
        world.Step();
        Assert.True(chunk.localWorking);
        Assert.True(Chunk.working);
        Assert.False(chunk.generatedMap);

        // The cells, then the new chunk's file.
        Assert.Equal(2, world.RunJobs());
        world.Step();

        Assert.True(chunk.generatedMap);
        Assert.False(chunk.localWorking);
        Assert.False(Chunk.working);
        Assert.Equal(4096, File.ReadAllLines(world.ChunkFile(Surface)).Length);
        Assert.Equal(1, ChunkPipeline.Current.CellsGenerated);
    }

    public static TheoryData<Vector3, Vector3, Vector3> FirstJobs => new()
    {
        // Standing still: the nearer of two chunks.
        { new Vector3(8, 8, 8), Vector3.Zero, new Vector3(48, 0, 0) },
        // Running back along x: the chunk ahead of the player, though farther from where it stands.
        { new Vector3(8, 8, 8), new Vector3(-20, 0, 0), new Vector3(-64, 0, 0) },
        // Rising fast: the chunk above.
        { new Vector3(8, 8, 8), new Vector3(0, 140, 0), new Vector3(0, 80, 0) },
        // However fast the player goes, the chunks around it come first.
        { new Vector3(8, 8, 8), new Vector3(200, 0, 0), new Vector3(-16, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(FirstJobs))]
    public void AFreeWorkerTakesTheChunkNearestToWhereThePlayerIsGoing(Vector3 position, Vector3 velocity, Vector3 expected)
    {
        using var world = new LifecycleWorld();
        Vector3[] keys = [new(48, 0, 0), new(-64, 0, 0), new(0, 80, 0), new(-16, 0, 0), new(112, 0, 0)];
        var chunks = keys.Select(world.Clone).ToList();
        world.Step();
        // Keys around the player come first only when the player is next to them.
        if (expected != new Vector3(-16, 0, 0)) chunks[3].SceneObject.Destroy();
        world.Step();

        var pipeline = ChunkPipeline.Current;
        pipeline.SetFocus(StreamingFocus.Of(position, velocity, new Vector3(-160), new Vector3(160)));
        Assert.True(pipeline.RunNextJob());

        var taken = Assert.Single(chunks, c => c.CellJob == CellJobState.Arrived);
        Assert.Equal(expected, taken.pos);
    }

    [Fact]
    public void AJobWhoseChunkLeftIsDroppedBeforeItStartsAndBringsNothingBack()
    {
        using var world = new LifecycleWorld();
        var unloaded = world.Clone(Surface);
        var outside = world.Clone(Surface + new Vector3(320, 0, 0));
        world.Step();
        unloaded.SceneObject.Destroy();
        world.Step();

        var pipeline = ChunkPipeline.Current;
        // The streamed cube reaches x 160; the second chunk lies two chunks beyond it.
        pipeline.SetFocus(StreamingFocus.Of(new Vector3(8, 88, 8), Vector3.Zero, new Vector3(-80, 0, -80), new Vector3(160, 160, 64)));
        Assert.False(pipeline.RunNextJob());
        world.Step();

        Assert.Empty(Directory.GetFiles(world.StoreRoot, "(*"));
        Assert.False(Chunk.Chuncks.ContainsKey(Surface));
        Assert.Null(unloaded.map);
        Assert.Null(outside.map);
        Assert.False(outside.localWorking);
        Assert.False(Chunk.working);
    }

    [Fact]
    public void AChunkUnloadedWhileItsJobRunsNeitherComesBackNorStaysInMemory()
    {
        using var world = new LifecycleWorld(workers: 1);
        using var generating = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        // The worker stops inside the generation until the chunk has left.
        Chunk.NewDecorationRandom = _ =>
        {
            generating.Set();
            Assert.True(goOn.Wait(TimeSpan.FromSeconds(30)));
            return new Random(1);
        };
        var chunk = LeaveWhileGenerating(world, generating);
        goOn.Set();
        // The work is not lost: the writers still store the chunk's file for the next visit.
        world.StepUntil(() => !Chunk.working && ChunkPipeline.Current.WritesDone && File.Exists(world.ChunkFile(Surface)));
        for (var i = 0; i < 3; i++) world.Step();

        Assert.False(Chunk.Chuncks.ContainsKey(Surface));
        // A thread that has just let go of the chunk may still hold it for a moment.
        for (var i = 0; i < 50 && chunk.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            if (chunk.IsAlive) Thread.Sleep(10);
        }
        Assert.False(chunk.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LeaveWhileGenerating(LifecycleWorld world, ManualResetEventSlim generating)
    {
        var chunk = world.Clone(Surface);
        world.Step();
        Assert.True(generating.Wait(TimeSpan.FromSeconds(30)));
        chunk.ready = true;
        world.Player.Position = new Vector3(500, 0, 0);
        world.Step();
        Assert.True(chunk.SceneObject.IsDestroyed);
        return new WeakReference(chunk);
    }

    [Fact]
    public void TearingTheWorldDownJoinsEveryWorkerAndSavesWhatWasNotSaved()
    {
        using var world = new LifecycleWorld(workers: 3);
        var chunks = Enumerable.Range(0, 6).Select(i => world.Clone(Surface + new Vector3(16 * i, 0, 0))).ToList();
        world.StepUntil(() => chunks.All(c => c.generatedMap));
        var pipeline = ChunkPipeline.Current;
        // Changed in memory behind the file's back: only the teardown can still save it.
        chunks[0].WriteCell(0, 0, 0, BlockList.GetBlock("Sand"));
        chunks[0].NoteCellsChanged();

        world.Engine.Shutdown();

        Assert.Equal(3 + ChunkPipeline.WriterCount, pipeline.Threads.Count());
        Assert.All(pipeline.Threads, t => Assert.False(t.IsAlive));
        Assert.Empty(Chunk.Chuncks);
        Assert.Equal("4", File.ReadAllLines(world.ChunkFile(Surface))[0]);
    }

    [Fact]
    public void TheWorkersGiveAFixedSeedTheSameCellsAndFilesAsGeneratingOneByOne()
    {
        var keys = (from x in new[] { -16, 0, 16 } from y in new[] { 64, 80, 96 } select new Vector3(x, y, 0)).ToList();
        Dictionary<Vector3, string> expected;
        using (var reference = new LifecycleWorld())
        {
            Chunk.NewDecorationRandom = _ => new Random(5);
            expected = keys.ToDictionary(k => k, k =>
            {
                var chunk = TestChunks.Generate(k);
                GameWorld.Current.Store.StoreGenerated(chunk.Cells!);
                return File.ReadAllText(reference.ChunkFile(k));
            });
        }

        using var world = new LifecycleWorld(workers: 3);
        Chunk.NewDecorationRandom = _ => new Random(5);
        var chunks = keys.Select(world.Clone).ToList();
        world.StepUntil(() => chunks.All(c => c.generatedMap && c.IsSaved));

        Assert.All(keys, k => Assert.Equal(expected[k], File.ReadAllText(world.ChunkFile(k))));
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
        world.RunJobs();
        for (var i = 0; i < 5; i++)
        {
            world.Step();
            world.RunJobs();
        }

        Assert.True(chunk.generatedMap);
        Assert.Equal(1, ChunkPipeline.Current.CellsGenerated);
        Assert.Equal("not a chunk\n", File.ReadAllText(path + ".damaged"));
        Assert.Equal(4096, File.ReadAllLines(path).Length);
        Assert.False(chunk.localWorking);
    }

    /// <summary>
    /// A file of sand high above the ground, where generation makes only air, with lines spoilt (a stray
    /// "x", an id no block has) or missing. Its readable cells are kept only when every line is there and most
    /// are readable; the spoilt ones, and every cell of the others, are generated.
    /// </summary>
    [Theory]
    [InlineData(4096, 385, 3711)]
    [InlineData(4096, 1, 4095)]
    [InlineData(4000, 100, 0)]
    [InlineData(4096, 2100, 0)]
    public void ADamagedFileKeepsItsReadableCellsWhenEachLinesPlaceIsSure(int lineCount, int spoilt, int kept)
    {
        using var world = new LifecycleWorld();
        WorldStore.EnsureStoreRoot();
        var high = new Vector3(0, 400, 0);
        var sand = BlockList.GetBlock("Sand")!.BlockID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Spread over the file: n * 7919 runs through every line once.
        bool Spoilt(int n) => n * 7919 % 4096 < spoilt;
        var lines = Enumerable.Range(0, lineCount).Select(n => !Spoilt(n) ? sand : n % 2 == 0 ? "x" : "255");
        var path = world.ChunkFile(high);
        File.WriteAllText(path, string.Join("\n", lines) + "\n");
        var logged = new List<string>();
        Log.LineWritten += logged.Add;
        try
        {
            var chunk = world.Clone(high);
            world.StepUntil(() =>
            {
                world.RunJobs();
                return chunk.generatedMap && chunk.IsSaved;
            });
        }
        finally
        {
            Log.LineWritten -= logged.Add;
        }

        var written = File.ReadAllLines(path);
        Assert.Equal(kept, written.Count(l => l == sand));
        Assert.Equal(4096 - kept, written.Count(l => l == "-1"));
        if (kept > 0) Assert.All(Enumerable.Range(0, 4096).Where(Spoilt), n => Assert.Equal("-1", written[n]));
        var line = Assert.Single(logged, l => l.Contains("is damaged"));
        Assert.Contains(kept > 0 ? $"around its {kept} readable cells" : "generated afresh.", line);
    }

    [Fact]
    public void AFailedWriteKeepsTheCellsAndTheChunkUnsavedAndIsLoggedOnce()
    {
        using var world = new LifecycleWorld();
        // No trees, so no waiting blocks' files: the chunk files are the only writes, and all of them fail.
        BareGround.Use();
        WorldStore.EnsureStoreRoot();
        var keys = new[] { Surface, Surface + new Vector3(16, 0, 0) };
        var paths = keys.Select(world.ChunkFile).ToList();
        using var disk = new FailingFileSystem(paths.Contains);
        var errors = new List<string>();
        void Record(string line) => errors.Add(line);
        Log.LineWritten += Record;
        List<Chunk> chunks;
        try
        {
            chunks = keys.Select(world.Clone).ToList();
            world.Step();
            world.RunJobs();
            world.Step();
        }
        finally
        {
            Log.LineWritten -= Record;
        }

        Assert.All(chunks, c => Assert.True(c.generatedMap && !c.IsSaved && !c.localWorking));
        Assert.All(chunks, c => Assert.NotNull(c.ReadCell(0, 0, 0)));
        Assert.Single(errors, e => e.StartsWith("error:", StringComparison.Ordinal));
        Assert.All(keys, k => Assert.False(File.Exists(world.ChunkFile(k))));
    }
}

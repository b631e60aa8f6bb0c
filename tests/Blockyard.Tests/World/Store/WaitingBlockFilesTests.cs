using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Settings.Files;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.World.Store;

/// <summary>
/// Trees reach chunks whole, whenever those chunks were meshed and however often the game is restarted:
/// blocks that arrive after a neighbour's first meshing are merged late, and blocks waiting for chunks
/// are kept on disk beside the chunk files.
/// </summary>
public sealed class WaitingBlockFilesTests
{
    private static readonly Vector3 StepX = new(16, 0, 0);
    private static readonly Vector3 StepY = new(0, 16, 0);
    private static readonly Vector3 StepZ = new(0, 0, 16);

    [Fact]
    public void ATreeAtACornerWhoseThreeNeighboursWereMeshedBeforeItGrewEndsWholeInMemoryAndInTheFiles()
    {
        using var world = new LifecycleWorld();
        var below = ChunkWithGrassAtTopCorner();
        // The tree on that grass stands in the chunk above, at its corner; its crown reaches three chunks more.
        var corner = below + StepY;
        Vector3[] meshedFirst = [corner - StepX, corner - StepZ, corner - StepX - StepZ];
        world.Player.Position = corner;
        var withCells = new HashSet<Vector3>(meshedFirst.SelectMany(m => LifecycleWorld.NeighbourSteps.Select(s => m + s)).Concat(meshedFirst));
        foreach (var key in withCells) world.CloneWithCells(key);
        var growing = world.Clone(below);
        world.StepUntil(() => meshedFirst.All(k => Chunk.Chuncks.TryGetValue(k, out var c) && c.ready));
        Assert.False(growing.generatedMap);

        Chunk.NewDecorationRandom = _ => new TreeEverywhere();
        world.RunJobs();
        var late = Chunk.AdditionalBLocks.Snapshot().Where(e => meshedFirst.Contains(Chunk.Key(e.Key))).ToList();
        Assert.All(meshedFirst, k => Assert.Contains(late, e => Chunk.Key(e.Key) == k));
        for (var i = 0; i < 3; i++)
        {
            world.Step();
            world.RunJobs();
        }

        Assert.All(late, e => Assert.Same(e.Value, Chunk.GetChunk(e.Key)!.GetBlock(e.Key)));
        Assert.All(late, e => Assert.Same(e.Value, FromFile(e.Key)));
        Assert.All(meshedFirst, k => Assert.False(File.Exists(world.WaitingBlocksFile(k))));
        Assert.All(late, e => Assert.False(Chunk.AdditionalBLocks.Contains(e.Key)));
        // The tree's own part waits for its chunk's first meshing, on disk as in memory.
        Assert.NotEmpty(Waiting(corner));
        AssertSameEntries(Waiting(corner), ReadWaitingBlocksFile(world, corner));
    }

    [Fact]
    public void ALateBlockTakesOnlyAirAndTallGrassAndARefusedOneIsForgotten()
    {
        using var world = new LifecycleWorld();
        var stone = BlockList.GetBlock("Stone")!;
        var leaves = BlockList.GetBlock("Leaves")!;
        var chunk = world.CloneWithNeighbours(Vector3.Zero);
        world.StepUntil(() => chunk.ready);
        chunk.WriteCell(1, 1, 1, stone);
        chunk.WriteCell(2, 2, 2, BlockList.GetBlock("TallGrass"));
        foreach (var at in new[] { new Vector3(1, 1, 1), new Vector3(2, 2, 2), new Vector3(3, 3, 3) }) Chunk.AdditionalBLocks.Set(at, leaves);

        ChunkPipeline.Current.LateWaitingBlocks.Note([Vector3.Zero], new Vector3(16, 0, 0));
        // A frame that spent its budget before the late blocks leaves them to the next.
        world.StepUntil(() => chunk.ReadCell(3, 3, 3) == leaves, maxFrames: 20);
        world.RunJobs();

        Assert.Same(stone, chunk.ReadCell(1, 1, 1));
        Assert.Same(leaves, chunk.ReadCell(2, 2, 2));
        Assert.Same(leaves, chunk.ReadCell(3, 3, 3));
        Assert.Empty(Chunk.AdditionalBLocks.Snapshot());
        Assert.False(Chunk.Blockworking);
        Assert.Same(leaves, FromFile(new Vector3(3, 3, 3)));
    }

    /// <summary>
    /// The same blocks waiting before the first meshing meet the same rule, so a tree ends the same whether
    /// the chunk it reaches was meshed before it grew or after.
    /// </summary>
    [Fact]
    public void ABlockWaitingAtTheFirstMeshingTakesOnlyAirAndTallGrassToo()
    {
        using var world = new LifecycleWorld();
        var stone = BlockList.GetBlock("Stone")!;
        var leaves = BlockList.GetBlock("Leaves")!;
        var chunk = world.CloneWithNeighbours(Vector3.Zero);
        chunk.WriteCell(1, 1, 1, stone);
        chunk.WriteCell(2, 2, 2, BlockList.GetBlock("TallGrass"));
        foreach (var at in new[] { new Vector3(1, 1, 1), new Vector3(2, 2, 2), new Vector3(3, 3, 3) }) Chunk.AdditionalBLocks.Set(at, leaves);

        world.StepUntil(() => chunk.ready);
        world.RunJobs();

        Assert.Same(stone, chunk.ReadCell(1, 1, 1));
        Assert.Same(leaves, chunk.ReadCell(2, 2, 2));
        Assert.Same(leaves, chunk.ReadCell(3, 3, 3));
        Assert.Same(leaves, FromFile(new Vector3(3, 3, 3)));
        Assert.Same(stone, FromFile(new Vector3(1, 1, 1)));
    }

    [Fact]
    public void ARestartBetweenGenerationAndMeshingLosesNothing()
    {
        using var world = new LifecycleWorld();
        var key = ChunkWithGrassAtTopCorner();
        var waiting = GenerateUnmeshed(world, key);
        // What the disk holds right after the generation is what a crash there would leave.
        AssertSameEntries(waiting, ReadAllWaitingBlocksFiles(world));

        world.Restart();
        var chunk = MeshAfterRestart(world, key);

        var own = waiting.Where(e => Chunk.Key(e.Key) == key).ToList();
        Assert.NotEmpty(own);
        // The restarted game has its own registry: blocks are the same by id.
        Assert.All(own, e => Assert.Equal(e.Value.BlockID, chunk.GetBlock(e.Key)?.BlockID));
        Assert.All(own, e => Assert.Equal(e.Value.BlockID, FromFile(e.Key)?.BlockID));
        Assert.False(File.Exists(world.WaitingBlocksFile(key)));
        AssertSameEntries(waiting.Where(e => Chunk.Key(e.Key) != key).ToDictionary(), ReadAllWaitingBlocksFiles(world));
    }

    [Fact]
    public void AnEditAtAPendingPositionWinsOverTheTreeAfterARestart()
    {
        using var world = new LifecycleWorld();
        var stone = BlockList.GetBlock("Stone")!;
        var key = ChunkWithGrassAtTopCorner();
        var waiting = GenerateUnmeshed(world, key);
        var edited = waiting.Keys.First(p => Chunk.Key(p) == key);
        Assert.True(Chunk.Chuncks[key].SetBlock(edited + new Vector3(0.5f), stone));
        world.RunJobs();
        Assert.False(ReadWaitingBlocksFile(world, key).ContainsKey(edited));

        world.Restart();
        var chunk = MeshAfterRestart(world, key);

        Assert.Equal(stone.BlockID, chunk.GetBlock(edited)?.BlockID);
        Assert.Equal(stone.BlockID, FromFile(edited)?.BlockID);
    }

    public static TheoryData<string, string?> DamagedFiles => new()
    {
        { "rubbish\n", null },
        { "1 2 3 3", null },
        { "1 2 3 3\n16 0 0 3\n", null },
        { "1 2 3 3\n0 0 0 999\n", null },
        { "1 2 3 -1\n", null },
        { "", "a directory" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedPendingFileIsKeptAsideAndTheWorldGoesOn(string text, string? other)
    {
        using var world = new LifecycleWorld();
        BareGround.Use();
        var key = new Vector3(0, 80, 0);
        var path = world.WaitingBlocksFile(key);
        WorldStore.EnsureStoreRoot();
        if (other == null) File.WriteAllText(path, text);
        else Directory.CreateDirectory(path);
        var errors = new List<string>();
        void Record(string line) => errors.Add(line);
        Log.LineWritten += Record;
        try
        {
            var chunk = world.Clone(key);
            world.Step();
            world.RunJobs();
            world.Step();
            Assert.True(chunk.generatedMap);
        }
        finally
        {
            Log.LineWritten -= Record;
        }

        Assert.Single(errors, e => e.Contains("kept as", StringComparison.Ordinal));
        Assert.True(Path.Exists(path + WorldNames.KeptAsideSuffix));
        Assert.Empty(Chunk.AdditionalBLocks.Snapshot());
        // Blocks that come for the chunk later are kept in a fresh file.
        var log = BlockList.GetBlock("Log")!;
        Chunk.AdditionalBLocks.Set(key + new Vector3(1, 2, 3), log);
        ChunkPipeline.Current.QueueWaitingBlocksWrite(key);
        world.RunJobs();
        Assert.Equal($"1 2 3 {log.BlockID}\n", File.ReadAllText(path));
    }

    // Generates the chunk with a tree on every grass cell and no neighbours to mesh it; answers the blocks waiting.
    [Fact]
    public void ALoopOfLinksAtAWaitingBlocksFileIsKeptAsideAndTheBlocksAreWritten()
    {
        using var world = new LifecycleWorld();
        var files = ChunkPipeline.Current.WaitingBlockFiles;
        var key = new Vector3(160, 0, 0);
        WorldStore.EnsureStoreRoot();
        OddThings.Make(OddThing.LinkLoop, world.WaitingBlocksFile(key));
        Chunk.AdditionalBLocks.Set(key + new Vector3(1, 2, 3), BlockList.GetBlock("Log")!);

        Assert.True(files.TryWrite(key));

        Assert.Equal(PathKind.Link, FileKind.OfEntry(world.WaitingBlocksFile(key) + WorldNames.KeptAsideSuffix).Kind);
        Assert.Single(ReadWaitingBlocksFile(world, key));
    }

    /// <summary>
    /// A long flight leaves waiting blocks behind for chunks it never reaches: those far away leave memory,
    /// but only while their file holds them as memory has them, and they come back from it when needed.
    /// </summary>
    [Theory]
    [InlineData("on disk", true)]
    [InlineData("changed since written", false)]
    [InlineData("disk refused", false)]
    [InlineData("near", false)]
    public void FarWaitingBlocksLeaveMemoryOnlyWhileTheirFileHoldsThem(string state, bool drops)
    {
        using var world = new LifecycleWorld();
        var files = ChunkPipeline.Current.WaitingBlockFiles;
        var key = new Vector3(160, 0, 0);
        var log = BlockList.GetBlock("Log")!;
        var leaves = BlockList.GetBlock("Leaves")!;
        Chunk.AdditionalBLocks.Set(key + new Vector3(1, 2, 3), log);
        using var disk = new FailingFileSystem { Failing = state == "disk refused" };
        files.Read(key);
        Assert.Equal(state != "disk refused", files.TryWrite(key));
        if (state == "changed since written") Chunk.AdditionalBLocks.Set(key + new Vector3(4, 5, 6), leaves);
        var kept = state == "near" ? key : Vector3.Zero;

        Assert.Equal(drops ? 1 : 0, files.DropOutside(kept, kept, []));

        Assert.Equal(!drops, Chunk.AdditionalBLocks.Contains(key + new Vector3(1, 2, 3)));
        if (!drops) return;
        Assert.Equal(log.BlockID, ReadWaitingBlocksFile(world, key)[key + new Vector3(1, 2, 3)].BlockID);
        // A later change of the chunk's entries reads its file first, so the dropped ones stay in it.
        Chunk.AdditionalBLocks.Set(key + new Vector3(4, 5, 6), leaves);
        Assert.True(files.TryWrite(key));
        Assert.Equal(2, ReadWaitingBlocksFile(world, key).Count);
        Assert.True(Chunk.AdditionalBLocks.Contains(key + new Vector3(1, 2, 3)));
    }

    private static Dictionary<Vector3, Block> GenerateUnmeshed(LifecycleWorld world, Vector3 key)
    {
        Chunk.NewDecorationRandom = _ => new TreeEverywhere();
        world.Player.Position = key;
        var chunk = world.Clone(key);
        world.Step();
        world.RunJobs();
        world.Step();
        Assert.True(chunk.generatedMap && !chunk.ready);
        var waiting = Chunk.AdditionalBLocks.Snapshot();
        Assert.Contains(waiting, e => Chunk.Key(e.Key) == key);
        Assert.Contains(waiting, e => Chunk.Key(e.Key) != key);
        return waiting;
    }

    // Loads the chunk from its file and meshes it between six neighbours with cells.
    private static Chunk MeshAfterRestart(LifecycleWorld world, Vector3 key)
    {
        world.Player.Position = key;
        foreach (var step in LifecycleWorld.NeighbourSteps) world.CloneWithCells(key + step);
        var chunk = world.Clone(key);
        world.StepUntil(() =>
        {
            world.RunJobs();
            return chunk.ready && chunk.IsSaved;
        });
        world.RunJobs();
        return chunk;
    }

    // A chunk whose column (0, z 0) is grass in its top layer, so a tree there stands at the corner of the chunk above.
    private static Vector3 ChunkWithGrassAtTopCorner()
    {
        var probe = LifecycleWorld.Detached(Vector3.Zero);
        var dirt = Block.GetBlock("Dirt");
        for (var i = 0; i < 400; i++)
        {
            var x = (i % 20 - 10) * Chunk.Width;
            var z = (i / 20 - 10) * Chunk.Width;
            var top = probe.HighestGround(x, z, 200);
            if ((top + 1) % Chunk.Height == 0 && ReferenceEquals(dirt, probe.GetTheoreticalBlock(new Vector3(x, top, z))))
                return new Vector3(x, top + 1 - Chunk.Height, z);
        }
        throw new InvalidOperationException("no chunk near the origin has grass at the top of its corner column");
    }

    private static void AssertSameEntries(Dictionary<Vector3, Block> expected, Dictionary<Vector3, Block> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        Assert.All(expected, e => Assert.Equal(e.Value.BlockID, actual.GetValueOrDefault(e.Key)?.BlockID));
    }

    private static Dictionary<Vector3, Block> Waiting(Vector3 key) =>
        Chunk.AdditionalBLocks.Snapshot().Where(e => Chunk.Key(e.Key) == key).ToDictionary(e => e.Key, e => e.Value);

    private static Block? FromFile(Vector3 position)
    {
        var chunk = LifecycleWorld.Detached(Chunk.Key(position));
        GameWorld.Current.Store.LoadChunkFile(chunk.Cells!);
        var cell = position - chunk.pos;
        return chunk.ReadCell((int)cell.X, (int)cell.Y, (int)cell.Z);
    }

    private static Dictionary<Vector3, Block> ReadWaitingBlocksFile(LifecycleWorld world, Vector3 key)
    {
        var entries = new List<KeyValuePair<Vector3, Block>>();
        var path = world.WaitingBlocksFile(key);
        if (File.Exists(path)) Assert.Null(WaitingBlockFileFormat.Decode(File.ReadAllBytes(path), key, BlockList.Blocks, entries));
        return entries.ToDictionary(e => e.Key, e => e.Value);
    }

    private static Dictionary<Vector3, Block> ReadAllWaitingBlocksFiles(LifecycleWorld world)
    {
        var all = new Dictionary<Vector3, Block>();
        foreach (var path in Directory.EnumerateFiles(world.StoreRoot))
        {
            var name = Path.GetFileName(path);
            if (!WorldNames.IsWaitingBlocksFileName(name)) continue;
            var key = KeyOf(name[..^WorldNames.WaitingBlocksSuffix.Length]);
            foreach (var (at, block) in ReadWaitingBlocksFile(world, key)) all.Add(at, block);
        }
        return all;
    }

    private static Vector3 KeyOf(string keyText)
    {
        var parts = keyText.Trim('(', ')').Split(", ").Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>Decoration draws that grow a tree on every grass cell (and a cactus on every sand cell), 5 logs tall.</summary>
    private sealed class TreeEverywhere : Random
    {
        public override int Next(int minValue, int maxValue) => minValue == 0 ? 1 : minValue;
    }
}

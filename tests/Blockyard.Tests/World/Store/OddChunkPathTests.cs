/*
 * Puts odd things or damaged text at a chunk's path, runs store operations against them and then
 * inspects the disk. The first test crosses each odd thing with each operation through the current
 * world's store, on a task with a time limit. The second builds its own ChunkStore whose KeepAside
 * throws, to see what happens when moving aside fails. The last two check the opposite side: a
 * loadable file with extra text stays in place, and a missing file leaves no trace.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Settings;
using Blockyard.Settings.Files;
using Blockyard.World;
using Blockyard.World.Store;

namespace Blockyard.Tests.World.Store;

/// <summary>
/// Something other than a chunk file at a chunk path: every store operation that meets it returns at once,
/// keeps it aside under a new name unopened, and the chunk gets a fresh file; nothing else is touched.
/// </summary>
public sealed class OddChunkPathTests : IDisposable
{
    /// <summary>
    /// Opening a pipe nobody writes to can block forever, and a device may never end; the limit
    /// turns such a hang into a failed assertion.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees files left by
    /// another.
    /// </summary>
    private readonly TempWorld world = new();

    public void Dispose() => world.Dispose();

    public enum Operation
    {
        Load,
        StoreGenerated,
        Save,
    }

    /// <summary>
    /// Five things times three operations give 15 cases; a new member of either enum joins without
    /// a change here.
    /// </summary>
    public static TheoryData<OddThing, Operation> Cases()
    {
        var cases = new TheoryData<OddThing, Operation>();
        foreach (var thing in Enum.GetValues<OddThing>())
        {
            foreach (var operation in Enum.GetValues<Operation>()) cases.Add(thing, operation);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOddThingIsKeptAsideAndTheChunkGetsAFreshFile(OddThing thing, Operation operation)
    {
        WorldStore.EnsureStoreRoot();
        var chunk = TestChunks.Create(Vector3.Zero);
        var path = GameWorld.Current.Store.FileOf(chunk.pos);
        OddThings.Make(thing, path);
        // Something is at the path, yet it must not count as a chunk file, not even the huge one,
        // which is a regular file.
        Assert.False(GameWorld.Current.Store.ChunkFileExists(chunk.pos));

        // The lambda needs one result type, so the two writing operations go through Stored and
        // answer true; only a load's answer is checked below.
        var run = Task.Run(() => operation switch
        {
            Operation.Load => GameWorld.Current.Store.TryLoad(chunk.Cells!),
            Operation.StoreGenerated => Stored(() => GameWorld.Current.Store.StoreGenerated(chunk.Cells!)),
            _ => Stored(() => chunk.SaveToFile(chunk)),
        });
        Assert.True(run.Wait(Bound), $"{operation} on {thing} did not return");

        var aside = path + WorldNames.KeptAsideSuffix;
        // KindAt looks through links, so the device link still shows as a device, while the loop
        // shows as a link.
        Assert.Equal(OddThings.KindOf(thing), OddThings.KindAt(aside));
        if (thing == OddThing.HugeFile) Assert.Equal(OddThings.HugeFileBytes, FileKind.Of(aside).Size);
        if (thing == OddThing.Directory) Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        if (operation == Operation.Load)
        {
            Assert.False(run.Result, "nothing was loaded");
            // A load only clears the path; the fresh file comes from a later write.
            Assert.Equal(PathKind.Missing, FileKind.Of(path).Kind);
        }
        else
        {
            // 16 x 16 x 16 cells make 4096 lines, so the file is complete.
            Assert.Equal(4096, File.ReadAllLines(path).Length);
            Assert.True(GameWorld.Current.Store.ChunkFileExists(chunk.pos));
        }
    }

    /// <summary>
    /// Something at a chunk path that cannot be moved aside either (a read-only directory, say): the chunk
    /// is generated in memory and its path never written, and the log says so once.
    /// </summary>
    [Theory]
    [InlineData(OddThing.LinkLoop)]
    [InlineData(OddThing.Fifo)]
    [InlineData(OddThing.Directory)]
    [InlineData("damaged")]
    public void AnOddThingThatCannotBeKeptAsideIsLeftAloneAndNeverWritten(object thing)
    {
        WorldStore.EnsureStoreRoot();
        BlockList.EnsureFilled();
        var store = new ChunkStore(null, world.StoreRoot, 0, BlockList.Blocks, WorldStore.WriteState, GameRun.Current)
        {
            KeepAside = _ => throw new IOException("Read-only file system"),
        };
        var chunk = TestChunks.Create(Vector3.Zero);
        var path = store.FileOf(Vector3.Zero);
        if (thing is OddThing odd) OddThings.Make(odd, path);
        else File.WriteAllText(path, "not a chunk file\n");
        var before = OddThings.KindAt(path);
        var logged = new List<string>();
        // The event is shared by the whole process, hence the removal in the finally block, which
        // also runs when an assertion fails.
        Log.LineWritten += logged.Add;
        try
        {
            // Loading comes first and meets the obstacle; the three writes and the second load
            // must then leave the path alone without logging again.
            Assert.False(store.TryLoad(chunk.Cells!));
            store.StoreGenerated(chunk.Cells!);
            store.Save(chunk.Cells!);
            store.RewriteCellLine(chunk.Cells!, 0, 0, 0, null);
            Assert.False(store.TryLoad(chunk.Cells!));
        }
        finally
        {
            Log.LineWritten -= logged.Add;
        }

        // Assert.Single covers all five calls, so a second line of any kind fails the test.
        Assert.Contains("left alone; the chunk is generated in memory and never written", Assert.Single(logged));
        Assert.Equal(before, OddThings.KindAt(path));
        if (thing is string) Assert.Equal("not a chunk file\n", File.ReadAllText(path));
        Assert.False(Path.Exists(path + WorldNames.KeptAsideSuffix));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(900_000)]
    public void AChunkFileWithLinesAfterItsOwnBelowTheLimitStillLoads(int extraBytes)
    {
        var source = TestChunks.Create(Vector3.Zero);
        source.WriteCell(1, 2, 3, BlockList.GetBlock("Log"));
        GameWorld.Current.Store.StoreGenerated(source.Cells!);
        var path = GameWorld.Current.Store.FileOf(source.pos);
        // With 0 the file stays as stored and serves as the plain case; each 7 adds one byte,
        // without a line break.
        File.AppendAllText(path, new string('7', extraBytes));
        var loaded = TestChunks.Create(Vector3.Zero);

        Assert.True(GameWorld.Current.Store.TryLoad(loaded.Cells!));

        // The Log was written only to the source chunk here, so finding it shows the cells were
        // read despite the extra text.
        Assert.Same(BlockList.GetBlock("Log"), loaded.ReadCell(1, 2, 3));
        Assert.False(Path.Exists(path + WorldNames.KeptAsideSuffix));
    }

    [Fact]
    public void AMissingFileIsGeneratedWithoutAnythingKeptAside()
    {
        // The root must exist, because listing a missing directory throws instead of giving an
        // empty result.
        WorldStore.EnsureStoreRoot();
        Assert.False(GameWorld.Current.Store.TryLoad(TestChunks.Create(Vector3.Zero).Cells!));
        Assert.Empty(Directory.GetFileSystemEntries(world.StoreRoot));
    }

    /// <summary>
    /// Turns a write without a result into one that answers true; an exception from the write
    /// passes through to the task.
    /// </summary>
    private static bool Stored(Action write)
    {
        write();
        return true;
    }
}

/*
 * Drives the store through FailingFileSystem, which makes writes throw a chosen exception while
 * its Failing flag is set, then compares the files, WorldStore.WriteState, the drawn window
 * commands and the log. One test repeats failing saves and then lets one succeed; the other has
 * eight threads store chunks at once. Both read the log lines that Collect gathers from the static
 * log event, which the constructor joins and Dispose must leave again.
 */
using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Hud;
using Blockyard.World;
using Blockyard.World.Store;

namespace Blockyard.Tests.World.Store;

/// <summary>
/// Writes that fail the way a full or read-only disk fails them: the old file stays whole, the store's write
/// state and the window say why for as long as writes fail, and the log says so once each way.
/// </summary>
public sealed class WriteFailureTests : IDisposable
{
    private const string FailingLine = "The world cannot be saved: ";
    private const string SavedAgainLine = "The world is saved again";

    private readonly TempWorld world = new();
    private readonly List<string> log = new();

    public WriteFailureTests()
    {
        Log.LineWritten += Collect;
        // The window's notice, drawn by the component the game scene carries.
        new SceneObject("Desktop Controls").AddComponent<SaveFailureNotice>();
    }

    public void Dispose()
    {
        Log.LineWritten -= Collect;
        world.Dispose();
    }

    /// <summary>
    /// Each pair is a kind of failure and the reason to be shown for it. An access error passes its
    /// own message on, while the system's error for a full disk must come out as the same short
    /// "disk full" as the simulated one.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "disk full", "disk full" },
        { "denied", "Access to the path is denied." },
        { "the system's full disk", "disk full" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void WhileWritesFailTheOldFileStaysAndTheWindowSaysWhyUntilAWriteSucceeds(string failure, string reason)
    {
        var chunk = TestChunks.Create(Vector3.Zero);
        // Only the store's operations touch this chunk: frames must not start its own loading.
        chunk.SceneObject.SetActive(false);
        GameWorld.Current.Store.StoreGenerated(chunk.Cells!);
        var path = GameWorld.Current.Store.FileOf(chunk.pos);
        var before = File.ReadAllBytes(path);
        var disk = new FailingFileSystem(failure: Failure(failure));

        chunk.WriteCell(1, 2, 3, BlockList.GetBlock("Log"));
        // Three rounds through both ways of writing make six failures. The repeats matter: the
        // single log line asserted below shows that only the change of state is logged. Each Step
        // runs a frame so that the notice is drawn.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Assert.True(WorldStore.IsStoreFailure(Record.Exception(() => chunk.SaveToFile(chunk))!));
            Assert.True(WorldStore.IsStoreFailure(Record.Exception(() => GameWorld.Current.Store.RewriteCellLine(chunk.Cells!, 1, 2, 3, BlockList.GetBlock("Log")))!));
            world.Step();
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        // No half-written file may stay beside the chunk and the seed.
        Assert.Equal([Path.GetFileName(path), "seed"], Directory.GetFileSystemEntries(world.StoreRoot).Select(Path.GetFileName).Order());
        Assert.Equal((true, reason), (WorldStore.WriteState.Failing, WorldStore.WriteState.Reason));
        Assert.Contains(world.Engine.Gui.Commands, c => c.Text == FailingLine + reason);
        Assert.Single(log, l => l.Contains(FailingLine + reason));

        // The same disk now takes writes, and one successful save must end the failing state,
        // remove the notice and log the recovery.
        disk.Failing = false;
        chunk.SaveToFile(chunk);
        world.Step();

        // The Log was set in the grid before the first failure, so finding its id, 5, shows that
        // the failed saves did not lose the edit.
        Assert.Equal("5", File.ReadAllLines(path)[ChunkFileFormat.LineOf(1, 2, 3)]);
        Assert.False(WorldStore.WriteState.Failing);
        Assert.DoesNotContain(world.Engine.Gui.Commands, c => c.Text?.StartsWith(FailingLine, StringComparison.Ordinal) == true);
        Assert.Single(log, l => l.Contains(SavedAgainLine));
        disk.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorkersStoringChunksAtOnceWriteOneSeedFileOrReportOneFailure(bool diskFull)
    {
        GameManager.Seed = -31;
        using var disk = new FailingFileSystem { Failing = diskFull };
        var chunks = Enumerable.Range(0, 8).Select(n => TestChunks.Create(new Vector3(16 * n, 0, 0))).ToArray();
        var failures = new Exception?[chunks.Length];

        // Each thread records its exception in its own slot, so the array needs no lock, and an
        // exception cannot escape and end the test process. The slots are read only after the
        // joins.
        var workers = chunks.Select((c, n) => new Thread(() => failures[n] = Record.Exception(() => GameWorld.Current.Store.StoreGenerated(c.Cells!)))).ToArray();
        foreach (var worker in workers) worker.Start();
        foreach (var worker in workers) Assert.True(worker.Join(TimeSpan.FromSeconds(30)));

        if (diskFull)
        {
            Assert.All(failures, f => Assert.True(f != null && WorldStore.IsStoreFailure(f)));
            // With writes failing from the start, neither a seed nor any part of a chunk may be
            // left. Eight failures at once still give one log line.
            Assert.Empty(Directory.GetFileSystemEntries(world.StoreRoot));
            Assert.Single(log, l => l.Contains(FailingLine + "disk full"));
            return;
        }
        Assert.All(failures, Assert.Null);
        Assert.Equal("-31", File.ReadAllText(Path.Combine(world.StoreRoot, "seed")));
        Assert.All(chunks, c => Assert.Equal(4096, File.ReadAllLines(GameWorld.Current.Store.FileOf(c.pos)).Length));
        // Eight chunk files and one seed make nine entries; a leftover temporary file would raise
        // the count.
        Assert.Equal(chunks.Length + 1, Directory.GetFileSystemEntries(world.StoreRoot).Length);
    }

    private static Func<Exception> Failure(string failure) => failure switch
    {
        "disk full" => FailingFileSystem.DiskFull,
        "denied" => () => new UnauthorizedAccessException("Access to the path is denied."),
        _ => SystemFullDisk,
    };

    // What the system itself answers to a write on a full disk: /dev/full is always full.
    private static Exception SystemFullDisk()
    {
        var failure = Record.Exception(() =>
        {
            // Without a buffer the write goes straight to the device, so the error comes from
            // Write itself.
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            full.Write(new byte[16]);
        });
        return failure ?? throw new InvalidOperationException("/dev/full took a write");
    }

    private void Collect(string line)
    {
        // Workers log from their own threads, and List is not made for concurrent adds.
        lock (log) log.Add(line);
    }
}

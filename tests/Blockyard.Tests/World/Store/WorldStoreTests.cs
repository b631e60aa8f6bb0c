/*
 * Tests the store against real files in a temporary world that each test gets anew. Most tests
 * build a chunk with TestChunks, write or load it through GameWorld.Current.Store, then read the
 * file's lines directly. A chunk file has a line for each of its 4096 cells, holding a block id or
 * -1 for an empty cell; cell (x, y, z) lies at zero-based line z * 256 + x * 16 + y. The world's
 * name and seed come from GameManager's static state, so a test sets them before it stores.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.World;
using Blockyard.World.Store;

namespace Blockyard.Tests.World.Store;

public sealed class WorldStoreTests : IDisposable
{
    private readonly TempWorld world = new();

    public void Dispose() => world.Dispose();

    private static Block Named(string name) => BlockList.GetBlock(name)!;

    /// <summary>
    /// Insists on a final line feed and cuts it off before splitting; otherwise Split would add an
    /// empty entry and a chunk would count 4097 lines. Carriage returns are left in, so they would
    /// show up in comparisons.
    /// </summary>
    private static string[] Lines(string path)
    {
        var text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        return text[..^1].Split('\n');
    }

    [Theory]
    [InlineData(16f, 0f, -32f, "(16.0, 0.0, -32.0)")]
    [InlineData(0f, 0f, 0f, "(0.0, 0.0, 0.0)")]
    [InlineData(-16f, -16f, 0f, "(-16.0, -16.0, 0.0)")]
    [InlineData(-1600f, 160000f, 48f, "(-1600.0, 160000.0, 48.0)")]
    public void ChunkFilesAreNamedByTheirKeyWhateverTheCulture(float x, float y, float z, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a key formatted with the current culture would come
        // out as "(16,0, 0,0, -32,0)" and the file would not be found under another culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, ChunkFileFormat.KeyText(new Vector3(x, y, z)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Alpha", "Alpha")]
    [InlineData("my world.v2", "my world.v2")]
    public void WorldDirectoriesLieInTheStoreRoot(string? name, string expected)
    {
        var directory = WorldStore.WorldDirectory(name);
        // A null or empty name stands for the unnamed world, whose directory is the store root
        // itself. The trim keeps a trailing separator from spoiling the comparison.
        Assert.Equal(Path.GetFullPath(Path.Combine(world.StoreRoot, expected)).TrimEnd(Path.DirectorySeparatorChar), directory);
        Assert.Equal(Path.Combine(directory, "seed"), WorldStore.SeedFile(name));
        Assert.Equal(Path.Combine(directory, "(0.0, 16.0, 0.0)"), WorldStore.ChunkFile(name, new Vector3(0, 16, 0)));
    }

    /// <summary>
    /// Each entry point that builds a path must refuse these names by itself, since a caller may
    /// not have asked IsUsableWorldName first. Path.Combine would drop the store root in front of
    /// "/etc", and ".." would climb out of it.
    /// </summary>
    [Theory]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("...")]
    [InlineData("bad\0name")]
    public void NamesThatLeaveTheStoreNeverBuildAPath(string name)
    {
        Assert.False(WorldStore.IsUsableWorldName(name));
        Assert.Throws<InvalidWorldNameException>(() => WorldStore.WorldDirectory(name));
        Assert.Throws<InvalidWorldNameException>(() => WorldStore.SeedFile(name));
        Assert.Throws<InvalidWorldNameException>(() => WorldStore.ChunkFile(name, Vector3.Zero));
    }

    [Fact]
    public void TheUnnamedWorldIsWrittenDirectlyIntoTheStoreRoot()
    {
        GameManager.Seed = -12345;
        WorldStore.EnsureStoreRoot();
        GameWorld.Current.Store.StoreGenerated(TestChunks.Create(Vector3.Zero).Cells!);

        // The seed is bare text with its sign and no line feed, which the exact comparison holds
        // to.
        Assert.Equal("-12345", File.ReadAllText(Path.Combine(world.StoreRoot, "seed")));
        Assert.True(File.Exists(Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)")));
        Assert.Empty(Directory.GetDirectories(world.StoreRoot));
    }

    [Fact]
    public void TheSeedFileIsWrittenOnceAndAgainOnlyWhenRemoved()
    {
        GameManager.WorldName = "Alpha";
        // Zero is a seed like any other and must be written, not taken for a missing one.
        GameManager.Seed = 0;
        GameWorld.Current.Store.StoreGenerated(TestChunks.Create(Vector3.Zero).Cells!);
        var seedFile = Path.Combine(world.StoreRoot, "Alpha", "seed");
        Assert.Equal("0", File.ReadAllText(seedFile));

        // The seed file exists by now, so storing another chunk leaves it at 0 although the game's
        // seed has changed. Only after the deletion below does the next store write 77.
        GameManager.Seed = 77;
        GameWorld.Current.Store.StoreGenerated(TestChunks.Create(new Vector3(16, 0, 0)).Cells!);
        Assert.Equal("0", File.ReadAllText(seedFile));

        File.Delete(seedFile);
        GameWorld.Current.Store.StoreGenerated(TestChunks.Create(new Vector3(32, 0, 0)).Cells!);
        Assert.Equal("77", File.ReadAllText(seedFile));
    }

    [Fact]
    public void CellsAreWrittenZOuterXMiddleYInner()
    {
        var chunk = TestChunks.Create(new Vector3(-16, -16, 0));
        chunk.WriteCell(1, 2, 3, Named("Log"));
        chunk.WriteCell(15, 15, 15, Named("Stone"));
        chunk.WriteCell(0, 1, 0, Named("Dirt"));
        GameWorld.Current.Store.StoreGenerated(chunk.Cells!);

        var lines = Lines(Path.Combine(world.StoreRoot, "(-16.0, -16.0, 0.0)"));
        Assert.Equal(4096, lines.Length);
        Assert.Equal("5", lines[786]);
        Assert.Equal("3", lines[4095]);
        Assert.Equal("0", lines[1]);
        Assert.Equal(4093, lines.Count(l => l == "-1"));
        Assert.DoesNotContain('\r', File.ReadAllText(Path.Combine(world.StoreRoot, "(-16.0, -16.0, 0.0)")));
    }

    [Fact]
    public void ALoadedChunkHasTheCellsThatWereStored()
    {
        var source = TestChunks.Create(new Vector3(16, 0, -32));
        var random = new Random(4);
        for (var x = 0; x < 16; x++)
        for (var y = 0; y < 16; y++)
        for (var z = 0; z < 16; z++)
        {
            // The upper bound is exclusive, so ids run from -1, an empty cell, to the last block
            // in the list. The fixed random seed repeats the same cells on each run.
            var id = random.Next(-1, BlockList.Blocks.Count);
            source.WriteCell(x, y, z, id < 0 ? null : BlockList.Blocks[id]);
        }
        GameWorld.Current.Store.StoreGenerated(source.Cells!);

        var loaded = TestChunks.Create(new Vector3(16, 0, -32));
        GameWorld.Current.Store.LoadChunkFile(loaded.Cells!);
        for (var x = 0; x < 16; x++)
        for (var y = 0; y < 16; y++)
        for (var z = 0; z < 16; z++)
            Assert.Same(source.ReadCell(x, y, z), loaded.ReadCell(x, y, z));
    }

    [Fact]
    public void AReaderTakesCarriageReturnsBlanksAndAMissingLastLineFeed()
    {
        WorldStore.EnsureStoreRoot();
        var lines = Enumerable.Repeat("-1", 4096).ToArray();
        // The reader must accept blanks around a number and a leading plus sign. Joining with
        // "\r\n" leaves a carriage return on each line but the last, which has no line end at all.
        lines[786] = " 5 ";
        lines[4095] = "+3";
        File.WriteAllText(Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)"), string.Join("\r\n", lines));

        var chunk = TestChunks.Create(Vector3.Zero);
        GameWorld.Current.Store.LoadChunkFile(chunk.Cells!);

        Assert.Same(Named("Log"), chunk.ReadCell(1, 2, 3));
        Assert.Same(Named("Stone"), chunk.ReadCell(15, 15, 15));
        Assert.Null(chunk.ReadCell(0, 0, 0));
    }

    /// <summary>An id no block of this game has (another game's, or a later version's) is not ours to rewrite.</summary>
    [Theory]
    [InlineData("-5")]
    [InlineData("255")]
    [InlineData("2147483647")]
    [InlineData("9")]
    public void AFileWithAnUnknownIdIsKeptAsideWithOneLogLineAndTheChunkGeneratedAfresh(string id)
    {
        WorldStore.EnsureStoreRoot();
        var path = Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)");
        var lines = Enumerable.Repeat("-1", 4096).ToArray();
        lines[17] = id;
        var text = string.Join("\n", lines) + "\n";
        File.WriteAllText(path, text);
        var chunk = TestChunks.Create(Vector3.Zero);
        var logged = new List<string>();
        Log.LineWritten += logged.Add;
        try
        {
            Assert.False(GameWorld.Current.Store.TryLoad(chunk.Cells!));
        }
        finally
        {
            // The log event is static, so a handler left on it would go on collecting lines from
            // later tests.
            Log.LineWritten -= logged.Add;
        }

        // The file is moved, not copied: its text is found whole under the new name and the old
        // path is free. Generation is not run here; the false from TryLoad and the empty cell show
        // that nothing was loaded.
        Assert.Equal(text, File.ReadAllText(path + ".damaged"));
        Assert.False(File.Exists(path));
        Assert.Contains($"line 18 holds {id}", Assert.Single(logged));
        Assert.Null(chunk.ReadCell(1, 1, 0));
    }

    /// <summary>The file of a loaded chunk replaced behind the game's back, then a cell of it edited.</summary>
    [Theory]
    [InlineData("x")]
    [InlineData("255")]
    [InlineData("short")]
    public void AnEditOfAChunkWhoseFileIsNoLongerItsKeepsThatFileAsideAndWritesTheWholeChunk(string replacement)
    {
        var chunk = TestChunks.Create(Vector3.Zero);
        chunk.WriteCell(5, 7, 9, Named("Dirt"));
        GameWorld.Current.Store.StoreGenerated(chunk.Cells!);
        var path = Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)");
        // "short" gives a file of two readable lines; the others give the full 4096 lines, either
        // unreadable or with an id no block has. In each case replacing one line would leave a
        // file that still cannot be loaded.
        var garbage = replacement == "short" ? "4\n4\n" : string.Concat(Enumerable.Repeat(replacement + "\n", 4096));
        File.WriteAllText(path, garbage);

        // The grid is changed before the store is called, because the whole chunk is written from
        // the grid when the file cannot be patched. The Dirt placed earlier must therefore come
        // back too, leaving 4096 - 2 = 4094 empty cells.
        chunk.WriteCell(1, 2, 3, Named("Log"));
        GameWorld.Current.Store.RewriteCellLine(chunk.Cells!, 1, 2, 3, Named("Log"));

        Assert.Equal(garbage, File.ReadAllText(path + ".damaged"));
        var lines = Lines(path);
        Assert.Equal(4096, lines.Length);
        Assert.Equal("5", lines[786]);
        Assert.Equal(ChunkFileFormat.IdOf(Named("Dirt")).ToString(CultureInfo.InvariantCulture), lines[ChunkFileFormat.LineOf(5, 7, 9)]);
        Assert.Equal(4094, lines.Count(l => l == "-1"));
    }

    /// <summary>
    /// One file is a line short, the other has all its lines but one unreadable.
    /// </summary>
    [Theory]
    [InlineData(4095, null)]
    [InlineData(4096, "x")]
    public void DamagedFilesAreRefusedWithoutTouchingTheGrid(int goodLines, string? badLine)
    {
        WorldStore.EnsureStoreRoot();
        var lines = Enumerable.Repeat("5", goodLines).ToList();
        if (badLine != null) lines[100] = badLine;
        File.WriteAllText(Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)"), string.Join("\n", lines) + "\n");

        var chunk = TestChunks.Create(Vector3.Zero);
        Assert.Throws<ChunkFileDamagedException>(() => GameWorld.Current.Store.LoadChunkFile(chunk.Cells!));
        Assert.Null(chunk.ReadCell(0, 0, 0));
    }

    [Fact]
    public void SavingRewritesTheCellsAndKeepsLinesBeyondThem()
    {
        var chunk = TestChunks.Create(Vector3.Zero);
        GameWorld.Current.Store.StoreGenerated(chunk.Cells!);
        var path = Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)");
        // A line past the 4096 cells belongs to no cell. Saving must carry it over, which is why
        // 4097 lines are expected.
        File.AppendAllText(path, "note\n");

        chunk.WriteCell(1, 2, 3, Named("Sand"));
        chunk.SaveToFile(chunk);

        var lines = Lines(path);
        Assert.Equal(4097, lines.Length);
        Assert.Equal("4", lines[786]);
        Assert.Equal("note", lines[4096]);
    }

    [Fact]
    public void AnEditRewritesOnlyItsCellsLine()
    {
        var chunk = TestChunks.Create(new Vector3(32, 80, -16));
        chunk.WriteCell(5, 7, 9, Named("Dirt"));
        GameWorld.Current.Store.StoreGenerated(chunk.Cells!);
        var path = Path.Combine(world.StoreRoot, "(32.0, 80.0, -16.0)");
        var before = Lines(path);

        // The grid is deliberately left alone: it still holds Dirt at (5, 7, 9) and nothing at (0,
        // 0, 0). The -1 and the 5 found below can only come from the blocks passed in, not from
        // writing out the grid.
        GameWorld.Current.Store.RewriteCellLine(chunk.Cells!, 5, 7, 9, null);
        GameWorld.Current.Store.RewriteCellLine(chunk.Cells!, 0, 0, 0, Named("Log"));

        var after = Lines(path);
        Assert.Equal(4096, after.Length);
        Assert.Equal("-1", after[2391]);
        Assert.Equal("5", after[0]);
        Assert.Equal(before.Skip(1).Where((_, i) => i + 1 != 2391), after.Skip(1).Where((_, i) => i + 1 != 2391));
    }

    [Fact]
    public void AnEditOfAChunkWithoutAFileWritesTheWholeChunk()
    {
        WorldStore.EnsureStoreRoot();
        var chunk = TestChunks.Create(Vector3.Zero);
        chunk.WriteCell(1, 2, 3, Named("Log"));

        // With no file to patch, the edit falls back to writing the full grid, so the result has
        // 4096 lines and not just one.
        GameWorld.Current.Store.RewriteCellLine(chunk.Cells!, 1, 2, 3, Named("Log"));

        var lines = Lines(Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)"));
        Assert.Equal(4096, lines.Length);
        Assert.Equal("5", lines[786]);
    }

    [Fact]
    public void ADamagedFileIsKeptAsideUnderAFreeName()
    {
        WorldStore.EnsureStoreRoot();
        var path = Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)");
        File.WriteAllText(path, "first");
        // KeepAside moves the file and returns its new path. The second call finds the first name
        // taken and must choose another, or the earlier file would be overwritten.
        var firstAside = WorldStore.KeepAside(path);
        File.WriteAllText(path, "second");
        var secondAside = WorldStore.KeepAside(path);

        Assert.False(File.Exists(path));
        Assert.NotEqual(firstAside, secondAside);
        Assert.Equal(world.StoreRoot, Path.GetDirectoryName(secondAside));
        Assert.Equal("first", File.ReadAllText(firstAside));
        Assert.Equal("second", File.ReadAllText(secondAside));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileWhole()
    {
        var chunk = TestChunks.Create(Vector3.Zero);
        GameWorld.Current.Store.StoreGenerated(chunk.Cells!);
        var path = Path.Combine(world.StoreRoot, "(0.0, 0.0, 0.0)");
        var before = File.ReadAllBytes(path);
        // The failing disk comes in only after the first store, so there is a good old file to
        // protect.
        using var disk = new FailingFileSystem();

        chunk.WriteCell(0, 0, 0, Named("Stone"));
        var failure = Record.Exception(() => chunk.SaveToFile(chunk));
        Assert.True(failure != null && WorldStore.IsStoreFailure(failure), failure?.ToString());

        Assert.Equal(before, File.ReadAllBytes(path));
        // Confirms that the file begins with an empty cell and no byte order mark. The Stone at
        // (0, 0, 0) would thus have changed these very bytes had the save gone through.
        Assert.Equal(Encoding.ASCII.GetBytes("-1\n"), before[..3]);
    }
}

/*
 * Checks the rules for entering a world: which seed is played, when entry is refused, and what
 * happens to temporary files left in its directory. WorldEntry.Enter returns null on success and
 * otherwise a problem with a Message and a Short text; on success it sets GameManager.Seed and
 * GameManager.WorldName. Tests lay out files below a data directory of their own, call Enter, and
 * compare those two values and the files. The state is static, so each test starts the game anew
 * and leaves the world at the end.
 */
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Tests.Desktop;
using Blockyard.Tests.World;
using Blockyard.World.Store;

namespace Blockyard.Tests.Frontend;

public sealed class WorldEntryTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "blockyard-start-" + Guid.NewGuid().ToString("N"));

    public WorldEntryTests()
    {
        var (engine, _) = TestGame.Start();
        // Has to come before any WorldStore path is used, so that the files land in this test's
        // directory.
        engine.App.DataPath = dataDir;
    }

    public void Dispose()
    {
        // Leaves first, so the world is no longer held when its directory is deleted.
        WorldEntry.Leave();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// With neither a stored nor a given seed, 0 is played. A given seed may repeat the stored one,
    /// as with -7, but need not.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 0)]
    [InlineData(null, 12, null, 12)]
    [InlineData("Hills", null, "-7", -7)]
    [InlineData("Hills", -7, "-7", -7)]
    [InlineData("New", 5, null, 5)]
    public void TheStoredSeedOrTheGivenOneIsPlayed(string? world, int? seed, string? stored, int played)
    {
        if (stored != null) WriteSeedFile(world!, stored);

        Assert.Null(WorldEntry.Enter(world, seed));

        Assert.Equal(played, GameManager.Seed);
        Assert.Equal(world, GameManager.WorldName);
    }

    [Theory]
    [InlineData(3, "-7", "has the seed -7")]
    [InlineData(null, "seven", "does not hold a whole number")]
    public void AWorldIsNotEnteredWithAnotherSeedThanItsOwn(int? seed, string stored, string problem)
    {
        WriteSeedFile("Hills", stored);
        // A value that is neither stored nor given, so any change made by a refused entry shows.
        GameManager.Seed = 99;

        Assert.Contains(problem, WorldEntry.Enter("Hills", seed)?.Message);

        Assert.Equal(99, GameManager.Seed);
        Assert.Null(GameManager.WorldName);
    }

    /// <summary>
    /// A stored world (with chunk files or without) meets a seed given or not: the seed is never guessed, the
    /// missing seed file of a named world is written only from a seed given, and a refusal changes no file
    /// and no setting.
    /// </summary>
    [Theory]
    [InlineData("Hills", null, true, null, null, "has chunk files but no seed file")]
    [InlineData("Hills", null, true, 9, 9, null)]
    [InlineData("Hills", null, false, 3, 3, null)]
    [InlineData("Hills", "5", true, 7, null, "has the seed 5, not 7; leave out --seed to play it, or make a new world with --world NAME --seed 7")]
    [InlineData("Hills", "5", true, null, 5, null)]
    [InlineData("Hills", "FIFO", true, null, null, "holds a FIFO, not a seed")]
    [InlineData(null, null, true, null, null, "the unnamed world in")]
    [InlineData(null, null, true, 9, null, "has chunk files but no seed file")]
    [InlineData(null, "5", true, 7, null, "has the seed 5, not 7")]
    [InlineData(null, "5", true, null, 5, null)]
    public void ASeedIsNeverGuessed(string? world, string? stored, bool chunkFiles, int? given, int? played, string? refusal)
    {
        // A null name stands for the unnamed world, which has a directory and a seed file of its
        // own.
        var directory = WorldStore.WorldDirectory(world);
        Directory.CreateDirectory(directory);
        if (stored == "FIFO") OddThings.Make(OddThing.Fifo, WorldStore.SeedFile(world));
        else if (stored != null) WriteSeedFile(world, stored);
        // One chunk file is enough to make the world count as already generated, so that a missing
        // seed matters.
        if (chunkFiles) File.WriteAllText(WorldStore.ChunkFile(world, System.Numerics.Vector3.Zero), "-1\n");
        // Taken after the files are laid out and before entry, to show that a refusal changes none
        // of them.
        var before = GameCommand.Snapshot(WorldStore.StoreRoot);
        GameManager.Seed = 99;

        // Opening a FIFO that has no writer can block for ever, so entry runs on another thread
        // and a hang becomes a failed assertion after 30 seconds.
        var entered = Task.Run(() => WorldEntry.Enter(world, given));
        Assert.True(entered.Wait(TimeSpan.FromSeconds(30)), "entering the world did not return");

        // The same input can differ by world: with chunk files and no seed file, a given 9 repairs
        // "Hills" but is refused for the unnamed world.
        if (refusal != null)
        {
            Assert.Contains(refusal, entered.Result?.Message);
            Assert.Equal((99, null), (GameManager.Seed, GameManager.WorldName));
            Assert.Equal(before, GameCommand.Snapshot(WorldStore.StoreRoot));
            return;
        }
        Assert.Null(entered.Result);
        Assert.Equal((played!.Value, world), (GameManager.Seed, GameManager.WorldName));
        var seedFile = WorldStore.SeedFile(world);
        // A named world entered with its seed (a new world, or the repair) keeps it from entry on; the
        // unnamed world gets it with its first generated chunk.
        if (stored == null && world != null && given != null) Assert.Equal(played.ToString(), File.ReadAllText(seedFile));
        else if (stored == null) Assert.False(File.Exists(seedFile));
    }

    /// <summary>A killed process's temporary files, one of them a link to a file outside the store.</summary>
    private string LeaveUnfinishedWrites(string world)
    {
        // Comes first because it also creates the world's directory, which the files below need.
        WriteSeedFile(world, "5");
        var directory = WorldStore.WorldDirectory(world);
        var outside = Path.Combine(dataDir, "outside");
        File.WriteAllText(outside, "not the store's");
        File.WriteAllText(Path.Combine(directory, "(0.0, 0.0, 0.0).writing"), "-1\n");
        File.WriteAllText(Path.Combine(directory, "(0.0, 16.0, 0.0).pending.writing"), "");
        File.CreateSymbolicLink(Path.Combine(directory, "player.json.writing"), outside);
        // A directory with the same ending is no unfinished write; it makes four matching entries,
        // of which three may be removed.
        Directory.CreateDirectory(Path.Combine(directory, "Old.writing"));
        return directory;
    }

    [Fact]
    public void EnteringAWorldRemovesTheUnfinishedWritesAnEarlierRunLeftAndSaysHowMany()
    {
        var directory = LeaveUnfinishedWrites("Hills");
        var logged = new List<string>();
        // The event is static, so the handler is taken off in the finally block, or later tests
        // would keep adding to this list.
        Log.LineWritten += logged.Add;
        try
        {
            Assert.Null(WorldEntry.Enter("Hills", null));
        }
        finally
        {
            Log.LineWritten -= logged.Add;
        }

        Assert.Equal(["Old.writing"], Directory.EnumerateFileSystemEntries(directory, "*.writing").Select(Path.GetFileName));
        // The link was removed without touching the file it points to.
        Assert.Equal("not the store's", File.ReadAllText(Path.Combine(dataDir, "outside")));
        // The three are the two plain files and the link; the directory is not counted.
        Assert.Single(logged, l => l.Contains("Removed 3 unfinished writes"));
    }

    [Fact]
    public void TheUnfinishedWritesOfAWorldAnotherProcessPlaysStay()
    {
        var directory = LeaveUnfinishedWrites("Hills");
        // Held until the test ends. Taken in this same process, it still makes Enter find the
        // world in use.
        using var other = WorldLock.TryTake("Hills");
        Assert.NotNull(other);

        Assert.Equal("In use", WorldEntry.Enter("Hills", null)?.Short);

        // All four entries remain, so the clean-up must not run before the world's lock is
        // obtained.
        Assert.Equal(4, Directory.EnumerateFileSystemEntries(directory, "*.writing").Count());
    }

    /// <summary>
    /// Writes the text exactly as given, so tests can also store something that is no number, such
    /// as "seven".
    /// </summary>
    private static void WriteSeedFile(string? world, string text)
    {
        var path = WorldStore.SeedFile(world);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

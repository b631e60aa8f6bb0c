/*
 * Checks how the list of joined servers is kept in a file: newest first, without duplicates,
 * limited in length, and set aside when it cannot be used. Remember takes the current list and
 * returns the new one while also writing the file, and Load reads it back, so tests compare the
 * two. Each test has its own settings directory, which SettingsFile.Directory points to and
 * Dispose deletes.
 */
using Blockyard.Frontend.Together;
using Blockyard.Settings;
using Blockyard.Settings.Files;
using Blockyard.Tests.World;
using Blockyard.World.Store;

namespace Blockyard.Tests.Frontend.Together;

public sealed class RememberedServersTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: tests that place a file themselves must create the directory
    /// first.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "blockyard-servers-" + Guid.NewGuid().ToString("N"));

    public RememberedServersTests()
    {
        TestGame.Start(fillRegistry: false);
        // Set after the start, because GameStatics.Reset puts this back to null and the files
        // would then go elsewhere.
        SettingsFile.Directory = directory;
    }

    public void Dispose()
    {
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }

    private string FilePath => Path.Combine(directory, RememberedServers.FileName);

    private static ServerAddress At(string text)
    {
        Assert.True(ServerAddress.TryParse(text, out var address, out _));
        return address;
    }

    [Fact]
    public void TheLastServerJoinedComesFirstOnceAndTheListComesBackFromTheFile()
    {
        // A file that does not exist gives an empty list and no message; it is not treated as
        // damaged.
        Assert.Empty(RememberedServers.Load(out var none));
        Assert.Null(none);

        var list = RememberedServers.Remember([], At("alpha"), out _);
        list = RememberedServers.Remember(list, At("beta:4000"), out _);
        list = RememberedServers.Remember(list, At("[::1]"), out _);
        // Joined again, with its host in other letters: it moves to the top instead of showing twice.
        list = RememberedServers.Remember(list, At("BETA:4000"), out var message);

        Assert.Null(message);
        Assert.Equal([At("BETA:4000"), At("[::1]"), At("alpha")], list);
        Assert.Equal(list, RememberedServers.Load(out var loaded));
        Assert.Null(loaded);
        // The spelling of the latest join wins, and addresses given without a port are written
        // with 30500.
        Assert.Equal("BETA:4000\n[::1]:30500\nalpha:30500\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void OnlyTheMostRecentServersAreKept()
    {
        IReadOnlyList<ServerAddress> list = [];
        // Joins five servers more than fit, with ports counting up from 1, so the newest has port
        // MaxKept + 5 and must still be first after the cut.
        for (var port = 1; port <= RememberedServers.MaxKept + 5; port++) list = RememberedServers.Remember(list, new ServerAddress("host", port), out _);

        var loaded = RememberedServers.Load(out _);
        Assert.Equal(RememberedServers.MaxKept, loaded.Count);
        Assert.Equal(RememberedServers.MaxKept + 5, loaded[0].Port);
    }

    /// <summary>
    /// One bad line is enough to set aside the whole file, even with a good line before it, and
    /// port 0 is as bad as text that is no address.
    /// </summary>
    [Theory]
    [InlineData("alpha:30500\nnot an address\n")]
    [InlineData("alpha:0\n")]
    [InlineData("\0\u0001binary")]
    public void ADamagedFileIsKeptAsideAndTheListStartsEmpty(string text)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(FilePath, text);

        Assert.Empty(RememberedServers.Load(out var message));

        Assert.False(File.Exists(FilePath));
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged"));
        Assert.Contains(FilePath + ".damaged", message);
        // The next join starts a new file beside the one kept aside.
        RememberedServers.Remember([], At("alpha"), out _);
        Assert.Equal([At("alpha")], RememberedServers.Load(out _));
    }

    [Theory]
    [InlineData(OddThing.Fifo)]
    [InlineData(OddThing.Directory)]
    [InlineData(OddThing.Device)]
    [InlineData(OddThing.HugeFile)]
    public async Task SomethingThatIsNotASmallRegularFileIsKeptAsideWithoutBeingRead(OddThing thing)
    {
        Directory.CreateDirectory(directory);
        OddThings.Make(thing, FilePath);

        // Reading a FIFO would wait for a writer for ever, a device would never end.
        var (servers, message) = await Task.Run(() => (RememberedServers.Load(out var m), m)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Empty(servers);
        Assert.Contains("is damaged", message);
        // The thing itself was moved, not copied: a FIFO is still a FIFO under its new name.
        Assert.Equal(OddThings.KindOf(thing), FileKind.Of(FilePath + ".damaged").Kind);
    }

    [Fact]
    public void AFileJustUnderAMegabyteIsRead()
    {
        Directory.CreateDirectory(directory);
        var line = "alpha:30500\n";
        // Blank lines pad the file to one byte under MaxFileBytes: the last line takes 12
        // characters and the padding the rest. They must be skipped, not taken for damage.
        File.WriteAllText(FilePath, new string('\n', (int)RememberedServers.MaxFileBytes - 1 - line.Length) + line);

        Assert.Equal([At("alpha")], RememberedServers.Load(out var message));
        Assert.Null(message);
    }
}

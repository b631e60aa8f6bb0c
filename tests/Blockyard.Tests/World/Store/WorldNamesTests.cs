using Blockyard.World.Store;

namespace Blockyard.Tests.World.Store;

public sealed class WorldNamesTests
{
    [Theory]
    [InlineData("Hills", null)]
    [InlineData("my world.v2", null)]
    [InlineData("seedling", null)]
    [InlineData("(0.0, 0.0)", null)]
    [InlineData("", "it is empty")]
    [InlineData("a/b", "directory separator")]
    [InlineData("a\\b", "directory separator")]
    [InlineData("tab\there", "character no file name may hold")]
    [InlineData("...", "full stops only")]
    [InlineData("seed", "seed files")]
    [InlineData("SEED", "seed files")]
    [InlineData(".lock", "lock files")]
    [InlineData("(0.0, 0.0, 0.0)", "chunk file")]
    [InlineData("(-16.0, 160000.0, 48.0)", "chunk file")]
    [InlineData("Hills.meta", "companion files")]
    [InlineData("(0.0, 0.0, 0.0).damaged", "kept aside")]
    [InlineData("Hills.writing", "being written")]
    [InlineData("(0.0, 16.0, -32.0).pending", "waiting for chunks")]
    [InlineData("Hills.PENDING", "waiting for chunks")]
    public void ANewWorldNameIsOneTheStoreNeverUsesItself(string name, string? problem)
    {
        if (problem == null) Assert.Null(WorldNames.Problem(name));
        else Assert.Contains(problem, WorldNames.Problem(name));
    }

    [Theory]
    [InlineData(64, null)]
    [InlineData(65, "longer than 64 characters")]
    public void ANameHasAtMost64Characters(int length, string? problem)
    {
        var name = new string('w', length);
        if (problem == null) Assert.Null(WorldNames.Problem(name));
        else Assert.Contains(problem, WorldNames.Problem(name));
    }

    [Theory]
    [InlineData("(0.0, 0.0, 0.0).damaged", true)]
    [InlineData("(16.0, -32.0, 0.0)-3.damaged", true)]
    [InlineData("Hills.damaged", false)]
    [InlineData("Hills", false)]
    public void OnlyAChunkPathsThingKeptAsideIsNoWorld(string name, bool keptAside) =>
        Assert.Equal(keptAside, WorldNames.IsKeptAside(name));

    [Theory]
    [InlineData("seed", false)]
    [InlineData("seed", true)]
    [InlineData("(0.0, 0.0, 0.0)", true)]
    public void TheCommandLineRefusesABadNameOnlyForANewWorld(string name, bool onDisk)
    {
        var data = Path.Combine(Path.GetTempPath(), "blockyard-names-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (onDisk) Directory.CreateDirectory(Path.Combine(data, "Worlds", name));
            var parse = () => CommandLine.Parse(["--data-dir", data, "--world", name]);

            if (onDisk) Assert.Equal(name, parse().World);
            else Assert.Contains("is not a world name for a new world", Assert.Throws<CommandLineException>(parse).Message);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}

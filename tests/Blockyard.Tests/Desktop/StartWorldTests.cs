/*
 * Checks which seed a world is entered with. Each test may write a seed file below a scratch data
 * directory, calls WorldEntry.Enter, and reads the outcome from its result, null on success or a
 * problem with a message, and from the static GameManager.
 */
namespace Blockyard.Tests.Desktop;

/// <summary>
/// The tests change static game state, and xUnit does not run tests of one collection in parallel
/// with each other.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class StartWorldTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "blockyard-start-" + Guid.NewGuid().ToString("N"));

    public StartWorldTests()
    {
        var (engine, _) = GameStatics.NewWorld();
        engine.App.DataPath = dataDir;
    }

    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// A stored seed is used when none is given, a given one may repeat it, and with neither the
    /// seed is 0.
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
        // A marker value: finding 99 afterwards shows that a refused entry left the seed alone.
        GameManager.Seed = 99;

        Assert.Contains(problem, WorldEntry.Enter("Hills", seed)?.Message);

        Assert.Equal(99, GameManager.Seed);
        Assert.Null(GameManager.WorldName);
    }

    private static void WriteSeedFile(string world, string text)
    {
        var path = WorldStore.SeedFile(world);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

using Blockyard.Tests.Desktop;
using Blockyard.World.Store;

namespace Blockyard.Tests.World.Terrain;

/// <summary>
/// Players share seeds: two fresh worlds of one seed, each played by a process of its own at the speed of
/// its own clock, hold the same chunk files, trees, cacti and tall grass included. The blocks kept waiting
/// for chunks not generated yet are the same too, though in the order the chunks that grew them came.
/// </summary>
public sealed class SameSeedTests : IDisposable
{
    private const int LogId = 5;
    private readonly string root = Path.Combine(Path.GetTempPath(), "blockyard-seed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(12345)]
    [InlineData(777)]
    [InlineData(31)]
    public void TwoFreshWorldsOfOneSeedHoldTheSameChunkFilesTreesIncluded(int seed)
    {
        var first = ChunkFilesOfAFreshWorld(seed, "a");
        var second = ChunkFilesOfAFreshWorld(seed, "b");

        Assert.True(first.Count >= 1000, $"only {first.Count} chunk files were written");
        Assert.Contains(first.Values, text => text.Split('\n').Contains(LogId.ToString()));
        Assert.Equal(first.Keys, second.Keys);
        foreach (var (name, text) in first) Assert.True(text == second[name], $"the chunk file {name} differs");
    }

    private SortedDictionary<string, string> ChunkFilesOfAFreshWorld(int seed, string run)
    {
        var data = Path.Combine(root, run);
        // Frames capped, so the run lasts long enough for the workers to fill the streamed cube however
        // little a frame costs.
        var result = GameCommand.Run(null, "--data-dir", data, "--headless", "--world", "w", "--seed", seed.ToString(), "--frames", "3000", "--max-fps", "1000");
        Assert.True(result.ExitCode == 0, result.ToString());
        var world = Path.Combine(WorldStore.StoreRootIn(data), "w");
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(world).Where(p => Path.GetFileName(p).StartsWith('(')))
            files[Path.GetFileName(path)] = path.EndsWith(".pending", StringComparison.Ordinal)
                ? string.Join('\n', File.ReadAllLines(path).Order(StringComparer.Ordinal))
                : File.ReadAllText(path);
        return files;
    }
}

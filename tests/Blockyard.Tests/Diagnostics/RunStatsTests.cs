/*
 * Checks the figures a run reports about itself. A test begins the statistics on a small world,
 * adds chunks with or without cells, and samples after each step; the JSON is then written to a
 * temporary file and read back, so the assertions see what a reader of the file would.
 */
using System.Numerics;
using System.Text.Json;
using Blockyard.Diagnostics;
using Blockyard.Scenes;
using Blockyard.Tests.World;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.Diagnostics;

public sealed class RunStatsTests
{
    private static JsonElement Written(RunStats stats)
    {
        var path = Path.GetTempFileName();
        try
        {
            stats.WriteJson(path);
            // The clone stays usable on its own, apart from the document it was parsed from.
            return JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheFiguresCountTheWorldAsTheRunEnds()
    {
        using var world = new LifecycleWorld();
        var stats = RunStats.Begin(world.Engine);
        // One chunk with cells and one without give 2 registered and 1 with cells.
        world.CloneWithCells(Vector3.Zero);
        world.Clone(new Vector3(16, 0, 0));
        for (var i = 0; i < 3; i++)
        {
            world.Step();
            stats.Sample();
        }

        var json = Written(stats);

        Assert.Equal(3, json.GetProperty("frames").GetInt32());
        Assert.Equal(2, json.GetProperty("chunksRegistered").GetInt32());
        Assert.Equal(1, json.GetProperty("chunksWithCells").GetInt32());
        Assert.Equal(0, json.GetProperty("chunksReady").GetInt32());
        Assert.Equal(0, json.GetProperty("chunksUnloaded").GetInt32());
        Assert.Equal(ChunkPipeline.Current.WorkerCount, json.GetProperty("workers").GetInt32());
        // Milestones that were not reached are written as null, not as 0 or left out.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("spawnReadyMs").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.GetProperty("cubeFilledMs").ValueKind);
        Assert.True(json.GetProperty("peakWorkingSetMB").GetDouble() > 0);
        var p50 = json.GetProperty("frameMsP50").GetDouble();
        // Real frame times cannot be predicted, so only their order is checked: median, 99th
        // percentile, maximum.
        Assert.InRange(json.GetProperty("frameMsP99").GetDouble(), p50, json.GetProperty("frameMsMax").GetDouble());
        Assert.True(json.GetProperty("wallSeconds").GetDouble() >= 0);
    }

    [Theory]
    [InlineData(false, JsonValueKind.Null)]
    [InlineData(true, JsonValueKind.Number)]
    public void TheCubeCountsAsFilledOnceEveryRegisteredChunkOfTheGameHasCells(bool allHaveCells, JsonValueKind expected)
    {
        using var world = new LifecycleWorld();
        // An empty scene under the game's name makes the game scene active without building a real
        // world.
        world.Engine.AddScene(new Blockyard.Engine.SceneDefinition(SceneList.GameSceneName, () => { }));
        world.Engine.LoadScene(SceneList.GameSceneName);
        var stats = RunStats.Begin(world.Engine);
        world.Step();
        // This first sample finds no chunk added by the test yet. The second sees two, and the
        // time is set only if both have cells; one of two leaves it null.
        stats.Sample();
        world.CloneWithCells(Vector3.Zero);
        if (allHaveCells) world.CloneWithCells(new Vector3(16, 0, 0));
        else world.Clone(new Vector3(16, 0, 0));
        world.Step();
        stats.Sample();

        Assert.Equal(expected, Written(stats).GetProperty("cubeFilledMs").ValueKind);
    }
}

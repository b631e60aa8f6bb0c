using System.Text.RegularExpressions;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Scenes;
using Blockyard.Settings;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.World.Streaming;

/// <summary>
/// The workers and writers are handed what their jobs need: none asks which world, pipeline or engine is
/// current. Their threads are refused the current engine, so a look-up there fails instead of reaching a
/// world the thread does not own; a play that runs every kind of job shows none was tried.
/// </summary>
public sealed partial class WorkerLookUpTests : IDisposable
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(10);
    private readonly TempWorld world = new();
    private readonly List<string> refused = new();

    public WorkerLookUpTests() => Log.LineWritten += Note;

    public void Dispose()
    {
        Log.LineWritten -= Note;
        WorldEntry.Leave();
        world.Dispose();
    }

    [Fact]
    public void AWorkerThreadIsRefusedTheCurrentEngineYetItsLogReachesTheEngine()
    {
        Exception? lookUp = null;
        var thread = new Thread(() =>
        {
            BackgroundThread.Mark();
            lookUp = Record.Exception(() => GameWorld.Current);
            Log.Error("a line from a worker");
        });
        thread.Start();
        Assert.True(thread.Join(Longest));

        Assert.IsType<InvalidOperationException>(lookUp);
        Assert.Contains(refused, line => line.Contains("a line from a worker", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryKindOfJobRunsOnTheWorkersWithoutALookUp()
    {
        // Generation, first writes, an edit's waiting blocks, a world's end; then the files read ahead and
        // loaded at the next entry, and a mesh batch.
        GameRun.Current.KeepsPaceWithGameTime = true;
        Assert.Null(WorldEntry.Enter("Hills", 5));
        StartGameScene();
        for (var frame = 0; frame < 3; frame++) world.Step();
        var player = world.Engine.FindWithTag(GameScene.PlayerTag)!;
        ChunkPipeline.Current.QueueWaitingBlocksWrite(Chunk.Key(player.Position));
        world.Restart();
        GameRun.Current.KeepsPaceWithGameTime = true;
        Assert.Null(WorldEntry.Enter("Hills", null));
        var readAhead = ChunkPipeline.Current.ReadAhead;
        Assert.True(SpinWait.SpinUntil(() => readAhead.Count > 0 && readAhead.AllRead, Longest));
        StartGameScene();
        world.Step();
        var around = Chunk.Chuncks.Values.Where(c => c.ready).Take(ChunkCensus.Surroundings).ToList();
        var batch = ChunkPipeline.Current.MakeMeshes(around);

        Assert.All(Enumerable.Range(0, around.Count), i => Assert.Null(batch.FailureOf(i)));
        Assert.True(ChunkPipeline.Current.CellsLoaded > 0);
        Assert.Empty(refused.Where(line => line.Contains("background thread", StringComparison.Ordinal)));
    }

    [Fact]
    public void NoJobNamesTheCurrentWorldPipelineOrEngine()
    {
        var streaming = Path.Combine(RepositoryRoot(), "src", "Blockyard", "World", "Streaming");
        var jobs = Directory.EnumerateFiles(streaming, "*Job.cs", SearchOption.AllDirectories).Append(Path.Combine(streaming, "WorkerPool.cs")).ToList();

        Assert.Contains(jobs, f => f.EndsWith("LoadChunkJob.cs", StringComparison.Ordinal));
        Assert.Empty(from file in jobs
                     from match in AmbientLookUp().Matches(File.ReadAllText(file))
                     select $"{Path.GetFileName(file)}: {match.Value}");
    }

    private void Note(string line)
    {
        lock (refused) refused.Add(line);
    }

    private void StartGameScene()
    {
        SceneList.Register(world.Engine);
        world.Engine.LoadScene(SceneList.GameIndex);
    }

    private static string RepositoryRoot()
    {
        for (var dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Blockyard.sln"))) return dir;
        }
        throw new InvalidOperationException("The tests run outside the repository.");
    }

    // The ambient look-ups and the design's class-wide names that forward to them.
    [GeneratedRegex(@"\b(GameWorld|ChunkPipeline|GameEngine|GameRun)\.(Current|Existing|Running)\b|\bChunk\.(Chuncks|AdditionalBLocks|NewDecorationRandom|GetChunk|Blockworking)\b|\bApp\.|\bBlockList\.Blocks\b")]
    private static partial Regex AmbientLookUp();
}

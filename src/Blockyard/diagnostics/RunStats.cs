using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// Figures of one run, sampled after every frame and written as one JSON object when the run ends:
/// frame times, the state of the world's chunks and how long the player waited for the ground.
/// </summary>
public sealed class RunStats
{
    // The working set is read every so many frames; reading it each frame would cost more than it tells.
    private const int WorkingSetEvery = 30;
    private const double BytesPerMegabyte = 1024.0 * 1024.0;

    private readonly GameEngine engine;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<double> frameMs = new(8192);
    private readonly Process process = Process.GetCurrentProcess();
    private double lastSampleMs;
    private double? gameStartMs;
    private double? spawnReadyMs;
    private double? cubeFilledMs;
    private long peakWorkingSet;
    private Vector3? playerStartPosition;

    private RunStats(GameEngine engine) => this.engine = engine;

    /// <summary>Starts timing a run of this engine; call <see cref="Sample"/> after every frame.</summary>
    public static RunStats Begin(GameEngine engine) => new(engine);

    /// <summary>Records the frame that just ran.</summary>
    public void Sample()
    {
        var now = wall.Elapsed.TotalMilliseconds;
        frameMs.Add(now - lastSampleMs);
        if (gameStartMs == null && engine.ActiveSceneName == SceneList.GameSceneName)
        {
            gameStartMs = lastSampleMs;
            playerStartPosition = engine.FindWithTag(GameScene.PlayerTag)?.Position;
        }
        lastSampleMs = now;
        if (gameStartMs != null && spawnReadyMs == null && PlayerSurroundingsReady()) spawnReadyMs = now - gameStartMs;
        if (gameStartMs != null && cubeFilledMs == null && EveryChunkHasCells()) cubeFilledMs = now - gameStartMs;
        if (frameMs.Count % WorkingSetEvery == 1) SampleWorkingSet();
    }

    /// <summary>Writes the figures of the run so far to a file as one JSON object.</summary>
    public void WriteJson(string path)
    {
        SampleWorkingSet();
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        var census = ChunkCensus.Take();

        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frames", frameMs.Count);
        json.WriteNumber("wallSeconds", Math.Round(wall.Elapsed.TotalSeconds, 3));
        json.WriteNumber("frameMsP50", Percentile(sorted, 0.50));
        json.WriteNumber("frameMsP99", Percentile(sorted, 0.99));
        json.WriteNumber("frameMsMax", sorted.Length == 0 ? 0 : Math.Round(sorted[^1], 3));
        json.WriteNumber("chunksRegistered", census.Registered);
        json.WriteNumber("chunksWithCells", census.WithCells);
        json.WriteNumber("chunksReady", census.Ready);
        json.WriteNumber("chunksUnloaded", Chunk.UnloadedCount);
        json.WriteNumber("generationThreads", Chunk.GenerationThreadsStarted);
        WriteMilliseconds(json, "spawnReadyMs", spawnReadyMs);
        WriteMilliseconds(json, "cubeFilledMs", cubeFilledMs);
        WritePosition(json, "playerStartPosition", playerStartPosition);
        WritePosition(json, "playerPosition", engine.FindWithTag(GameScene.PlayerTag)?.Position);
        json.WriteNumber("peakWorkingSetMB", Math.Round(peakWorkingSet / BytesPerMegabyte, 1));
        json.WriteEndObject();
    }

    private static void WriteMilliseconds(Utf8JsonWriter json, string name, double? ms)
    {
        if (ms is { } value) json.WriteNumber(name, Math.Round(value, 1));
        else json.WriteNull(name);
    }

    private static void WritePosition(Utf8JsonWriter json, string name, Vector3? position)
    {
        if (position is not { } p)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartObject(name);
        json.WriteNumber("x", Math.Round(p.X, 3));
        json.WriteNumber("y", Math.Round(p.Y, 3));
        json.WriteNumber("z", Math.Round(p.Z, 3));
        json.WriteEndObject();
    }

    // Every chunk of the streamed cube has its cells.
    private static bool EveryChunkHasCells()
    {
        var census = ChunkCensus.Take();
        return census.Registered > 0 && census.WithCells == census.Registered;
    }

    // Nearest-rank percentile of sorted frame times.
    private static double Percentile(double[] sorted, double fraction)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return Math.Round(sorted[Math.Clamp(rank, 0, sorted.Length - 1)], 3);
    }

    private void SampleWorkingSet()
    {
        process.Refresh();
        peakWorkingSet = Math.Max(peakWorkingSet, process.WorkingSet64);
    }

    // The player's chunk and its 26 neighbours are all meshed.
    private bool PlayerSurroundingsReady()
    {
        var player = engine.FindWithTag(GameScene.PlayerTag);
        return player != null && ChunkCensus.ReadyAround(player.Position) == ChunkCensus.Surroundings;
    }
}

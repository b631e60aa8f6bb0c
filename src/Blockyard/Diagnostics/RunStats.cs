using System.Diagnostics;
using System.Text.Json;
using Blockyard.Network;
using Blockyard.Player;
using Blockyard.Settings;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Meshing;
using Blockyard.World.Store;
using Blockyard.World.Streaming;

namespace Blockyard.Diagnostics;

/// <summary>
/// Figures of one run, sampled after every frame and written as one JSON object when the run ends:
/// frame times, the state of the world's chunks, how long the player waited for the ground and the view,
/// and how well the world kept up with the player afterwards.
/// </summary>
public sealed class RunStats
{
    // The working set is read every so many frames; reading it each frame would cost more than it tells.
    private const int WorkingSetEvery = 30;
    private const double BytesPerMegabyte = 1024.0 * 1024.0;
    private const double Microsecond = 0.001;

    private readonly GameEngine engine;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    // Tallies, not lists of every frame, so a long run's figures do not grow with its frames.
    private readonly Tally frameMs = new(Microsecond);
    // Each frame's own work, without the wait for the frame cap: a server's ticks.
    private readonly Tally workMs = new(Microsecond);
    // Per frame of the game scene: what the window drew, and the chunks the culling showed.
    private readonly Tally drawCalls = new(1);
    private readonly Tally trianglesDrawn = new(1);
    private readonly Tally chunksDrawn = new(1);
    private CaveCulling? culling;
    private readonly Process process = Process.GetCurrentProcess();
    private double lastSampleMs;
    private double frameStartMs;
    // The world's pipeline as last seen: its figures outlive its end at the close of the run.
    private ChunkPipeline? pipeline;
    private double? gameStartMs;
    private double? spawnReadyMs;
    private double? cubeFilledMs;
    private double? viewReadyMs;
    private int framesAfterSpawn;
    private double playFrameMsMax;
    private int framesSurroundingsReady;
    private double travelled;
    private Vector3? lastPlayerPosition;
    private long peakWorkingSet;
    private Vector3? playerStartPosition;

    // The first reading of the working set is slow; it is taken before the run starts, not in its frames.
    private RunStats(GameEngine engine)
    {
        this.engine = engine;
        SampleWorkingSet();
    }

    /// <summary>Starts timing a run of this engine; call <see cref="Sample"/> after every frame.</summary>
    public static RunStats Begin(GameEngine engine) => new(engine);

    /// <summary>A frame is about to run: the game scene starts with the frame that loads it.</summary>
    public void FrameStarting() => frameStartMs = wall.Elapsed.TotalMilliseconds;

    /// <summary>Records the frame that just ran.</summary>
    public void Sample()
    {
        var now = wall.Elapsed.TotalMilliseconds;
        frameMs.Add(now - lastSampleMs);
        workMs.Add(now - frameStartMs);
        if (gameStartMs == null && engine.ActiveSceneName == SceneOrder.GameSceneName) gameStartMs = frameStartMs;
        lastSampleMs = now;
        pipeline = ChunkPipeline.Running ?? pipeline;
        if (gameStartMs != null)
        {
            SampleWorld(now - gameStartMs.Value);
            SampleDraws();
        }
        if (frameMs.Count % WorkingSetEvery == 0) SampleWorkingSet();
    }

    /// <summary>Writes the figures of the run so far to a file as one JSON object.</summary>
    public void WriteJson(string path)
    {
        SampleWorkingSet();
        var census = ChunkCensus.Take();

        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frames", frameMs.Count);
        json.WriteNumber("wallSeconds", Math.Round(wall.Elapsed.TotalSeconds, 3));
        json.WriteNumber("frameMsP50", Math.Round(frameMs.Percentile(0.50), 3));
        json.WriteNumber("frameMsP99", Math.Round(frameMs.Percentile(0.99), 3));
        json.WriteNumber("frameMsMax", Math.Round(frameMs.Max, 3));
        json.WriteNumber("playFrameMsMax", Math.Round(playFrameMsMax, 3));
        json.WriteNumber("drawCallsP50", Median(drawCalls));
        json.WriteNumber("trianglesDrawnP50", Median(trianglesDrawn));
        json.WriteNumber("chunksDrawnP50", Median(chunksDrawn));
        json.WriteNumber("cellBytes", ChunkCensus.BytesOfCells());
        json.WriteNumber("chunksRegistered", census.Registered);
        json.WriteNumber("chunksWithCells", census.WithCells);
        json.WriteNumber("chunksReady", census.Ready);
        json.WriteNumber("chunksUnloaded", Chunk.UnloadedCount);
        // Blocks of trees, cacti and grass waiting for their chunks: those the waiting blocks files keep once the
        // world has ended, and those it could not keep there.
        json.WriteNumber("pendingBlocks", WaitingBlockFiles.CountInFiles(WorldStore.WorldDirectory(GameWorld.Current.WorldName)));
        json.WriteNumber("pendingBlocksLost", ChunkPipeline.WaitingBlocksLostAtLastEnd);
        json.WriteNumber("workers", pipeline?.WorkerCount ?? ChunkPipeline.WorkerCountSetting ?? ChunkPipeline.DefaultWorkerCount);
        json.WriteNumber("chunksFromFiles", pipeline?.CellsLoaded ?? 0);
        json.WriteNumber("chunksGenerated", pipeline?.CellsGenerated ?? 0);
        WriteMilliseconds(json, "viewReadyMs", viewReadyMs);
        WriteMilliseconds(json, "cubeFilledMs", cubeFilledMs);
        // A client's spawn counts from the start of connecting, and its ground is the server's: its figures replace these.
        if (!NetworkRun.Current.Write(json, workMs))
        {
            WriteMilliseconds(json, "spawnReadyMs", spawnReadyMs);
            if (framesAfterSpawn > 0) json.WriteNumber("surroundingsReadyFraction", Math.Round((double)framesSurroundingsReady / framesAfterSpawn, 4));
            else json.WriteNull("surroundingsReadyFraction");
            json.WriteNumber("playerTravelled", Math.Round(travelled, 2));
        }
        if (!NetworkRun.Current.WritesHashes) Network.Client.ClientFigures.WriteHashes(json, ChunkHashes.Held(GameWorld.Current));
        WritePosition(json, "playerStartPosition", playerStartPosition);
        WritePosition(json, "playerPosition", lastPlayerPosition);
        json.WriteNumber("peakWorkingSetMB", Math.Round(peakWorkingSet / BytesPerMegabyte, 1));
        json.WriteEndObject();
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

    private static void WriteMilliseconds(Utf8JsonWriter json, string name, double? ms)
    {
        if (ms is { } value) json.WriteNumber(name, Math.Round(value, 1));
        else json.WriteNull(name);
    }

    private void SampleWorld(double sinceStart)
    {
        if (cubeFilledMs == null && EveryChunkHasCells()) cubeFilledMs = sinceStart;
        var player = engine.FindWithTag(PlayerBody.Tag);
        if (player == null) return;
        var position = player.Position;
        // Play starts once the player stands on loaded ground; moves before that are placement, not travel.
        if (player.GetComponent<SpawnGate>() is not { Waiting: true })
        {
            playerStartPosition ??= position;
            if (lastPlayerPosition is { } last) travelled += Vector3.Distance(last, position);
        }
        lastPlayerPosition = position;
        var surroundingsReady = ChunkCensus.ReadyAround(position) == ChunkCensus.Surroundings;
        if (spawnReadyMs != null)
        {
            framesAfterSpawn++;
            playFrameMsMax = Math.Max(playFrameMsMax, frameMs.Last);
            if (surroundingsReady) framesSurroundingsReady++;
        }
        else if (surroundingsReady)
        {
            spawnReadyMs = sinceStart;
        }
        if (viewReadyMs == null && ChunkCensus.ViewReady(position)) viewReadyMs = sinceStart;
    }

    // Every chunk of the streamed cube is there and has its cells (the streaming pass clones the cube over several frames).
    private static bool EveryChunkHasCells()
    {
        var census = ChunkCensus.Take();
        return census.Registered > 0 && census.WithCells == census.Registered && (PlayerController.StreamedCubeFilled || !PlayerController.HasStreamed);
    }

    private void SampleDraws()
    {
        if (culling == null || culling.SceneObject.IsDestroyed) culling = engine.FindComponents<CaveCulling>().FirstOrDefault();
        var draws = engine.Display.LastFrameDraws;
        drawCalls.Add(draws.DrawCalls);
        trianglesDrawn.Add(draws.Triangles);
        chunksDrawn.Add(culling?.ChunksShown ?? 0);
    }

    private static long Median(Tally counts) => (long)Math.Round(counts.Percentile(0.5));

    private void SampleWorkingSet()
    {
        process.Refresh();
        peakWorkingSet = Math.Max(peakWorkingSet, process.WorkingSet64);
    }
}

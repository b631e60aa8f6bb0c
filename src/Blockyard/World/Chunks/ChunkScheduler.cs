using System.Collections.Immutable;
using System.Diagnostics;
using Blockyard.Settings;
using Blockyard.World.Streaming;

using Blockyard.World.Cells;

namespace Blockyard.World.Chunks;

/// <summary>
/// The frame loop's share of the chunk work, spent within a time budget each frame: it tells the workers
/// where the player is going, queues chunks that still lack cells, and runs first meshings (merge, mesh,
/// upload, colliders) in order of need — the chunks around the player first, then the nearest — until the
/// budget is spent. At least one meshing runs per frame, so the world always makes progress. While the
/// player waits for the ground (the loading indication is up) nothing moves and every frame spent loading
/// is a frame the player waits: a frame then waits a moment for the cells the chunks around the player
/// need and meshes those chunks whatever the budget; only while they cannot all be meshed yet does it
/// spend a larger budget on the rest.
/// </summary>
public sealed class ChunkScheduler
{
    /// <summary>Frame-loop time for first meshings per frame: a quarter of a 60 Hz frame.</summary>
    public const double BudgetMilliseconds = 4.0;

    /// <summary>Frame-loop time for first meshings per frame while the player waits for the ground.</summary>
    public const double LoadingBudgetMilliseconds = 12.0;

    /// <summary>
    /// When set (a fixed-step run), the world keeps pace with game time instead of the wall clock: each
    /// frame waits for the cells queued so far and meshes every chunk that can be meshed, so a scripted
    /// run meets the same world in the same frame on any machine.
    /// </summary>
    public static bool KeepsPaceWithGameTime { get => GameRun.Current.KeepsPaceWithGameTime; set => GameRun.Current.KeepsPaceWithGameTime = value; }

    /// <summary>Longest a loading frame waits for the cells around the player.</summary>
    public static readonly TimeSpan LoadingWait = TimeSpan.FromMilliseconds(60);

    /// <summary>How many chunks outside the streamed cube waiting blocks stay in memory.</summary>
    public const int WaitingBlocksMargin = 3;

    private static readonly long BudgetTicks = Ticks(BudgetMilliseconds);
    private static readonly long LoadingBudgetTicks = Ticks(LoadingBudgetMilliseconds);

    private static readonly ImmutableArray<Vector3> SpawnAreaOffsets = NearestFirstSpawnArea();

    private readonly List<Chunk> candidates = new();
    private readonly List<Chunk> unsettled = new();
    private ChunkSetVersion unsettledFrom;
    private readonly List<Chunk> together = new(ChunkCensus.Surroundings);
    private readonly List<Chunk> spawnArea = new(SpawnAreaOffsets.Length);
    private readonly HashSet<Vector3> lateChunks = new();
    private readonly List<Vector3> lateDone = new();
    private readonly List<Vector3> farWaitingBlocks = new();
    private double nextWaitingBlocksDrop;
    private readonly Comparison<Chunk> byNeed;
    private StreamingFocus focus;

    public ChunkScheduler() => byNeed = (a, b) => focus.Priority(a.pos).CompareTo(focus.Priority(b.pos));

    public void RunFrame(StreamingFocus where, bool loading = false)
    {
        focus = where;
        var pipeline = ChunkPipeline.Current;
        pipeline.SetFocus(where);
        if (loading) GatherSpawnArea(where.PlayerKey);
        if (KeepsPaceWithGameTime) pipeline.WaitForCellWork();
        else if (loading) pipeline.WaitForCells(spawnArea, LoadingWait);
        // The player holds still while loading: where they are going is where they are.
        if (loading) LinkSpawnArea(where.Predicted);
        // The budget is for the frame loop's own work; a loading frame's wait for cells is not part of it.
        var start = Stopwatch.GetTimestamp();
        candidates.Clear();
        var unsettledChunks = Unsettled();
        // Cells that arrived since the map task last looked serve at once, a neighbour's as well as the
        // chunk's own, so a chunk whose last neighbour's cells just came is meshed in this frame.
        foreach (var chunk in unsettledChunks) ChunkCellTasks.TakeOver(chunk);
        foreach (var chunk in unsettledChunks)
        {
            if (chunk.NeedsCells)
            {
                if (!where.IsOutOfRange(chunk.pos)) chunk.StartFunction();
            }
            else if (chunk.CanMesh)
            {
                candidates.Add(chunk);
            }
        }
        candidates.Sort(byNeed);
        var budget = !loading ? BudgetTicks : CompletesSurroundings(where) ? 0 : LoadingBudgetTicks;
        var meshed = loading ? MeshAroundPlayerTogether(where, pipeline) : 0;
        for (var i = meshed; i < candidates.Count; i++)
        {
            if (meshed > 0 && !KeepsPaceWithGameTime && Stopwatch.GetTimestamp() - start > budget) break;
            candidates[i].StartTask(candidates[i].CalculateMesh());
            meshed++;
        }
        pipeline.LateWaitingBlocks.TakeInto(lateChunks);
        MergeLateWaitingBlocks(start, budget);
        DropFarWaitingBlocks(where, pipeline);
    }

    // The chunks of the index, in its order, but those meshed from their cells: nothing that follows has
    // anything to do for those (their cells never go, nor does their mesh), and in a world that is ready
    // they are nearly all. Looked for again in the whole index whenever the chunks changed.
    private List<Chunk> Unsettled()
    {
        var chunks = GameWorld.Current.ChunkSet;
        if (chunks != unsettledFrom)
        {
            unsettledFrom = chunks;
            unsettled.Clear();
            foreach (var chunk in chunks.Index.Values)
            {
                if (!IsSettled(chunk)) unsettled.Add(chunk);
            }
        }
        else
        {
            unsettled.RemoveAll(IsSettled);
        }
        return unsettled;
    }

    private static bool IsSettled(Chunk c) => c.ready && c.generatedMap;

    // Waiting blocks far from the player are on disk and need not be in memory: once a second, those of chunks
    // more than WaitingBlocksMargin chunks outside the streamed cube go (chunks unload one chunk outside it,
    // and a tree reaches one chunk beyond its own, so nothing near still adds to them).
    private void DropFarWaitingBlocks(StreamingFocus where, ChunkPipeline pipeline)
    {
        if (!where.HasCube || Time.SinceStartup < nextWaitingBlocksDrop) return;
        nextWaitingBlocksDrop = Time.SinceStartup + 1;
        var margin = new Vector3(Chunk.Width, Chunk.Height, Chunk.Width) * WaitingBlocksMargin;
        pipeline.WaitingBlockFiles.DropOutside(where.CubeMin - margin, where.CubeMax + margin, farWaitingBlocks);
    }

    // The chunks around a waiting player (the first candidates) are meshed together whatever the budget:
    // their waiting blocks merged first, on the frame loop, then their meshes made by the frame loop and
    // the free workers at once, then shown. Answers how many were meshed.
    private int MeshAroundPlayerTogether(StreamingFocus where, ChunkPipeline pipeline)
    {
        together.Clear();
        foreach (var chunk in candidates)
        {
            if (!where.IsAroundPlayer(chunk.pos)) break;
            together.Add(chunk);
        }
        if (together.Count == 0) return 0;
        foreach (var chunk in together) ChunkMeshTasks.MergeWaitingBlocks(chunk);
        var made = pipeline.MakeMeshes(together);
        for (var i = 0; i < together.Count; i++)
        {
            // A failed one runs again as a meshing of its own, which reports the failure.
            var chunk = together[i];
            chunk.StartTask(made.FailureOf(i) == null ? ChunkMeshTasks.ShowFirstMesh(chunk) : chunk.CalculateMesh());
        }
        return together.Count;
    }

    // A loading frame that can mesh every chunk still missing around the player does only that, so play
    // starts at its end; one that cannot spends the larger budget on the rest while the player waits anyway.
    private bool CompletesSurroundings(StreamingFocus where)
    {
        var meshable = 0;
        foreach (var chunk in candidates)
        {
            if (where.IsAroundPlayer(chunk.pos)) meshable++;
        }
        return ChunkCensus.ReadyAround(where.PlayerKey) + meshable == ChunkCensus.Surroundings;
    }

    // Blocks that generation gave meshed chunks, within what is left of the budget; the rest wait for the
    // next frame. A chunk not meshed yet takes them at its first meshing, as it takes its own trees.
    private void MergeLateWaitingBlocks(long start, long budget)
    {
        lateDone.Clear();
        foreach (var key in lateChunks)
        {
            if (!KeepsPaceWithGameTime && Stopwatch.GetTimestamp() - start > budget) break;
            if (Chunk.Chuncks.TryGetValue(key, out var chunk) && chunk.generatedMap)
            {
                // A chunk in the middle of its first meshing may have merged before these blocks came.
                if (chunk.localWorking) continue;
                if (chunk.ready) ChunkMeshTasks.TakeLateWaitingBlocks(chunk);
            }
            lateDone.Add(key);
        }
        foreach (var key in lateDone) lateChunks.Remove(key);
    }

    /// <summary>
    /// The keys of the chunks around a player at this position and of their neighbours, nearest first (the
    /// 27 around the player are the first 27): the cells the first meshings around the player need.
    /// </summary>
    public static Vector3[] SpawnAreaKeys(Vector3 position)
    {
        var playerKey = Chunk.Key(position);
        var keys = new Vector3[SpawnAreaOffsets.Length];
        for (var i = 0; i < keys.Length; i++) keys[i] = playerKey + SpawnAreaOffsets[i];
        return keys;
    }

    private void GatherSpawnArea(Vector3 playerKey)
    {
        spawnArea.Clear();
        foreach (var offset in SpawnAreaOffsets)
        {
            if (Chunk.Chuncks.TryGetValue(playerKey + offset, out var chunk)) spawnArea.Add(chunk);
        }
    }

    // The offsets, in chunks, of the 27 chunks around the player's chunk and of their face neighbours, shell
    // by shell of equal distance: those within two chunks of it along one axis at most, 81 in all. (A chunk
    // two chunks away along two axes is no face neighbour of any of the 27.)
    private static ImmutableArray<Vector3> NearestFirstSpawnArea()
    {
        const int faceNeighbourFarthest = 2 * 2 + 1 + 1;
        var offsets = ImmutableArray.CreateBuilder<Vector3>();
        for (var distanceSquared = 0; distanceSquared <= faceNeighbourFarthest; distanceSquared++)
        {
            for (var dx = -2; dx <= 2; dx++)
            for (var dy = -2; dy <= 2; dy++)
            for (var dz = -2; dz <= 2; dz++)
            {
                if (dx * dx + dy * dy + dz * dz == distanceSquared) offsets.Add(new Vector3(dx * Chunk.Width, dy * Chunk.Height, dz * Chunk.Width));
            }
        }
        return offsets.ToImmutable();
    }

    // Chunks link their neighbours in their own frame step, which comes after this one: the chunks the first
    // meshings need link now, so the ground around the player is meshed in the frame its last cells come.
    private void LinkSpawnArea(Vector3 player)
    {
        if (Chunk.SpawningChunks) return;
        foreach (var chunk in spawnArea)
        {
            if (!ChunkLinks.AllLinked(chunk)) ChunkLinks.LinkAround(chunk, player);
        }
    }

    private static long Ticks(double milliseconds) => (long)(milliseconds * Stopwatch.Frequency / 1000.0);
}

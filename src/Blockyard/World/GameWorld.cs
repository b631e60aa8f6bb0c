using Blockyard.Blocks;
using Blockyard.Settings;
using Blockyard.World.Cells;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Streaming;
using Blockyard.World.Terrain;

namespace Blockyard.World;

/// <summary>
/// Everything that belongs to one entered world: its name and seed, its terrain and its store, the world
/// index, the waiting blocks, the chunk pipeline and its workers, the work flags and counters, how far the
/// player sees, and the parts the player and the front end keep for the world. It ends with the game scene; the next world
/// starts fresh in the same run.
/// </summary>
/// <remarks>
/// Code reaches the world it works for through <see cref="Current"/>, the world of the current engine: the
/// engine is current for the flow of work that made it, so threads started from that flow (the chunk
/// workers) see the same world, and tests side by side each have their own.
/// </remarks>
public sealed class GameWorld
{
    private readonly Dictionary<Type, object> parts = new();
    private ChunkPipeline? pipeline;
    private GameEngine? pipelineEngine;
    private IDisposable? entryLock;
    private TerrainGenerator? terrain;
    private ChunkStore? store;
    private string? storeDataPath;
    private Func<Vector3, Random>? newDecorationRandom;

    /// <summary>The world of the current engine; a fresh one on first use.</summary>
    public static GameWorld Current => GameEngine.Current.Part<GameWorld>();

    /// <summary>The current world, if one was made; asking does not make one.</summary>
    internal static GameWorld? Existing => GameEngine.IsRunning ? GameEngine.Current.ExistingPart<GameWorld>() : null;

    public int Seed { get; set; }
    public string? WorldName { get; set; }
    public bool IsServer { get; set; }
    public bool IsHost { get; set; }

    /// <summary>
    /// A client's world: its cells come from the server (none from files or terrain), and it keeps no files:
    /// the server holds the world and the player.
    /// </summary>
    public ServedCells? Served { get; set; }

    /// <summary>Whether the world's chunks and player are kept on disk here: not in a client's world.</summary>
    public bool KeepsFiles => Served == null;

    /// <summary>The player edited a cell (its world cell position, the block put there or none, the hotbar slot); the client's side tells its server.</summary>
    public Action<Vector3, Block?, int>? CellEdited { get; set; }

    /// <summary>A chunk left the world; the client's side forgets what it knew of it.</summary>
    public Action<Vector3>? ChunkLeft { get; set; }

    /// <summary>Whether like faces merge into larger quads; off with --plain-meshes, to compare against.</summary>
    public bool MergeFaces { get; } = !GameRun.Current.PlainMeshes;

    /// <summary>Whether the chunks' meshes are drawn, so they keep their colours, texture coordinates and normals.</summary>
    public bool MeshesDrawn { get; } = GameRun.Current.MeshesDrawn;

    public Dictionary<Vector3, Chunk> Chuncks { get; set; } = new();
    public WaitingBlocks WaitingBlocks { get; set; } = new();
    public bool Blockworking { get; set; }
    public bool SpawningChunks { get; set; }

    /// <summary>
    /// Counts the changes of what the chunks are to those who look at all of them each frame: a chunk joining
    /// or leaving the world index, new meshes shown. Unchanged, their last findings still hold.
    /// </summary>
    public int ChunkChanges { get; private set; }

    /// <summary>A chunk joined or left, or shows new meshes. Frame loop only.</summary>
    public void NoteChunkChange() => ChunkChanges++;

    /// <summary>The index and its count of changes as they are now.</summary>
    public ChunkSetVersion ChunkSet => new(Chuncks, ChunkChanges);

    /// <summary>Chunks released since the world began.</summary>
    public int UnloadedCount { get; set; }

    /// <summary>
    /// Where the draws that scatter trees, cacti and tall grass come from, given the chunk or the root of
    /// the tree: unless another source is handed in (play tests that need bare ground do), a generator
    /// seeded by the seed and the place, so one seed always grows the same trees. Terrain jobs are handed
    /// it when they are made.
    /// </summary>
    public Func<Vector3, Random> NewDecorationRandom
    {
        get => DecorationDraws(Terrain);
        set => newDecorationRandom = value;
    }

    /// <summary>The draws of decorations as they are now, with the world's terrain handed in: safe on any thread.</summary>
    public Func<Vector3, Random> DecorationDraws(TerrainGenerator terrain) => Volatile.Read(ref newDecorationRandom) ?? terrain.PlaceSeededRandom;

    /// <summary>The terrain of the world's seed: one noise pair for the world, handed to the jobs that need the ground.</summary>
    public TerrainGenerator Terrain
    {
        get
        {
            var blocks = BlockList.Blocks;
            if (terrain is { } made && made.Seed == Seed && made.Blocks == blocks) return made;
            return terrain = new TerrainGenerator(Seed, blocks);
        }
    }

    /// <summary>The world's chunk files in the store of the running engine's data path, handed to the jobs that read and write them.</summary>
    public ChunkStore Store
    {
        get
        {
            var dataPath = App.DataPath;
            var blocks = BlockList.Blocks;
            if (store is { } made && made.Seed == Seed && ReferenceEquals(made.WorldName, WorldName) && ReferenceEquals(storeDataPath, dataPath) && made.Blocks == blocks) return made;
            storeDataPath = dataPath;
            return store = ChunkStore.Of(WorldName, Seed, blocks, WorldStore.WriteState, GameRun.Current);
        }
    }

    /// <summary>How far the player sees, in units: the cube of chunks streamed around them.</summary>
    public int ViewRange { get; set; } = ChunkCells.Width * 5;

    /// <summary>How far the streamed chunks reach above and below the player, in units.</summary>
    public int VerticalRange { get; set; } = Chunk.Height * 5;

    /// <summary>The cube of chunk keys streamed around the player.</summary>
    public StreamedCube Streamed { get; } = new();

    /// <summary>What a new chunk is cloned from, and the material of its plants; set by the player's streaming.</summary>
    public Template? ChunkTemplate { get; set; }
    public Material? GrassMat { get; set; }

    /// <summary>
    /// What a broken block leaves: told the chunk, the block and the world position the aim started from.
    /// The player's side sets it when the game scene starts (a pickup); the world knows nothing of pickups.
    /// </summary>
    public Action<Chunk, Block, Vector3>? BlockBroken { get; set; }

    /// <summary>The chunk pipeline of this world in the running engine, made on first use.</summary>
    public ChunkPipeline Pipeline
    {
        get
        {
            var engine = GameEngine.Current;
            if (pipeline != null && pipelineEngine == engine) return pipeline;
            pipeline?.Shutdown();
            pipeline = new ChunkPipeline(this, GameRun.Current.WorkerCount ?? ChunkPipeline.DefaultWorkerCount);
            pipelineEngine = engine;
            // An entered world's workers outlive the menu's scene; they end with the world.
            if (!HasBegun && entryLock == null) engine.SceneUnloading += EndPipeline;
            return pipeline;
        }
    }

    /// <summary>The running pipeline, if any; asking does not make one.</summary>
    public ChunkPipeline? RunningPipeline => pipeline;

    /// <summary>A part of the world that code above the world keeps for it (the player's, say), made on first use.</summary>
    public T Part<T>() where T : class, new()
    {
        lock (parts)
        {
            if (!parts.TryGetValue(typeof(T), out var part)) parts.Add(typeof(T), part = new T());
            return (T)part;
        }
    }

    /// <summary>Whether a game scene has played this world.</summary>
    public bool HasBegun { get; private set; }

    /// <summary>
    /// The world a player is about to enter: the current one while no game scene has played it, else a fresh
    /// one in the same run that starts with what was chosen for the last (name, seed, view range, what a
    /// broken block leaves).
    /// </summary>
    public static GameWorld Upcoming()
    {
        var world = Current;
        if (!world.HasBegun) return world;
        var next = new GameWorld
        {
            Seed = world.Seed,
            WorldName = world.WorldName,
            IsServer = world.IsServer,
            IsHost = world.IsHost,
            ViewRange = world.ViewRange,
            VerticalRange = world.VerticalRange,
            ChunkTemplate = world.ChunkTemplate,
            GrassMat = world.GrassMat,
            BlockBroken = world.BlockBroken,
            newDecorationRandom = world.newDecorationRandom,
        };
        GameEngine.Current.SetPart(next);
        return next;
    }

    /// <summary>The game scene starts playing the upcoming world; it ends when the game scene unloads.</summary>
    public static GameWorld Begin(GameEngine engine)
    {
        var world = Upcoming();
        world.HasBegun = true;
        void EndWithGameScene()
        {
            engine.SceneUnloading -= EndWithGameScene;
            world.End();
        }
        engine.SceneUnloading += EndWithGameScene;
        return world;
    }

    /// <summary>
    /// Holds the lock the world was entered with until the world ends (or another is taken). A world given
    /// back before it began stops the workers its entry started.
    /// </summary>
    internal void HoldEntryLock(IDisposable? taken)
    {
        if (!HasBegun && entryLock != null) pipeline?.Shutdown();
        entryLock?.Dispose();
        entryLock = taken;
    }

    /// <summary>
    /// The world was entered: its workers start while the game scene is being built, and once the place the
    /// player will stand is known (none for a new player), they read the chunk files around it.
    /// </summary>
    public void StartReadingAround(Task<Vector3?> playerPosition)
    {
        // Cells read from files are blocks of the registry.
        BlockList.EnsureFilled();
        var started = Pipeline;
        playerPosition.ContinueWith(read =>
        {
            if (read.IsCompletedSuccessfully && read.Result is { } position) started.ReadAheadFiles(ChunkScheduler.SpawnAreaKeys(position));
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>
    /// The world ends: its workers stop and its last writes land, then its entry lock is given back, so no
    /// other process takes the world before it is on disk.
    /// </summary>
    public void End()
    {
        pipeline?.Shutdown();
        HoldEntryLock(null);
    }

    /// <summary>The pipeline's end, called by it once it has shut down.</summary>
    internal void Forget(ChunkPipeline ended)
    {
        if (pipeline != ended) return;
        pipelineEngine!.SceneUnloading -= EndPipeline;
        pipeline = null;
        pipelineEngine = null;
    }

    private void EndPipeline() => pipeline?.Shutdown();
}

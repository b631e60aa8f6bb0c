using System.Collections;
using Blockyard.Blocks;
using Blockyard.World.Cells;
using Blockyard.World.Meshing;
using Blockyard.World.Store;
using Blockyard.World.Streaming;
using Blockyard.World.Terrain;

namespace Blockyard.World.Chunks;

/// <summary>
/// The scene's chunk of 16 × 16 × 16 cells: it wraps the chunk's <see cref="Cells.ChunkCells"/> and adds its
/// six neighbour links, its meshes (whose lists it borrows for a build), its file's versions and its work
/// flags; class-wide, it forwards the design's names of the current world (the world index, the waiting
/// blocks, the work flags). The work on a chunk is done by the types named after it
/// (<see cref="ChunkRegistration"/>, <see cref="ChunkCellTasks"/>, <see cref="ChunkTerrain"/>,
/// <see cref="ChunkMeshes"/>, <see cref="ChunkEditing"/>, <see cref="ChunkFiles"/>, ...); the chunk
/// hands its calls on to them.
/// </summary>
public class Chunk : Component
{
    public const int Width = ChunkCells.Width;
    public const int Height = ChunkCells.Height;
    public const string PlantChildName = "Mesh No Collision";

    /// <summary>The world index: every registered chunk of the current world by its key.</summary>
    public static Dictionary<Vector3, Chunk> Chuncks { get => GameWorld.Current.Chuncks; set => GameWorld.Current.Chuncks = value; }

    /// <summary>Blocks of the current world waiting for chunks that do not have their cells yet.</summary>
    public static WaitingBlocks AdditionalBLocks { get => GameWorld.Current.WaitingBlocks; set => GameWorld.Current.WaitingBlocks = value; }

    internal Chunk? left;
    internal Chunk? right;
    internal Chunk? back;
    internal Chunk? front;
    internal Chunk? bottom;
    internal Chunk? top;
    // All six links lead to live chunks; where the last try at linking stood, with the view range then,
    // and how far the player may move from there before another try could link more (see ChunkLinks).
    internal bool linkedAll;
    internal Vector3 linksTriedFrom;
    internal int linksTriedRange;
    internal float linksTriedSlack;
    internal ChunkCells? cells;
    public Color shadowColors;
    public SceneObject? MeshNoColl;
    internal readonly float TextureOffset;
    internal Mesh? mesh;
    internal Mesh? meshNoColl;
    internal ChunkMeshLists meshLists = ChunkMeshLists.None;
    // Per column of the padded footprint, the shell cells the seed leaves open (see ChunkBorderTerrain).
    internal uint[]? borderTerrain;
    // Which faces see each other through the chunk's open cells (see FacePassages); all until it is meshed.
    internal ushort passages = FacePassages.All;
    // The cave culling's marks: the pass that last reached the chunk and the faces it came in by.
    internal long culledFrame;
    internal int reachedBy;

    public static bool Blockworking { get => GameWorld.Current.Blockworking; set => GameWorld.Current.Blockworking = value; }

    public static bool SpawningChunks { get => GameWorld.Current.SpawningChunks; set => GameWorld.Current.SpawningChunks = value; }

    public bool ready;
    public bool generatedMap;
    public bool localWorking;
    private Vector3 key;
    public SceneObject? Player;

    // Where the cells stand with the workers (a CellJobState), whether the chunk left the world, and why
    // generation failed.
    internal int cellJob;
    internal int unloaded;
    internal Exception? generationFailure;

    // The file against the cells (see ChunkFiles): every change of the cells counts up a version, a write
    // records the version it wrote.
    internal readonly object fileGate = new();
    internal int cellsVersion;
    internal int savedVersion = -1;
    internal int writeQueued;
    internal int writeFailed;
    internal double retryWriteAt;
    // The chunks a generated chunk's trees reached, until its first file is written.
    internal HashSet<Vector3>? reachedByTrees;

    public Chunk() => TextureOffset = CubeFaces.TileSize;

    /// <summary>The chunk's cells; none until a worker has made them, and again if they could not be made.</summary>
    public ChunkCells? Cells => Volatile.Read(ref cells);

    /// <summary>The chunk key, set when the chunk registers; cells given before then move to it.</summary>
    public Vector3 pos
    {
        get => key;
        set
        {
            key = value;
            if (Cells is { } given && given.Key != value) Volatile.Write(ref cells, given.MovedTo(value));
        }
    }

    /// <summary>
    /// The cells [x, y, z] (the design's name), read and written through the compact cells; setting cells
    /// (or a grid, copied) gives the chunk those cells at its key.
    /// </summary>
    public ChunkCells? map
    {
        get => Cells;
        set => Volatile.Write(ref cells, value?.MovedTo(pos));
    }

    /// <summary>Whether any chunk is waiting for its cells or getting them from the workers.</summary>
    public static bool working => ChunkPipeline.Running?.HasCellWork ?? false;

    /// <summary>A ready chunk stays until it is this much farther than the view range, so a player stepping
    /// back and forth over a border does not unload and load the same chunks.</summary>
    public static float UnloadMargin => Width;

    /// <summary>Chunks unloaded in this run.</summary>
    public static int UnloadedCount { get => GameWorld.Current.UnloadedCount; set => GameWorld.Current.UnloadedCount = value; }

    /// <inheritdoc cref="GameWorld.NewDecorationRandom"/>
    public static Func<Vector3, Random> NewDecorationRandom { get => GameWorld.Current.NewDecorationRandom; set => GameWorld.Current.NewDecorationRandom = value; }

    /// <inheritdoc cref="ChunkCells.KeyOf"/>
    public static Vector3 Key(Vector3 p) => ChunkCells.KeyOf(p);

    public static Chunk? GetChunk(Vector3 _pos) => Chuncks.TryGetValue(Key(_pos), out var chunk) ? chunk : null;

    public static bool IsChunkExists(Vector3 _pos) => Chuncks.ContainsKey(Key(_pos));

    /// <summary>The block in the cell of a world position inside this chunk; none for air.</summary>
    public Block? GetBlock(Vector3 worldPos)
    {
        var k = SceneObject.Position;
        return ReadCell((int)MathF.Floor(worldPos.X - k.X), (int)MathF.Floor(worldPos.Y - k.Y), (int)MathF.Floor(worldPos.Z - k.Z));
    }

    /// <summary>Reads one cell as an indivisible reference (a worker may be writing the cells).</summary>
    public Block? ReadCell(int x, int y, int z) => Cells!.Read(x, y, z);

    /// <summary>Writes one cell as an indivisible reference.</summary>
    public void WriteCell(int x, int y, int z, Block? b) => Cells!.Write(x, y, z, b);

    /// <summary>Where this chunk's cells stand with the workers.</summary>
    internal CellJobState CellJob
    {
        get => (CellJobState)Volatile.Read(ref cellJob);
        set => Volatile.Write(ref cellJob, (int)value);
    }

    /// <summary>A worker could not make the cells; the map task reports why, and the chunk is not tried again.</summary>
    internal void Fail(Exception e)
    {
        generationFailure = e;
        CellJob = CellJobState.Failed;
    }

    /// <summary>The chunk left the world; a job for it that has not started is dropped.</summary>
    internal bool IsUnloaded => Volatile.Read(ref unloaded) != 0;

    /// <summary>Has no cells, no job and no failure behind it: the scheduler may queue it.</summary>
    internal bool NeedsCells => !generatedMap && !localWorking && CellJob == CellJobState.None && !IsUnloaded;

    /// <summary>Has cells, is not meshed, and all six linked neighbours have cells: the first meshing may run.</summary>
    internal bool CanMesh => !ready && generatedMap && !localWorking && ChunkLinks.AllNeighboursHaveCells(this);

    /// <summary>Whether the chunk file holds the cells as they are in memory.</summary>
    public bool IsSaved => Volatile.Read(ref savedVersion) >= cellsVersion;

    protected override void OnFirstEnabled() => ChunkRegistration.Register(this);

    protected override void OnFrame() => ChunkRegistration.Frame(this);

    protected override void OnDestroyed() => ChunkRegistration.Leave(this);

    /// <summary>Starts the map task: the chunk's cells come from its file or from terrain generation.</summary>
    public void StartFunction() => StartTask(CalculateMap());

    /// <summary>Gives the chunk a finished grid and starts its first meshing at once.</summary>
    public void StartFunction(Block?[,,] map)
    {
        this.map = map;
        StartTask(CalculateMesh());
    }

    /// <inheritdoc cref="ChunkRegistration.SpawnChunk"/>
    public static IEnumerator SpawnChunk(Vector3 pos) => ChunkRegistration.SpawnChunk(pos);

    /// <inheritdoc cref="ChunkCellTasks.CalculateMap"/>
    public IEnumerator CalculateMap() => ChunkCellTasks.CalculateMap(this);

    /// <inheritdoc cref="ChunkMeshTasks.CalculateMesh"/>
    public IEnumerator CalculateMesh() => ChunkMeshTasks.CalculateMesh(this);

    /// <inheritdoc cref="ChunkMeshTasks.RecalculateMesh"/>
    public IEnumerator RecalculateMesh() => ChunkMeshTasks.RecalculateMesh(this);

    /// <inheritdoc cref="ChunkEditing.SetBlock"/>
    public bool SetBlock(Vector3 worldPos, Block? b) => ChunkEditing.SetBlock(this, worldPos, b);

    /// <summary>Fills the cells from the world's terrain; the decorations join the waiting blocks. The cells must already exist.</summary>
    public void CMap()
    {
        var world = GameWorld.Current;
        Volatile.Write(ref borderTerrain, ChunkTerrain.Generate(world.Terrain, Cells!, world.WaitingBlocks, world.NewDecorationRandom));
    }

    /// <inheritdoc cref="ChunkMeshes.Build"/>
    public void CMesh() => ChunkMeshes.Build(this, GameWorld.Current);

    /// <inheritdoc cref="ChunkMeshes.GiveBackLists"/>
    internal void GiveBackMeshLists() => ChunkMeshes.GiveBackLists(this);

    internal IReadOnlyList<Vector3> MeshVertices => meshLists.Vertices;
    internal IReadOnlyList<int> MeshTriangles => meshLists.Triangles;
    internal IReadOnlyList<Vector2> MeshUvs => meshLists.Uvs;
    internal IReadOnlyList<Color> MeshColors => meshLists.Colors;
    internal IReadOnlyList<Vector3> PlantVertices => meshLists.PlantVertices;
    internal IReadOnlyList<int> PlantTriangles => meshLists.PlantTriangles;
    internal IReadOnlyList<Vector2> PlantUvs => meshLists.PlantUvs;
    internal IReadOnlyList<Color> PlantColors => meshLists.PlantColors;

    /// <summary>The renderer of the solid mesh and of the plants' mesh; the cave culling shows and hides them.</summary>
    internal MeshRenderer? Renderer => renderer ??= GetComponent<MeshRenderer>();
    internal MeshRenderer? PlantRenderer =>
        plantRenderer != null && plantRenderer.SceneObject == MeshNoColl ? plantRenderer : plantRenderer = MeshNoColl?.GetComponent<MeshRenderer>();
    private MeshRenderer? renderer;
    private MeshRenderer? plantRenderer;

    /// <summary>Bytes the chunk's cells hold.</summary>
    internal long BytesOfCells => Cells?.Bytes ?? 0;

    /// <summary>Whether the chunk's meshes have any triangles.</summary>
    internal bool HasGeometry => mesh is { Triangles.Length: > 0 } || meshNoColl is { Triangles.Length: > 0 };

    /// <summary>Works out the seed's terrain around the chunk for face shading, unless it is known already.</summary>
    public void PrepareBorderTerrain() => PrepareBorderTerrain(GameWorld.Current.Terrain);

    /// <summary>The seed's terrain around the chunk, worked out on first need. Safe on any thread: two at once compute the same bits.</summary>
    internal uint[] PrepareBorderTerrain(TerrainGenerator terrain)
    {
        if (Volatile.Read(ref borderTerrain) is { } known) return known;
        var made = ChunkBorderTerrain.Of(terrain, pos);
        Volatile.Write(ref borderTerrain, made);
        return made;
    }

    /// <inheritdoc cref="TerrainGenerator.TheoreticalBlock"/>
    public Block? GetTheoreticalBlock(Vector3 pos) => GameWorld.Current.Terrain.TheoreticalBlock(pos);

    /// <inheritdoc cref="TerrainGenerator.HighestGround"/>
    public int HighestGround(int x, int z, int top) => GameWorld.Current.Terrain.HighestGround(x, z, top);

    /// <inheritdoc cref="ChunkTerrain.CreateTree"/>
    public void CreateTree(Vector3 key)
    {
        var world = GameWorld.Current;
        ChunkTerrain.CreateTree(world.Terrain, world.WaitingBlocks, world.NewDecorationRandom, key);
    }

    /// <inheritdoc cref="ChunkTerrain.CreateCactus"/>
    public void CreateCactus(Vector3 key)
    {
        var world = GameWorld.Current;
        ChunkTerrain.CreateCactus(world.Terrain, world.WaitingBlocks, world.NewDecorationRandom, key);
    }

    /// <inheritdoc cref="TerrainGenerator.Density"/>
    internal static double Density(double n, float y) => TerrainGenerator.Density(n, y);

    /// <inheritdoc cref="TerrainGenerator.Classify(double, double, float)"/>
    internal static TerrainLayer Classify(double n, double b, float y) => TerrainGenerator.Classify(n, b, y);

    /// <summary>Rewrites the chunk file of <paramref name="c"/> from its cells (callers pass the chunk itself).</summary>
    public void SaveToFile(Chunk c) => GameWorld.Current.Store.Save(c.Cells!);

    /// <inheritdoc cref="ChunkFiles.SaveNow"/>
    public bool SaveNow(WaitingBlockFiles waitingFiles) => ChunkFiles.SaveNow(this, waitingFiles);

    /// <summary>The cells changed in memory: the file is behind until the next write.</summary>
    internal void NoteCellsChanged() => cellsVersion++;

    /// <inheritdoc cref="ChunkFiles.SaveAllUnsaved"/>
    public static void SaveAllUnsaved(WaitingBlockFiles waitingFiles) => ChunkFiles.SaveAllUnsaved(GameWorld.Current.Chuncks, waitingFiles);
}

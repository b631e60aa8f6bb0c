using System.Collections;
using Blockyard.Blocks;
using Blockyard.World.Meshing;
using Blockyard.World.Store;
using Blockyard.World.Streaming;
using Blockyard.World.Terrain;

namespace Blockyard.World.Chunks;

/// <summary>
/// One chunk of 16 × 16 × 16 cells: its cells, its six neighbour links, its noise modules, its meshes
/// (whose lists it borrows for a build), its file's versions and its work flags; and, class-wide, the
/// world index and the waiting blocks. The work on a chunk is done by the types named after it
/// (<see cref="ChunkRegistration"/>, <see cref="ChunkCells"/>, <see cref="ChunkTerrain"/>,
/// <see cref="ChunkMeshing"/>, <see cref="ChunkEditing"/>, <see cref="ChunkFiles"/>, ...); the chunk
/// hands its calls on to them.
/// </summary>
public class Chunk : Component
{
    public Block?[,,]? map;
    public const int Width = 16;
    public const int Height = 16;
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
    internal readonly PerlinNoise noise;
    internal readonly PerlinNoise biome;
    public Color shadowColors;
    public SceneObject? MeshNoColl;
    internal readonly float TextureOffset;
    internal Mesh? mesh;
    internal Mesh? meshNoColl;
    internal ChunkMeshLists meshLists = ChunkMeshLists.None;
    // Per column of the padded footprint, the shell cells the seed leaves open (see ChunkBorderTerrain).
    internal uint[]? borderTerrain;

    public static bool Blockworking { get => GameWorld.Current.Blockworking; set => GameWorld.Current.Blockworking = value; }

    public static bool SpawningChunks { get => GameWorld.Current.SpawningChunks; set => GameWorld.Current.SpawningChunks = value; }

    public bool ready;
    public bool generatedMap;
    public bool localWorking;
    public Vector3 pos;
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

    public Chunk()
    {
        var s = GameWorld.Current.Seed;
        noise = new PerlinNoise
        {
            Frequency = 1.0,
            Lacunarity = 1.0,
            OctaveCount = 8,
            Seed = s,
            Persistence = 1.0,
            Quality = NoiseQuality.High,
        };
        s = GameWorld.Current.Seed;
        biome = new PerlinNoise
        {
            Frequency = 0.1f,
            Lacunarity = 2.0,
            OctaveCount = 1,
            Persistence = 0.5,
            Seed = s,
            Quality = NoiseQuality.High,
        };
        TextureOffset = CubeFaces.TileSize;
    }

    /// <summary>Whether any chunk is waiting for its cells or getting them from the workers.</summary>
    public static bool working => ChunkPipeline.Running?.HasCellWork ?? false;

    /// <summary>A ready chunk stays until it is this much farther than the view range, so a player stepping
    /// back and forth over a border does not unload and load the same chunks.</summary>
    public static float UnloadMargin => Width;

    /// <summary>Chunks unloaded in this run.</summary>
    public static int UnloadedCount { get => GameWorld.Current.UnloadedCount; set => GameWorld.Current.UnloadedCount = value; }

    /// <summary>
    /// Where the draws that scatter trees, cacti and tall grass come from, given the chunk or the root of
    /// the tree: a generator seeded by the seed and the place, so one seed always grows the same trees;
    /// play tests that need bare ground hand in their own.
    /// </summary>
    public static Func<Vector3, Random> NewDecorationRandom { get => GameWorld.Current.NewDecorationRandom; set => GameWorld.Current.NewDecorationRandom = value; }

    /// <summary>The same draws for the same seed and place, on every machine and run.</summary>
    public static Random PlaceSeededRandom(Vector3 where) => new(unchecked(
        GameWorld.Current.Seed * 73856093 ^ (int)where.X * 19349663 ^ (int)where.Y * 83492791 ^ (int)where.Z * 50331653));

    /// <summary>The key of the chunk that holds a world position: each axis floored to a multiple of the chunk size.</summary>
    public static Vector3 Key(Vector3 p) => new(
        (int)MathF.Floor(p.X / Width) * Width,
        (int)MathF.Floor(p.Y / Height) * Height,
        (int)MathF.Floor(p.Z / Width) * Width);

    public static Chunk? GetChunk(Vector3 _pos) => Chuncks.TryGetValue(Key(_pos), out var chunk) ? chunk : null;

    public static bool IsChunkExists(Vector3 _pos) => Chuncks.ContainsKey(Key(_pos));

    /// <summary>The block in the cell of a world position inside this chunk; none for air.</summary>
    public Block? GetBlock(Vector3 worldPos)
    {
        var k = SceneObject.Position;
        return ReadCell((int)MathF.Floor(worldPos.X - k.X), (int)MathF.Floor(worldPos.Y - k.Y), (int)MathF.Floor(worldPos.Z - k.Z));
    }

    /// <summary>Reads one cell as an indivisible reference (a worker may be writing the grid).</summary>
    public Block? ReadCell(int x, int y, int z) => Volatile.Read(ref map![x, y, z]);

    /// <summary>Writes one cell as an indivisible reference.</summary>
    public void WriteCell(int x, int y, int z, Block? b) => Volatile.Write(ref map![x, y, z], b);

    /// <summary>Where this chunk's cells stand with the workers.</summary>
    internal CellJobState CellJob
    {
        get => (CellJobState)Volatile.Read(ref cellJob);
        set => Volatile.Write(ref cellJob, (int)value);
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

    /// <inheritdoc cref="ChunkCells.CalculateMap"/>
    public IEnumerator CalculateMap() => ChunkCells.CalculateMap(this);

    /// <inheritdoc cref="ChunkMeshTasks.CalculateMesh"/>
    public IEnumerator CalculateMesh() => ChunkMeshTasks.CalculateMesh(this);

    /// <inheritdoc cref="ChunkMeshTasks.RecalculateMesh"/>
    public IEnumerator RecalculateMesh() => ChunkMeshTasks.RecalculateMesh(this);

    /// <inheritdoc cref="ChunkEditing.SetBlock"/>
    public bool SetBlock(Vector3 worldPos, Block? b) => ChunkEditing.SetBlock(this, worldPos, b);

    /// <inheritdoc cref="ChunkTerrain.Generate"/>
    public void CMap() => ChunkTerrain.Generate(this);

    /// <inheritdoc cref="ChunkMeshing.Build"/>
    public void CMesh() => ChunkMeshing.Build(this);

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

    /// <inheritdoc cref="ChunkBorderTerrain.Prepare"/>
    public void PrepareBorderTerrain() => ChunkBorderTerrain.Prepare(this);

    /// <inheritdoc cref="ChunkTerrain.TheoreticalBlock"/>
    public Block? GetTheoreticalBlock(Vector3 pos) => ChunkTerrain.TheoreticalBlock(this, pos);

    /// <inheritdoc cref="ChunkTerrain.HighestGround"/>
    public int HighestGround(int x, int z, int top) => ChunkTerrain.HighestGround(this, x, z, top);

    /// <inheritdoc cref="ChunkTerrain.CreateTree"/>
    public void CreateTree(Vector3 key) => ChunkTerrain.CreateTree(key);

    /// <inheritdoc cref="ChunkTerrain.CreateCactus"/>
    public void CreateCactus(Vector3 key) => ChunkTerrain.CreateCactus(key);

    /// <inheritdoc cref="ChunkTerrain.Density"/>
    internal static double Density(double n, float y) => ChunkTerrain.Density(n, y);

    /// <inheritdoc cref="ChunkTerrain.Classify(double, double, float)"/>
    internal static TerrainLayer Classify(double n, double b, float y) => ChunkTerrain.Classify(n, b, y);

    /// <summary>Rewrites the chunk file of <paramref name="c"/> from its grid (callers pass the chunk itself).</summary>
    public void SaveToFile(Chunk c) => WorldStore.SaveChunk(c);

    /// <inheritdoc cref="ChunkFiles.SaveNow"/>
    public bool SaveNow(WaitingBlockFiles waitingFiles) => ChunkFiles.SaveNow(this, waitingFiles);

    /// <summary>The cells changed in memory: the file is behind until the next write.</summary>
    internal void NoteCellsChanged() => cellsVersion++;

    /// <inheritdoc cref="ChunkFiles.SaveAllUnsaved"/>
    public static void SaveAllUnsaved(WaitingBlockFiles waitingFiles) => ChunkFiles.SaveAllUnsaved(waitingFiles);
}

using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// One chunk of 16 × 16 × 16 cells: its cells, its six neighbour links, its noise modules, its meshes
/// (whose lists it borrows for a build) and work flags; and, class-wide, the world index and the overflow
/// store.
/// </summary>
public partial class Chunk : Component
{
    public Block?[,,]? map;
    public const int Width = 16;
    public const int Height = 16;

    /// <summary>The world index: every registered chunk of the current world by its key.</summary>
    public static Dictionary<Vector3, Chunk> Chuncks
    {
        get => GameWorld.Current.Chuncks;
        set => GameWorld.Current.Chuncks = value;
    }

    /// <summary>Blocks of the current world waiting for chunks that do not have their cells yet.</summary>
    public static OverflowStore AdditionalBLocks
    {
        get => GameWorld.Current.AdditionalBLocks;
        set => GameWorld.Current.AdditionalBLocks = value;
    }

    private Chunk? left;
    private Chunk? right;
    private Chunk? back;
    private Chunk? front;
    private Chunk? bottom;
    // The record keeps every field of the chunk, including bottom2 and once, which nothing reads.
#pragma warning disable CS0169
    private Chunk? bottom2;
#pragma warning restore CS0169
    private Chunk? top;
    private readonly PerlinNoise noise;
    private readonly PerlinNoise biome;
    public Color shadowColors;
    public SceneObject? MeshNoColl;
    private readonly float TextureOffset;
    private Mesh? mesh;
    private Mesh? meshNoColl;
    public static bool Blockworking
    {
        get => GameWorld.Current.Blockworking;
        set => GameWorld.Current.Blockworking = value;
    }

    public static bool SpawningChunks
    {
        get => GameWorld.Current.SpawningChunks;
        set => GameWorld.Current.SpawningChunks = value;
    }

    public static bool SpawningChunksS
    {
        get => GameWorld.Current.SpawningChunksS;
        set => GameWorld.Current.SpawningChunksS = value;
    }

    public bool ready;
    public bool generatedMap;
    public bool localWorking;
    public bool localSpawningChunksS;
    public Vector3 pos;
#pragma warning disable CS0414
    private bool once;
#pragma warning restore CS0414
    public SceneObject? Player;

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
            Frequency = 0.10000000149011612,
            Lacunarity = 2.0,
            OctaveCount = 1,
            Persistence = 0.5,
            Seed = s,
            Quality = NoiseQuality.High,
        };
        TextureOffset = 0.041666668f;
        once = true;
    }

    /// <summary>Whether any chunk is waiting for its cells or getting them from the workers.</summary>
    public static bool working => ChunkPipeline.Running?.HasCellWork ?? false;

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
}

using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// The player's world keeping: clones a chunk at every missing key of the cube around the player and,
/// every frame, runs the chunk scheduler toward where the player is going.
/// </summary>
public partial class PlayerController : Component
{
    public Template? chunkTemplate;
    public Material? grassMat;
    public static Template? ChunkTemplate;
    public static int viewRange = Chunk.Width * 5;
    public static Material? GrassMat;
    public SceneObject? BlockHighlight;
    public int lm;
    // Kept with the player's record; nothing reads them.
#pragma warning disable CS0169, CS0414
    private int gridSize = 2;
    private bool once = true;
    private PlayerInventory? pi;
#pragma warning restore CS0169, CS0414

    /// <summary>New chunks cloned per frame at most: enough for the 5 × 5 × 5 chunks the first meshing around
    /// the player needs.</summary>
    public const int MaxClonesPerFrame = 128;

    private readonly ChunkScheduler scheduler = new();
    private readonly List<Vector3> missingKeys = new(1024);
    private readonly Comparison<Vector3> nearestToPlayer;
    private Vector3 streamedFrom;
    private static readonly Vector3 ChunkCentre = new Vector3(Chunk.Width, Chunk.Height, Chunk.Width) * 0.5f;
    private long clonedInFrame = -1;
    private int clones;
    private FirstPersonController? body;
    private SpawnGate? spawnGate;

    /// <summary>Keys of the lowest and highest chunks the last streaming pass covered; a chunk more than one
    /// chunk outside them unloads (see <see cref="IsFarOutsideStreamedCube"/>).</summary>
    private static Vector3 streamedMin, streamedMax;
    private static bool hasStreamed;

    /// <summary>Whether a streaming pass has run in this world.</summary>
    public static bool HasStreamed => hasStreamed;

    public PlayerController() =>
        nearestToPlayer = (a, b) => Vector3.DistanceSquared(a + ChunkCentre, streamedFrom).CompareTo(Vector3.DistanceSquared(b + ChunkCentre, streamedFrom));

    protected override void OnCreate()
    {
        App.Ads.ShowInterstitial(null);
        GrassMat = grassMat;
        Layers.SwitchOffCollisions();
        ChunkTemplate = chunkTemplate;
        body = GetComponent<FirstPersonController>();
        spawnGate = GetComponent<SpawnGate>();
        StreamChunks();
    }

    protected override void OnFrame()
    {
        if (body != null && Input.GetKeyDown(Key.F)) body.Flying = !body.Flying;
        StreamChunks();
        BlockController();
        ChunkSpawn();
    }

    /// <summary>
    /// The streaming pass: a chunk is cloned at every unregistered key of the cube around the player,
    /// nearest first, at most <see cref="MaxClonesPerFrame"/> a frame, so entering the world or crossing
    /// into new ground never stalls a frame.
    /// </summary>
    private void StreamChunks()
    {
        var p = SceneObject.Position;
        var min = new Vector3(
            FirstKey(p.X, Chunk.Width), FirstKey(p.Y, Chunk.Height), FirstKey(p.Z, Chunk.Width));
        var max = new Vector3(
            LastKey(p.X, Chunk.Width), LastKey(p.Y, Chunk.Height), LastKey(p.Z, Chunk.Width));
        streamedMin = min;
        streamedMax = max;
        hasStreamed = true;

        // 32-bit loop variables and bounds: rounding can give an axis an eleventh value.
        missingKeys.Clear();
        for (var x = p.X - viewRange; x < p.X + viewRange; x += Chunk.Width)
        {
            for (var y = p.Y - viewRange; y < p.Y + viewRange; y += Chunk.Height)
            {
                for (var z = p.Z - viewRange; z < p.Z + viewRange; z += Chunk.Width)
                {
                    var key = Chunk.Key(new Vector3(x, y, z));
                    if (!Chunk.IsChunkExists(key)) missingKeys.Add(key);
                }
            }
        }
        StreamedCubeFilled = missingKeys.Count == 0;
        if (StreamedCubeFilled) return;

        streamedFrom = p;
        missingKeys.Sort(nearestToPlayer);
        // The pass at creation and the first frame's pass share one frame's clones.
        if (clonedInFrame != Time.FrameCount) clones = 0;
        clonedInFrame = Time.FrameCount;
        foreach (var key in missingKeys)
        {
            if (clones == MaxClonesPerFrame) break;
            // A key may repeat on an axis that got an eleventh value.
            if (Chunk.IsChunkExists(key)) continue;
            SceneObject.Instantiate(chunkTemplate!, key);
            clones++;
        }
    }

    /// <summary>The chunk spawner: the scheduler's pass of this frame, aimed at where the player is going.</summary>
    public void ChunkSpawn()
    {
        var velocity = body?.Velocity ?? Vector3.Zero;
        scheduler.RunFrame(StreamingFocus.Of(SceneObject.Position, velocity, streamedMin, streamedMax), spawnGate is { Waiting: true });
    }

    /// <summary>
    /// Whether a chunk key lies more than one chunk outside the cube of the last streaming pass. Such a chunk
    /// goes even if it never got all its neighbours, so walking away leaves no trail of chunks behind.
    /// </summary>
    public static bool IsFarOutsideStreamedCube(Vector3 key)
    {
        if (!hasStreamed) return false;
        var lowest = streamedMin - new Vector3(Chunk.Width, Chunk.Height, Chunk.Width);
        var highest = streamedMax + new Vector3(Chunk.Width, Chunk.Height, Chunk.Width);
        return key.X < lowest.X || key.Y < lowest.Y || key.Z < lowest.Z
            || key.X > highest.X || key.Y > highest.Y || key.Z > highest.Z;
    }

    /// <summary>Whether the last streaming pass found a chunk at every key of the cube.</summary>
    public static bool StreamedCubeFilled { get; private set; }

    /// <summary>Whether the last streaming pass covered a chunk key.</summary>
    public static bool IsInStreamedCube(Vector3 key) => hasStreamed
        && key.X >= streamedMin.X && key.Y >= streamedMin.Y && key.Z >= streamedMin.Z
        && key.X <= streamedMax.X && key.Y <= streamedMax.Y && key.Z <= streamedMax.Z;

    /// <summary>Forgets the streamed cube (a fresh run).</summary>
    public static void ForgetStreamedCube()
    {
        hasStreamed = false;
        StreamedCubeFilled = false;
    }

    private static float FirstKey(float p, int size) => KeyOf(p - viewRange, size);

    // The same 32-bit walk as the streaming pass, along one axis.
    private static float LastKey(float p, int size)
    {
        var last = p - viewRange;
        for (var v = p - viewRange; v < p + viewRange; v += size) last = v;
        return KeyOf(last, size);
    }

    private static float KeyOf(float v, int size) => (int)MathF.Floor(v / size) * size;
}

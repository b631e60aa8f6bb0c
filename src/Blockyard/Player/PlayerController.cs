using Blockyard.Player.State;
using Blockyard.Settings;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Streaming;

namespace Blockyard.Player;

/// <summary>
/// The player's world keeping: clones a chunk at every missing key of the cube around the player and,
/// every frame, runs the chunk scheduler toward where the player is going.
/// </summary>
public partial class PlayerController : Component
{
    public Template? chunkTemplate;
    public Material? grassMat;
    public static Template? ChunkTemplate { get => GameWorld.Current.ChunkTemplate; set => GameWorld.Current.ChunkTemplate = value; }

    public static int viewRange { get => GameWorld.Current.ViewRange; set => GameWorld.Current.ViewRange = value; }

    public static Material? GrassMat { get => GameWorld.Current.GrassMat; set => GameWorld.Current.GrassMat = value; }
    public SceneObject? BlockHighlight;
    public int lm;

    /// <summary>New chunks cloned per frame at most: more than the 81 chunks the first meshings around the
    /// player need.</summary>
    public const int MaxClonesPerFrame = 128;

    private readonly ChunkScheduler scheduler = new();
    private readonly List<Vector3> missingKeys = new(1024);
    private readonly Comparison<Vector3> nearestToPlayer;
    private Vector3 streamedFrom;
    // The keys of the last streaming pass along each axis, and what it found.
    private readonly StreamingAxis xKeys = new();
    private readonly StreamingAxis yKeys = new();
    private readonly StreamingAxis zKeys = new();
    private bool lastPassFilled;
    private ChunkSetVersion lastPassChunks;
    private static readonly Vector3 ChunkCentre = new Vector3(Chunk.Width, Chunk.Height, Chunk.Width) * 0.5f;
    private long clonedInFrame = -1;
    private int clones;
    private bool spawnAreaOnly;
    private FirstPersonController? body;
    private SpawnGate? spawnGate;

    /// <summary>Whether a streaming pass has run in this world.</summary>
    public static bool HasStreamed => GameWorld.Current.Streamed.HasStreamed;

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
        if (body != null && !PlayerWorldState.Current.KeysTyped && Input.GetKeyDown(DesktopSettings.Current.Keys[GameAction.Fly])) body.Flying = !body.Flying;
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
        var world = GameWorld.Current;
        var range = world.ViewRange;
        var reach = world.VerticalRange;
        var keysChanged = xKeys.Walk(p.X, Chunk.Width, range) | yKeys.Walk(p.Y, Chunk.Height, reach) | zKeys.Walk(p.Z, Chunk.Width, range);
        var streamed = world.Streamed;
        streamed.Cover(new Vector3(xKeys.First, yKeys.First, zKeys.First), new Vector3(xKeys.Last, yKeys.Last, zKeys.Last));

        // The same keys over the same index as a pass that found every chunk find them all again: a player
        // standing or walking about inside a chunk of a world that is ready needs no look at the index.
        var index = world.Chuncks;
        if (!keysChanged && lastPassFilled && world.ChunkSet == lastPassChunks)
        {
            streamed.Filled = true;
            return;
        }
        missingKeys.Clear();
        for (var i = 0; i < xKeys.Count; i++)
        for (var j = 0; j < yKeys.Count; j++)
        for (var k = 0; k < zKeys.Count; k++)
        {
            var key = new Vector3(xKeys[i], yKeys[j], zKeys[k]);
            if (!index.ContainsKey(key)) missingKeys.Add(key);
        }
        streamed.Filled = missingKeys.Count == 0;
        (lastPassFilled, lastPassChunks) = (streamed.Filled, world.ChunkSet);
        if (streamed.Filled) return;

        // The pass at creation and the first frame's pass share one frame's clones.
        if (clonedInFrame != Time.FrameCount)
        {
            clones = 0;
            spawnAreaOnly = false;
        }
        clonedInFrame = Time.FrameCount;
        // While the player waits for the ground, a frame that clones chunks the first meshings need clones
        // no others: play starts sooner for it, and the rest follow in the next frame.
        if (spawnAreaOnly || (spawnGate is { Waiting: true } && CloneMissing(ChunkScheduler.SpawnAreaKeys(p)) > 0))
        {
            spawnAreaOnly = true;
            return;
        }
        streamedFrom = p;
        missingKeys.Sort(nearestToPlayer);
        CloneMissing(missingKeys);
    }

    // Clones a chunk at each key not registered yet, within the frame's clones; answers how many.
    private int CloneMissing(IReadOnlyList<Vector3> keys)
    {
        var index = GameWorld.Current.Chuncks;
        var before = clones;
        foreach (var key in keys)
        {
            if (clones == MaxClonesPerFrame) break;
            // A key may repeat on an axis that got an eleventh value.
            if (index.ContainsKey(key)) continue;
            SceneObject.Instantiate(chunkTemplate!, key);
            clones++;
        }
        return clones - before;
    }

    /// <summary>The chunk spawner: the scheduler's pass of this frame, aimed at where the player is going.</summary>
    public void ChunkSpawn()
    {
        var velocity = body?.Velocity ?? Vector3.Zero;
        var streamed = GameWorld.Current.Streamed;
        scheduler.RunFrame(StreamingFocus.Of(SceneObject.Position, velocity, streamed.Min, streamed.Max), spawnGate is { Waiting: true });
    }

    /// <summary>Whether the last streaming pass found a chunk at every key of the cube.</summary>
    public static bool StreamedCubeFilled => GameWorld.Current.Streamed.Filled;
}

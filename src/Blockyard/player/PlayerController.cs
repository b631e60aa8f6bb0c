using System.Numerics;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>
/// The player's world keeping: clones a chunk at every missing key of the cube around the player and,
/// every frame, hands the loading to the nearest chunk that has no cells yet.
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

    private const float NoChunkChosen = 9999999f;
    private const int ItemLayer = 9;
    private const int NoItemContactLayer = 10;

    /// <summary>Keys of the lowest and highest chunks the last streaming pass covered; a chunk more than one
    /// chunk outside them unloads (see <see cref="IsFarOutsideStreamedCube"/>).</summary>
    private static Vector3 streamedMin, streamedMax;
    private static bool hasStreamed;

    protected override void OnCreate()
    {
        App.Ads.ShowInterstitial(null);
        GrassMat = grassMat;
        Physics.IgnoreLayerCollision(ItemLayer, NoItemContactLayer);
        ChunkTemplate = chunkTemplate;
        StreamChunks();
    }

    protected override void OnFrame()
    {
        StreamChunks();
        BlockController();
        ChunkSpawn();
    }

    /// <summary>The streaming pass: a chunk is cloned at every unregistered key of the cube around the player.</summary>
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
        for (var x = p.X - viewRange; x < p.X + viewRange; x += Chunk.Width)
        {
            for (var y = p.Y - viewRange; y < p.Y + viewRange; y += Chunk.Height)
            {
                for (var z = p.Z - viewRange; z < p.Z + viewRange; z += Chunk.Width)
                {
                    var key = Chunk.Key(new Vector3(x, y, z));
                    if (!Chunk.IsChunkExists(key)) SceneObject.Instantiate(chunkTemplate!, key);
                }
            }
        }
    }

    /// <summary>The chunk spawner: the nearest chunk without cells starts its map task, while none is loading.</summary>
    public void ChunkSpawn()
    {
        if (Chunk.working) return;
        var player = SceneObject.Position;
        Chunk? chosen = null;
        var best = NoChunkChosen;
        foreach (var chunk in Chunk.Chuncks.Values)
        {
            var d = Vector3.Distance(player, chunk.pos);
            if (d < best && !chunk.generatedMap)
            {
                chosen = chunk;
                best = d;
            }
        }
        chosen?.StartFunction();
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

    /// <summary>Forgets the streamed cube (a fresh run).</summary>
    public static void ForgetStreamedCube() => hasStreamed = false;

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

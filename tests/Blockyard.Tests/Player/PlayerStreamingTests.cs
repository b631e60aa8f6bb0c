/*
 * Puts a player into a temporary world and checks which chunks the streaming pass clones around
 * it, in which order, and when they leave again. CreatePlayer instantiates the player, each step
 * of the world runs one frame, and ClonedKeys reads the chunks' positions back from the scene to
 * compare them with rows of chunk origins made by Range. CloneTheWholeCube steps on until the
 * controller reports the cube filled, since one frame clones only a limited number. Much of the
 * state is static, such as Chunk.Chuncks and GameWorld.Current, so each test case gets a world of
 * its own and disposes it.
 */
using System.Numerics;
using Blockyard.Engine;
using Blockyard.Player;
using Blockyard.Scenes;
using Blockyard.Tests.World;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.Player;

/// <summary>The streaming pass around the player, what the workers take first, and walking far without a trail.</summary>
public sealed class PlayerStreamingTests : IDisposable
{
    private readonly TempWorld world = new();

    public PlayerStreamingTests() => world.Clock.SecondsSinceStart = 2;

    public void Dispose() => world.Dispose();

    private PlayerController CreatePlayer(Vector3 position)
    {
        var plants = new Material("plants");
        var chunkTemplate = GameScene.ChunkTemplate(new Material("blocks"));
        // The set-up action tags the object and hands the controller its chunk template and plant
        // material, which the controller then shares through its static ChunkTemplate and
        // GrassMat.
        var template = new Template("Player", o =>
        {
            o.Tag = GameScene.PlayerTag;
            var controller = o.AddComponent<PlayerController>();
            controller.chunkTemplate = chunkTemplate;
            controller.grassMat = plants;
        });
        return world.Engine.Instantiate(template, position).GetComponent<PlayerController>()!;
    }

    /// <summary>
    /// Read from the scene's components and not from the Chunk.Chuncks index, so that two chunks
    /// cloned for the same key would both show up.
    /// </summary>
    private List<Vector3> ClonedKeys() =>
        world.Engine.FindComponents<Chunk>().Select(c => c.SceneObject.Position).ToList();

    /// <summary>
    /// Chunk origins lie 16 apart: Range(-80, 10) gives -80, -64 and so on up to 64.
    /// </summary>
    private static float[] Range(float first, int count) => Enumerable.Range(0, count).Select(i => first + 16f * i).ToArray();

    /// <summary>
    /// The keys are the chunks met going in steps of 16 from x - 80 towards x + 80. For x = 8 that
    /// is -72 to 72, so keys -80 to 64. For 16.5 it starts at -63.5, in chunk -64. The last x also
    /// gets an eleventh key, 16, the chunk of 19.97, which is x + 80 itself.
    /// </summary>
    public static TheoryData<float, float[]> XKeys => new()
    {
        { 8f, Range(-80, 10) },
        { 0f, Range(-80, 10) },
        { 16.5f, Range(-64, 10) },
        { -60.032116f, Range(-144, 11) },
    };

    [Theory]
    [MemberData(nameof(XKeys))]
    public void ThePassesCloneEveryKeyOfTheCubeNearestFirst(float x, float[] expectedX)
    {
        var player = new Vector3(x, 8, 8);
        CreatePlayer(player);
        // Taken before any step, so this is what creating the player cloned on its own: one
        // frame's full allowance.
        var first = ClonedKeys();
        CloneTheWholeCube();

        Assert.Equal(PlayerController.MaxClonesPerFrame, first.Count);
        var keys = ClonedKeys();
        // Nearest by the chunk's centre.
        float Distance(Vector3 key) => Vector3.Distance(key + new Vector3(8), player);
        var farthestFirst = first.Max(Distance);
        // Chunks as far away as the farthest of the first batch may come later, hence the "or
        // equal"; a nearer one left for later would break the order.
        Assert.All(keys.Except(first), k => Assert.True(Distance(k) >= farthestFirst));
        // The player's y and z are 8, which gives 10 keys on each of those axes: 10 x keys make
        // 1000 chunks, 11 make 1100.
        Assert.Equal(expectedX.Length * 100, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(expectedX, keys.Select(k => k.X).Distinct().Order());
        Assert.Equal(Range(-80, 10), keys.Select(k => k.Y).Distinct().Order());
        Assert.Equal(Range(-80, 10), keys.Select(k => k.Z).Distinct().Order());
    }

    /// <summary>Positions so far out that adding a chunk's size to them no longer changes a 32-bit value.</summary>
    [Theory]
    [InlineData(2.2e9f, 8f)]
    [InlineData(8f, 3e8f)]
    [InlineData(1e11f, -1e11f)]
    public void ThePassesAndTheViewCheckEndAtAnyFinitePosition(float x, float y)
    {
        var position = new Vector3(x, y, 8);
        // Runs on another thread so that a loop that never ends fails the wait below instead of
        // hanging the test run. Near 2.2e9 neighbouring floats are 256 apart, so adding 16 gives
        // the same number again and a loop counting that way would stand still.
        var passes = Task.Run(() =>
        {
            CreatePlayer(position);
            world.Step();
            world.Step();
            return ChunkCensus.ViewReady(position);
        });

        Assert.True(passes.Wait(TimeSpan.FromSeconds(30)), "the streaming pass did not end");
        var keys = ClonedKeys();
        // Eleven keys are the most an axis gets in XKeys, so 11 cubed bounds the distinct ones
        // here too.
        Assert.True(keys.Distinct().Count() <= 11 * 11 * 11);
    }

    [Fact]
    public void TheVerticalReachBoundsTheCubeAboveAndBelowThePlayer()
    {
        // Two chunks of reach from y = 8 run from -24 to just below 40, which gives the keys -32,
        // -16, 0 and 16. Sideways the cube keeps its 10 by 10, so 400 chunks in all.
        GameWorld.Current.VerticalRange = 2 * Chunk.Height;
        CreatePlayer(new Vector3(8, 8, 8));
        CloneTheWholeCube();

        var keys = ClonedKeys();
        Assert.Equal(Range(-32, 4), keys.Select(k => k.Y).Distinct().Order());
        Assert.Equal(Range(-80, 10), keys.Select(k => k.X).Distinct().Order());
        Assert.Equal(400, keys.Count);
    }

    [Fact]
    public void CreationAsksForAnInterstitialAndSetsTheSharedState()
    {
        var controller = CreatePlayer(new Vector3(8, 8, 8));

        var ads = (OfflineAdService)world.Engine.App.Ads;
        Assert.Equal(new AdRequest(AdPlacement.Interstitial, null), Assert.Single(ads.Requests));
        Assert.Same(controller.grassMat, PlayerController.GrassMat);
        Assert.Same(controller.chunkTemplate, PlayerController.ChunkTemplate);
        Assert.False(world.Engine.Physics.LayersCollide(Layers.Pickups, Layers.NoPickupContact));
        Assert.Equal(80, PlayerController.viewRange);
    }

    [Fact]
    public void LaterPassesCloneOnlyMissingKeys()
    {
        CreatePlayer(new Vector3(8, 8, 8));
        CloneTheWholeCube();
        Assert.Equal(1000, Chunk.Chuncks.Count);

        // The count above comes from the index and the one below from the scene, so a second clone
        // for a key already present would be noticed.
        world.Step();
        Assert.Equal(1000, world.Engine.FindComponents<Chunk>().Count());
    }

    [Fact]
    public void AChunkFarOutsideTheCubeLeavesEvenWithoutNeighbours()
    {
        var controller = CreatePlayer(new Vector3(8, 8, 8));
        CloneTheWholeCube();
        // At x = 8 the cube begins at key -80. At 24 it begins at -64, which leaves this chunk one
        // outside; at 40 it begins at -48, which leaves it two outside and -64 only one.
        var edge = Chunk.GetChunk(new Vector3(-80, 0, 0))!;
        var inside = Chunk.GetChunk(new Vector3(-64, 0, 0))!;

        // One chunk outside the cube a chunk may stay; two chunks outside it goes.
        controller.SceneObject.Position = new Vector3(24, 8, 8);
        world.Step();
        Assert.False(edge.SceneObject.IsDestroyed);
        controller.SceneObject.Position = new Vector3(40, 8, 8);
        world.Step();
        Assert.True(edge.SceneObject.IsDestroyed);
        Assert.False(inside.SceneObject.IsDestroyed);
        Assert.Null(Chunk.GetChunk(new Vector3(-80, 0, 0)));
    }

    [Fact]
    public void WalkingFarKeepsTheWorldIndexBounded()
    {
        var controller = CreatePlayer(new Vector3(8, 8, 8));
        // The walk goes along x only, so y and z keep 10 keys each, while x may hold 12, two more
        // than the cube itself.
        const int cubePlusOneLayer = 12 * 10 * 10;
        var most = 0;
        var mostObjects = 0;
        for (var x = 8f; x < 2008f; x += 4f)
        {
            controller.SceneObject.Position = new Vector3(x, 8, 8);
            world.Step();
            // A generated chunk stays until its first file is written. Frames here take no time and go a
            // quarter chunk each, far faster than a player: walking on to the next chunk before the writers
            // are done would count the disk's backlog, not the chunks streamed.
            if (x % Chunk.Width == 4) Assert.True(SpinWait.SpinUntil(() => ChunkPipeline.Current.WritesDone, TimeSpan.FromSeconds(10)));
            most = Math.Max(most, Chunk.Chuncks.Count);
            mostObjects = Math.Max(mostObjects, world.Engine.Objects.Count);
        }

        // The lower bound matters as well: it shows that the cube was filled at some point, so the
        // upper bound is not met merely because too little was streamed.
        Assert.InRange(most, 1000, cubePlusOneLayer);
        // Each chunk brings its plant child; besides them only the player lives in the scene.
        Assert.InRange(mostObjects, 2000, 2 * cubePlusOneLayer + 1);
        // Two thousand units are 125 chunk widths of 100 chunks each, about 12500 left behind, so
        // the count must pass 10000.
        Assert.True(Chunk.UnloadedCount > 10000);
        // The last stop is x = 2004, where the cube begins at key 1920. One more chunk behind it,
        // 1904, may still be there; the lower bound of 1896 shuts out the next, 1888.
        Assert.All(Chunk.Chuncks.Keys, k => Assert.InRange(k.X, 2008 - 112, 2008 + 80));
    }

    // The first pass clones the nearest chunks; the next frames' passes the rest.
    private void CloneTheWholeCube()
    {
        // The limit of 20 frames makes a cube that never fills end in a failed assert instead of
        // an endless loop.
        for (var i = 0; i < 20 && !PlayerController.StreamedCubeFilled; i++) world.Step();
        world.Step();
    }
}

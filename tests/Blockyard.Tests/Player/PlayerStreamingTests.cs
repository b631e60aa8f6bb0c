using System.Numerics;
using Blockyard.Engine;
using Blockyard.Tests.World;

namespace Blockyard.Tests.Player;

/// <summary>The streaming pass around the player, the chunk spawner, and walking far without a trail.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayerStreamingTests : IDisposable
{
    private readonly TempWorld world = new();

    public PlayerStreamingTests() => world.Clock.SecondsSinceStart = 2;

    public void Dispose() => world.Dispose();

    private PlayerController CreatePlayer(Vector3 position)
    {
        var plants = new Material("plants");
        var chunkTemplate = GameScene.ChunkTemplate(new Material("blocks"));
        var template = new Template("Player", o =>
        {
            o.Tag = GameScene.PlayerTag;
            var controller = o.AddComponent<PlayerController>();
            controller.chunkTemplate = chunkTemplate;
            controller.grassMat = plants;
        });
        return world.Engine.Instantiate(template, position).GetComponent<PlayerController>()!;
    }

    private List<Vector3> ClonedKeys() =>
        world.Engine.FindComponents<Chunk>().Select(c => c.SceneObject.Position).ToList();

    private static float[] Range(float first, int count) => Enumerable.Range(0, count).Select(i => first + 16f * i).ToArray();

    public static TheoryData<float, float[]> XKeys => new()
    {
        { 8f, Range(-80, 10) },
        { 0f, Range(-80, 10) },
        { 16.5f, Range(-64, 10) },
        { -60.032116f, Range(-144, 11) },
    };

    [Theory]
    [MemberData(nameof(XKeys))]
    public void TheFirstPassClonesEveryKeyOfTheCube(float x, float[] expectedX)
    {
        CreatePlayer(new Vector3(x, 8, 8));

        var keys = ClonedKeys();
        Assert.Equal(expectedX.Length * 100, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(expectedX, keys.Select(k => k.X).Distinct().Order());
        Assert.Equal(Range(-80, 10), keys.Select(k => k.Y).Distinct().Order());
        Assert.Equal(Range(-80, 10), keys.Select(k => k.Z).Distinct().Order());
    }

    [Fact]
    public void CreationAsksForAnInterstitialAndSetsTheSharedState()
    {
        var controller = CreatePlayer(new Vector3(8, 8, 8));

        var ads = (OfflineAdService)world.Engine.App.Ads;
        Assert.Equal(new AdRequest(AdPlacement.Interstitial, null), Assert.Single(ads.Requests));
        Assert.Same(controller.grassMat, PlayerController.GrassMat);
        Assert.Same(controller.chunkTemplate, PlayerController.ChunkTemplate);
        Assert.False(world.Engine.Physics.LayersCollide(9, 10));
        Assert.Equal(80, PlayerController.viewRange);
    }

    [Fact]
    public void LaterPassesCloneOnlyMissingKeys()
    {
        CreatePlayer(new Vector3(8, 8, 8));
        world.Step();
        Assert.Equal(1000, Chunk.Chuncks.Count);

        world.Step();
        Assert.Equal(1000, world.Engine.FindComponents<Chunk>().Count());
    }

    [Fact]
    public void TheSpawnerStartsTheNearestChunkWithoutCellsAndTheFirstOfEqualOnes()
    {
        var controller = CreatePlayer(new Vector3(8, 8, 8));
        // Only these chunks are in the world index; the player's own clones never get to register.
        Chunk.Chuncks.Clear();
        var far = Register(new Vector3(500, 0, 0));
        var withCells = Register(new Vector3(0, 0, 0));
        withCells.generatedMap = true;
        var tieFirst = Register(new Vector3(16, 0, 0));
        var tieSecond = Register(new Vector3(-16, 16, 0));
        var beyondChoice = Register(new Vector3(1.0001e7f, 0, 0));

        controller.ChunkSpawn();
        Assert.True(tieFirst.localWorking);
        Assert.False(tieSecond.localWorking);

        Chunk.JoinGenerationThread();
        tieFirst.generatedMap = true;
        tieSecond.generatedMap = true;
        Chunk.working = false;
        Chunk.tmap = null;
        controller.ChunkSpawn();
        Assert.True(far.localWorking);

        Chunk.JoinGenerationThread();
        far.generatedMap = true;
        Chunk.working = false;
        Chunk.tmap = null;
        controller.ChunkSpawn();
        Assert.False(beyondChoice.localWorking);
        Assert.Null(beyondChoice.map);
    }

    [Fact]
    public void TheSpawnerWaitsWhileAChunkIsLoading()
    {
        var controller = CreatePlayer(new Vector3(8, 8, 8));
        Chunk.Chuncks.Clear();
        var chunk = Register(new Vector3(0, 0, 0));
        Chunk.working = true;

        controller.ChunkSpawn();

        Assert.Null(chunk.map);
    }

    [Fact]
    public void AChunkFarOutsideTheCubeLeavesEvenWithoutNeighbours()
    {
        var controller = CreatePlayer(new Vector3(8, 8, 8));
        world.Step();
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
        const int cubePlusOneLayer = 12 * 10 * 10;
        var most = 0;
        var mostObjects = 0;
        for (var x = 8f; x < 2008f; x += 4f)
        {
            controller.SceneObject.Position = new Vector3(x, 8, 8);
            world.Step();
            most = Math.Max(most, Chunk.Chuncks.Count);
            mostObjects = Math.Max(mostObjects, world.Engine.Objects.Count);
        }

        // Plus the one chunk that may wait behind for its generation thread to end.
        Assert.InRange(most, 1000, cubePlusOneLayer + 1);
        // Each chunk brings its plant child; besides them only the player lives in the scene.
        Assert.InRange(mostObjects, 2000, 2 * (cubePlusOneLayer + 1) + 1);
        Assert.True(Chunk.UnloadedCount > 10000);
        // A chunk left behind while its terrain was being generated goes once the thread has ended.
        Chunk.JoinGenerationThread();
        for (var i = 0; i < 3; i++) world.Step();
        Assert.All(Chunk.Chuncks.Keys, k => Assert.InRange(k.X, 2008 - 112, 2008 + 80));
    }

    private Chunk Register(Vector3 key)
    {
        var chunk = TestChunks.Create(key, register: true);
        chunk.map = null;
        return chunk;
    }
}

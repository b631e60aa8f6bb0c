using System.Numerics;
using Blockyard.Blocks;
using Blockyard.Frontend;
using Blockyard.Scenes;
using Blockyard.Settings;
using Blockyard.World;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Streaming;

namespace Blockyard.Tests.World.Streaming;

/// <summary>
/// A world entered again: its workers read the chunk files around the returning player while the game
/// scene is built, and its first frame meshes the ground around the player on several threads at once.
/// </summary>
public sealed class EnteringAgainTests : IDisposable
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(10);
    private readonly TempWorld world = new();

    public void Dispose()
    {
        WorldEntry.Leave();
        world.Dispose();
    }

    [Fact]
    public void TheReturningPlayersGroundIsReadAheadAndEqualsItsFiles()
    {
        PlayOnce("Hills", 5);

        Assert.Null(WorldEntry.Enter("Hills", null));
        var readAhead = ChunkPipeline.Current.ReadAhead;
        Assert.True(SpinWait.SpinUntil(() => readAhead.Count > 0 && readAhead.AllRead, Longest));
        var read = readAhead.Count;
        StartGameScene();
        world.Step();

        var player = world.Engine.FindWithTag(GameScene.PlayerTag)!;
        Assert.Equal(ChunkCensus.Surroundings, ChunkCensus.ReadyAround(player.Position));
        // Every chunk read ahead was taken by the chunk made at its key.
        Assert.Equal(ChunkScheduler.SpawnAreaKeys(player.Position).Length, read);
        Assert.Equal(0, readAhead.Count);
        foreach (var key in ChunkScheduler.SpawnAreaKeys(player.Position))
        {
            var chunk = Chunk.Chuncks[key];
            var fromFile = TestChunks.Create(key);
            Assert.True(GameWorld.Current.Store.TryLoad(fromFile.Cells!));
            Assert.Equal(Cells(fromFile), Cells(chunk));
        }
    }

    [Fact]
    public void AWorldGivenBackBeforeItIsPlayedStopsItsWorkersAndKeepsNothingReadAhead()
    {
        PlayOnce("Hills", 5);
        Assert.Null(WorldEntry.Enter("Hills", null));
        var hills = ChunkPipeline.Current;
        Assert.True(SpinWait.SpinUntil(() => hills.ReadAhead.Count > 0 && hills.ReadAhead.AllRead, Longest));

        Assert.Null(WorldEntry.Enter("Dales", 6));

        Assert.NotSame(hills, ChunkPipeline.Current);
        Assert.Equal(0, hills.ReadAhead.Count);
        Assert.All(hills.Threads, thread => Assert.False(thread.IsAlive));
    }

    [Fact]
    public void MeshesMadeTogetherEqualThoseMadeOneByOne()
    {
        GameManager.Seed = 3;
        var centre = new Vector3(0, 80, 0);
        var around = new List<Chunk>();
        foreach (var key in ChunkScheduler.SpawnAreaKeys(centre))
        {
            var chunk = TestChunks.Generate(key);
            if (Vector3.Distance(key, centre) < 2 * Chunk.Width) around.Add(chunk);
        }
        Assert.Equal(ChunkCensus.Surroundings, around.Count);

        var batch = ChunkPipeline.Current.MakeMeshes(around);
        var together = around.Select(Meshes).ToList();
        foreach (var chunk in around) ChunkMeshes.Make(chunk, GameWorld.Current.Terrain, Chunk.Chuncks, GameWorld.Current.MergeFaces, GameWorld.Current.MeshesDrawn);

        for (var i = 0; i < around.Count; i++)
        {
            Assert.Null(batch.FailureOf(i));
            var oneByOne = Meshes(around[i]);
            Assert.Equal(oneByOne.Vertices, together[i].Vertices);
            Assert.Equal(oneByOne.Triangles, together[i].Triangles);
            Assert.Equal(oneByOne.Plants, together[i].Plants);
        }
    }

    private void PlayOnce(string name, int seed)
    {
        BareGround.Use();
        GameRun.Current.KeepsPaceWithGameTime = true;
        Assert.Null(WorldEntry.Enter(name, seed));
        StartGameScene();
        for (var frame = 0; frame < 3; frame++) world.Step();
        world.Restart();
        GameRun.Current.KeepsPaceWithGameTime = true;
    }

    private void StartGameScene()
    {
        SceneList.Register(world.Engine);
        world.Engine.LoadScene(SceneList.GameIndex);
    }

    private static Block?[] Cells(Chunk c) => c.map!.Cast<Block?>().ToArray();

    private static (Vector3[] Vertices, int[] Triangles, Vector3[] Plants) Meshes(Chunk c) =>
        (c.mesh!.Vertices.ToArray(), c.mesh.Triangles.ToArray(), c.meshNoColl!.Vertices.ToArray());
}

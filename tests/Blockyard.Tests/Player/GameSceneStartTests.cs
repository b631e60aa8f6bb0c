using System.Numerics;
using Blockyard.Diagnostics;
using Blockyard.Engine;
using Blockyard.Frontend;
using Blockyard.Scenes;
using Blockyard.Settings;
using Blockyard.Tests.World;
using Blockyard.World.Chunks;

namespace Blockyard.Tests.Player;

/// <summary>Entering the game scene: where the player stands and how the ground fills in around it.</summary>
public sealed class GameSceneStartTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void ThePlayerStartsOnTheGroundOfItsColumn(int seed)
    {
        using var world = new TempWorld();
        GameManager.Seed = seed;
        var probe = new Chunk();

        var start = GameScene.StartPosition();

        Assert.Equal(new Vector2(7.5f, 8.5f), new Vector2(start.X, start.Z));
        Assert.NotNull(probe.GetTheoreticalBlock(new Vector3(8, start.Y - 1, 8)));
        for (var y = start.Y; y < start.Y + 40; y++) Assert.Null(probe.GetTheoreticalBlock(new Vector3(8, y, 8)));
    }

    [Fact]
    public void TheGroundAroundThePlayerIsMeshedInTheFrameItsCellsCome()
    {
        using var world = new TempWorld();
        BareGround.Use();
        // Each frame waits for the cells it asked for: the first one has every cell the ground needs.
        GameRun.Current.KeepsPaceWithGameTime = true;
        SceneList.Register(world.Engine);
        world.Engine.LoadScene(SceneList.GameIndex);

        world.Step();

        var player = world.Engine.FindWithTag(Blockyard.Player.PlayerBody.Tag)!;
        Assert.Equal(ChunkCensus.Surroundings, ChunkCensus.ReadyAround(player.Position));
    }

    // The nearest view distance too: its streamed cube is only just larger than what the ground around needs.
    [Theory]
    [InlineData(GameSettings.NearestViewDistance)]
    [InlineData(GameSettings.NormalViewDistance)]
    public void TheGroundAroundThePlayerBecomesReadyAndTheStatsSaySo(int viewDistance)
    {
        using var world = new TempWorld();
        DesktopSettings.Start(new GameSettings(), fieldOfView: null, sensitivity: null, viewDistance);
        // Entered from the menu: the first second of the run is over.
        world.Clock.SecondsSinceStart = 5;
        SceneList.Register(world.Engine);
        world.Engine.LoadScene(SceneList.GameIndex);
        var stats = RunStats.Begin(world.Engine);
        var player = (SceneObject?)null;
        for (var frame = 0; frame < 3000 && !Ready(player); frame++)
        {
            world.Step();
            stats.Sample();
            player ??= world.Engine.FindWithTag(GameScene.PlayerTag);
            WorkerPause.AfterFrame();
        }

        Assert.True(Ready(player));
        var camera = Assert.Single(player!.Children, c => c.Tag == Camera.MainCameraTag);
        Assert.True(camera.Position.Y > player.Position.Y);
        var path = Path.Combine(world.DataPath, "stats.json");
        stats.WriteJson(path);
        Assert.Contains("\"spawnReadyMs\": ", File.ReadAllText(path));
        Assert.DoesNotContain("\"spawnReadyMs\": null", File.ReadAllText(path));
    }

    private static bool Ready(SceneObject? player)
    {
        if (player == null) return false;
        var centre = Chunk.Key(player.Position);
        for (var dx = -16; dx <= 16; dx += 16)
        for (var dy = -16; dy <= 16; dy += 16)
        for (var dz = -16; dz <= 16; dz += 16)
        {
            if (Chunk.GetChunk(centre + new Vector3(dx, dy, dz)) is not { ready: true }) return false;
        }
        return true;
    }
}

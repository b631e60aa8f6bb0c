using System.Diagnostics;
using Blockyard.Frontend;
using Blockyard.Scenes;
using Blockyard.Tests.Desktop;
using Blockyard.World;

namespace Blockyard.Tests.World.Store;

/// <summary>
/// One process per world, with real second processes: a world played elsewhere is refused (in the menu it
/// shows as in use) and nothing of it is touched; a process that died, however, holds nothing.
/// </summary>
public sealed class WorldLockTests : IDisposable
{
    private const string World = "Hills";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    private readonly TempWorld world = new();

    // A world entered and never played has its workers running: giving it back joins them.
    public void Dispose()
    {
        WorldEntry.Leave();
        world.Dispose();
    }

    public enum Holder
    {
        ThisProcess,
        RunningGame,
        KilledGame,
    }

    [Theory]
    [InlineData(Holder.ThisProcess, true)]
    [InlineData(Holder.RunningGame, true)]
    [InlineData(Holder.KilledGame, false)]
    public void AWorldPlayedElsewhereIsRefusedAndOneLeftByADeadProcessIsNot(Holder holder, bool refused)
    {
        using var other = holder == Holder.ThisProcess ? null : StartGameHolding();
        if (holder == Holder.ThisProcess) Assert.Null(WorldEntry.Enter(World, 4));
        if (holder == Holder.KilledGame)
        {
            other!.Process.Kill(entireProcessTree: true);
            Assert.True(other.Process.WaitForExit(Bound));
        }
        Assert.Equal(refused, WorldEntry.IsInUse(World));
        var before = holder == Holder.ThisProcess ? GameCommand.Snapshot(world.StoreRoot) : null;

        if (holder == Holder.RunningGame)
        {
            var refusal = WorldEntry.Enter(World, 4);
            Assert.Contains("is being played by another Blockyard process", refusal?.Message);
            Assert.Null(GameManager.WorldName);
        }
        else
        {
            var run = GameCommand.Run(null, "--data-dir", world.DataPath, "--headless", "--world", World, "--frames", "1");
            Assert.True(run.ExitCode == (refused ? 1 : 0), run.ToString());
            if (refused) Assert.Contains("the world \"Hills\" is being played by another Blockyard process", run.Errors);
        }
        // A running game goes on writing its world; only a game refused must have left it as it was.
        if (holder == Holder.ThisProcess) Assert.Equal(before, GameCommand.Snapshot(world.StoreRoot));
    }

    [Fact]
    public void TheLockIsGivenBackWhenTheGameSceneUnloads()
    {
        Assert.Null(WorldEntry.Enter(World, 4));
        // A game scene begins the world entered, as the game's own does.
        world.Engine.AddScene(new Blockyard.Engine.SceneDefinition(SceneList.GameSceneName, () => GameWorld.Begin(world.Engine)));
        world.Engine.LoadScene(0);
        world.Step();
        Assert.True(WorldEntry.IsInUse(World));

        world.Engine.LoadScene(0);
        world.Step();

        Assert.False(WorldEntry.IsInUse(World));
    }

    // A game playing the world until it is killed; answers once it holds the world's lock.
    private GameCommand.RunningGame StartGameHolding()
    {
        var running = GameCommand.Start(null, "--data-dir", world.DataPath, "--headless", "--world", World, "--seed", "4");
        var game = running.Process;
        _ = game.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!Directory.Exists(Path.Combine(world.StoreRoot, World)) || !WorldEntry.IsInUse(World))
        {
            if (game.HasExited || clock.Elapsed > Bound)
            {
                running.Dispose();
                Assert.Fail("The other game did not take the world's lock.");
            }
            Thread.Sleep(50);
        }
        return running;
    }
}

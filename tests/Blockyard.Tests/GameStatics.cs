using Blockyard.Engine;

namespace Blockyard.Tests;

/// <summary>Tests that touch the game's class-wide state run in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>Puts the game's class-wide state back to how a fresh process starts.</summary>
public static class GameStatics
{
    /// <summary>Chunk workers of a test world: real threads, few enough for tests side by side.</summary>
    public const int TestWorkers = 2;

    public static void Reset()
    {
        // Workers still running would fill the fresh overflow store.
        ChunkPipeline.Running?.Shutdown();
        ChunkPipeline.WorkerCountSetting = TestWorkers;
        BlockList.Blocks.Clear();
        Chunk.Width = 16;
        Chunk.Height = 16;
        Chunk.Chuncks = new();
        Chunk.AdditionalBLocks = new();
        Chunk.Blockworking = false;
        Chunk.SpawningChunks = false;
        Chunk.SpawningChunksS = false;
        Chunk.UnloadedCount = 0;
        Chunk.NewDecorationRandom = Chunk.ClockSeededRandom;
        GameManager.Seed = 0;
        GameManager.WorldName = null;
        GameManager.IsServer = false;
        GameManager.IsHost = false;
        PlayerInventory.HotbarItems = new Block?[9];
        PlayerInventory.HotbarNum = new int[9];
        PlayerInventory.showInventory = false;
        PlayerInventory.SelectedSlot = 0;
        WebPage.Address = WebPage.DefaultAddress;
        PlayerController.ChunkTemplate = null;
        PlayerController.GrassMat = null;
        PlayerController.viewRange = Chunk.Width * 5;
        PlayerController.ForgetStreamedCube();
        WorldStore.ResetFailureReport();
        DurableFile.Fault = null;
        WorldEntry.Leave();
        DesktopSettings.Reset();
        SettingsFile.Directory = null;
        SettingsPanel.Notice = "";
        DebugOverlay.Shown = false;
    }

    /// <summary>A fresh headless engine with a clock that only moves when told, and the registry filled.</summary>
    public static (GameEngine Engine, ManualClock Clock) NewWorld(bool fillRegistry = true)
    {
        Reset();
        var clock = new ManualClock();
        var engine = new GameEngine(new HeadlessDisplay(), clock) { RethrowFailures = true };
        if (fillRegistry) BlockList.Fill();
        return (engine, clock);
    }
}

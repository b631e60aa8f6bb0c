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
    public static void Reset()
    {
        // A generation thread still running would set the loading flag and fill the fresh overflow store.
        Chunk.JoinGenerationThread();
        BlockList.Blocks.Clear();
        Chunk.Width = 16;
        Chunk.Height = 16;
        Chunk.Chuncks = new();
        Chunk.AdditionalBLocks = new();
        Chunk.working = false;
        Chunk.Blockworking = false;
        Chunk.SpawningChunks = false;
        Chunk.SpawningChunksS = false;
        Chunk.tmap = null;
        Chunk.UnloadedCount = 0;
        Chunk.GenerationThreadsStarted = 0;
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

using Blockyard.Blocks;
using Blockyard.Engine;
using Blockyard.Settings;

namespace Blockyard.Tests;

/// <summary>A fresh headless engine of the game for one test: a run and a world of its own.</summary>
public static class TestGame
{
    /// <summary>Chunk workers of a test world: real threads, few enough for tests side by side.</summary>
    public const int Workers = 2;

    /// <summary>A clock that only moves when told, and the block registry filled unless asked otherwise.</summary>
    public static (GameEngine Engine, ManualClock Clock) Start(bool fillRegistry = true)
    {
        var clock = new ManualClock();
        var engine = new GameEngine(new HeadlessDisplay(), clock) { RethrowFailures = true };
        GameRun.Current.WorkerCount = Workers;
        if (fillRegistry) BlockList.Fill();
        return (engine, clock);
    }
}

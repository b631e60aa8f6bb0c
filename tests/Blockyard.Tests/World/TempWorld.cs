using Blockyard.Engine;

namespace Blockyard.Tests.World;

/// <summary>A fresh headless engine whose data path is a temporary directory, removed afterwards.</summary>
internal sealed class TempWorld : IDisposable
{
    public TempWorld()
    {
        (Engine, Clock) = TestGame.Start();
        DataPath = Path.Combine(Path.GetTempPath(), "blockyard-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Engine.App.DataPath = DataPath;
    }

    public GameEngine Engine { get; private set; }
    public ManualClock Clock { get; private set; }
    public string DataPath { get; }

    public string StoreRoot => Path.Combine(DataPath, "Worlds");

    /// <summary>
    /// Quits and starts the game again on the same data path: the world ends as on quitting, and every
    /// class-wide thing starts afresh, as in a new process.
    /// </summary>
    public void Restart()
    {
        Engine.Shutdown();
        (Engine, Clock) = TestGame.Start();
        Engine.App.DataPath = DataPath;
    }

    /// <summary>Steps one frame, first moving the clock by <paramref name="seconds"/>.</summary>
    public void Step(double seconds = 0.02)
    {
        Clock.Advance(seconds);
        Engine.Step();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp directory is harmless.
        }
    }
}

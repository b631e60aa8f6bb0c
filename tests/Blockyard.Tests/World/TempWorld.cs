using Blockyard.Engine;

namespace Blockyard.Tests.World;

/// <summary>A fresh headless engine whose data path is a temporary directory, removed afterwards.</summary>
internal sealed class TempWorld : IDisposable
{
    public TempWorld()
    {
        (Engine, Clock) = GameStatics.NewWorld();
        DataPath = Path.Combine(Path.GetTempPath(), "blockyard-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Engine.App.DataPath = DataPath;
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; }
    public string DataPath { get; }

    public string StoreRoot => Path.Combine(DataPath, "Worlds");

    /// <summary>Steps one frame, first moving the clock by <paramref name="seconds"/>.</summary>
    public void Step(double seconds = 0.02)
    {
        Clock.Advance(seconds);
        Engine.Step();
    }

    public void Dispose()
    {
        Engine.Shutdown();
        GameStatics.Reset();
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

namespace Blockyard.Engine.Tests;

/// <summary>
/// A headless engine of the test's own, with a clock that only moves when told; a failing hook fails the
/// test. The engine is current in the test's flow only, so tests run side by side.
/// </summary>
internal sealed class EngineRig : IDisposable
{
    public EngineRig(IDisplay? display = null)
    {
        Engine = new GameEngine(display ?? new HeadlessDisplay(), Clock) { RethrowFailures = true };
    }

    public ManualClock Clock { get; } = new();

    public GameEngine Engine { get; }

    /// <summary>Steps <paramref name="frames"/> frames, each <paramref name="seconds"/> long.</summary>
    public void Step(int frames = 1, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(seconds);
            Engine.Step();
        }
    }

    public void Dispose() => Engine.Shutdown();
}

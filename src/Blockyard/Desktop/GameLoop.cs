using Blockyard.Diagnostics;

namespace Blockyard.Desktop;

/// <summary>
/// The program's frame loop: steps the engine until the player quits or closes the window, a signal asks
/// it to end, the frame limit is reached, or a play script without a frame limit has run out; samples the
/// run's figures.
/// </summary>
public sealed class GameLoop(GameEngine engine)
{
    public long? MaxFrames { get; init; }

    public ScriptPlayer? Script { get; init; }

    public RunStats? Stats { get; init; }

    /// <summary>Caps the frames per second; none for no cap.</summary>
    public FramePacer? Pacer { get; init; }

    /// <summary>When set, every frame moves this clock by exactly one step, whatever the wall time.</summary>
    public ManualClock? FixedStepClock { get; init; }

    /// <summary>The signals that end the run as quitting does, if listened for.</summary>
    public QuitSignals? Signals { get; init; }

    /// <summary>Ends the run when it holds: a host's server ends with the host's own play.</summary>
    public Func<bool>? Until { get; init; }

    /// <summary>Game time of one fixed step: a 60 Hz frame.</summary>
    public const double FixedStepSeconds = 1.0 / 60.0;

    public void Run()
    {
        // Script frames count from the program's first frame, the menu's frames included.
        var frame = 0;
        while (!engine.QuitRequested && Signals?.QuitRequested != true && Until?.Invoke() != true && !engine.Display.CloseRequested && (MaxFrames == null || engine.FrameCount < MaxFrames))
        {
            Script?.BeforeFrame(engine.Input, frame);
            FixedStepClock?.Advance(FixedStepSeconds);
            Stats?.FrameStarting();
            engine.Step();
            Stats?.Sample();
            Script?.AfterFrame(engine.Display, frame);
            Pacer?.WaitForNextFrame();
            frame++;
            if (MaxFrames == null && Script != null && frame >= Script.LastFrame) break;
        }
    }
}

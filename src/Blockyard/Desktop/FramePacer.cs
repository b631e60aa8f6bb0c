using System.Diagnostics;

namespace Blockyard.Desktop;

/// <summary>
/// Holds the frame loop to a most frames per second, as a screen's refresh would: after a frame it
/// sleeps away what is left of the frame's share of the second, then spins the last fraction of a
/// millisecond, which sleeping cannot hit. Zero frames per second is no cap.
/// </summary>
public sealed class FramePacer(int maxFramesPerSecond)
{
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000;

    private readonly long frameTicks = maxFramesPerSecond > 0 ? Stopwatch.Frequency / maxFramesPerSecond : 0;
    private long nextFrame = Stopwatch.GetTimestamp();

    /// <summary>Waits until the next frame may start.</summary>
    public void WaitForNextFrame()
    {
        if (frameTicks == 0) return;
        nextFrame += frameTicks;
        var now = Stopwatch.GetTimestamp();
        // A frame that ran long starts the count again instead of racing to catch up.
        if (nextFrame < now - frameTicks)
        {
            nextFrame = now;
            return;
        }
        var sleepTicks = nextFrame - now - SpinTicks;
        if (sleepTicks > 0) Thread.Sleep(TimeSpan.FromTicks(sleepTicks * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < nextFrame) Thread.SpinWait(20);
    }
}

using System.Diagnostics;

namespace Blockyard.Engine;

/// <summary>Time since the application started.</summary>
public interface IClock
{
    double SecondsSinceStart { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double SecondsSinceStart => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to, for tests and scripted runs.</summary>
public sealed class ManualClock : IClock
{
    public double SecondsSinceStart { get; set; }

    public void Advance(double seconds) => SecondsSinceStart += seconds;
}

using System.Runtime.InteropServices;

namespace Blockyard.Desktop;

/// <summary>
/// A logout, a closed terminal or Ctrl+C (SIGTERM, SIGHUP, SIGINT) ends the run as quitting does: the frame
/// loop stops and the world and the player are saved. A second signal soon after ends the process at once,
/// for a player whose save hangs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long after the first signal another one ends the process at once.</summary>
    public static readonly TimeSpan AtOnceWithin = TimeSpan.FromSeconds(5);

    private readonly Func<TimeSpan> now;
    private readonly PosixSignalRegistration[] registrations;
    private readonly object gate = new();
    private TimeSpan? firstAt;
    private volatile bool requested;

    private QuitSignals(Func<TimeSpan> now, bool listen)
    {
        this.now = now;
        registrations = listen
            ? [
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
            ]
            : [];
    }

    /// <summary>Listens for the signals, until disposed.</summary>
    public static QuitSignals Listen() => new(() => TimeSpan.FromMilliseconds(Environment.TickCount64), listen: true);

    /// <summary>Signals that only the calls of <see cref="Receive"/> bring, timed by the clock given (for tests).</summary>
    public static QuitSignals Unregistered(Func<TimeSpan> now) => new(now, listen: false);

    /// <summary>Whether a signal asked the run to end.</summary>
    public bool QuitRequested => requested;

    /// <summary>
    /// A signal came: answers whether the process goes on to quit in order (true for the first signal and for
    /// one long after it), or ends at once (a second signal soon after the first).
    /// </summary>
    public bool Receive()
    {
        lock (gate)
        {
            var at = now();
            if (firstAt is { } first && at - first < AtOnceWithin) return false;
            firstAt = at;
            requested = true;
            return true;
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }

    private void Handle(PosixSignalContext context) => context.Cancel = Receive();
}

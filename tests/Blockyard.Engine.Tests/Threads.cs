using System.Collections.Concurrent;

namespace Blockyard.Engine.Tests;

internal static class Threads
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs each body on a thread of its own, started from the calling flow, and joins them all; a body
    /// that throws fails the caller.
    /// </summary>
    public static void RunAndJoin(params Action[] bodies)
    {
        var failures = new ConcurrentQueue<Exception>();
        var threads = bodies.Select(body => new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(Bound), "A thread did not end.");
        if (!failures.IsEmpty) throw new AggregateException(failures);
    }

    /// <summary>Waits until every party has arrived, failing rather than waiting for ever.</summary>
    public static void Meet(Barrier barrier) => Assert.True(barrier.SignalAndWait(Bound), "The other thread never came.");
}

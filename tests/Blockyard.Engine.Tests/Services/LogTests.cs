/*
 * Checks who hears a line written to Log: a listener added under one engine gets lines from its
 * own flow and from a thread that engine's flow started earlier, but none from a second engine or
 * after it has left.
 */
namespace Blockyard.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void AListenerHearsItsEngineAndEveryThreadWorkingForItButNoOtherEngine()
    {
        using var rig = new EngineRig();
        using var started = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        // Already running when the listener comes: the world's workers are, when a test starts listening.
        var earlier = new Thread(() =>
        {
            started.Set();
            go.Wait(TimeSpan.FromSeconds(30));
            Log.Write("from a thread started earlier");
        });
        earlier.Start();
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        var heard = new List<string>();
        void Hear(string line)
        {
            // Lines arrive on whichever thread writes them, so the list is locked.
            lock (heard) heard.Add(line);
        }

        Log.LineWritten += Hear;
        try
        {
            Log.Write("in the flow");
            go.Set();
            // Joining here fixes the order of the two lines expected below.
            Assert.True(earlier.Join(TimeSpan.FromSeconds(30)));
            // A new thread normally inherits the caller's execution context, and the current
            // engine with it; suppressing the flow starts this one without either.
            using (ExecutionContext.SuppressFlow())
            {
                Threads.RunAndJoin(() =>
                {
                    using var other = new EngineRig();
                    Log.Write("from another engine");
                });
            }
        }
        finally
        {
            Log.LineWritten -= Hear;
        }
        Log.Write("after leaving");

        Assert.Equal(["in the flow", "from a thread started earlier"], heard);
    }
}

namespace Blockyard.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void AListenerHearsItsFlowAndTheThreadsItStartsButNoOtherFlow()
    {
        var heard = new List<string>();
        void Hear(string line)
        {
            lock (heard) heard.Add(line);
        }

        Log.Quiet = true;
        Log.LineWritten += Hear;
        try
        {
            Log.Write("in the flow");
            Threads.RunAndJoin(() => Log.Write("from a thread it started"));
            using (ExecutionContext.SuppressFlow())
            {
                Threads.RunAndJoin(() =>
                {
                    Log.Quiet = true;
                    Log.Write("from another flow");
                });
            }
        }
        finally
        {
            Log.LineWritten -= Hear;
            Log.Quiet = false;
        }
        Log.Write("after leaving");

        Assert.Equal(["in the flow", "from a thread it started"], heard);
    }
}

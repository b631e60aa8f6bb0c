namespace Blockyard.World.Streaming;

/// <summary>The long-lived background threads of a world's pipeline, named for the log and the debugger.</summary>
internal static class WorkerThreads
{
    public static Thread[] Make(int count, string name, ThreadStart body)
    {
        var threads = new Thread[count];
        for (var i = 0; i < count; i++) threads[i] = new Thread(body) { IsBackground = true, Name = name + " " + (i + 1) };
        return threads;
    }
}

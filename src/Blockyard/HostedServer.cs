namespace Blockyard;

/// <summary>
/// A world served from a thread of its own while this program plays it as that server's client: for
/// <c>--host</c>, and for a world hosted from the menu. It serves until stopped, then writes its players and
/// closes every connection, and its world ends.
/// </summary>
public sealed class HostedServer
{
    private static readonly TimeSpan ListenBound = TimeSpan.FromSeconds(30);

    private readonly TaskCompletionSource<(int? Port, string? Refusal)> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread thread;
    private bool stopping;

    private HostedServer(CommandLine options)
    {
        thread = new Thread(() =>
        {
            ExitCode = NetworkRuns.Serve(options with { Stats = null, Frames = null }, (port, refusal) => listening.TrySetResult((port, refusal)), () => Volatile.Read(ref stopping));
            // A server that ended before it listened has said why, or had nothing to say.
            listening.TrySetResult((null, null));
        })
        {
            Name = "Host's server",
        };
    }

    /// <summary>How the server's run ended: 0, or 1 when it could not serve.</summary>
    public int ExitCode { get; private set; } = 1;

    public static HostedServer Start(CommandLine options)
    {
        var server = new HostedServer(options);
        server.thread.Start();
        return server;
    }

    /// <summary>The port the server listens on, or why it does not.</summary>
    public (int? Port, string? Refusal) WaitUntilListening() =>
        listening.Task.Wait(ListenBound) ? listening.Task.Result : (null, $"the server did not start within {ListenBound.TotalSeconds:0} s");

    /// <summary>Ends the serving and waits for the world to be on disk.</summary>
    public void Stop()
    {
        Volatile.Write(ref stopping, true);
        thread.Join();
    }
}

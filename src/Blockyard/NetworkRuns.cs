using Blockyard.Desktop;
using Blockyard.Diagnostics;
using Blockyard.Network;
using Blockyard.Scenes;
using Blockyard.Settings;

namespace Blockyard;

/// <summary>Runs of the program on the network side: a dedicated server, a host, and a bot on a server.</summary>
public static class NetworkRuns
{
    private const int Failed = 1;

    /// <summary>A server's frames a second when no cap is given: it has no display to pace it.</summary>
    public const int ServerFps = 60;

    /// <summary>
    /// A dedicated server: enters the world as a player would, serves it until stopped (a signal, or the frame
    /// limit), then writes its players, closes every connection and ends the world; answers the exit code.
    /// </summary>
    public static int Server(CommandLine options) => Serve(options, null, null);

    /// <summary>
    /// A host: a server of the world on a thread of its own, and the host's own player its client over
    /// loopback, in the window or headless; the server ends with the player's play. Answers the exit code.
    /// </summary>
    public static int Host(CommandLine options, Func<CommandLine, int> play)
    {
        var server = HostedServer.Start(options);
        var (port, refusal) = server.WaitUntilListening();
        var code = Failed;
        if (port != null) code = play(options with { Host = false, World = null, Seed = null, Connect = new ServerAddress("127.0.0.1", port.Value) });
        else if (refusal != null) Console.Error.WriteLine($"Blockyard: {refusal}");
        server.Stop();
        return Math.Max(code, server.ExitCode);
    }

    /// <summary>
    /// Serves the world until stopped; <paramref name="listening"/> is told the port once the server listens,
    /// or why it does not (none when it said so on standard error). Answers the exit code.
    /// </summary>
    internal static int Serve(CommandLine options, Action<int?, string?>? listening, Func<bool>? until)
    {
        var engine = new GameEngine(new HeadlessDisplay(), null);
        var stats = options.Stats != null ? RunStats.Begin(engine) : null;
        // A hosted server is stopped by the play it serves, after its player has left: a signal ends that play.
        using var signals = until == null ? QuitSignals.Listen() : null;
        try
        {
            options.ApplyTo(engine, engine.Display);
            var refusal = Frontend.WorldEntry.Enter(options.World, options.Seed);
            if (refusal != null)
            {
                if (listening == null) Console.Error.WriteLine($"Blockyard: {refusal.Message}.");
                listening?.Invoke(null, refusal.Message + ".");
                return Failed;
            }
            var run = NetworkRun.Current;
            if (listening != null) run.Listening = port => listening(port, port == null ? run.Failure : null);
            var settings = new Network.Server.ServerSettings
            {
                MaxPlayers = options.MaxPlayers ?? Network.Protocol.WireProtocol.DefaultMaxPlayers,
                Password = options.Password,
            };
            engine.AddScene(ServerScene.Create(settings, options.Port ?? ServerAddress.DefaultPort, hosted: listening != null));
            engine.LoadScene(ServerScene.Name);
            new GameLoop(engine)
            {
                MaxFrames = options.Frames,
                Stats = stats,
                Pacer = new FramePacer(options.MaxFps is > 0 and var fps ? fps : ServerFps),
                Signals = signals,
                Until = until,
            }.Run();
            if (run.Failure != null)
            {
                if (listening == null) Console.Error.WriteLine($"Blockyard: {run.Failure}");
                return Failed;
            }
            run.Stop?.Invoke();
            World.Streaming.ChunkPipeline.Running?.Shutdown();
            stats?.WriteJson(options.Stats!);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (listening == null) Console.Error.WriteLine($"Blockyard: {e.Message}");
            listening?.Invoke(null, e.Message);
            return Failed;
        }
        finally
        {
            engine.Shutdown();
            Frontend.WorldEntry.Leave();
        }
    }

    /// <summary>A bot: joins the server, flies, and ends with its connection or the frame limit; answers the exit code.</summary>
    public static int Bot(CommandLine options)
    {
        var engine = new GameEngine(new HeadlessDisplay(), null);
        var stats = options.Stats != null ? RunStats.Begin(engine) : null;
        using var signals = QuitSignals.Listen();
        try
        {
            options.ApplyTo(engine, engine.Display);
            var server = options.Connect!.Value;
            engine.AddScene(BotScene.Create(options.Name ?? Settings.GameRun.Current.Settings.PlayerName, options.Password, server.Host, server.Port, options.BotAbuse));
            engine.LoadScene(BotScene.Name);
            new GameLoop(engine)
            {
                MaxFrames = options.Frames,
                Stats = stats,
                Pacer = new FramePacer(options.MaxFps is > 0 and var fps ? fps : 60),
                Signals = signals,
            }.Run();
            var end = NetworkRun.Current.Client?.Client.EndText;
            if (stats != null) stats.WriteJson(options.Stats!);
            if (end == null) return 0;
            Console.Error.WriteLine($"Blockyard: {end}");
            return Failed;
        }
        catch (Exception e) when (e is NetStartException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Blockyard: {e.Message}");
            return Failed;
        }
        finally
        {
            engine.Shutdown();
        }
    }
}

using Blockyard.Desktop;
using Blockyard.Diagnostics;
using Blockyard.Network;
using Blockyard.Scenes;

namespace Blockyard;

/// <summary>Runs of the program on the network side: a dedicated server, and a bot on a server.</summary>
public static class NetworkRuns
{
    private const int Failed = 1;

    /// <summary>A server's frames a second when no cap is given: it has no display to pace it.</summary>
    public const int ServerFps = 60;

    /// <summary>
    /// A dedicated server: enters the world as a player would, serves it until stopped (a signal, or the frame
    /// limit), then writes its players, closes every connection and ends the world; answers the exit code.
    /// </summary>
    public static int Server(CommandLine options)
    {
        var engine = new GameEngine(new HeadlessDisplay(), null);
        var stats = options.Stats != null ? RunStats.Begin(engine) : null;
        using var signals = QuitSignals.Listen();
        try
        {
            options.ApplyTo(engine, engine.Display);
            var refusal = Frontend.WorldEntry.Enter(options.World, options.Seed);
            if (refusal != null)
            {
                Console.Error.WriteLine($"Blockyard: {refusal.Message}.");
                return Failed;
            }
            var settings = new Network.Server.ServerSettings
            {
                MaxPlayers = options.MaxPlayers ?? Network.Protocol.WireProtocol.DefaultMaxPlayers,
                Password = options.Password,
            };
            engine.AddScene(ServerScene.Create(settings, options.Port ?? Network.Protocol.WireProtocol.DefaultPort));
            engine.LoadScene(ServerScene.Name);
            new GameLoop(engine)
            {
                MaxFrames = options.Frames,
                Stats = stats,
                Pacer = new FramePacer(options.MaxFps is > 0 and var fps ? fps : ServerFps),
                Signals = signals,
            }.Run();
            var run = NetworkRun.Current;
            if (run.Failure != null)
            {
                Console.Error.WriteLine($"Blockyard: {run.Failure}");
                return Failed;
            }
            run.Stop?.Invoke();
            World.Streaming.ChunkPipeline.Running?.Shutdown();
            stats?.WriteJson(options.Stats!);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Blockyard: {e.Message}");
            return Failed;
        }
        finally
        {
            engine.Shutdown();
            Frontend.WorldEntry.Leave();
        }
    }

    /// <summary>A bot: joins the server, flies, and ends with its connection or the frame limit; answers the exit code.</summary>
    public static int Bot(CommandLine options, string name)
    {
        var engine = new GameEngine(new HeadlessDisplay(), null);
        var stats = options.Stats != null ? RunStats.Begin(engine) : null;
        using var signals = QuitSignals.Listen();
        try
        {
            options.ApplyTo(engine, engine.Display);
            var (host, port) = options.ServerEndPoint;
            engine.AddScene(BotScene.Create(name, options.Password, host, port));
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

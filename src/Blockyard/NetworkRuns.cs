using Blockyard.Desktop;
using Blockyard.Diagnostics;
using Blockyard.Network;
using Blockyard.Scenes;

namespace Blockyard;

/// <summary>Runs of the program that are a bot on a server.</summary>
public static class NetworkRuns
{
    private const int Failed = 1;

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

using Blockyard.Desktop;
using Blockyard.Diagnostics;
using Blockyard.Frontend;
using Blockyard.Frontend.Together;
using Blockyard.Player.State;
using Blockyard.Player.Together;
using Blockyard.Scenes;
using Blockyard.Settings;
using Blockyard.World.Streaming;

namespace Blockyard;

public static class Program
{
    private const int BadArguments = 2;
    private const int Failed = 1;
    // The run ended, but something it made could not be saved (the log says what).
    private const int Unsaved = 3;

    public static int Main(string[] args)
    {
        CommandLine options;
        ScriptPlayer? script = null;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Script != null) script = new ScriptPlayer(InputScript.Load(options.Script, options.Headless));
        }
        catch (Exception e) when (e is CommandLineException or InputScriptException)
        {
            Console.Error.WriteLine($"Blockyard: {e.Message}. Run with --help to see the options.");
            return BadArguments;
        }
        if (options.Help)
        {
            Console.Write(CommandLine.HelpText);
            return 0;
        }
        using var trims = NativeHeap.TrimEvery(TimeSpan.FromSeconds(30));
        if (options.Bot) return NetworkRuns.Bot(options);
        if (options.Server) return NetworkRuns.Server(options);
        // As soon as the settings directory is known, so the compiling it replays runs beside all that follows.
        StartupProfile.Start(options.ConfigDir);
        PicturePreload.Start();
        Task.Run(PlayerStateFile.WarmUp);

        IDisplay display;
        try
        {
            // An explicit cap replaces the wait for the screen's refresh.
            display = options.Headless ? new HeadlessDisplay() : new RaylibDisplay(new DisplaySettings { VSync = options.MaxFps == null });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Blockyard: {e.Message} Run with --headless to play without a window.");
            return Failed;
        }
        return options.Host ? NetworkRuns.Host(options, hosted => Play(hosted, display, script)) : Play(options, display, script);
    }

    // A world hosted from the menu: a server of it on a thread of its own, with this run's options.
    private static HostStart HostFromMenu(CommandLine options, string? world, int? seed, int port)
    {
        var server = HostedServer.Start(options with { Host = false, Connect = null, World = world, Seed = seed, Port = port });
        var (listening, refusal) = server.WaitUntilListening();
        if (listening is { } at) return new HostStart(new ServerAddress("127.0.0.1", at), options.Password, null, server.Stop);
        server.Stop();
        return new HostStart(null, null, refusal ?? "the server could not start", server.Stop);
    }

    private static bool TryWrite(string what, string path, Action<string> write)
    {
        try
        {
            write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Blockyard: {what} could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private static int Play(CommandLine options, IDisplay display, ScriptPlayer? script)
    {
        var fixedStep = options.FixedStep ? new ManualClock() : null;
        var engine = new GameEngine(display, fixedStep);
        // A run without a window is heard nowhere either.
        if (!options.Headless) engine.Sounds.Output = new RaylibSoundOutput();
        var run = GameRun.Current;
        var stats = options.Stats != null ? RunStats.Begin(engine) : null;
        using var signals = QuitSignals.Listen();
        int code;
        try
        {
            options.ApplyTo(engine, display);
            SceneList.Register(engine);
            Hosting.Current.Start = (world, seed, port) => HostFromMenu(options, world, seed, port);
            if (options.Connect is { } server)
            {
                Session.Current.Joined = new JoinTarget(server, options.Name ?? DesktopSettings.Current.PlayerName, options.Password);
                engine.LoadScene(ClientScene.Name);
            }
            else if (options.SkipsMenu)
            {
                var refusal = WorldEntry.Enter(options.World, options.Seed);
                if (refusal != null)
                {
                    Console.Error.WriteLine($"Blockyard: {refusal.Message}.");
                    return Failed;
                }
                engine.LoadScene(SceneList.GameIndex);
            }
            else
            {
                engine.LoadScene(SceneList.MenuIndex);
            }
            var maxFps = options.MaxFps ?? (options.Headless ? 0 : display.RefreshRate);
            new GameLoop(engine)
            {
                MaxFrames = options.Frames,
                Script = script,
                Stats = stats,
                Pacer = maxFps > 0 ? new FramePacer(maxFps) : null,
                FixedStepClock = fixedStep,
                Signals = signals,
            }.Run();
            // The world ends before its figures are written, so they tell what reached the disk.
            ChunkPipeline.Running?.Shutdown();
            var written = options.Screenshot == null || TryWrite("the screenshot", options.Screenshot, display.SaveScreenshot);
            written &= options.Stats == null || TryWrite("the run's figures", options.Stats, stats!.WriteJson);
            code = written ? 0 : Failed;
            // A client whose connection ended other than by its own quit says why, and fails; a window that
            // went back to the menu has said why there.
            if (Network.NetworkRun.Current.Client?.Client.EndText is { } end && engine.ActiveSceneName != MenuScene.Name)
            {
                Console.Error.WriteLine($"Blockyard: {end}");
                code = Failed;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NetStartException)
        {
            // A screenshot that a play script asked for could not be written, or the server's address is
            // not one; the run stops there.
            Console.Error.WriteLine($"Blockyard: {e.Message}");
            code = Failed;
        }
        finally
        {
            // The game scene ends here, and with it the player's last save.
            engine.Shutdown();
            WorldEntry.Leave();
        }
        return code == 0 && run.SomethingLost ? Unsaved : code;
    }
}

using Blockyard.Engine;

namespace Blockyard;

public static class Program
{
    private const int BadArguments = 2;
    private const int Failed = 1;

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

        IDisplay display;
        try
        {
            display = options.Headless ? new HeadlessDisplay() : new RaylibDisplay();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Blockyard: {e.Message} Run with --headless to play without a window.");
            return Failed;
        }
        return Play(options, display, script);
    }

    private static int Play(CommandLine options, IDisplay display, ScriptPlayer? script)
    {
        var engine = new GameEngine(display);
        var stats = options.Stats != null ? RunStats.Begin(engine) : null;
        try
        {
            engine.App.DataPath = options.DataDir;
            DesktopSettings.MouseSensitivity = options.Sensitivity ?? 1f;
            DesktopSettings.FieldOfView = options.FieldOfView ?? DesktopSettings.NormalFieldOfView;
            SceneList.Register(engine);
            if (options.SkipsMenu)
            {
                var problem = StartWorld.Choose(options.World, options.Seed);
                if (problem != null)
                {
                    Console.Error.WriteLine($"Blockyard: {problem}.");
                    return Failed;
                }
                engine.LoadScene(SceneList.GameIndex);
            }
            else
            {
                engine.LoadScene(SceneList.MenuIndex);
            }
            new GameLoop(engine) { MaxFrames = options.Frames, StartsInGame = options.SkipsMenu, Script = script, Stats = stats }.Run();
            if (options.Screenshot != null) display.SaveScreenshot(options.Screenshot);
            if (options.Stats != null) stats!.WriteJson(options.Stats);
            return 0;
        }
        catch (IOException e)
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

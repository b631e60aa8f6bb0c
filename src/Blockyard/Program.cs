using Blockyard.Engine;

namespace Blockyard;

public static class Program
{
    private const int BadArguments = 2;
    private const int Failed = 1;

    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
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
        return Play(options, display);
    }

    private static int Play(CommandLine options, IDisplay display)
    {
        var engine = new GameEngine(display);
        try
        {
            engine.App.DataPath = options.DataDir;
            WebPage.Configure(options.WebPage);
            SceneList.Register(engine);
            if (options.SkipsMenu)
            {
                GameManager.WorldName = options.World;
                GameManager.Seed = options.Seed ?? 0;
                engine.LoadScene(SceneList.GameIndex);
            }
            else
            {
                engine.LoadScene(SceneList.MenuIndex);
            }
            engine.Run(options.Frames);
            if (options.Screenshot != null) display.SaveScreenshot(options.Screenshot);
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

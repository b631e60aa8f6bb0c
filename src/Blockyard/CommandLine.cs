using System.Globalization;
using Blockyard.Engine;

namespace Blockyard;

/// <summary>A command line the game cannot run with; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The options the game was started with.</summary>
public sealed record CommandLine
{
    public const string HelpText = """
        Usage: Blockyard [options]

          --data-dir DIR     where worlds are kept (default: ~/.local/share/Blockyard)
          --config-dir DIR   where the settings file is kept (default: ~/.config/Blockyard)
          --seed N           skip the menu: play the world of seed N (a signed 32-bit number)
          --world NAME       skip the menu: play the stored world NAME (its seed file gives the seed)
          --frames N         quit after N frames
          --screenshot FILE  write the last drawn frame as a PNG picture, then quit
          --headless         no window: the same frame loop, nothing drawn
          --script FILE      feed the play script FILE to the game (one "FRAME ACTION [ARGS]" a line);
                             without --frames the run ends after the script's last frame
          --stats FILE       write the run's figures (frame times, chunk counts) as JSON when it ends
          --sensitivity X    mouse look speed, 1 is normal (0.05 to 20)
          --fov DEGREES      vertical field of view (30 to 120; normally 70)
          --web-page URL     the maker's web page the menu opens (default: $BLOCKYARD_WEB_PAGE, else
                             https://example.com/blockyard); only http and https addresses are opened
          --help             show this text

        """;

    public string DataDir { get; init; } = AppServices.DefaultDataPath();
    public string ConfigDir { get; init; } = SettingsFile.DefaultDirectory();
    public int? Seed { get; init; }
    public string? World { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? WebPage { get; init; }
    public string? Script { get; init; }
    public string? Stats { get; init; }
    public float? Sensitivity { get; init; }
    public float? FieldOfView { get; init; }
    public bool Help { get; init; }

    /// <summary>Whether the options name a world, so the game starts in it instead of the menu.</summary>
    public bool SkipsMenu => Seed != null || World != null;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            options = name switch
            {
                "--help" or "-h" => options with { Help = true },
                "--headless" => options with { Headless = true },
                "--data-dir" => options with { DataDir = Path.GetFullPath(Value(args, ref i)) },
                "--config-dir" => options with { ConfigDir = Path.GetFullPath(Value(args, ref i)) },
                "--seed" => options with { Seed = ParseInt(name, Value(args, ref i)) },
                "--world" => options with { World = WorldName(Value(args, ref i)) },
                "--frames" => options with { Frames = ParseFrames(Value(args, ref i)) },
                "--screenshot" => options with { Screenshot = Path.GetFullPath(Value(args, ref i)) },
                "--script" => options with { Script = Path.GetFullPath(Value(args, ref i)) },
                "--stats" => options with { Stats = Path.GetFullPath(Value(args, ref i)) },
                "--sensitivity" => options with { Sensitivity = ParseNumber(name, Value(args, ref i), 0.05f, 20f) },
                "--fov" => options with { FieldOfView = ParseNumber(name, Value(args, ref i), 30f, 120f) },
                "--web-page" => options with { WebPage = Value(args, ref i) },
                _ => throw new CommandLineException($"unknown option \"{name}\""),
            };
        }
        if (options.Headless && options.Screenshot != null)
            throw new CommandLineException("--screenshot needs a window and cannot be used with --headless");
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name} needs a value");
        return args[++i];
    }

    private static int ParseInt(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new CommandLineException($"{name} takes a whole number from {int.MinValue} to {int.MaxValue}, not \"{text}\"");

    private static float ParseNumber(string name, string text, float min, float max) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new CommandLineException($"{name} takes a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{text}\"");

    private static long ParseFrames(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
            ? frames
            : throw new CommandLineException($"--frames takes a positive whole number, not \"{text}\"");

    // A world name becomes a directory under the store; it must not reach outside it.
    private static string WorldName(string text) =>
        text.Length > 0 && WorldStore.IsUsableWorldName(text)
            ? text
            : throw new CommandLineException($"\"{text}\" is not a world name: it must be one directory name, without / or \\");
}

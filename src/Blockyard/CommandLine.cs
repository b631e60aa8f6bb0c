/*
 * Turns the program's arguments into an immutable record of options, then hands those that are
 * settings to the engine and the game. Parse reads the arguments from left to right, replacing the
 * record with a changed copy at each option, while small helpers check each value on its own.
 * Rules that span several options are tested only after the loop, so they do not depend on the
 * order in which options were typed. Input that breaks a rule ends in a CommandLineException whose
 * message is written for the player. ApplyTo is a separate, later step, because it needs an engine
 * and a display.
 */
using System.Globalization;
using Blockyard.Frontend;
using Blockyard.Network.Client;
using Blockyard.Network.Protocol;
using Blockyard.Settings;
using Blockyard.World.Chunks;
using Blockyard.World.Store;
using Blockyard.World.Streaming;

namespace Blockyard;

/// <summary>A command line the game cannot run with; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The options the game was started with.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Written by hand, not derived from the switch in Parse: a new option, a changed range or a
    /// changed default has to be edited in both places. The view distance range, for one, is
    /// spelled out here but checked against constants of GameSettings.
    /// </summary>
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
          --view-distance N  chunks the world reaches around the player (3 to 16; normally 5)
          --plain-meshes     draw every cube face as a quad of its own and every chunk on its own,
                             for comparing against the merged faces and regions
          --workers N        chunk worker threads (default: one fewer than the processors, at least 1)
          --max-fps N        most frames per second, 0 for no cap (default: the display's refresh rate;
                             headless: no cap)
          --time-of-day HH:MM  start the world at that time of day (00:00 to 23:59)
          --fixed-step       every frame moves game time by exactly 1/60 s, so a scripted run walks the
                             same path on any machine
          --web-page URL     the maker's web page the menu opens (default: $BLOCKYARD_WEB_PAGE, else
                             https://example.com/blockyard); only http and https addresses are opened
          --server           a dedicated server of the world given by --world or --seed: no window, no
                             player of its own (60 frames a second unless --max-fps says otherwise)
          --host             play the world and serve it to others at the same time
          --connect HOST[:PORT]  join the server at HOST (port 30500 unless given)
          --bot              with --connect: a client without a window that keeps the chunks it gets and
                             builds no meshes; it rises, then flies a straight line of its own
          --name NAME        the player's name on a server: 1 to 20 of A-Z a-z 0-9 _ -
          --password TEXT    the server's password, on the server and on its clients
          --port P           the UDP port a server listens on (default 30500)
          --max-players N    most players a server holds (default 16)
          --help             show this text

        """;

    public string DataDir { get; init; } = AppServices.DefaultDataPath();
    public string ConfigDir { get; init; } = SettingsFile.DefaultDirectory();
    /// <summary>
    /// Null means the option was not given, here and in the other nullable options, which keeps a
    /// real zero distinct: --seed 0 names a world and skips the menu, no --seed does not.
    /// </summary>
    public int? Seed { get; init; }
    public string? World { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Also set by --server and --bot, so whatever is refused for a headless run is refused for
    /// those two as well.
    /// </summary>
    public bool Headless { get; init; }
    public string? WebPage { get; init; }
    public string? Script { get; init; }
    public string? Stats { get; init; }
    public float? Sensitivity { get; init; }
    public float? FieldOfView { get; init; }
    public int? ViewDistance { get; init; }
    public bool PlainMeshes { get; init; }
    public int? Workers { get; init; }
    public int? MaxFps { get; init; }
    public bool FixedStep { get; init; }
    /// <summary>
    /// Hours since midnight with the minutes as a fraction: 18:30 is 18.5.
    /// </summary>
    public double? TimeOfDay { get; init; }
    public bool Help { get; init; }
    /// <summary>
    /// After Parse at most one of Server, Host and Connect is set, and a server or host run has a
    /// Seed or a World.
    /// </summary>
    public bool Server { get; init; }
    public bool Host { get; init; }
    public ServerAddress? Connect { get; init; }
    public bool Bot { get; init; }

    /// <summary>For the network figures only: a bot that floods the server or sends it what does not decode.</summary>
    public BotAbuseKind? BotAbuse { get; init; }
    public string? Name { get; init; }
    public string? Password { get; init; }
    public int? Port { get; init; }
    public int? MaxPlayers { get; init; }

    /// <summary>Whether the options name a world, so the game starts in it instead of the menu.</summary>
    public bool SkipsMenu => Seed != null || World != null;

    /// <summary>
    /// Throws at the first argument it cannot accept. An option given twice keeps its last value,
    /// and --help does not end the reading, so a mistake after it is still reported.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            // Taken before Value moves i on, so messages name the option and not its value. Value
            // leaves i on the text it consumed and the loop then steps past it: for "--port 4000
            // --host", i goes from 0 to 1 inside Value and the next round starts at 2. A stray
            // text that no option consumed ends up in the last arm as an unknown option.
            var name = args[i];
            options = name switch
            {
                "--help" or "-h" => options with { Help = true },
                "--headless" => options with { Headless = true },
                "--data-dir" => options with { DataDir = FullPath(name, Value(args, ref i)) },
                "--config-dir" => options with { ConfigDir = FullPath(name, Value(args, ref i)) },
                "--seed" => options with { Seed = ParseInt(name, Value(args, ref i)) },
                "--world" => options with { World = WorldName(Value(args, ref i)) },
                "--frames" => options with { Frames = ParseFrames(Value(args, ref i)) },
                "--screenshot" => options with { Screenshot = FullPath(name, Value(args, ref i)) },
                "--script" => options with { Script = FullPath(name, Value(args, ref i)) },
                "--stats" => options with { Stats = FullPath(name, Value(args, ref i)) },
                "--sensitivity" => options with { Sensitivity = ParseNumber(name, Value(args, ref i), 0.05f, 20f) },
                "--fov" => options with { FieldOfView = ParseNumber(name, Value(args, ref i), 30f, 120f) },
                "--view-distance" => options with
                {
                    ViewDistance = ParseCount(name, Value(args, ref i), GameSettings.NearestViewDistance, GameSettings.FarthestViewDistance),
                },
                "--plain-meshes" => options with { PlainMeshes = true },
                "--workers" => options with { Workers = ParseCount(name, Value(args, ref i), 1, 256) },
                "--max-fps" => options with { MaxFps = ParseCount(name, Value(args, ref i), 0, 1000) },
                "--fixed-step" => options with { FixedStep = true },
                "--time-of-day" => options with { TimeOfDay = ParseTimeOfDay(Value(args, ref i)) },
                "--web-page" => options with { WebPage = NonEmpty(name, Value(args, ref i)) },
                "--server" => options with { Server = true, Headless = true },
                "--host" => options with { Host = true },
                "--connect" => options with { Connect = ServerAddressOf(Value(args, ref i)) },
                "--bot" => options with { Bot = true, Headless = true },
                "--bot-abuse" => options with { BotAbuse = AbuseKind(Value(args, ref i)) },
                "--name" => options with { Name = PlayerName(Value(args, ref i)) },
                "--password" => options with { Password = NonEmpty(name, Value(args, ref i)) },
                "--port" => options with { Port = ParseCount(name, Value(args, ref i), 1, 65535) },
                "--max-players" => options with { MaxPlayers = ParseCount(name, Value(args, ref i), 1, 1024) },
                _ => throw new CommandLineException($"unknown option \"{name}\""),
            };
        }
        // A directory that does not exist yet passes; only an existing file at that path is
        // refused. The default directory goes through the same test.
        if (File.Exists(options.ConfigDir))
            throw new CommandLineException($"--config-dir names the file {options.ConfigDir}, not a directory");
        // Has to follow the loop: "--port 4000 --server" is valid although the port is read before
        // the role that permits it.
        if (NetworkProblem(options) is { } network) throw new CommandLineException(network);
        if (options.Headless && options.Screenshot != null)
            throw new CommandLineException("--screenshot needs a window and cannot be used with --headless");
        // Asked last because the answer depends on the final DataDir, which may be given after
        // --world. The name's form was already checked by WorldName; this looks at it against the
        // store in that directory.
        if (WorldEntry.NewWorldProblem(WorldStore.StoreRootIn(options.DataDir), options.World) is { } problem)
            throw new CommandLineException($"\"{options.World}\" is not a world name for a new world: {problem}");
        return options;
    }

    /// <summary>Puts the options that are settings into the engine and the game: data path, controls, web page.</summary>
    public void ApplyTo(GameEngine engine, IDisplay display)
    {
        engine.App.DataPath = DataDir;
        // Sensitivity, field of view and view distance are passed on as null when they were not
        // given, leaving the choice of value to the settings.
        DesktopSettings.StartRun(ConfigDir, FieldOfView, Sensitivity, display, ViewDistance);
        GameRun.Current.PlainMeshes = PlainMeshes;
        // Decided by the display actually passed in, not by the Headless option, so the two cannot
        // disagree here.
        GameRun.Current.MeshesDrawn = display is not HeadlessDisplay;
        // The qualifier is needed: plain WebPage would mean this record's own property.
        Frontend.WebPage.Configure(WebPage);
        // Assigned even when null, so a count set earlier in the same process does not linger.
        // This and the next line write static members, not the current GameRun.
        ChunkPipeline.WorkerCountSetting = Workers;
        ChunkScheduler.KeepsPaceWithGameTime = FixedStep;
        GameRun.Current.StartTimeOfDay = TimeOfDay;
    }

    /// <summary>
    /// Gives the message of the first broken rule, or null when the combination is allowed. The
    /// order matters: the sum comes first, so later rules can take it that at most one role is set.
    /// "--server --connect HOST" adds up to 2 and is refused as a clash of roles, before anyone is
    /// told that the server lacks a world.
    /// </summary>
    private static string? NetworkProblem(CommandLine o) =>
        (o.Server ? 1 : 0) + (o.Host ? 1 : 0) + (o.Connect != null ? 1 : 0) > 1 ? "--server, --host and --connect exclude one another"
        : (o.Server || o.Host) && !o.SkipsMenu ? $"{(o.Server ? "--server" : "--host")} needs the world to serve: --world NAME or --seed N"
        : o.Connect != null && o.SkipsMenu ? "a client plays the server's world: --connect takes no --world or --seed"
        : o.Bot && o.Connect == null ? "--bot needs --connect HOST[:PORT]"
        : o.BotAbuse != null && !o.Bot ? "--bot-abuse is for a bot (--bot)"
        : (o.Port != null || o.MaxPlayers != null) && !o.Server && !o.Host ? "--port and --max-players are for a server (--server or --host)"
        : null;

    private static BotAbuseKind AbuseKind(string text) => text switch
    {
        "malformed" => BotAbuseKind.Malformed,
        "flood" => BotAbuseKind.Flood,
        _ => throw new CommandLineException($"--bot-abuse takes malformed or flood, not \"{text}\""),
    };

    // The option's own words for the usual slips; the address rules are the join panel's.
    private static ServerAddress ServerAddressOf(string text)
    {
        // The last colon parts host and port: "play:30501" gives "play" and "30501". This split
        // serves only the checks below; TryParse gets the whole text and builds the address
        // itself.
        var colon = text.LastIndexOf(':');
        var host = colon < 0 ? text : text[..colon];
        // Catches an empty text and one such as ":30500", where nothing stands before the colon.
        if (host.Length == 0) throw new CommandLineException($"--connect takes HOST or HOST:PORT, not \"{text}\"");
        // Called for its exception alone, the number is dropped; "play:" fails here because its
        // port text is empty. Text starting with a bracket is left to TryParse, since in "[::1]"
        // the last colon belongs to the address and no port follows it.
        if (colon >= 0 && !text.StartsWith('[')) ParseCount("--connect's port", text[(colon + 1)..], 1, 65535);
        return ServerAddress.TryParse(text, out var address, out var problem)
            ? address
            : throw new CommandLineException($"--connect takes HOST or HOST:PORT, not \"{text}\": {problem}");
    }

    private static string PlayerName(string text) =>
        PlayerNames.IsAllowed(text) ? text : throw new CommandLineException(Refusals.NameNotAllowed(text));

    /// <summary>
    /// Returns the argument after the option at i and moves i onto it. A following text that starts
    /// with two dashes counts as the next option, so "--frames --headless" reports a missing value
    /// instead of swallowing --headless. One dash is let through, which "--seed -5" needs.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{name} needs a value");
        return args[++i];
    }

    /// <summary>
    /// An empty argument, typed as "" in a shell, gets past Value, so options that take free text
    /// refuse it here.
    /// </summary>
    private static string NonEmpty(string name, string text) =>
        text.Length > 0 ? text : throw new CommandLineException($"{name} needs a value, not an empty text");

    /// <summary>
    /// Relative paths are resolved against the working directory at the time of parsing, so a later
    /// change of directory does not move them. NonEmpty runs first because GetFullPath throws an
    /// ArgumentException on an empty text.
    /// </summary>
    private static string FullPath(string name, string text) => Path.GetFullPath(NonEmpty(name, text));

    /// <summary>
    /// Takes a sign but no spaces or separators. A number outside 32 bits, such as 2147483648,
    /// makes TryParse return false and gets the same message.
    /// </summary>
    private static int ParseInt(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new CommandLineException($"{name} takes a whole number from {int.MinValue} to {int.MaxValue}, not \"{text}\"");

    /// <summary>
    /// Both bounds are allowed. The invariant culture makes the point the decimal mark on every
    /// machine, so "0.5" works and "0,5" is refused; the bounds in the message are formatted
    /// likewise. "NaN" parses but fails both comparisons, so it is refused too.
    /// </summary>
    private static float ParseNumber(string name, string text, float min, float max) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new CommandLineException($"{name} takes a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{text}\"");

    /// <summary>
    /// Digits only: a sign or a space fails in TryParse, before the range is looked at. Both bounds
    /// are allowed, which lets --max-fps take 0.
    /// </summary>
    private static int ParseCount(string name, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new CommandLineException($"{name} takes a whole number from {min} to {max}, not \"{text}\"");

    /// <summary>
    /// The exact format wants two digits on each side: "07:30" gives 7.5, while "7:30" and "24:00"
    /// are refused.
    /// </summary>
    private static double ParseTimeOfDay(string text) =>
        TimeOnly.TryParseExact(text, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)
            ? time.ToTimeSpan().TotalHours
            : throw new CommandLineException($"--time-of-day takes a time from 00:00 to 23:59, not \"{text}\"");

    /// <summary>
    /// Digits only, as in ParseCount, but read as a long with no upper limit of its own; 0 is
    /// refused.
    /// </summary>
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

/*
 * Checks how CommandLine.Parse turns arguments into options, without starting the game. The first
 * tests cover defaults, values and the options that imply others, such as a named world skipping
 * the menu or a server being headless. The last one lists refusals: unknown options, missing or
 * out-of-range values and combinations that exclude one another, each thrown as a
 * CommandLineException whose message names the problem. When an option or a limit changes, its
 * rows here and the help text test change with it.
 */
using Blockyard.Engine;

namespace Blockyard.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void NoOptionsStartInTheMenuWithTheDefaultDataDirectory()
    {
        var options = CommandLine.Parse([]);

        Assert.False(options.SkipsMenu);
        Assert.Equal(AppServices.DefaultDataPath(), options.DataDir);
        // An unset frame count is null and not 0, which is refused when given as a value.
        Assert.Null(options.Frames);
        Assert.False(options.Headless);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The seed is negative on purpose: a leading minus must be read as part of the number,
        // while an option name in the same place counts as a missing value.
        var options = CommandLine.Parse(["--data-dir", "/tmp/by", "--seed", "-42", "--world", "Hills", "--frames", "30", "--screenshot", "shot.png"]);

        Assert.Equal("/tmp/by", options.DataDir);
        Assert.Equal(-42, options.Seed);
        Assert.Equal("Hills", options.World);
        Assert.Equal(30, options.Frames);
        // A relative screenshot path is made absolute against the current directory while parsing.
        Assert.Equal(Path.GetFullPath("shot.png"), options.Screenshot);
        Assert.True(options.SkipsMenu);
    }

    /// <summary>
    /// An option counts as described only where it opens a help line, indented by two spaces and
    /// followed by a space. Thus a line for --bot-abuse would not pass for --bot, nor would a
    /// mention inside another option's text.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--seed")]
    [InlineData("--world")]
    [InlineData("--frames")]
    [InlineData("--screenshot")]
    [InlineData("--headless")]
    [InlineData("--script")]
    [InlineData("--stats")]
    [InlineData("--sensitivity")]
    [InlineData("--fov")]
    [InlineData("--view-distance")]
    [InlineData("--plain-meshes")]
    [InlineData("--web-page")]
    [InlineData("--time-of-day")]
    [InlineData("--server")]
    [InlineData("--host")]
    [InlineData("--connect")]
    [InlineData("--bot")]
    [InlineData("--name")]
    [InlineData("--password")]
    [InlineData("--port")]
    [InlineData("--max-players")]
    [InlineData("--help")]
    public void TheHelpTextDescribesEveryOption(string option) =>
        Assert.Contains($"\n  {option} ", CommandLine.HelpText.Replace("\r\n", "\n"));

    /// <summary>
    /// Minutes become a fraction of an hour: 18:30 is 18 + 30 / 60 = 18.5. The results are compared
    /// to nine decimal places because a value such as 59 / 60 has no exact binary form.
    /// </summary>
    [Theory]
    [InlineData("00:00", 0.0)]
    [InlineData("18:30", 18.5)]
    [InlineData("23:59", 23 + 59 / 60.0)]
    public void TheTimeOfDayIsReadAsHoursSinceMidnight(string text, double hours) =>
        Assert.Equal(hours, CommandLine.Parse(["--time-of-day", text]).TimeOfDay!.Value, 9);

    /// <summary>
    /// Without a port in the address, 30500 is used. If Connect were null, the comparison would
    /// fall to a default tuple with a null host and port 0, which matches no row.
    /// </summary>
    [Theory]
    [InlineData("example.org", "example.org", 30500)]
    [InlineData("127.0.0.1:4000", "127.0.0.1", 4000)]
    public void AServerIsJoinedAtItsHostAndPortOrTheDefaultPort(string address, string host, int port) =>
        Assert.Equal((host, port), CommandLine.Parse(["--connect", address, "--name", "Ada_1"]).Connect is { } server ? (server.Host, server.Port) : default);

    /// <summary>
    /// No --headless is given here: --server alone must turn it on.
    /// </summary>
    [Fact]
    public void AServerRunsWithoutAWindow() =>
        Assert.True(CommandLine.Parse(["--server", "--seed", "3", "--port", "4000", "--max-players", "2"]).Headless);

    /// <summary>
    /// Either option is enough by itself, since each settles which world to play.
    /// </summary>
    [Theory]
    [InlineData("--seed", "12")]
    [InlineData("--world", "Hills")]
    public void NamingAWorldSkipsTheMenu(string option, string value) =>
        Assert.True(CommandLine.Parse([option, value]).SkipsMenu);

    /// <summary>
    /// Each row gives part of the message, then the arguments. Several sit just past a limit: 17
    /// and 2 lie either side of the view distances 3 to 16, and 24:00 is one minute after the last
    /// time allowed. The seed 4000000000 is a whole number but exceeds the largest int, 2147483647.
    /// World names that could lead out of the worlds directory, such as .. or a/b, are refused as
    /// names.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--sed\"", "--sed", "1")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--seed needs a value", "--seed", "--headless")]
    [InlineData("not \"4000000000\"", "--seed", "4000000000")]
    [InlineData("not \"ten\"", "--seed", "ten")]
    [InlineData("--frames takes a positive whole number, not \"0\"", "--frames", "0")]
    [InlineData("--frames takes a positive whole number, not \"-3\"", "--frames", "-3")]
    [InlineData("cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--view-distance takes a whole number from 3 to 16, not \"17\"", "--view-distance", "17")]
    [InlineData("--view-distance takes a whole number from 3 to 16, not \"2\"", "--view-distance", "2")]
    [InlineData("--time-of-day takes a time from 00:00 to 23:59, not \"24:00\"", "--time-of-day", "24:00")]
    [InlineData("not \"6:30\"", "--time-of-day", "6:30")]
    [InlineData("not \"noon\"", "--time-of-day", "noon")]
    [InlineData("is not a world name", "--world", "../elsewhere")]
    [InlineData("is not a world name", "--world", "a/b")]
    [InlineData("is not a world name", "--world", "..")]
    [InlineData("is not a world name", "--world", "")]
    [InlineData("--config-dir names the file /etc/hostname, not a directory", "--config-dir", "/etc/hostname")]
    [InlineData("--server needs the world to serve", "--server")]
    [InlineData("--host needs the world to serve", "--host", "--headless")]
    [InlineData("exclude one another", "--server", "--seed", "1", "--connect", "a")]
    [InlineData("exclude one another", "--host", "--server", "--seed", "1")]
    [InlineData("--connect takes no --world or --seed", "--connect", "a", "--world", "Hills")]
    [InlineData("--bot needs --connect", "--bot")]
    [InlineData("--bot-abuse is for a bot (--bot)", "--connect", "a", "--bot-abuse", "flood")]
    [InlineData("--bot-abuse takes malformed or flood, not \"spam\"", "--connect", "a", "--bot", "--bot-abuse", "spam")]
    [InlineData("--port and --max-players are for a server", "--connect", "a", "--port", "4000")]
    [InlineData("--port takes a whole number from 1 to 65535, not \"70000\"", "--server", "--seed", "1", "--port", "70000")]
    [InlineData("--max-players takes a whole number from 1 to 1024, not \"0\"", "--server", "--seed", "1", "--max-players", "0")]
    [InlineData("--connect takes HOST or HOST:PORT, not \":30500\"", "--connect", ":30500")]
    [InlineData("--connect's port takes a whole number from 1 to 65535, not \"x\"", "--connect", "a:x")]
    [InlineData("\"Ada Lovelace\" is not a player name", "--name", "Ada Lovelace")]
    [InlineData("\"abcdefghijklmnopqrstu\" is not a player name", "--name", "abcdefghijklmnopqrstu")]
    [InlineData("--password needs a value, not an empty text", "--password", "")]
    public void BadArgumentsAreRefusedWithAMessageNamingTheProblem(string message, params string[] args)
    {
        // Assert.Throws accepts this exact exception type only, so a parsing error that escaped as
        // a FormatException or OverflowException would fail the test.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));

        Assert.Contains(message, e.Message);
    }
}

/*
 * Runs the game as a separate command for each faulty set of arguments and checks the exit code,
 * the one error line and the files left behind. The constructor lays out a scratch directory with
 * two worlds and a plain file, each row of Cases names its arguments and expected message, and the
 * test fills in the paths, runs the command through GameCommand and compares snapshots taken
 * before and after.
 */
namespace Blockyard.Tests.Desktop;

/// <summary>
/// The game started as a player starts it, with arguments or surroundings it cannot run with: each ends in
/// bounded time with its exit code and one line naming the problem, and leaves the data directory as it was.
/// </summary>
public sealed class ArgumentFaultTests : IDisposable
{
    /// <summary>
    /// The Guid gives each case a directory of its own, so cases cannot disturb one another's
    /// snapshots.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "blockyard-args-" + Guid.NewGuid().ToString("N"));

    public ArgumentFaultTests()
    {
        Directory.CreateDirectory(Path.Combine(scratch, "data", "Worlds", "Hills"));
        // The world's saved seed: the case that asks for Hills with seed 7 is refused because 5 is
        // stored here.
        File.WriteAllText(Path.Combine(scratch, "data", "Worlds", "Hills", "seed"), "5");
        File.WriteAllText(Path.Combine(scratch, "plain-file"), "not a directory");
        Directory.CreateDirectory(Path.Combine(scratch, "data", "Worlds", "Linked"));
        File.WriteAllText(Path.Combine(scratch, "data", "Worlds", "Linked", "seed"), "5");
        // The world's lock file is a link to an existing file outside the world. The closing
        // snapshot also covers that target, so writing through the link would fail the test.
        File.CreateSymbolicLink(Path.Combine(scratch, "data", "Worlds", "Linked", ".lock"), Path.Combine(scratch, "plain-file"));
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// Each row holds the display setting, exit code, part of the message and arguments. Faults in
    /// the arguments themselves end with 2, faults met in the surroundings or the stored world with
    /// 1. {data} and {file} are filled in later, because this static table cannot know the scratch
    /// path of an instance.
    /// </summary>
    public static TheoryData<string, int, string, string[]> Cases => new()
    {
        { "", 2, "--data-dir needs a value", ["--data-dir", ""] },
        { "", 2, "--seed needs a value", ["--data-dir", "{data}", "--seed"] },
        { "", 2, "--web-page needs a value", ["--data-dir", "{data}", "--web-page", ""] },
        { "", 2, "--stats needs a value", ["--data-dir", "{data}", "--stats", "", "--headless"] },
        { "", 2, "\"seed\" is not a world name for a new world", ["--data-dir", "{data}", "--headless", "--world", "seed"] },
        { "", 2, "it is the name of a chunk file", ["--data-dir", "{data}", "--headless", "--world", "(0.0, 0.0, 0.0)"] },
        { "", 2, "longer than 64 characters", ["--data-dir", "{data}", "--headless", "--world", new string('w', 65)] },
        { "no display", 1, "DISPLAY and WAYLAND_DISPLAY are not set. Run with --headless", ["--data-dir", "{data}", "--seed", "1", "--frames", "1"] },
        { "dead display", 1, "cannot be opened. Run with --headless", ["--data-dir", "{data}", "--seed", "1", "--frames", "1"] },
        { "", 1, "cannot be written", ["--data-dir", "{file}", "--headless", "--seed", "1", "--frames", "1"] },
        { "", 1, "holds a symbolic link, not a lock file", ["--data-dir", "{data}", "--headless", "--world", "Linked", "--frames", "1"] },
        { "", 1, "has the seed 5, not 7", ["--data-dir", "{data}", "--headless", "--world", "Hills", "--seed", "7", "--frames", "1"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGameRefusesWithItsExitCodeAndOneLineAndChangesNothing(string display, int exitCode, string message, string[] args)
    {
        var data = Path.Combine(scratch, "data");
        var file = Path.Combine(scratch, "plain-file");
        var before = GameCommand.Snapshot(scratch);
        // Null marks a variable that must be unset. WAYLAND_DISPLAY is null in the dead display
        // case too, so that a working Wayland session on the test machine cannot take over.
        var environment = display switch
        {
            "no display" => new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "dead display" => new Dictionary<string, string?> { ["DISPLAY"] = ":77", ["WAYLAND_DISPLAY"] = null },
            _ => null,
        };

        var run = GameCommand.Run(environment, args.Select(a => a.Replace("{data}", data).Replace("{file}", file)).ToArray());

        // The whole run is passed as the failure text, so a wrong exit code shows what the game
        // printed.
        Assert.True(run.ExitCode == exitCode, run.ToString());
        // Other error output is allowed, but exactly one line may carry the game's own prefix.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Blockyard: ", StringComparison.Ordinal));
        Assert.Contains(message, line);
        Assert.Equal(before, GameCommand.Snapshot(scratch));
    }
}

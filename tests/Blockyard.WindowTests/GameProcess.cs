using System.Diagnostics;
using Blockyard.Settings;

namespace Blockyard.WindowTests;

/// <summary>What a run of the game printed and how it ended.</summary>
public sealed record GameRun(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit code {ExitCode}\n--- output ---\n{Output}\n--- errors ---\n{Errors}";
}

/// <summary>
/// Runs the built game (copied beside the tests) in its own process with its own data directory, the
/// way a player starts it. Window tests run one at a time, so one window is open at once.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public GameProcess()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "blockyard-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    /// <summary>The game's data directory for this test; removed afterwards.</summary>
    public string DataDir { get; }

    /// <summary>A path inside this test's directory, for screenshots and scripts.</summary>
    public string PathFor(string name) => Path.Combine(DataDir, name);

    /// <summary>Writes a play script into this test's directory and returns its path.</summary>
    public string WriteScript(string name, params string[] lines)
    {
        var path = PathFor(name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Runs the game with these options after <c>--data-dir</c>, and waits for it to end.</summary>
    public GameRun Run(params string[] options)
    {
        using var game = Start(options);
        return game.WaitForExit();
    }

    /// <summary>Starts the game with these options after <c>--data-dir</c>; it plays on while the test goes on.</summary>
    public RunningGame Start(params string[] options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("The window tests need an X display: run them under xvfb-run as the README shows.");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blockyard.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataDir);
        // Never the player's own settings: each test has a config directory of its own.
        start.ArgumentList.Add("--config-dir");
        start.ArgumentList.Add(PathFor("config"));
        foreach (var option in options) start.ArgumentList.Add(option);
        return new RunningGame(Process.Start(start)!, Timeout);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp directory is harmless.
        }
    }
}

/// <summary>A game playing in a process of its own; it is stopped if the test leaves it running.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process game;
    private readonly TimeSpan timeout;
    private readonly Task<string> output;
    private readonly Task<string> errors;

    public RunningGame(Process game, TimeSpan timeout)
    {
        this.game = game;
        this.timeout = timeout;
        output = game.StandardOutput.ReadToEndAsync();
        errors = game.StandardError.ReadToEndAsync();
    }

    public bool HasExited => game.HasExited;

    /// <summary>The game's process id, for sending it a signal.</summary>
    public int Id => game.Id;

    /// <summary>Waits for the game to end; one that does not end in time is stopped and the test fails.</summary>
    public GameRun WaitForExit()
    {
        if (!game.WaitForExit(timeout))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {timeout.TotalSeconds} s.");
        }
        return new GameRun(game.ExitCode, output.Result, errors.Result);
    }

    public void Dispose()
    {
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.WaitForExit();
        game.Dispose();
    }
}

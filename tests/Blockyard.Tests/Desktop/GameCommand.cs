using System.Diagnostics;
using Blockyard.Settings.Files;
using Blockyard.World.Store;

namespace Blockyard.Tests.Desktop;

/// <summary>How a run of the built game, in a process of its own, ended.</summary>
internal sealed record GameCommandRun(int ExitCode, string Errors, TimeSpan Took)
{
    public override string ToString() => $"exit code {ExitCode} after {Took.TotalSeconds:0.0} s\n{Errors}";
}

/// <summary>
/// Starts the built game (copied beside the tests) the way a player does, with changes to its environment,
/// and bounds every run by a timeout, so a game that hangs fails the test instead of stopping it.
/// </summary>
internal static class GameCommand
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>Starts the game, its standard output drained; disposing of it kills a game still running.</summary>
    public static RunningGame Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blockyard.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        var game = Process.Start(start)!;
        _ = game.StandardOutput.ReadToEndAsync();
        return new RunningGame(game);
    }

    /// <summary>Runs the game to its end, at most <see cref="Timeout"/>.</summary>
    public static GameCommandRun Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var clock = Stopwatch.StartNew();
        using var running = Start(environment, args);
        var game = running.Process;
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(Timeout))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {Timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new GameCommandRun(game.ExitCode, errors.Result, clock.Elapsed);
    }

    /// <summary>A game started by a test; a test that fails before the game ends leaves no game running.</summary>
    public sealed class RunningGame(Process process) : IDisposable
    {
        public Process Process => process;

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    /// <summary>Every file and directory below a directory with its bytes, to show that a run changed nothing.</summary>
    public static SortedDictionary<string, string> Snapshot(string directory)
    {
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(directory)) return entries;
        foreach (var path in Directory.EnumerateFileSystemEntries(directory, "*", SearchOption.AllDirectories))
        {
            var kind = FileKind.Of(path);
            // A lock file held by a game cannot be read; that it is there is what counts.
            var readable = kind.Kind == PathKind.RegularFile && Path.GetFileName(path) != WorldNames.LockFileName;
            entries[Path.GetRelativePath(directory, path)] = readable
                ? Convert.ToBase64String(File.ReadAllBytes(path))
                : kind.Kind.ToString();
        }
        return entries;
    }
}

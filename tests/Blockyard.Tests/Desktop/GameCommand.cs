using System.Diagnostics;
using Blockyard.Settings;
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

    /// <summary>Starts the game; the caller waits for it or kills it.</summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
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
        return Process.Start(start)!;
    }

    /// <summary>Runs the game to its end, at most <see cref="Timeout"/>.</summary>
    public static GameCommandRun Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var clock = Stopwatch.StartNew();
        using var game = Start(environment, args);
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(Timeout))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {Timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        return new GameCommandRun(game.ExitCode, errors.Result, clock.Elapsed);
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

using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Blockyard.Desktop;
using Blockyard.Player.State;

namespace Blockyard.Tests.Desktop;

/// <summary>
/// How a run of the game ends when the system asks it to (a logout, a closed terminal, Ctrl+C), and which
/// exit code tells that something could not be saved. Each case walks a world in a process of its own.
/// </summary>
public sealed class EndOfRunTests : IDisposable
{
    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;

    private readonly string scratch = Path.Combine(Path.GetTempPath(), "blockyard-end-" + Guid.NewGuid().ToString("N"));

    public EndOfRunTests()
    {
        Directory.CreateDirectory(scratch);
        // Walks forward for far longer than any case waits.
        File.WriteAllText(Path.Combine(scratch, "walk.txt"), "0 hold w 10000000\n");
    }

    private string World => Path.Combine(scratch, "data", "Worlds", "Hills");

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    [InlineData(SigHup)]
    public void ASignalEndsTheRunAsQuittingDoesWithThePlayerSaved(int signal)
    {
        using var running = StartWalking();
        var game = running.Process;
        var errors = game.StandardError.ReadToEndAsync();
        WaitForChunkFiles(game);
        Thread.Sleep(1000);

        Assert.Equal(0, kill(game.Id, signal));
        var code = WaitForEnd(game);

        Assert.True(code == 0, $"exit code {code}\n{errors.Result}");
        // The first timed save comes after 30 s: this one is the quit's.
        var player = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(World, PlayerStateFile.FileName))).RootElement;
        Assert.True(player.GetProperty("position").TryGetProperty("x", out _));
    }

    [Fact]
    public void ARunThatCouldNotSaveEverythingEndsWithExitCode3()
    {
        using var running = StartWalking();
        var game = running.Process;
        var errors = game.StandardError.ReadToEndAsync();
        WaitForChunkFiles(game);
        // The world's directory is taken away while it is played and a file put where it was, so no later
        // write of the world can land.
        Directory.Move(World, World + "-taken");
        // The game's writers may make the directory again before the file is there: that one goes aside too.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                File.WriteAllText(World, "in the way");
                break;
            }
            catch (UnauthorizedAccessException) when (attempt < 20 && Directory.Exists(World))
            {
                Directory.Move(World, $"{World}-taken-{attempt}");
            }
        }
        Thread.Sleep(1000);

        Assert.Equal(0, kill(game.Id, SigTerm));
        var code = WaitForEnd(game);

        Assert.True(code == 3, $"exit code {code}\n{errors.Result}");
        Assert.Contains("could not be saved", errors.Result);
    }

    [Fact]
    public void ASecondSignalSoonAfterTheFirstEndsTheProcessAtOnceAndOneLongAfterQuitsInOrder()
    {
        var now = TimeSpan.Zero;
        using var signals = QuitSignals.Unregistered(() => now);
        Assert.False(signals.QuitRequested);

        Assert.True(signals.Receive());
        Assert.True(signals.QuitRequested);
        now += QuitSignals.AtOnceWithin - TimeSpan.FromMilliseconds(1);
        Assert.False(signals.Receive());
        now += TimeSpan.FromMilliseconds(1);
        Assert.True(signals.Receive());
    }

    private GameCommand.RunningGame StartWalking() => GameCommand.Start(null,
        "--headless", "--data-dir", Path.Combine(scratch, "data"), "--config-dir", Path.Combine(scratch, "config"),
        "--world", "Hills", "--seed", "1", "--max-fps", "60", "--script", Path.Combine(scratch, "walk.txt"));

    private void WaitForChunkFiles(Process game)
    {
        var clock = Stopwatch.StartNew();
        while (!Directory.Exists(World) || !Directory.EnumerateFiles(World, "(*)").Any())
        {
            if (game.HasExited) Assert.Fail($"The game ended before it wrote a chunk: exit code {game.ExitCode}");
            if (clock.Elapsed > GameCommand.Timeout) Assert.Fail("The game wrote no chunk file");
            Thread.Sleep(50);
        }
    }

    private static int WaitForEnd(Process game)
    {
        if (game.WaitForExit(GameCommand.Timeout)) return game.ExitCode;
        game.Kill(entireProcessTree: true);
        Assert.Fail($"The game did not end within {GameCommand.Timeout.TotalSeconds} s of the signal");
        return -1;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

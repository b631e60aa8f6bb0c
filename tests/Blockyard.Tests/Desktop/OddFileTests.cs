using Blockyard.Player.State;
using Blockyard.Settings;
using Blockyard.Settings.Files;
using Blockyard.Tests.World;

namespace Blockyard.Tests.Desktop;

/// <summary>
/// Something that is no file of the game's where the player file, the settings file or a play script
/// belongs: the game neither waits on it nor reads it into memory, but keeps it aside or refuses it.
/// </summary>
public sealed class OddFileTests : IDisposable
{
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "blockyard-odd-" + Guid.NewGuid().ToString("N"));

    public OddFileTests()
    {
        Directory.CreateDirectory(Path.Combine(scratch, "data", "Worlds", "Hills"));
        Directory.CreateDirectory(Path.Combine(scratch, "config"));
        File.WriteAllText(Path.Combine(scratch, "data", "Worlds", "Hills", "seed"), "5");
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    public static TheoryData<string, OddThing> Cases()
    {
        var cases = new TheoryData<string, OddThing>();
        foreach (var file in new[] { "player", "settings", "script" })
        {
            foreach (var thing in new[] { OddThing.Fifo, OddThing.Device, OddThing.HugeFile, OddThing.Directory, OddThing.LinkLoop }) cases.Add(file, thing);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOddThingAtAFileTheGameReadsWholeIsKeptAsideOrRefused(string file, OddThing thing)
    {
        var path = file switch
        {
            "player" => Path.Combine(scratch, "data", "Worlds", "Hills", PlayerStateFile.FileName),
            "settings" => Path.Combine(scratch, "config", SettingsFile.FileName),
            _ => Path.Combine(scratch, "play.txt"),
        };
        OddThings.Make(thing, path);

        string[] args = ["--headless", "--data-dir", Path.Combine(scratch, "data"), "--config-dir", Path.Combine(scratch, "config"), "--world", "Hills", "--frames", "5"];
        var run = GameCommand.Run(null, file == "script" ? [.. args, "--script", path] : args);

        if (file == "script")
        {
            Assert.True(run.ExitCode == 2, run.ToString());
            Assert.Contains($"the script {path} cannot be read", run.Errors);
            Assert.Equal(OddThings.KindOf(thing), OddThings.KindAt(path));
            return;
        }
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(OddThings.KindOf(thing), OddThings.KindAt(path + KeptAside.Suffix));
        // The player file was written anew at the end; the settings file waits for the settings to change.
        Assert.Equal(file == "player" ? PathKind.RegularFile : PathKind.Missing, FileKind.Of(path).Kind);
    }
}

/*
 * Checks how a sound request travels from the static Play call through the current engine's sound
 * service to its listeners and its output. The tests build an EngineRig, attach a RecordingOutput
 * and a Requested handler, and compare what the two received. The last test opens the Raylib
 * output on whatever machine it runs on, so its assertions must hold with and without a sound
 * device.
 */
namespace Blockyard.Engine.Tests.Audio;

public sealed class SoundServiceTests
{
    /// <summary>
    /// The third case shows the cap: 0.5 × 3 would be 1.5, but the output hears 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.8f, 1f, 0.8f)]
    [InlineData(0.5f, 3f, 1f)]
    public void ASoundIsToldToItsListenersAndPlayedAtTheVolumeTimesItsLoudness(float volume, float loudness, float heard)
    {
        using var rig = new EngineRig();
        var output = new RecordingOutput();
        var asked = new List<string>();
        rig.Engine.Sounds.Output = output;
        rig.Engine.Sounds.Volume = volume;
        rig.Engine.Sounds.Requested += asked.Add;

        // Audio needs the Engine prefix here, because the bare name would mean the enclosing test
        // namespace.
        Engine.Audio.Play("Click", loudness);

        Assert.Equal(["Click"], asked);
        Assert.Equal([("Click", heard)], output.Played);
    }

    [Fact]
    public void AtVolumeZeroOrWithoutAnOutputNothingIsPlayedButTheRequestIsStillTold()
    {
        using var rig = new EngineRig();
        var output = new RecordingOutput();
        var asked = new List<string>();
        rig.Engine.Sounds.Requested += asked.Add;
        // No output has been set yet, so this request can only reach the listener.
        Engine.Audio.Play("Land");

        rig.Engine.Sounds.Output = output;
        rig.Engine.Sounds.Volume = 0f;
        Engine.Audio.Play("Pickup");

        Assert.Equal(["Land", "Pickup"], asked);
        Assert.Empty(output.Played);
    }

    [Fact]
    public void AnOutputReplacedOrLeftAtShutdownIsClosed()
    {
        var first = new RecordingOutput();
        var second = new RecordingOutput();
        // The inner block shuts the engine down before the last assertion, which shows that
        // shutdown closes the second output.
        using (var rig = new EngineRig())
        {
            rig.Engine.Sounds.Output = first;
            rig.Engine.Sounds.Output = second;
            Assert.True(first.Closed);
            Assert.False(second.Closed);
        }
        Assert.True(second.Closed);
    }

    /// <summary>
    /// The machine's device, whether there is one or not (build servers have none): opening it ends within
    /// a bound, logs at most one line, and playing a sound it has or has not never fails.
    /// </summary>
    [Fact]
    public void TheAudioDeviceOpensOrIsFoundMissingWithinABoundAndPlayingNeverFails()
    {
        using var rig = new EngineRig();
        var logged = new List<string>();
        Log.LineWritten += logged.Add;
        var output = new RaylibSoundOutput();
        try
        {
            Assert.True(output.WaitUntilOpen(TimeSpan.FromSeconds(30)), "the audio device did not open nor fail within 30 s");
            output.Play("no such sound", 1f);
            // Volume 0 goes through playback of the known sounds without making noise during a
            // test run.
            foreach (var name in output.Names) output.Play(name, 0f);
        }
        finally
        {
            // The output is disposed while the handler is still attached, so lines logged during
            // closing count too.
            output.Dispose();
            Log.LineWritten -= logged.Add;
        }

        Assert.True(output.IsOpen ? logged.Count == 0 : logged.Count == 1, string.Join('\n', logged));
    }

    private sealed class RecordingOutput : ISoundOutput
    {
        public List<(string, float)> Played { get; } = [];
        public bool Closed { get; private set; }

        public void Play(string name, float volume) => Played.Add((name, volume));

        public void Dispose() => Closed = true;
    }
}

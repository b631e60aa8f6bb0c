using Raylib_cs;

namespace Blockyard.Engine;

/// <summary>
/// The machine's audio device through Raylib. It is opened, and every WAV file of the assets directory
/// loaded, on a thread of its own, so neither the first frame nor the frame loop waits for a device or a
/// file; sounds asked for before that is done are not heard. A machine without an audio device (a build
/// server, a virtual screen) plays nothing and says so in one log line.
/// </summary>
public sealed class RaylibSoundOutput : ISoundOutput
{
    // A device that never answers must not hold up the end of the program.
    private static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(5);

    private readonly Dictionary<string, Sound> sounds = new();
    private readonly Task opening;
    private volatile bool ready;
    private bool disposed;

    public RaylibSoundOutput() => opening = Task.Run(Open);

    /// <summary>Waits until the device is open (or known to be missing) and the sounds are loaded.</summary>
    public bool WaitUntilOpen(TimeSpan bound) => opening.Wait(bound);

    /// <summary>Whether sounds are heard: the device opened and the sounds were loaded.</summary>
    public bool IsOpen => ready;

    /// <summary>The names of the sounds loaded.</summary>
    public IReadOnlyCollection<string> Names => ready ? sounds.Keys : [];

    public void Play(string name, float volume)
    {
        if (!ready || !sounds.TryGetValue(name, out var sound)) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!opening.Wait(CloseBound) || !ready) return;
        ready = false;
        foreach (var sound in sounds.Values) Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
    }

    private void Open()
    {
        // The libraries' own warnings about a missing device would be more lines saying the same.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaMessages.Quiet(true);
        Raylib.InitAudioDevice();
        AlsaMessages.Quiet(false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Write("No audio device could be opened: the game plays without sound.");
            return;
        }
        var directory = Resources.AssetDirectory;
        if (Directory.Exists(directory))
        {
            foreach (var path in Directory.EnumerateFiles(directory, "*.wav"))
            {
                var sound = Raylib.LoadSound(path);
                if (Raylib.IsSoundValid(sound)) sounds[Path.GetFileNameWithoutExtension(path)] = sound;
                else Log.Error($"The sound {path} could not be read.");
            }
        }
        ready = true;
    }
}

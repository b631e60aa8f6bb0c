namespace Blockyard.Engine;

/// <summary>
/// The engine's sounds: the game asks for a sound by name, and the output (the audio device, or none) plays
/// it at the volume set. Every request is told to the listeners, so tests hear which sounds were asked for
/// without a speaker.
/// </summary>
public sealed class SoundService
{
    private ISoundOutput? output;

    /// <summary>Loudness of every sound, 0 (silent) to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Hears the name of every sound asked for.</summary>
    public event Action<string>? Requested;

    /// <summary>Where sounds go from now on; the one before is closed. None plays nothing (headless runs, tests).</summary>
    public ISoundOutput? Output
    {
        get => output;
        set
        {
            if (ReferenceEquals(output, value)) return;
            output?.Dispose();
            output = value;
        }
    }

    public void Play(string name, float loudness = 1f)
    {
        Requested?.Invoke(name);
        if (Volume > 0f) output?.Play(name, Math.Clamp(Volume * loudness, 0f, 1f));
    }

    /// <summary>Closes the output.</summary>
    public void Close() => Output = null;
}

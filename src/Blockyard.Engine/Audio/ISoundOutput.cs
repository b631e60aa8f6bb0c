namespace Blockyard.Engine;

/// <summary>Where sounds are heard: the machine's audio device, or nowhere.</summary>
public interface ISoundOutput : IDisposable
{
    /// <summary>Starts the sound of that name at a loudness of 0 to 1; a sound it does not have is not heard.</summary>
    void Play(string name, float volume);
}

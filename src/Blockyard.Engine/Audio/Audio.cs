namespace Blockyard.Engine;

/// <summary>Static access to the running engine's sounds.</summary>
public static class Audio
{
    public static void Play(string name, float loudness = 1f) => GameEngine.Current.Sounds.Play(name, loudness);
}

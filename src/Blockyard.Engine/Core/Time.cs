namespace Blockyard.Engine;

public static class Time
{
    /// <summary>Seconds since the application started.</summary>
    public static double SinceStartup => GameEngine.Current.Clock.SecondsSinceStart;

    public static float DeltaTime => GameEngine.Current.DeltaTime;

    /// <summary>Whether the world stands still this frame (the game is paused).</summary>
    public static bool Paused => GameEngine.Current.Paused;

    public static long FrameCount => GameEngine.Current.FrameCount;
}

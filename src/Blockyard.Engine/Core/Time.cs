namespace Blockyard.Engine;

public static class Time
{
    /// <summary>Seconds since the application started.</summary>
    public static double SinceStartup => GameEngine.Current.Clock.SecondsSinceStart;

    public static float DeltaTime => GameEngine.Current.DeltaTime;

    public static long FrameCount => GameEngine.Current.FrameCount;
}

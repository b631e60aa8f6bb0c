using Blockyard.Settings;

namespace Blockyard.Player;

/// <summary>
/// The time of day of the world being played, and the sky and light it gives: the clock runs while the game
/// is not paused, a whole day in the settings' day length; with no day length it stands (at noon unless
/// the command line set a time). The world's player file keeps the time.
/// </summary>
public class DayCycle : Component
{
    /// <summary>Hours since midnight, 0 to 24.</summary>
    public double Hours { get; private set; } = GameSky.Noon;

    /// <summary>
    /// Sets the time the world starts at: the command line's time for this run, else the time the world's
    /// player file kept, else noon.
    /// </summary>
    public void Begin(double? stored)
    {
        Hours = GameRun.Current.StartTimeOfDay ?? stored ?? GameSky.Noon;
        GameSky.Light(GameEngine.Current.Light, Hours);
    }

    protected override void OnFrame()
    {
        var minutes = DesktopSettings.Current.DayMinutes;
        if (minutes == 0 && GameRun.Current.StartTimeOfDay == null) Hours = GameSky.Noon;
        else if (minutes > 0 && !Time.Paused) Hours = Advance(Hours, Time.DeltaTime, minutes);
        GameSky.Light(GameEngine.Current.Light, Hours);
    }

    /// <summary>The time of day after some seconds of a day that lasts that many minutes, wrapped past midnight.</summary>
    public static double Advance(double hours, double seconds, int dayMinutes) =>
        (hours + seconds * GameSky.HoursPerDay / (dayMinutes * 60.0)) % GameSky.HoursPerDay;
}

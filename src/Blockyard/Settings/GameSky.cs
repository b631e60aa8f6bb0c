namespace Blockyard.Settings;

/// <summary>
/// The game's sky through the day: at noon a daylight blue behind the world and full light on it, at dusk a
/// glow near the horizon, at midnight a dark blue and a fifth of the light. The sun rises in the east (+x)
/// at six, stands 45° above +z at noon and sets in the west at eighteen; the moon stands opposite. The fog is the
/// sky's own colour, so the edge of the streamed world never shows.
/// </summary>
public static class GameSky
{
    public const double HoursPerDay = 24;
    public const double Noon = 12;
    public const float NightBrightness = 0.2f;

    public static readonly Color Daylight = new(0.55f, 0.74f, 0.95f, 1f);
    public static readonly Color Night = new(0.02f, 0.03f, 0.09f, 1f);
    private static readonly Color Glow = new(1f, 0.55f, 0.3f, 1f);

    // The sun's height (its sine) where night ends and full day begins, and how near the horizon it glows.
    private const float NightBelow = -0.3f;
    private const float DayAbove = 0.3f;
    private const float GlowReach = 0.3f;
    private const float GlowStrength = 0.8f;

    // The sun's path leans toward +z, so at noon it stands 45° high ahead of a
    // player who looks the way they start.
    private const float PathLean = 1f;

    /// <summary>Sets the scene's sky, fog, brightness and sun for a time of day in hours (0 to 24).</summary>
    public static void Light(SceneLight light, double hours)
    {
        var angle = (float)((hours - 6) / HoursPerDay * 2 * Math.PI);
        var height = MathF.Sin(angle);
        var day = SmoothStep(NightBelow, DayAbove, height);
        var glow = GlowStrength * MathF.Max(0f, 1f - MathF.Abs(height) / GlowReach);
        var sky = Mix(Mix(Night, Daylight, day), Glow, glow);
        light.Sky = sky;
        light.Fog = sky;
        light.Brightness = NightBrightness + (1f - NightBrightness) * day;
        light.SunDirection = Vector3.Normalize(new Vector3(MathF.Cos(angle), height, PathLean));
    }

    /// <summary>"HH:MM" of a time of day in hours.</summary>
    public static string Clock(double hours)
    {
        var minutes = (int)(hours * 60) % (int)(HoursPerDay * 60);
        return $"{minutes / 60:00}:{minutes % 60:00}";
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Exactly a at 0 and exactly b at 1.
    private static Color Mix(Color a, Color b, float t) => new(
        a.R * (1f - t) + b.R * t, a.G * (1f - t) + b.G * t, a.B * (1f - t) + b.B * t, 1f);
}

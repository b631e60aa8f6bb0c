namespace Blockyard.Settings;

/// <summary>The game's sky: a daylight blue behind the world, which distant ground fades into.</summary>
public static class GameSky
{
    public static readonly Color Daylight = new(0.55f, 0.74f, 0.95f, 1f);

    /// <summary>The fog is the sky's own colour, so the edge of the streamed world never shows.</summary>
    public static readonly SkySettings Settings = new(Sky: Daylight, Fog: Daylight);
}

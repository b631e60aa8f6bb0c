namespace Blockyard.Settings;

/// <summary>What the player can set: look, view distance, the window, sound, the length of a day and the keys.</summary>
public sealed class GameSettings
{
    public const float NormalFieldOfView = 70f;
    public const float LeastFieldOfView = 30f;
    public const float GreatestFieldOfView = 120f;
    public const float LeastSensitivity = 0.05f;
    public const float GreatestSensitivity = 20f;
    public const int NearestViewDistance = 3;
    public const int FarthestViewDistance = 16;
    public const int NormalViewDistance = 5;
    public const int NearestVerticalReach = 1;
    public const int NormalVerticalReach = 5;
    public const int GreatestVolume = 100;
    public const int NormalVolume = 80;
    public const int NormalDayMinutes = 20;
    public const int LongestDayMinutes = 120;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = NormalFieldOfView;

    /// <summary>Multiplies the look speed of the mouse; 1 is normal.</summary>
    public float MouseSensitivity = 1f;

    /// <summary>How many chunks the world reaches around the player.</summary>
    public int ViewDistance = NormalViewDistance;

    /// <summary>
    /// How many chunks the world reaches above and below the player, at most the view distance: a far view
    /// then streams no chunks deep under the ground or high in the empty sky.
    /// </summary>
    public int VerticalReach = NormalVerticalReach;

    public bool Fullscreen;

    /// <summary>Loudness of every sound, 0 (silent) to 100.</summary>
    public int Volume = NormalVolume;

    /// <summary>Real minutes a whole day and night lasts; 0 stops the sun at noon.</summary>
    public int DayMinutes = NormalDayMinutes;

    public KeyBindings Keys = new();

    /// <summary>What other players see this player called; it follows <see cref="PlayerNames"/>.</summary>
    public string PlayerName = PlayerNames.Default;

    // Chunk.Width: the view distance counts chunks, the streamed world reaches in units.
    private const int ChunkWidth = 16;

    /// <summary>Units the streamed world reaches from the player.</summary>
    public int ViewRange => ChunkWidth * ViewDistance;

    /// <summary>Units the streamed world reaches above and below the player.</summary>
    public int VerticalRange => ChunkWidth * Math.Min(VerticalReach, ViewDistance);

    public GameSettings Copy() => new()
    {
        FieldOfView = FieldOfView,
        MouseSensitivity = MouseSensitivity,
        ViewDistance = ViewDistance,
        VerticalReach = VerticalReach,
        Fullscreen = Fullscreen,
        Volume = Volume,
        DayMinutes = DayMinutes,
        Keys = Keys.Copy(),
        PlayerName = PlayerName,
    };

    public bool SameAs(GameSettings other) =>
        FieldOfView == other.FieldOfView && MouseSensitivity == other.MouseSensitivity && ViewDistance == other.ViewDistance
        && VerticalReach == other.VerticalReach
        && Fullscreen == other.Fullscreen && Volume == other.Volume && DayMinutes == other.DayMinutes && Keys.SameAs(other.Keys)
        && PlayerName == other.PlayerName;
}

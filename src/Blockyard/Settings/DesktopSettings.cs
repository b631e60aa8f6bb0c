namespace Blockyard.Settings;

/// <summary>
/// The settings of this run. <see cref="Stored"/> is what the settings file holds; <see cref="Current"/> is
/// what the game uses, which the command line may change for one run without the file changing. What the
/// player sets in the settings panel goes into both.
/// </summary>
public static class DesktopSettings
{
    public static GameSettings Current { get => GameRun.Current.Settings; private set => GameRun.Current.Settings = value; }

    public static GameSettings Stored { get => GameRun.Current.StoredSettings; private set => GameRun.Current.StoredSettings = value; }

    /// <summary>
    /// Reads the settings file of the config directory (a damaged one is kept aside, with a message), then
    /// takes the command line's values for this run, and opens the window as the settings say.
    /// </summary>
    public static void StartRun(string configDirectory, float? fieldOfView, float? sensitivity, Engine.IDisplay display, int? viewDistance = null)
    {
        SettingsFile.Directory = configDirectory;
        var stored = SettingsFile.Load(out var notice);
        if (notice != null)
        {
            Engine.Log.Error(notice);
            GameRun.Current.SettingsNotice = notice;
        }
        Start(stored, fieldOfView, sensitivity, viewDistance);
        if (Current.Fullscreen) display.Fullscreen = true;
    }

    /// <summary>Uses the settings read from the file, then the command line's values for this run.</summary>
    public static void Start(GameSettings stored, float? fieldOfView, float? sensitivity, int? viewDistance = null)
    {
        Stored = stored;
        Current = stored.Copy();
        if (fieldOfView is { } fov) Current.FieldOfView = fov;
        if (sensitivity is { } s) Current.MouseSensitivity = s;
        if (viewDistance is { } chunks) Current.ViewDistance = chunks;
        HearVolume();
    }

    private static void HearVolume() => GameEngine.Current.Sounds.Volume = Current.Volume / (float)GameSettings.GreatestVolume;

    /// <summary>A change the player made in the settings panel: it is used now and kept.</summary>
    public static void Change(Action<GameSettings> change)
    {
        change(Current);
        change(Stored);
        HearVolume();
    }
}
